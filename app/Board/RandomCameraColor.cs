/*
 * Picks one random background for the main camera in Start and leaves it alone afterwards; with no
 * main camera it only logs a warning.
 */
using SoundBoard.Platform;
using SoundBoard.Platform.Drawing;
using SoundBoard.Platform.Objects;
using SoundBoard.Platform.Services;

namespace SoundBoard.App.Board;

/// <summary>Gives the main camera a random soft background once, at start.</summary>
public sealed class RandomCameraColor : Component
{
    protected override void Start()
    {
        Camera? main = World.MainCamera;
        if (main is null)
        {
            Log.Warning("RandomCameraColor: the scene has no main camera to colour.");
            return;
        }

        // Any hue may come up, but narrow saturation and brightness ranges keep it muted.
        main.backgroundColor = Random.ColorHsv(0f, 1f, 0.5f, 0.7f, 0.7f, 0.8f);
    }
}
