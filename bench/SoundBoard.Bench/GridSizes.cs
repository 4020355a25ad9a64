using System.Diagnostics;
using System.Globalization;
using System.Runtime;
using SoundBoard.Platform.Objects;
using SoundBoard.Transitions;

namespace SoundBoard.Bench;

/// <summary>
/// Grids from 9 x 17 to 135 x 241 blocks, each in a world of its own, measured side by side in one run: the first
/// build through the setup, the warm build (median of the later ones) against the same blocks made by hand
/// (interleaved with them, so drift of the machine hits both alike), and one fixed step of the released grid
/// with all four channels on, the destroying of a grid, and a build from the blocks the setup makes ahead. Prints
/// a row per size and the ratios the budgets are written in: warm build over by hand at 121 x 217, and the
/// per-block cost of the largest grid over that of 61 x 109.
/// Run it as the game runs: in this project's release build, whose runtime configuration matches the game's.
/// </summary>
internal static class GridSizes
{
    private static readonly int[] s_widths = [8, 30, 60, 120, 134];

    public static int Run(int rounds)
    {
        CultureInfo c = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Create(c, $"GC: server {GCSettings.IsServerGC}, latency {GCSettings.LatencyMode}; {rounds} warm rounds"));
        Console.WriteLine("grid       blocks   first build  warm build  by hand  warm/hand  per block  bytes/block (warm, by hand)  fixed step  destroy  from stock  gen0/1/2 GCs in the warm builds");
        var perBlock = new Dictionary<int, double>();
        var ratio = new Dictionary<int, double>();
        foreach (int width in s_widths)
        {
            var kit = new KitBenchWorld(width);
            var made = new List<SceneObject>();
            var clock = Stopwatch.StartNew();
            SceneObject first = kit.Build(1f) ?? throw new InvalidOperationException("The grid was not built.");
            double firstMs = clock.Elapsed.TotalMilliseconds;
            int columns = width + 1;
            int blocks = first.Transform.ChildCount;
            int rows = blocks / columns;
            kit.World.Destroy(first);

            var warm = new List<double>();
            var hand = new List<double>();
            var destroy = new List<double>();
            long warmBytes = 0;
            long handBytes = 0;
            int gen0 = GC.CollectionCount(0);
            int gen1 = GC.CollectionCount(1);
            int gen2 = GC.CollectionCount(2);
            for (int r = 0; r < rounds; r++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                clock.Restart();
                SceneObject grid = kit.Build(1f)!;
                warm.Add(clock.Elapsed.TotalMilliseconds);
                warmBytes = GC.GetAllocatedBytesForCurrentThread() - before;
                clock.Restart();
                kit.World.Destroy(grid);
                destroy.Add(clock.Elapsed.TotalMilliseconds);

                before = GC.GetAllocatedBytesForCurrentThread();
                clock.Restart();
                kit.BuildByHand(columns, rows, made);
                hand.Add(clock.Elapsed.TotalMilliseconds);
                handBytes = GC.GetAllocatedBytesForCurrentThread() - before;
                kit.World.Destroy(made[0]);
                made.Clear();
            }

            string gcs = string.Create(c, $"{GC.CollectionCount(0) - gen0}/{GC.CollectionCount(1) - gen1}/{GC.CollectionCount(2) - gen2}");

            double stepMs = ReleasedStep(kit, out double stockedMs);
            double warmMs = Median(warm);
            double handMs = Median(hand);
            perBlock[width] = warmMs / blocks * 1000.0;
            ratio[width] = warmMs / handMs;
            Console.WriteLine(string.Create(c,
                $"{columns,3} x {rows,-4} {blocks,7}  {firstMs,9:F2} ms  {warmMs,7:F2} ms  {handMs,5:F2} ms  {warmMs / handMs,8:F2}x  {perBlock[width],6:F3} us  {warmBytes / blocks,11} {handBytes / blocks,8}       {stepMs,7:F3} ms  {Median(destroy),5:F2} ms  {stockedMs,8:F2} ms  {gcs}"));
        }

        Console.WriteLine(string.Create(c, $"warm build / by hand at 121 x 217: {ratio[120]:F2}x (budget 1.2x)"));
        Console.WriteLine(string.Create(c, $"per-block warm build, 135 x 241 / 61 x 109: {perBlock[134] / perBlock[60]:F2}x (budget 1.3x)"));
        return 0;
    }

    // The released grid: one step for the blocks' first start, then every group at once; blocks that run for a
    // long time so every step animates all of them. Its frames also fill the setup's stock of blocks for the next
    // grid, which is then built from it: the frame that makes a grid once the game has run a while.
    private static double ReleasedStep(KitBenchWorld kit, out double stockedMs)
    {
        SceneObject running = kit.Build(5000f)!;
        int blocks = running.Transform.ChildCount;
        kit.World.Step(0.02f);
        running.GetComponent<TransitionOrder>()!.ReleaseUpTo(1f);
        var steps = new List<double>();
        var clock = new Stopwatch();
        for (int s = 0; s < 60; s++)
        {
            clock.Restart();
            kit.World.Step(0.02f);
            steps.Add(clock.Elapsed.TotalMilliseconds);
        }

        kit.World.Destroy(running);
        var stocked = new List<double>();
        for (int r = 0; r < 5 && kit.Setup.SpareBlockCount >= blocks; r++)
        {
            clock.Restart();
            SceneObject grid = kit.Build(1f)!;
            stocked.Add(clock.Elapsed.TotalMilliseconds);

            // Frames enough for the setup to make the next grid's blocks again.
            for (int f = 0; f < 20; f++)
            {
                kit.World.Step(0.02f);
            }

            kit.World.Destroy(grid);
        }

        stockedMs = stocked.Count == 0 ? double.NaN : Median(stocked);
        return Median(steps);
    }

    private static double Median(List<double> values)
    {
        values.Sort();
        return values[values.Count / 2];
    }
}
