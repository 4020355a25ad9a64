using System.Numerics;

namespace SoundBoard.Platform.Services;

/// <summary>The operations of an advertising service, as the game sees them.</summary>
public interface IAdvertising
{
    void AddListener(IAdvertisingListener listener);

    void RemoveListener(IAdvertisingListener listener);

    void Initialize(string gameId, bool testMode);

    bool IsInitialized { get; }

    bool IsReady(string placementId);

    /// <summary>Shows the full-screen advert of a placement; one that is not ready reports an error instead.</summary>
    void Show(string placementId);

    IAdvertBanner Banner { get; }
}
