using SoundBoard.Platform;
using SoundBoard.Platform.Drawing;
using SoundBoard.Platform.Objects;
using SoundBoard.Platform.Services;

namespace SoundBoard.App.Board;

/// <summary>
/// Colours its camera's background from the stored background choice, every frame: eleven colours, a random
/// grey (11) and a random colour (12). Other stored values leave the background as it is.
/// <para>
/// Three numbers are drawn from the shared random source on every frame, whatever the choice. A new full-screen
/// colour on every frame would flash the whole window sixty times a second, which can set off seizures in
/// people with photosensitive epilepsy; so by default the random modes glide, in linear light, towards a new
/// target once every <see cref="GlideSeconds"/>, the target being that frame's own draws. A glide changes the
/// luminance one way only, so the background flashes at most once a second. With the flashing option of
/// <see cref="BoardOptions"/> the background takes every frame's draws at once.
/// </para>
/// </summary>
#pragma warning disable IDE1006 // the board's documents name the class so
public sealed class camColor : Component
#pragma warning restore IDE1006
{
    // Choices 0 to 10 as 8-bit red, green, blue (alpha is always 255).
    private static readonly byte[,] s_colours =
    {
        { 255, 255, 255 }, // white
        { 0, 0, 0 },       // black
        { 236, 48, 48 },   // red
        { 251, 142, 21 },  // orange
        { 246, 242, 0 },   // yellow
        { 18, 205, 11 },   // green
        { 139, 255, 219 }, // mint
        { 138, 187, 255 }, // light blue
        { 201, 138, 255 }, // lilac
        { 255, 138, 216 }, // pink
        { 255, 167, 238 }, // light pink
    };

    [Help("Taken from the object at start.")]
    public Camera? Cam;

    [Help("Not read by the board.")]
    public byte r;

    [Help("Not read by the board.")]
    public byte g;

    [Help("Not read by the board.")]
    public byte b;

    [Help("Not read by the board.")]
    public byte t;

    [Help("Copy of the stored background choice, taken every frame.")]
    public int BGChoose_Code;

    /// <summary>Real seconds of one glide of the random modes.</summary>
    public const float GlideSeconds = 1f;

    private bool _flashing;

    // The glide under way: the random choice it belongs to (-1 for none), its ends and real seconds into it.
    private int _glideChoice = -1;
    private Color _glideFrom;
    private Color _glideTo;
    private float _glideTime;

    /// <summary>The colour of a fixed choice 0 to 10, for the swatches that offer them.</summary>
    public static Color FixedColour(int choice) =>
        Color.FromBytes(s_colours[choice, 0], s_colours[choice, 1], s_colours[choice, 2]);

    protected override void Start()
    {
        Cam = GetComponent<Camera>();
        _flashing = World.GetService<BoardOptions>()?.FlashingColours == true;
        if (Cam is null)
        {
            Log.Error($"camColor on '{Name}': no Camera on the object; the background colour is not set.");
        }
    }

    protected override void Update()
    {
        // Three draws every frame, whatever the choice; 255 is exclusive, so a channel tops out at 254.
        int first = Random.Range(0, 255);
        int second = Random.Range(0, 255);
        int third = Random.Range(0, 255);
        BGChoose_Code = Preferences.GetInt(Names.BackgroundChoiceKey, 0);
        if (Cam is null || BGChoose_Code < 0 || BGChoose_Code >= Names.BackgroundChoiceCount)
        {
            _glideChoice = -1;
            return;
        }

        if (BGChoose_Code < 11)
        {
            _glideChoice = -1;
            Cam.backgroundColor = FixedColour(BGChoose_Code);
            return;
        }

        Color drawn = BGChoose_Code == 11
            ? Color.FromBytes((byte)first, (byte)first, (byte)first)
            : Color.FromBytes((byte)first, (byte)second, (byte)third);
        Cam.backgroundColor = _flashing ? drawn : Glide(drawn);
    }

    // One step of the glide; a new glide starts from the colour on screen towards this frame's draws.
    private Color Glide(Color drawn)
    {
        if (_glideChoice != BGChoose_Code)
        {
            _glideChoice = BGChoose_Code;
            _glideFrom = Cam!.backgroundColor.WithAlpha(1f);
            _glideTo = drawn;
            _glideTime = 0f;
        }

        // Real time: the flash limit is per real second, whatever the frame rate or the time scale.
        _glideTime += World.Time.UnscaledDeltaTime;
        if (_glideTime >= GlideSeconds)
        {
            _glideFrom = _glideTo;
            _glideTo = drawn;

            // After a long stall start afresh rather than skipping through glides.
            _glideTime = _glideTime < 2f * GlideSeconds ? _glideTime - GlideSeconds : 0f;
        }

        float t = _glideTime / GlideSeconds;
        return ColourMath.MixLinear(_glideFrom, _glideTo, t * t * (3f - (2f * t)));
    }
}
