using System.Globalization;

namespace SoundBoard.WindowBench;

/// <summary>Where one frame of the transition bench went: its parts in milliseconds, and the collector's share.</summary>
internal struct FramePart
{
    public double Interval;
    public double Destroy;
    public double Build;
    public double Release;
    public double Step;
    public double Draw;
    public double Swap;
    public int Gen0;
    public int Gen1;
    public int Gen2;
    public double Paused;
    public long Allocated;

    public readonly string ToText() => string.Create(
        CultureInfo.InvariantCulture,
        $"{Interval,6:F1} = destroy {Destroy,5:F1} build {Build,5:F1} release {Release,5:F1} step {Step,5:F1} draw {Draw,5:F1} swap {Swap,5:F1}; gc {Gen0}/{Gen1}/{Gen2} {Paused,5:F1} ms; {Allocated / 1048576.0,5:F2} MB");
}
