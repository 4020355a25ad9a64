namespace SoundBoard.EndToEnd;

/// <summary>
/// The folders window tests write (game copies, data folders, logs, screenshots, Wine prefixes, published
/// downloads), all under one folder of the system's temporary folder. Each belongs to the test, class or
/// collection that was running when it was made (<see cref="TestFilesFramework"/> keeps track): it is deleted
/// when that ends well, and kept, with its path in the failing test's output, when a test of it failed.
/// <see cref="KeepVariable"/>=1 keeps everything; folders a day old from earlier runs go when a run starts.
/// </summary>
public static class TestFiles
{
    /// <summary>Set to 1 to keep every folder of the run, passed or not, for a look afterwards.</summary>
    public const string KeepVariable = "SOUNDBOARD_KEEP_TEST_FILES";

    private static readonly TimeSpan s_stale = TimeSpan.FromDays(1);

    /// <summary>Where every folder of every run goes.</summary>
    public static string Root { get; } = Path.Combine(Path.GetTempPath(), "soundboard-e2e");

    /// <summary>Whether this run keeps all it writes (<see cref="KeepVariable"/>).</summary>
    public static bool KeepAll { get; } = Environment.GetEnvironmentVariable(KeepVariable) == "1";

    /// <summary>A fresh folder for one run of something, owned by the test (else class, collection) now running.</summary>
    public static string NewFolder(string what) => Make(what, FileScope.Current, FileScope.Current);

    /// <summary>
    /// A fresh folder that outlives the class that made it, for a piece that later classes of the run reuse (a
    /// published download): deleted when the run ends, unless a class or test that used it failed. Whoever reuses
    /// it later says so with <see cref="Use"/>.
    /// </summary>
    public static string NewSharedFolder(string what) => Make(what, FileScope.Current?.Outermost, FileScope.Current);

    /// <summary>Says the test (or class) now running relies on a shared folder, so a failure of it keeps the folder.</summary>
    public static void Use(string sharedFolder)
    {
        string relative = Path.GetRelativePath(Root, Path.GetFullPath(sharedFolder));
        if (!relative.StartsWith("..", StringComparison.Ordinal) && !Path.IsPathRooted(relative))
        {
            FileScope.Current?.Use(Path.Combine(Root, relative.Split(Path.DirectorySeparatorChar)[0]));
        }
    }

    /// <summary>Deletes what earlier runs left that is older than a day: a run that was killed, or a kept failure.</summary>
    public static void SweepStale()
    {
        if (KeepAll || !Directory.Exists(Root))
        {
            return;
        }

        DateTime before = DateTime.UtcNow - s_stale;
        foreach (string folder in Directory.EnumerateDirectories(Root))
        {
            if (Directory.GetLastWriteTimeUtc(folder) < before)
            {
                _ = TryDelete(folder, out _);
            }
        }
    }

    /// <summary>
    /// Deletes a folder and all in it; false (and why) when it could not. Links are removed, never followed. A test
    /// may have taken the rights off a folder (to see the game cope with one it cannot write): they are given back
    /// first.
    /// </summary>
    internal static bool TryDelete(string folder, out string? error)
    {
        error = null;
        try
        {
            Directory.Delete(folder, recursive: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try
            {
                RestoreRights(folder);
                Directory.Delete(folder, recursive: true);
                return true;
            }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException)
            {
                error = again.Message;
                return !Directory.Exists(folder);
            }
        }
    }

    private static string Make(string what, FileScope? owner, FileScope? user)
    {
        // One folder of its own per call (the time first, for a person looking through a kept run's folders).
        string top = Path.Combine(Root, $"{DateTime.Now:HHmmss}-{Guid.NewGuid():N}"[..20]);
        string folder = Path.Combine(top, what);
        Directory.CreateDirectory(folder);
        owner?.Own(top);
        if (user != owner)
        {
            user?.Use(top);
        }

        return folder;
    }

    private static void RestoreRights(string folder)
    {
        if (OperatingSystem.IsWindows() || new FileInfo(folder).LinkTarget is not null)
        {
            return;
        }

        File.SetUnixFileMode(folder, File.GetUnixFileMode(folder) | UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        foreach (string inner in Directory.EnumerateDirectories(folder))
        {
            RestoreRights(inner);
        }
    }
}
