namespace SoundBoard.EndToEnd.Tests.Release;

/// <summary>
/// The Windows download (the release's win-x64 folder) with a fresh Wine prefix to run it in, on an X display of
/// its own: Wine's helper windows stay off the display the Linux builds are tested on.
/// </summary>
public sealed class WindowsDownload : IDisposable
{
    public WindowsDownload()
    {
        (string release, string log) = ReleaseFolder.For("win-x64");
        Folder = Path.Combine(release, "SoundBoard");
        if (!File.Exists(Program))
        {
            throw new InvalidOperationException($"The Windows download has no program at {Program}.\n{log}");
        }

        Prefix = WinePrefix.Create(Path.Combine(GameProcess.NewFolder("wine"), "prefix"));
        Log = $"{log}\nWine prefix {Prefix.Folder} made in {Prefix.MadeIn.TotalSeconds:F1} s";
        Display = XvfbDisplay.Start();
        Xdo = new Xdo(Display.Name);
    }

    public string Folder { get; }

    public string Program => Path.Combine(Folder, "SoundBoard.exe");

    public WinePrefix Prefix { get; }

    public XvfbDisplay Display { get; }

    public Xdo Xdo { get; }

    public string Log { get; }

    /// <summary>Starts the download's program (or a copy's) in the prefix on the fixture's display, on one core if <paramref name="core"/> is given.</summary>
    public GameProcess Start(IEnumerable<string>? args = null, bool ownDataFolder = false, IReadOnlyDictionary<string, string?>? environment = null,
        string? program = null, int? core = null) =>
        GameProcess.StartUnderWine(Prefix, program ?? Program, Display.Name, args, ownDataFolder, environment, core: core);

    public void Dispose()
    {
        Prefix.Dispose();
        Display.Dispose();
    }
}
