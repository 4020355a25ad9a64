/*
 * Checks the options, the display and the content, opens a window the size of one panel and writes
 * both contact sheets. For each panel, Render has Timeline play the whole cover in a separate
 * world to learn its frame numbers, then plays its own world up to the wanted share and reads the
 * window back as an image. Place copies that image into the sheet, frees it and prints its
 * position. Main returns 0 on success, 1 when the display or the content is unusable and 2 for bad
 * arguments.
 */
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using SoundBoard.Desktop;
using SoundBoard.Desktop.Drawing;
using SoundBoard.Desktop.Host;
using SoundBoard.Platform;
using SoundBoard.Platform.Scenes.Data;
using SoundBoard.Platform.Services;
using SoundBoard.Transitions;

namespace SoundBoard.Gallery;

/// <summary>
/// Renders the kit's nine orders and four block looks at 25, 50 and 75 % of a cover through the desktop renderer,
/// into two contact sheets (orders.png, looks.png). Every panel comes from a fresh world with the same seed, so
/// the sheets are the same on every run. Needs a display (under CI: xvfb-run). Prints one line per panel:
/// "panel SHEET NAME PERCENT X Y WIDTH HEIGHT" (percent 0 is the scene before the cover).
/// </summary>
public static class Program
{
    /// <summary>
    /// Also the size of the window, since a panel is read straight from it.
    /// </summary>
    private const int PanelWidth = 180;
    private const int PanelHeight = 320;
    private const int Gap = 8;
    private const int HeaderHeight = 40;
    private const int LabelWidth = 70;
    /// <summary>
    /// A fixed step, not the clock, drives the worlds, so a frame number means the same moment in
    /// each run.
    /// </summary>
    private const float FrameSeconds = 1f / 60f;

    /// <summary>
    /// Template names under "orders/" as well as the column labels, so renaming one here means
    /// renaming the template too. s_looks does the same under "blocks/".
    /// </summary>
    private static readonly string[] s_orders = ["all_at_once", "checker_board", "random", "lines", "side_wipe", "corner_wipe", "diamond", "spiral", "teeth"];
    private static readonly string[] s_looks = ["square", "diamond_spin", "fade", "slide"];
    private static readonly int[] s_percents = [25, 50, 75];

