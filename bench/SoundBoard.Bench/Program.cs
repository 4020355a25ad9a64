using BenchmarkDotNet.Running;

namespace SoundBoard.Bench;

/// <summary>Runs the code-path benchmarks; pass BenchmarkDotNet's usual arguments (--filter, --job short).</summary>
public static class Program
{
    public static void Main(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
}
