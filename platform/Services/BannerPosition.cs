using System.Numerics;

namespace SoundBoard.Platform.Services;

/// <summary>Where a banner advert stands in the view.</summary>
public enum BannerPosition
{
    /// <summary>At the top, on the left.</summary>
    TopLeft,
    /// <summary>At the top, centred.</summary>
    TopCenter,
    /// <summary>At the top, on the right.</summary>
    TopRight,
    /// <summary>At the bottom, on the left.</summary>
    BottomLeft,
    /// <summary>At the bottom, centred.</summary>
    BottomCenter,
    /// <summary>At the bottom, on the right.</summary>
    BottomRight,
    /// <summary>In the middle of the view.</summary>
    Center,
}
