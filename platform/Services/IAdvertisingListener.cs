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

    void OnAdvertError(string message);

    void OnAdvertStart(string placementId);

    void OnAdvertFinish(string placementId, ShowResult result);
}
