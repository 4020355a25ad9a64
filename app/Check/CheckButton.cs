using SoundBoard.Platform;
using SoundBoard.Platform.Audio;
using SoundBoard.Platform.Drawing;
using SoundBoard.Platform.Objects;
using SoundBoard.Platform.Services;
using SoundBoard.Platform.UI;

namespace SoundBoard.App.Check;

/// <summary>
/// The desktop check scene's button: plays a clip at a chosen pitch through the object's audio source, counts
/// the presses on a label, recolours a marker sprite and writes a log line, so a person (or a test) can see,
/// hear and read that a click went through the whole chain.
/// </summary>
[RequireComponent(typeof(AudioSource))]
public sealed class CheckButton : Component
{
    public const string LogText = "Check button pressed";

    public AudioClip? clip;

    [Range(0.1f, 4f)]
    public float pitch = 1.5f;

    public Text? status;

    public SpriteRenderer? marker;

    public Color pressedColor = new(1f, 0.55f, 0.1f, 1f);

    public int Presses { get; private set; }

    public void Play()
    {
        AudioSource source = GetOrAddComponent<AudioSource>();
        source.Pitch = pitch;
        source.PlayOneShot(clip);
        Presses++;
        if (status.IsAlive())
        {
            status.text = $"Pressed {Presses}";
        }

        if (marker.IsAlive())
        {
            marker.color = Presses % 2 == 1 ? pressedColor : Color.White;
        }

        World.Log.Info($"{LogText}: {clip?.Name ?? "no clip"} at pitch {pitch.ToString(System.Globalization.CultureInfo.InvariantCulture)}");
    }
}
