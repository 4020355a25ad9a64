using System.Numerics;

namespace SoundBoard.Platform.Services;

/// <summary>The banner of the advertising service: one at a time, at one position of the view.</summary>
public interface IAdvertBanner
{
    /// <summary>Moves the banner.</summary>
    /// <param name="position">Where it stands.</param>
    void SetPosition(BannerPosition position);

    /// <summary>Shows the banner of a placement, once the service reports it ready.</summary>
    /// <param name="placementId">The banner placement.</param>
    void Show(string placementId);

    /// <summary>Hides the banner; with <paramref name="destroy"/> off it stays loaded for a later show.</summary>
    void Hide(bool destroy = false);
}
