using SoundBoard.Platform;
using SoundBoard.Platform.Drawing;
using SoundBoard.Platform.Objects;
using SoundBoard.Platform.Services;

namespace SoundBoard.App;

/// <summary>
/// Colours its camera's background from the stored background choice, every frame: eleven colours, a random
/// grey (11) and a random colour (12), which change every frame. Other stored values leave the background as
/// it is.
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

    /// <summary>The colour of a fixed choice 0 to 10, for the swatches that offer them.</summary>
    public static Color FixedColour(int choice) =>
        Color.FromBytes(s_colours[choice, 0], s_colours[choice, 1], s_colours[choice, 2]);

    protected override void Start()
    {
        Cam = GetComponent<Camera>();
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
            return;
        }

        Cam.backgroundColor = BGChoose_Code switch
        {
            11 => Color.FromBytes((byte)first, (byte)first, (byte)first),
            12 => Color.FromBytes((byte)first, (byte)second, (byte)third),
            _ => FixedColour(BGChoose_Code),
        };
    }
}
