using System.Numerics;

using SoundBoard.Platform.Inputs;
using SoundBoard.Platform.UI;

namespace SoundBoard.Platform.Services;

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
    /// <summary>Real seconds from start-up (and from an advert's close) until a placement reports ready.</summary>
    public const float ReadyDelay = 1f;
    /// <summary>Seconds an advert shows before its close button works.</summary>
    public const float CloseDelay = 3f;
    /// <summary>Seconds an advert must show to count as completed.</summary>
    public const float AdvertLength = 5f;

    private readonly World _world;
    private readonly List<IAdvertisingListener> _listeners = [];
    private readonly List<Placement> _placements = [];
    private readonly List<Action> _pendingReports = [];
    private Placement? _showing;
    private float _shownFor;
    private bool _holdBlockUntilRelease;
    private float _swallowFor;

    private sealed class Placement(string id, bool isBanner)
    {
        public string Id { get; } = id;

        public bool IsBanner { get; } = isBanner;

        public bool Ready { get; set; }

        /// <summary>Real seconds until it reports ready; negative when no report is due.</summary>
        public float ReadyIn { get; set; } = -1f;
    }

    /// <summary>
    /// Makes the service for a world; install it with <see cref="World.SetService{T}(T)"/> as an <see
    /// cref="IAdvertising"/>.
    /// </summary>
    /// <param name="world">The world whose input the adverts take.</param>
    /// <param name="advertPlacements">The full-screen placements.</param>
    /// <param name="bannerPlacements">The banner placements.</param>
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

    /// <summary>
    /// Makes the service and registers it with the world as its <see cref="IAdvertising"/>, with its look
    /// (<see cref="AdvertView"/>) as the world's overlay.
    /// </summary>
    public static SimulatedAdvertising Install(World world, IEnumerable<string> advertPlacements, IEnumerable<string> bannerPlacements)
    {
        var ads = new SimulatedAdvertising(world, advertPlacements, bannerPlacements);
        world.SetService<IAdvertising>(ads);
        world.SetService(ads);
        world.SetService<IOverlayView>(new AdvertView(ads, world));
        return ads;
    }

    /// <inheritdoc/>
    public bool IsInitialized { get; private set; }

    /// <summary>The game id given to <see cref="Initialize"/>.</summary>
    public string? GameId { get; private set; }

    /// <summary>Whether the adverts are labelled as test adverts.</summary>
    public bool TestMode { get; private set; }

    /// <summary>True while a banner shows.</summary>
    public bool BannerVisible { get; private set; }

    /// <summary>Where the banner stands.</summary>
    public BannerPosition BannerPosition { get; private set; } = BannerPosition.BottomCenter;

    /// <summary>The placement whose banner shows, or null.</summary>
    public string? BannerPlacement { get; private set; }

    /// <summary>True while a full-screen advert shows.</summary>
    public bool AdvertVisible => _showing is not null;

    /// <summary>The placement of the full-screen advert on screen, or null.</summary>
    public string? AdvertPlacement => _showing?.Id;

    /// <summary>Seconds until the close button works; 0 once it does (and while no advert shows).</summary>
    public float SecondsUntilClosable => _showing is null ? 0f : MathF.Max(0f, CloseDelay - _shownFor);

    /// <summary>How many full-screen adverts were shown this run.</summary>
    public int AdvertsShown { get; private set; }

    /// <inheritdoc/>
    public IAdvertBanner Banner => this;

    /// <inheritdoc/>
    public void AddListener(IAdvertisingListener listener)
    {
        if (!_listeners.Contains(listener))
        {
            _listeners.Add(listener);
        }
    }

    /// <inheritdoc/>
    public void RemoveListener(IAdvertisingListener listener) => _listeners.Remove(listener);

    /// <inheritdoc/>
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

    /// <inheritdoc/>
    public bool IsReady(string placementId) => Find(placementId) is { Ready: true };

    /// <inheritdoc/>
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

        // The press that closed the advert must not also land on the game underneath, nor the taps of a child
        // who goes on tapping for a moment after it went.
        _holdBlockUntilRelease = true;
        _swallowFor = AdvertLayout.SwallowAfterClose;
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
        else if (_holdBlockUntilRelease && (_swallowFor -= realDelta) <= 0f && !_world.Input.Raw.PointerHeld)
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
                        _world.Faults.Report(l, "An advertising listener", e, l.GetType().Name);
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
