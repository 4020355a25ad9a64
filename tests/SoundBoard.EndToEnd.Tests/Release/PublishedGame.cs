namespace SoundBoard.EndToEnd.Tests.Release;

/// <summary>
/// The Linux download as tools/publish makes it, once per run: the folder named by SOUNDBOARD_PUBLISHED_GAME,
/// else the release's (<see cref="ReleaseFolder"/>).
/// </summary>
public sealed class PublishedGame
{
    public PublishedGame()
    {
        string? given = Environment.GetEnvironmentVariable("SOUNDBOARD_PUBLISHED_GAME");
        if (!string.IsNullOrEmpty(given))
        {
            Folder = Path.GetFullPath(given);
            Log = $"published before the run into {Folder}";
        }
        else
        {
            (string release, string log) = ReleaseFolder.For("linux-x64");
            Folder = Path.Combine(release, "SoundBoard");
            Log = log;
        }

        if (!File.Exists(Program))
        {
            throw new InvalidOperationException($"The published game has no program at {Program}.\n{Log}");
        }
    }

    /// <summary>The download's folder: the program, the runtime, content/, the desktop entry and its icons.</summary>
    public string Folder { get; }

    public string Program => Path.Combine(Folder, "SoundBoard");

    public string Log { get; }
}
