using SoundBoard.Platform.Drawing;
using SoundBoard.Platform.UI;

namespace SoundBoard.Platform.Services;

/// <summary>
/// How the simulated adverts look: the banner at the bottom centre with its frame, and the full-screen advert with
/// its close button, which counts down the seconds until it may be closed and then shows a cross. Test mode labels
/// both as test adverts. Sizes are fractions of the view, so the adverts look the same at any window size.
/// </summary>
internal sealed class AdvertView : IOverlayView
{
    private const string PlainLabel = "Advert";

    // Banner frame thickness as a share of the banner's height.
    private const float FrameShare = 0.05f;

    // The countdown, made once rather than as a new string every frame it shows.
    private static readonly string[] s_countdown = ["0", "1", "2", "3", "4", "5", "6", "7", "8", "9"];

    private static readonly Color s_bannerFill = Color.FromBytes(40, 40, 48);
    // A cool grey frame: orange is the keyboard focus ring's colour, and the banner must never look focused.
    private static readonly Color s_bannerFrame = Color.FromBytes(150, 156, 176);
    private static readonly Color s_advertFill = Color.FromBytes(24, 24, 36);
    private static readonly Color s_closeWaiting = Color.FromBytes(90, 90, 100);
    private static readonly Color s_closeReady = Color.FromBytes(230, 230, 230);

    private readonly SimulatedAdvertising _ads;
    private readonly World _world;

    public AdvertView(SimulatedAdvertising ads, World world)
    {
        ArgumentNullException.ThrowIfNull(ads);
        ArgumentNullException.ThrowIfNull(world);
        _ads = ads;
        _world = world;
    }

    public void CollectOverlay(List<UIDrawItem> items)
    {
        ArgumentNullException.ThrowIfNull(items);
        string label = _ads.TestMode ? AdvertLayout.TestLabel : PlainLabel;
        if (_ads.BannerVisible)
        {
            ViewRect b = AdvertLayout.Banner;
            float frameY = b.Height * FrameShare;
            float frameX = frameY / Math.Max(1e-3f, _world.Settings.ViewAspect);
            items.Add(Fill(b, s_bannerFrame));
            items.Add(Fill(new ViewRect(b.X + frameX, b.Y + frameY, b.Width - (2f * frameX), b.Height - (2f * frameY)), s_bannerFill));
            items.Add(Label(label, b, b.Height * 0.5f, Color.White));
        }

        if (_ads.AdvertVisible)
        {
            ViewRect a = AdvertLayout.Advert;
            items.Add(Fill(a, s_advertFill));
            items.Add(Label(label, a, 0.05f, Color.White));

            ViewRect c = AdvertLayout.CloseButton;
            float wait = _ads.SecondsUntilClosable;
            bool closable = wait <= 0f;
            int seconds = (int)MathF.Ceiling(wait);
            string mark = closable ? "X"
                : seconds < s_countdown.Length ? s_countdown[seconds]
                : seconds.ToString(System.Globalization.CultureInfo.InvariantCulture);
            items.Add(Fill(c, closable ? s_closeReady : s_closeWaiting));
            items.Add(Label(mark, c, c.Height * 0.6f, closable ? Color.Black : Color.White));
        }
    }

    private static UIDrawItem Fill(ViewRect r, Color color) => new()
    {
        Kind = UIDrawKind.Image,
        ViewRect = new RectF(r.X, r.Y, r.Width, r.Height),
        Sprite = Sprite.WhiteSquare,
        Color = color,
    };

    // Text sizes are given as a share of the view's height; draw items count them in reference pixels.
    private UIDrawItem Label(string text, ViewRect r, float heightShare, Color color) => new()
    {
        Kind = UIDrawKind.Text,
        ViewRect = new RectF(r.X, r.Y, r.Width, r.Height),
        Text = text,
        FontSize = heightShare * Math.Max(1f, _world.Settings.ReferenceHeight),
        Alignment = TextAlign.Center,
        Color = color,
    };
}
