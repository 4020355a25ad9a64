using System.Numerics;

namespace SoundBoard.Platform;

/// <summary>How a full-screen advert ended, as the advertising service reports it.</summary>
public enum ShowResult
{
    Failed,
    Skipped,
    Completed,
}

public enum BannerPosition
{
    TopLeft,
    TopCenter,
    TopRight,
    BottomLeft,
    BottomCenter,
    BottomRight,
    Center,
}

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

/// <summary>The banner of the advertising service: one at a time, at one position of the view.</summary>
public interface IAdvertBanner
{
    void SetPosition(BannerPosition position);

    void Show(string placementId);

    /// <summary>Hides the banner; with <paramref name="destroy"/> off it stays loaded for a later show.</summary>
    void Hide(bool destroy = false);
}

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

/// <summary>A rectangle of the 9:16 view: 0..1 across, 0..1 down.</summary>
public readonly record struct ViewRect(float X, float Y, float Width, float Height)
{
    public bool Contains(Vector2 point) =>
        point.X >= X && point.X <= X + Width && point.Y >= Y && point.Y <= Y + Height;
}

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

/// <summary>
/// An offline advertising service. After <see cref="Initialize"/> every placement reports ready once
/// <see cref="ReadyDelay"/> seconds of real time have passed. A full-screen advert is an overlay above everything
/// that takes the game's input away; its close button (or Escape) works once <see cref="CloseDelay"/> seconds
/// have passed, and closing it reports the finish (completed when it ran <see cref="AdvertLength"/> seconds,
/// else skipped), after which the placement is ready again after another <see cref="ReadyDelay"/>. It runs on
/// real time, before the frame's fixed steps, so a time scale of 0 does not freeze an advert on screen.
/// </summary>
public sealed class SimulatedAdvertising : IAdvertising, IAdvertBanner
{
    public const float ReadyDelay = 1f;
    public const float CloseDelay = 3f;
    public const float AdvertLength = 5f;

    private readonly World _world;
    private readonly List<IAdvertisingListener> _listeners = [];
    private readonly List<Placement> _placements = [];
    private readonly List<Action> _pendingReports = [];
    private Placement? _showing;
    private float _shownFor;
    private bool _holdBlockUntilRelease;

    private sealed class Placement(string id, bool isBanner)
    {
        public string Id { get; } = id;

        public bool IsBanner { get; } = isBanner;

        public bool Ready { get; set; }

        /// <summary>Real seconds until it reports ready; negative when no report is due.</summary>
        public float ReadyIn { get; set; } = -1f;
    }

    public SimulatedAdvertising(World world, IEnumerable<string> advertPlacements, IEnumerable<string> bannerPlacements)
    {
        ArgumentNullException.ThrowIfNull(world);
        _world = world;
        foreach (string id in advertPlacements)
        {
            _placements.Add(new Placement(id, isBanner: false));
        }

        foreach (string id in bannerPlacements)
        {
            _placements.Add(new Placement(id, isBanner: true));
        }

        world.Loop.BeforeFrame += Tick;
    }

    /// <summary>Makes the service and registers it with the world as its <see cref="IAdvertising"/>.</summary>
    public static SimulatedAdvertising Install(World world, IEnumerable<string> advertPlacements, IEnumerable<string> bannerPlacements)
    {
        var ads = new SimulatedAdvertising(world, advertPlacements, bannerPlacements);
        world.SetService<IAdvertising>(ads);
        world.SetService(ads);
        return ads;
    }

    public bool IsInitialized { get; private set; }

    public string? GameId { get; private set; }

    public bool TestMode { get; private set; }

    public bool BannerVisible { get; private set; }

    public BannerPosition BannerPosition { get; private set; } = BannerPosition.BottomCenter;

    /// <summary>The placement whose banner shows, or null.</summary>
    public string? BannerPlacement { get; private set; }

    public bool AdvertVisible => _showing is not null;

    /// <summary>The placement of the full-screen advert on screen, or null.</summary>
    public string? AdvertPlacement => _showing?.Id;

    /// <summary>Seconds until the close button works; 0 once it does (and while no advert shows).</summary>
    public float SecondsUntilClosable => _showing is null ? 0f : MathF.Max(0f, CloseDelay - _shownFor);

    public int AdvertsShown { get; private set; }

    public IAdvertBanner Banner => this;

    public void AddListener(IAdvertisingListener listener)
    {
        if (!_listeners.Contains(listener))
        {
            _listeners.Add(listener);
        }
    }

    public void RemoveListener(IAdvertisingListener listener) => _listeners.Remove(listener);

