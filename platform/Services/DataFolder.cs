namespace SoundBoard.Platform.Services;

/// <summary>
/// Where the game keeps its preferences, log and screenshots: a command-line option first, then the
/// SOUNDBOARD_DATA environment variable, then the platform's usual place for user data.
/// </summary>
public static class DataFolder
{
    public const string EnvironmentVariable = "SOUNDBOARD_DATA";
    public const string AppFolderName = "SoundBoard";

    public static string Resolve(string? commandLineOption = null)
    {
        if (!string.IsNullOrWhiteSpace(commandLineOption))
        {
            return Path.GetFullPath(commandLineOption);
        }

        string? env = Environment.GetEnvironmentVariable(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(env))
        {
            return Path.GetFullPath(env);
        }

        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
        {
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), AppFolderName);
        }

        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        string root = !string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(root, AppFolderName);
    }
}
