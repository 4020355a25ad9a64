using System.Numerics;

namespace SoundBoard.Platform.Services;

/// <summary>Where the simulated adverts stand in the view (y down); the renderer and the close test share it.</summary>
internal static class AdvertLayout
{
    /// <summary>The banner at the bottom centre, about a phone banner's proportions.</summary>
    public static readonly ViewRect Banner = new(0.1f, 0.925f, 0.8f, 0.06f);

    /// <summary>The full-screen advert covers the whole view.</summary>
    public static readonly ViewRect Advert = new(0f, 0f, 1f, 1f);

    /// <summary>
    /// The close button: a square in a 9:16 view, a fifth of the view wide (108 pixels of a 540 x 960 window), so a
    /// small finger finds it. It stands at the middle, in front of where the board shows its character: far from
    /// the corners, where a game keeps its buttons, so taps that go on after it closes land on nothing that acts.
    /// </summary>
    public static readonly ViewRect CloseButton = new(0.4f, 0.3f, 0.2f, 0.1125f);

    /// <summary>Real seconds after an advert closes in which presses still go nowhere.</summary>
    public const float SwallowAfterClose = 0.5f;

    public const string TestLabel = "Test advert";
}