    public void Initialize(string gameId, bool testMode)
    {
        if (IsInitialized)
        {
            // A second start of the game code (a reloaded scene) hears again about what is ready.
            foreach (Placement p in _placements)
            {
                if (p.Ready)
                {
                    p.ReadyIn = ReadyDelay;
                }
            }

            return;
        }

        IsInitialized = true;
        GameId = gameId;
        TestMode = testMode;
        foreach (Placement p in _placements)
        {
            p.ReadyIn = ReadyDelay;
        }
    }

    public bool IsReady(string placementId) => Find(placementId) is { Ready: true };

    public void Show(string placementId)
    {
        Placement? p = Find(placementId);
        if (p is null || p.IsBanner)
        {
            Report(l => l.OnAdvertError($"There is no full-screen placement '{placementId}'."));
            return;
        }

        if (!p.Ready || _showing is not null)
        {
            Report(l => l.OnAdvertError($"Placement '{placementId}' has no advert ready."));
            Report(l => l.OnAdvertFinish(placementId, ShowResult.Failed));
            return;
        }

        p.Ready = false;
        _showing = p;
        _shownFor = 0f;
        AdvertsShown++;
        _world.Input.Blocked = true;
        Report(l => l.OnAdvertStart(placementId));
    }

    void IAdvertBanner.SetPosition(BannerPosition position) => BannerPosition = position;

    void IAdvertBanner.Show(string placementId)
    {
        Placement? p = Find(placementId);
        if (p is null || !p.IsBanner)
        {
            Report(l => l.OnAdvertError($"There is no banner placement '{placementId}'."));
            return;
        }

        if (!p.Ready)
        {
            Report(l => l.OnAdvertError($"Banner '{placementId}' is not ready."));
            return;
        }

        BannerPlacement = placementId;
        BannerVisible = true;
    }

    void IAdvertBanner.Hide(bool destroy)
    {
        BannerVisible = false;
        if (destroy && BannerPlacement is not null && Find(BannerPlacement) is Placement p)
        {
            // A destroyed banner has to load again before it can show.
            p.Ready = false;
            p.ReadyIn = ReadyDelay;
            BannerPlacement = null;
        }
    }

    /// <summary>Closes the advert on screen as its close button would, if it may be closed yet.</summary>
    public bool TryClose()
    {
        if (_showing is null || SecondsUntilClosable > 0f)
        {
            return false;
        }

        Placement p = _showing;
        ShowResult result = _shownFor >= AdvertLength ? ShowResult.Completed : ShowResult.Skipped;
        _showing = null;
        p.ReadyIn = ReadyDelay;

        // The press that closed the advert must not also land on the game underneath.
        _holdBlockUntilRelease = true;
        Report(l => l.OnAdvertFinish(p.Id, result));
        return true;
    }

    private void Tick(float realDelta)
    {
        DeliverReports();

        if (_showing is not null)
        {
            _shownFor += realDelta;
            InputFrame raw = _world.Input.Raw;
            bool closeClicked = raw.PointerPressed && raw.Pointer is Vector2 at && AdvertLayout.CloseButton.Contains(at);
            if (closeClicked || raw.PressedKeys.Contains(KeyCode.Escape))
            {
                TryClose();
            }
        }
        else if (_holdBlockUntilRelease && !_world.Input.Raw.PointerHeld)
        {
            _holdBlockUntilRelease = false;
            _world.Input.Blocked = false;
        }

        foreach (Placement p in _placements)
        {
            if (p.ReadyIn < 0f || p == _showing)
            {
                continue;
            }

            p.ReadyIn -= realDelta;
            if (p.ReadyIn <= 0f)
            {
                p.ReadyIn = -1f;
                p.Ready = true;
                string id = p.Id;
                Report(l => l.OnAdvertReady(id));
            }
        }

        DeliverReports();
    }

    private Placement? Find(string placementId)
    {
        foreach (Placement p in _placements)
        {
            if (p.Id == placementId)
            {
                return p;
            }
        }

        return null;
    }

    // Reports wait for the next tick so no listener hears back inside its own call, as with a real service.
    private void Report(Action<IAdvertisingListener> report)
    {
        IAdvertisingListener[] listeners = [.. _listeners];
        _pendingReports.Add(() =>
        {
            foreach (IAdvertisingListener l in listeners)
            {
                if (_listeners.Contains(l))
                {
                    try
                    {
                        report(l);
                    }
                    catch (Exception e) when (e is not OutOfMemoryException)
                    {
                        _world.Log.Error($"An advertising listener failed: {e.GetType().Name}: {e.Message}");
                    }
                }
            }
        });
    }

    private void DeliverReports()
    {
        if (_pendingReports.Count == 0)
        {
            return;
        }

        Action[] due = [.. _pendingReports];
        _pendingReports.Clear();
        foreach (Action a in due)
        {
            a();
        }
    }
}
