using System.Numerics;

namespace SoundBoard.Platform.Services;

/// <summary>The banner of the advertising service: one at a time, at one position of the view.</summary>
public interface IAdvertBanner
{
    void SetPosition(BannerPosition position);

    void Show(string placementId);

    /// <summary>Hides the banner; with <paramref name="destroy"/> off it stays loaded for a later show.</summary>
    void Hide(bool destroy = false);
}
