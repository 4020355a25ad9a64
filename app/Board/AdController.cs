using SoundBoard.App.Parent;
using SoundBoard.Platform;
using SoundBoard.Platform.Objects;
using SoundBoard.Platform.Services;

namespace SoundBoard.App.Board;

/// <summary>
/// The board's contact with the advertising service: initialises it, puts the banner at the bottom centre once
/// it is ready, and shows a full-screen advert on every second request. The alternation is kept in the
/// preferences, so it carries over from one run to the next.
/// </summary>
public sealed class AdController : Component, IAdvertisingListener
{
#pragma warning disable IDE1006 // names as the board's documents give them
    private readonly string GameId = Names.GameId;
    private readonly string BannerPlacementId = Names.BannerPlacementId;
    private readonly string AdvertPlacementId = Names.AdvertPlacementId;
#pragma warning restore IDE1006

    [Help("Start the advertising service in test mode.")]
    public bool IsTest;

    [Help("The toggle value read by the last request.")]
    public int ad;

    private IAdvertising? _ads;

    protected override void Start()
    {
        _ads = World.GetService<IAdvertising>();
        if (_ads is null)
        {
            Log.Error("AdController: the world has no advertising service; no banner and no adverts.");
            return;
        }

        _ads.AddListener(this);
        _ads.Initialize(GameId, IsTest);
    }

    protected override void OnDestroy() => _ads?.RemoveListener(this);

    /// <summary>Shows a full-screen advert on every second call, if one is ready then.</summary>
    public void RequestAdvert()
    {
        int v = Preferences.GetInt(Names.AdvertToggleKey, 0);
        ad = v;
        if (v == 1)
        {
            Preferences.SetInt(Names.AdvertToggleKey, 0);
            if (_ads is not null && _ads.IsReady(AdvertPlacementId))
            {
                _ads.Show(AdvertPlacementId);
            }
        }
        else if (v == 0)
        {
            Preferences.SetInt(Names.AdvertToggleKey, 1);
        }
    }

    /// <summary>Hides the banner, keeping it for a later show.</summary>
    public void HideBanner() => _ads?.Banner.Hide(destroy: false);

    public void OnAdvertReady(string placementId)
    {
        // A break keeps the banner away; it shows when the break ends.
        if (placementId == BannerPlacementId && _ads is not null && !PlayTime.Of(World).OnBreak)
        {
            _ads.Banner.SetPosition(BannerPosition.BottomCenter);
            _ads.Banner.Show(BannerPlacementId);
        }
    }

    public void OnAdvertError(string message)
    {
    }

    public void OnAdvertStart(string placementId)
    {
    }

    public void OnAdvertFinish(string placementId, ShowResult result)
    {
    }
}
