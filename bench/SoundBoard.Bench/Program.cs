using BenchmarkDotNet.Running;

namespace SoundBoard.Bench;

/// <summary>
/// Runs the code-path benchmarks; pass BenchmarkDotNet's usual arguments (--filter, --job short). <c>grids
/// [ROUNDS]</c> runs the grid-size probe instead (see <see cref="GridSizes"/>), in this process.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "grids")
        {
            return GridSizes.Run(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 9);
        }

        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
