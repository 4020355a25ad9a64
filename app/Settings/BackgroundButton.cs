using SoundBoard.App.Board;
using SoundBoard.Platform;
using SoundBoard.Platform.Drawing;
using SoundBoard.Platform.Objects;
using SoundBoard.Platform.Services;
using SoundBoard.Platform.Timing;
using SoundBoard.Platform.UI;

namespace SoundBoard.App.Settings;

/// <summary>
/// A swatch of the background sub-panel: a click stores its choice (0 to 12), which the camera's
/// <see cref="camColor"/> picks up on its next frame. The swatch paints itself in its colour; the two random
/// choices cycle gently through greys and hues so a child can see they change.
/// </summary>
public sealed class BackgroundButton : Component
{
    [Help("The background choice this swatch stores: 0 to 10 colours, 11 random grey, 12 random colour.")]
    [Range(0f, 12f)]
    public int choice;

    private Image? _image;

    protected override void Start()
    {
        _image = GetComponent<Image>();
        Paint();
    }

    protected override void Update()
    {
        if (choice is 11 or 12)
        {
            Paint();
        }
    }

    /// <summary>The swatch's handler.</summary>
    public void ChooseBackground()
    {
        if (choice < 0 || choice >= Names.BackgroundChoiceCount)
        {
            Log.Warning($"BackgroundButton on '{Name}': choice {choice} is not a background; nothing is stored.");
            return;
        }

        Preferences.SetInt(Names.BackgroundChoiceKey, choice);
    }

    private void Paint()
    {
        if (_image is null || choice < 0 || choice >= Names.BackgroundChoiceCount)
        {
            return;
        }

        // Swatches show their kind without drawing from the shared random source.
        float phase = (float)(World.Time.UnscaledTime * 0.25 % 1.0);
        _image.color = choice switch
        {
            11 => Color.FromHsv(0f, 0f, 0.35f + (0.5f * MathF.Abs((2f * phase) - 1f))),
            12 => Color.FromHsv(phase, 0.6f, 0.95f),
            _ => camColor.FixedColour(choice),
        };
    }
}
