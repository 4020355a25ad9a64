/*
 * Turns a press into sound, animation and an advert request, driven by two codes: Button_Code
 * picks the clip set, trigger and log text, and SoundEffect_Code picks the clip within that set
 * and its pitch. Start looks up the components it works with once and reports whatever is absent.
 * Update then refreshes the effect code and the pitch, so SoundButton relies on the values left by
 * the latest frame. The press count lives in the preferences under one key, so buttons with this
 * component add to the same count.
 */
using SoundBoard.App.Settings;
using SoundBoard.Platform;
using SoundBoard.Platform.Animation;
using SoundBoard.Platform.Audio;
using SoundBoard.Platform.Objects;
using SoundBoard.Platform.Scenes.Data;
using SoundBoard.Platform.Services;

namespace SoundBoard.App.Board;

/// <summary>
/// The big sound button. A press advances the stored press counter (every thirtieth asks for an advert), plays
/// the clip of the chosen voice effect from this button's set, fires the character's trigger and logs. Every
/// frame it takes the effect from <see cref="GameSystem"/> and sets the source's pitch, so a new effect also
/// bends clips that are still sounding.
/// </summary>
[RequireComponent(typeof(AudioSource))]
[FindsObject(Names.CharacterObjectName)]
[FindsObject(Names.SystemObjectName)]
public sealed class SoundManager : Component
{
    /// <summary>Presses at which the counter resets and an advert is requested.</summary>
    public const int AdvertEvery = 30;

    /// <summary>
    /// Indexed by effect code: code 3 plays at 0.5, while code 9 is past the end and gets 1 from
    /// PitchFor.
    /// </summary>
    private static readonly float[] s_pitchByEffect = [1f, 1.5f, 2.5f, 0.5f, 0.25f];

#pragma warning disable IDE1006 // names as the board's documents give them
    private AudioSource? Audio;
#pragma warning restore IDE1006

    [Help("Which clip set and character trigger this button uses, 0 to 4.")]
    public int Button_Code;

    [Help("Copy of the chosen voice effect, taken every frame; the index of the clip in the set.")]
    public int SoundEffect_Code;

    [Help("Clip set of button code 0, one clip per voice effect.")]
    public AudioClip[] Sound_A0 = [];

    [Help("Clip set of button code 1.")]
    public AudioClip[] Sound_A1 = [];

    [Help("Clip set of button code 2.")]
    public AudioClip[] Sound_A2 = [];

    [Help("Clip set of button code 3.")]
    public AudioClip[] Sound_A3 = [];

    [Help("Clip set of button code 4.")]
    public AudioClip[] Sound_A4 = [];

    [Help("Found at start on the system object.")]
    public GameSystem? GameSystem;

    [Help("The character's animator, found at start.")]
    public Animator? Player;

    [Help("Found at start on the system object.")]
    public AdController? AD;

    [Help("The counter value of the last press; stays at 30 or more after a reset.")]
    public int ShowAD;

    /// <summary>The pitch of a voice-effect code; codes outside the table play at 1.</summary>
    public static float PitchFor(int effect) => effect >= 0 && effect < s_pitchByEffect.Length ? s_pitchByEffect[effect] : 1f;

    protected override void Start()
    {
        var missing = new List<string>();
        SceneObject? character = World.Find(Names.CharacterObjectName);
        Player = character?.GetComponent<Animator>();
        if (Player is null)
        {
            missing.Add(character is null ? $"the character object '{Names.CharacterObjectName}'" : $"the Animator on '{Names.CharacterObjectName}'");
        }

        SceneObject? system = World.Find(Names.SystemObjectName);
        GameSystem = system?.GetComponent<GameSystem>();
        Audio = GetComponent<AudioSource>();
        AD = World.Find(Names.SystemObjectName)?.GetComponent<AdController>();
        if (system is null)
        {
            missing.Add($"the system object '{Names.SystemObjectName}'");
        }
        else
        {
            if (GameSystem is null)
            {
                missing.Add($"the GameSystem on '{Names.SystemObjectName}'");
            }

            if (AD is null)
            {
                missing.Add($"the AdController on '{Names.SystemObjectName}'");
            }
        }

        if (Audio is null)
        {
            missing.Add("its own AudioSource");
        }

        // Absences are gathered into one message, and Start carries on: later code tests each
        // reference before use, so a button without a character can still play its clip.
        if (missing.Count > 0)
        {
            Log.Error($"SoundManager on '{Name}': missing {string.Join(", ", missing)}; presses do only what they still can.");
        }
    }

    protected override void Update()
    {
        // Without a live GameSystem the last copied code stays, and with it the pitch set below.
        if (GameSystem.IsAlive())
        {
            SoundEffect_Code = GameSystem.Sound_Code_True;
        }

        if (Audio.IsAlive())
        {
            Audio.Pitch = PitchFor(SoundEffect_Code);
        }
    }

    /// <summary>The sound button's handler.</summary>
    public void SoundButton()
    {
        // With 29 stored, this press gives 30, writes 0 back and asks for an advert; the next
        // press gives 1. The reset happens even when there is no AdController to ask.
        // RequestAdvert shows an advert only on alternate calls, so a request here may show
        // nothing.
        ShowAD = Preferences.GetInt(Names.PressCountKey, 0);
        ShowAD++;
        Preferences.SetInt(Names.PressCountKey, ShowAD);
        if (ShowAD >= AdvertEvery)
        {
            Preferences.SetInt(Names.PressCountKey, 0);
            if (AD.IsAlive())
            {
                AD.RequestAdvert();
            }
        }

        // The press is already counted by now. A button code outside 0 to 4, or an effect code
        // with no slot in the set, ends it without sound, trigger or log line.
        AudioClip[]? set = ClipSet(Button_Code);
        if (set is null || SoundEffect_Code < 0 || SoundEffect_Code >= set.Length)
        {
            return;
        }

        if (Audio.IsAlive())
        {
            Audio.PlayOneShot(set[SoundEffect_Code], 1f);
        }

        if (Player.IsAlive())
        {
            // The null test above lets only button codes 0 to 4 through, so Triggers and
            // PressLogTexts need an entry for each of those five.
            Player.SetTrigger(Names.Triggers[Button_Code]);
        }

        Log.Info(Names.PressLogTexts[Button_Code]);
    }

    private AudioClip[]? ClipSet(int code) => code switch
    {
        0 => Sound_A0,
        1 => Sound_A1,
        2 => Sound_A2,
        3 => Sound_A3,
        4 => Sound_A4,
        _ => null,
    };
}
