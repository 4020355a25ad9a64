using System.Numerics;

namespace SoundBoard.Platform.Services;

/// <summary>Where the simulated adverts stand in the view (y down); the renderer and the close test share it.</summary>
public static class AdvertLayout
{
    /// <summary>The banner at the bottom centre, about a phone banner's proportions.</summary>
    public static readonly ViewRect Banner = new(0.1f, 0.925f, 0.8f, 0.06f);

    /// <summary>The full-screen advert covers the whole view.</summary>
    public static readonly ViewRect Advert = new(0f, 0f, 1f, 1f);

    /// <summary>The close button at the top right of the full-screen advert (square in a 9:16 view).</summary>
    public static readonly ViewRect CloseButton = new(0.84f, 0.025f, 0.12f, 0.0675f);

    public const string TestLabel = "Test advert";
}
