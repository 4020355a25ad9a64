using System.Numerics;

namespace SoundBoard.Platform.Services;

/// <summary>
/// Receives the advertising service's reports. They come from the service's own pace (a later frame), never
/// from inside the call that caused them.
/// </summary>
public interface IAdvertisingListener
{
    /// <summary>A placement has an advert ready; may come again for the same placement.</summary>
    void OnAdvertReady(string placementId);

    /// <summary>An advert could not be shown, or the service failed.</summary>
    /// <param name="message">What went wrong.</param>
    void OnAdvertError(string message);

    /// <summary>A full-screen advert has started; the game's input is taken away until it finishes.</summary>
    /// <param name="placementId">The placement shown.</param>
    void OnAdvertStart(string placementId);

    /// <summary>A full-screen advert has closed.</summary>
    /// <param name="placementId">The placement shown.</param>
    /// <param name="result">Whether it ran to its end, was skipped, or failed.</param>
    void OnAdvertFinish(string placementId, ShowResult result);
}