    public static int Main(string[] args)
    {
        string output = "docs";
        // The content its build assembled: the toy's scenes beside the kit's templates and tiles.
        string content = Path.Combine(AppContext.BaseDirectory, "content");
        int seed = 1;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                // The length test sends an option without its value to the default case, which
                // prints the usage.
                case "--out" when i + 1 < args.Length:
                    output = args[++i];
                    break;
                case "--content" when i + 1 < args.Length:
                    content = args[++i];
                    break;
                // A failed TryParse sets seed to 0, but the default case then returns, so that
                // value is never used. The parse reads the value without moving on, hence the
                // separate i++.
                case "--seed" when i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out seed):
                    i++;
                    break;
                default:
                    Console.Error.WriteLine("Usage: Gallery [--out DIR] [--content DIR] [--seed N]   (writes DIR/orders.png and DIR/looks.png)");
                    return 2;
            }
        }

        string? noDisplay = DisplayProbe.FindProblem();
        if (noDisplay is not null)
        {
            Console.Error.WriteLine($"The gallery draws through the window: {noDisplay} (run it under xvfb-run).");
            return 1;
        }

        var log = new Log();
        log.AddSink(new ConsoleLogSink());
        GameContent game = GameContent.Load(content, [typeof(World).Assembly, typeof(Transitioner).Assembly, typeof(App.Program).Assembly], log);
        if (!game.IsClean)
        {
            Console.Error.WriteLine($"The content in {content} has {game.Errors.Count} error(s).");
            return 1;
        }

        Directory.CreateDirectory(output);
        // Set before InitWindow so that raylib's start-up messages don't mix with the panel lines
        // on standard output.
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(PanelWidth, PanelHeight, "Gallery");
        try
        {
            // GetFiles promises no order, so the paths are sorted by ordinal to build the atlas
            // from the same sequence on each machine. The atlas and fonts are created after the
            // window opens and disposed before the finally block closes it, because their textures
            // belong to its graphics context.
            using var atlas = Atlas.Build(Directory.GetFiles(content, "*.png", SearchOption.AllDirectories).Order(StringComparer.Ordinal).ToList(), log);
            using var fonts = new FontCache(Path.Combine(content, DesktopHostOptions.DefaultFontName), []);
            var sheets = new Sheets(atlas, fonts, game, seed);
            // Each sheet varies one thing: this one the order, always with square blocks, and the
            // next one the block, always with a side wipe.
            sheets.Write(Path.Combine(output, "orders.png"), s_orders, s_orders, Enumerable.Repeat("square", s_orders.Length).ToArray());
            sheets.Write(Path.Combine(output, "looks.png"), s_looks, Enumerable.Repeat("side_wipe", s_looks.Length).ToArray(), s_looks);
        }
        finally
        {
            Raylib.CloseWindow();
        }

        return 0;
    }

    /// <summary>Lays panels out in a grid: a header of names, then one row per share of the cover.</summary>
    private sealed class Sheets(Atlas atlas, FontCache fonts, GameContent game, int seed)
    {
        /// <summary>
        /// names, orders and blocks are read by the same index, so the last two need at least as
        /// many entries as names.
        /// </summary>
        public void Write(string path, string[] names, string[] orders, string[] blocks)
        {
            // The extra column holds the scene before the cover. Nine orders make 10 columns, so
            // the sheet is 70 + 10 * 188 = 1950 wide and 40 + 3 * 328 = 1024 high.
            int columns = names.Length + 1;
            int width = LabelWidth + (columns * (PanelWidth + Gap));
            int height = HeaderHeight + (s_percents.Length * (PanelHeight + Gap));
            Image sheet = Raylib.GenImageColor(width, height, new Color(24, 24, 28, 255));
            Font font = fonts.Get(18);
            string sheetName = Path.GetFileName(path);

            // The bare scene fills only the first row of its column, as it has no share of a cover
            // to vary.
            Place(ref sheet, Render(null, null, 0), 0, 0, sheetName, "scene", 0);
            Label(ref sheet, font, "scene", LabelWidth, 0);
            for (int n = 0; n < names.Length; n++)
            {
                Label(ref sheet, font, names[n], LabelWidth + ((n + 1) * (PanelWidth + Gap)), 0);
                for (int r = 0; r < s_percents.Length; r++)
                {
                    Place(ref sheet, Render(orders[n], blocks[n], s_percents[r]), n + 1, r, sheetName, names[n], s_percents[r]);
                }
            }

            for (int r = 0; r < s_percents.Length; r++)
            {
                Label(ref sheet, font, $"{s_percents[r]} %", 8, HeaderHeight + (r * (PanelHeight + Gap)) + (PanelHeight / 2) - 12);
            }

            Raylib.ExportImage(sheet, path);
            // Image pixels live in raylib's unmanaged memory, which the garbage collector doesn't
            // free.
            Raylib.UnloadImage(sheet);
            Console.WriteLine($"wrote {path}");
        }

        /// <summary>
        /// The caller owns the returned image and must unload it; Place does so.
        /// </summary>
        private Image Render(string? order, string? block, int percent)
        {
            World world = GalleryScene.Make(game, seed, order, block);
            if (order is not null && block is not null)
            {
                (int first, int covered) = Timeline(order, block);
                Transitioner.Instance(world)!.TransitionOutNoSceneSwitch();
                // Timeline measured another world with the same seed, so its frame numbers hold
                // here. With a first release at frame 10 and full cover at 50, 25 % stops at 10 +
                // 0.25 * 40 = frame 20.
                Steps(world, first + (int)MathF.Round(percent / 100f * (covered - first)));
            }

            var renderer = new Renderer(world, atlas, fonts);
            Raylib.BeginDrawing();
            renderer.Draw(Letterbox.Fit(PanelWidth, PanelHeight, world.Screen.ViewAspect), PanelWidth, PanelHeight);
            // raylib queues draw calls, so they are flushed before the pixels are read. The
            // reading comes before EndDrawing, which swaps the buffers and may leave other
            // contents behind.
            Rlgl.DrawRenderBatchActive();
            Image image = Raylib.LoadImageFromScreen();
            Raylib.EndDrawing();
            world.Quit();
            return image;
        }

        /// <summary>
        /// Frames from the cover's request to its first release and to the full cover. A share of a cover counts
        /// from the first release: an order that waits before it starts (all at once) shows its work, not the wait.
        /// </summary>
        private (int First, int Covered) Timeline(string order, string block)
        {
            World world = GalleryScene.Make(game, seed, order, block);
            Transitioner kit = Transitioner.Instance(world)!;
            int frame = 0;
            // -1 marks that no release has been seen, because 0 is a valid frame: a release during
            // the request itself.
            int first = -1;
            // Keeps the first release and ignores later ones.
            kit.GroupReleased += _ => first = first < 0 ? frame : first;
            kit.TransitionOutNoSceneSwitch();
            while (kit.Phase != Transitioner.TransitionPhase.Covered)
            {
                // Stops a cover that never completes: 600 steps of 1/60 s are 10 s. Counting
                // before the step makes a release during the first step frame 1, which matches the
                // number of steps Render takes to reach it.
                if (++frame > 600)
                {
                    throw new InvalidOperationException($"A cover with {order} and {block} did not end in 10 s.");
                }

                world.Step(FrameSeconds);
            }

            world.Quit();
            // If no release was reported, shares count from the request.
            return (Math.Max(0, first), frame);
        }

        private static void Steps(World world, int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                world.Step(FrameSeconds);
            }
        }

        /// <summary>
        /// Takes over the panel and unloads it after copying, so the caller mustn't use it again.
        /// </summary>
        private static void Place(ref Image sheet, Image panel, int column, int row, string sheetName, string name, int percent)
        {
            int x = LabelWidth + (column * (PanelWidth + Gap));
            int y = HeaderHeight + (row * (PanelHeight + Gap));
            // The source is the panel's real size, which can exceed the window size on a high-DPI
            // display; drawing into a fixed rectangle scales it to fit the cell.
            Raylib.ImageDraw(ref sheet, panel, new Rectangle(0, 0, panel.Width, panel.Height), new Rectangle(x, y, PanelWidth, PanelHeight), Color.White);
            Raylib.UnloadImage(panel);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"panel {sheetName} {name} {percent} {x} {y} {PanelWidth} {PanelHeight}"));
        }

        /// <summary>
        /// x and y are the corner of the cell, and the text is inset from it. The size 18 matches
        /// the one the font was fetched at, so glyphs aren't rescaled.
        /// </summary>
        private static void Label(ref Image sheet, Font font, string text, int x, int y) =>
            Raylib.ImageDrawTextEx(ref sheet, font, text, new Vector2(x + 4, y + 10), 18, 0, new Color(230, 230, 235, 255));
    }
}
