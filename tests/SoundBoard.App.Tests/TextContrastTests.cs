using System.Numerics;
using SoundBoard.App.Board;
using SoundBoard.Platform.Drawing;
using SoundBoard.Platform.Objects;
using SoundBoard.Platform.Services;
using SoundBoard.Platform.UI;
using SoundBoard.Testing.Media;
using Xunit.Abstractions;

namespace SoundBoard.App.Tests;

/// <summary>
/// Every text of the boards and the settings panels, against what is drawn behind it: the images before it in the
/// UI's own draw list (their sprites' real pixels, tinted as drawn, in each button state) over the camera
/// background, for all thirteen background choices; the random ones over every colour they can take.
/// </summary>
public sealed class TextContrastTests
{
    private const float Needed = 4.5f;

    private static readonly Dictionary<string, PngImage> s_textures = [];

    private readonly ITestOutputHelper _output;

    public TextContrastTests(ITestOutputHelper output) => _output = output;

    /// <summary>The eleven fixed colours; the two random ones are taken whole by <see cref="AgainstEveryRandomColour"/>.</summary>
    private static readonly Color[] s_fixedBackgrounds = [.. Enumerable.Range(0, 11).Select(camColor.FixedColour)];

    public static TheoryData<int, string> Screens()
    {
        var data = new TheoryData<int, string>();
        for (int b = 0; b < 5; b++)
        {
            foreach (string screen in new[] { "board", "voice", "background", "look" })
            {
                data.Add(b, screen);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void Every_text_reads_at_4_5_to_1_on_every_background(int b, string screen)
    {
        using RealBoard board = RealBoard.Start(b);
        board.Game.Run(2f);
        if (screen != "board")
        {
            board.Click("Canvas/SettingsButton");
            board.Game.Run(3f);
            if (screen == "background")
            {
                board.System.OnBGButton();
            }
            else if (screen == "look")
            {
                board.System.OnSkinButton();
            }
        }

        // Badges and ticks shown as well: the time badge, a ticked choice in every panel.
        board.World.Time.TimeScale = 0f;
        board.World.Preferences.SetInt(Names.BackgroundChoiceKey, 12);
        board.Game.Frames(2);

        var items = new List<UIDrawItem>();
        board.World.GetService<UISystem>()!.CollectDrawList(items);
        var failures = new List<string>();
        int texts = 0;
        for (int i = 0; i < items.Count; i++)
        {
            if (items[i].Kind != UIDrawKind.Text || string.IsNullOrWhiteSpace(items[i].Text))
            {
                continue;
            }

            texts++;
            (float worst, Color against) = WorstContrast(items, i);
            string line = $"board {b} {screen}: '{items[i].Text}' {items[i].Color} at least {worst:0.00}:1 (against {against})";
            _output.WriteLine(line);
            if (worst < Needed)
            {
                failures.Add(line);
            }
        }

        Assert.True(texts >= 3, $"only {texts} texts drawn on the {screen} screen");
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_banner_and_the_advert_with_its_countdown_and_close_mark_read_at_4_5_to_1(bool closable)
    {
        using RealBoard board = RealBoard.Start(0);
        board.Game.Run(2f);
        Assert.True(board.Ads.BannerVisible);
        board.Ads.Show(Names.AdvertPlacementId);
        board.Game.Run(closable ? SimulatedAdvertising.CloseDelay + 0.1f : 0.5f);

        // The overlay places its items in view coordinates; the check works in reference pixels, y up.
        var overlay = new List<UIDrawItem>();
        board.World.GetService<IOverlayView>()!.CollectOverlay(overlay);
        UISystem ui = board.World.GetService<UISystem>()!;
        var items = overlay.Select(i => i with
        {
            Rect = new RectF(i.ViewRect.X * ui.ReferenceWidth, (1f - i.ViewRect.Y - i.ViewRect.Height) * ui.ReferenceHeight,
                i.ViewRect.Width * ui.ReferenceWidth, i.ViewRect.Height * ui.ReferenceHeight),
        }).ToList();
        var seen = new List<string>();
        for (int i = 0; i < items.Count; i++)
        {
            if (items[i].Kind == UIDrawKind.Text)
            {
                (float worst, Color against) = WorstContrast(items, i);
                _output.WriteLine($"overlay: '{items[i].Text}' {items[i].Color} at least {worst:0.00}:1 (against {against})");
                Assert.True(worst >= Needed, $"'{items[i].Text}' reaches only {worst:0.00}:1 against {against}");
                seen.Add(items[i].Text!);
            }
        }

        // The banner's and the advert's labels, and the countdown or the close mark.
        Assert.Equal(3, seen.Count);
        Assert.Contains(closable ? "X" : "3", seen);
    }

    /// <summary>The lowest contrast of the text over its band of the rect, in every state of its button and on every background.</summary>
    private static (float Worst, Color Against) WorstContrast(List<UIDrawItem> items, int textIndex)
    {
        UIDrawItem text = items[textIndex];
        Button? owner = text.Element is null ? null : OwningButton(text.Element.SceneObject);
        Color[] tints = owner is null ? [Color.White] : [owner.normalColor, owner.hoverColor, owner.pressedColor];
        float worst = float.MaxValue;
        Color against = default;
        foreach (Vector2 p in SamplePoints(text))
        {
            foreach (Color tint in tints)
            {
                // What lies behind is affine in the background: behind = rest * background + lit.
                Vector3 rest = Vector3.One;
                Vector3 lit = Vector3.Zero;
                for (int j = 0; j < textIndex; j++)
                {
                    UIDrawItem image = items[j];
                    if (image.Kind != UIDrawKind.Image || !image.Rect.Contains(p))
                    {
                        continue;
                    }

                    Color c = image.Element is Component e && owner is not null && e.SceneObject.GetComponent<Button>() == owner
                        ? Multiply(((Image)e).color, tint)
                        : image.Color;
                    Color px = Multiply(SpritePixel(image, p), c);
                    float a = px.A;
                    lit = (lit * (1f - a)) + (new Vector3(px.R, px.G, px.B) * a);
                    rest *= 1f - a;
                }

                foreach (Color bg in rest.X < 1e-6f ? [Color.Black] : s_fixedBackgrounds)
                {
                    Vector3 v = lit + (rest * new Vector3(bg.R, bg.G, bg.B));
                    var behind = new Color(v.X, v.Y, v.Z);
                    float contrast = ColourMath.Contrast(text.Color, behind);
                    if (contrast < worst)
                    {
                        (worst, against) = (contrast, behind);
                    }
                }

                if (rest.X >= 1e-6f)
                {
                    (float contrast, Color behind) = AgainstEveryRandomColour(text.Color, lit, rest);
                    if (contrast < worst)
                    {
                        (worst, against) = (contrast, behind);
                    }
                }
            }
        }

        return (worst, against);
    }

    private static Button? OwningButton(SceneObject obj)
    {
        for (Transform? t = obj.Transform; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<Button>() is { } b)
            {
                return b;
            }
        }

        return null;
    }

    /// <summary>
    /// A grid over where the glyphs stand: one font size high, centred in the rect, and as wide as the text at
    /// 0.7 of the font size a character (the bundled bold face averages about 0.53), placed by its alignment.
    /// </summary>
    private static IEnumerable<Vector2> SamplePoints(UIDrawItem text)
    {
        RectF r = text.Rect;
        float band = MathF.Min(r.Height, text.FontSize);
        float bottom = r.Y + ((r.Height - band) / 2f);
        float width = MathF.Min(r.Width, 0.7f * text.FontSize * text.Text!.Length);
        float left = text.Alignment switch
        {
            TextAlign.Left => r.X,
            TextAlign.Right => r.X + r.Width - width,
            _ => r.X + ((r.Width - width) / 2f),
        };
        for (int ix = 0; ix <= 12; ix++)
        {
            for (int iy = 0; iy <= 4; iy++)
            {
                yield return new Vector2(left + (width * ix / 12f), bottom + (band * iy / 4f));
            }
        }
    }

    /// <summary>The sprite's pixel drawn at reference point <paramref name="p"/> of the image's rect (white for plain colour).</summary>
    private static Color SpritePixel(UIDrawItem image, Vector2 p)
    {
        Sprite? sprite = image.Sprite;
        if (sprite?.TexturePath is not string path)
        {
            return Color.White;
        }

        if (!s_textures.TryGetValue(path, out PngImage? png))
        {
            png = PngImage.Read(path);
            lock (s_textures)
            {
                s_textures[path] = png;
            }
        }

        RectF r = image.Rect;
        float u = Math.Clamp((p.X - r.X) / r.Width, 0f, 0.999f);
        float v = Math.Clamp(1f - ((p.Y - r.Y) / r.Height), 0f, 0.999f);
        (byte cr, byte cg, byte cb, byte ca) = png[sprite.X + (int)(u * sprite.Width), sprite.Y + (int)(v * sprite.Height)];
        return Color.FromBytes(cr, cg, cb, ca);
    }

    private static Color Multiply(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    /// <summary>
    /// The worst contrast over every colour the random backgrounds can take, channels 0 to 254 (the random grey's
    /// are among them). What shows is lit + rest x background, channel by channel, and luminance grows with every
    /// channel, so over all of them it takes every value between the darkest and the lightest background's: the
    /// worst is where that range comes nearest the text's own luminance.
    /// </summary>
    private static (float Contrast, Color Against) AgainstEveryRandomColour(Color text, Vector3 lit, Vector3 rest)
    {
        var darkest = new Color(lit.X, lit.Y, lit.Z);
        Vector3 top = lit + (rest * (254f / 255f));
        var lightest = new Color(top.X, top.Y, top.Z);
        float l = ColourMath.Luminance(text);
        if (l >= ColourMath.Luminance(darkest) && l <= ColourMath.Luminance(lightest))
        {
            return (1f, text);
        }

        float toDarkest = ColourMath.Contrast(text, darkest);
        float toLightest = ColourMath.Contrast(text, lightest);
        return toDarkest < toLightest ? (toDarkest, darkest) : (toLightest, lightest);
    }
}
