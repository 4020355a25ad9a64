using System.Numerics;

namespace SoundBoard.Platform.Services;

/// <summary>The operations of an advertising service, as the game sees them.</summary>
public interface IAdvertising
{
    /// <summary>Tells a listener of readiness, starts, finishes and errors.</summary>
    /// <param name="listener">The listener.</param>
    void AddListener(IAdvertisingListener listener);

    /// <summary>Stops telling a listener.</summary>
    /// <param name="listener">A listener added before.</param>
    void RemoveListener(IAdvertisingListener listener);

    /// <summary>Starts the service; placements report ready some time later.</summary>
    /// <param name="gameId">The game's id with the advert provider.</param>
    /// <param name="testMode">Whether adverts are labelled as test adverts.</param>
    void Initialize(string gameId, bool testMode);

    /// <summary>True once <see cref="Initialize"/> was called.</summary>
    bool IsInitialized { get; }

    /// <summary>Whether a placement has an advert ready to show.</summary>
    /// <param name="placementId">The placement.</param>
    bool IsReady(string placementId);

    /// <summary>Shows the full-screen advert of a placement; one that is not ready reports an error instead.</summary>
    void Show(string placementId);

    /// <summary>The banner of the service.</summary>
    IAdvertBanner Banner { get; }
}
