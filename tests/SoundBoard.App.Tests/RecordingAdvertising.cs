/*
 * Takes the place of an advertising service in tests and turns the game's requests into lines of
 * text. The object is its own banner, so service and banner calls land in one list in the order
 * they came. Listeners hear nothing until a test calls ReportReady.
 */
using SoundBoard.Platform;
using SoundBoard.Platform.Services;

namespace SoundBoard.App.Tests;

/// <summary>An advertising service that only writes down what the game asks of it, in order.</summary>
internal sealed class RecordingAdvertising : IAdvertising, IAdvertBanner
{
    public List<string> Calls { get; } = [];

    public List<IAdvertisingListener> Listeners { get; } = [];

    public bool IsInitialized { get; private set; }

    public IAdvertBanner Banner => this;

    public void AddListener(IAdvertisingListener listener)
    {
        Listeners.Add(listener);
        Calls.Add("add");
    }

    public void RemoveListener(IAdvertisingListener listener)
    {
        Listeners.Remove(listener);
        Calls.Add("remove");
    }

    public void Initialize(string gameId, bool testMode)
    {
        IsInitialized = true;
        Calls.Add($"init {gameId} {testMode}");
    }

    public bool IsReady(string placementId)
    {
        Calls.Add($"ready? {placementId}");
        return true;
    }

    public void Show(string placementId) => Calls.Add($"show {placementId}");

    /// <summary>Tells every registered listener that a placement is ready, as the service would.</summary>
    public void ReportReady(string placementId)
    {
        // Loops over a copy, because a listener that adds or removes itself during the callback
        // would otherwise break the enumeration.
        foreach (IAdvertisingListener l in Listeners.ToArray())
        {
            l.OnAdvertReady(placementId);
        }
    }

    void IAdvertBanner.SetPosition(BannerPosition position) => Calls.Add($"position {position}");

    /// <summary>
    /// Implemented explicitly, as the service's own Show has the same signature; the two are told
    /// apart by "banner" and "show".
    /// </summary>
    void IAdvertBanner.Show(string placementId) => Calls.Add($"banner {placementId}");

    void IAdvertBanner.Hide(bool destroy) => Calls.Add($"hide destroy={destroy}");
}
