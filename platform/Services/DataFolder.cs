namespace SoundBoard.Platform.Services;

/// <summary>
/// Where a game keeps its preferences, log and screenshots: a command-line option first, then an environment
/// variable (SOUNDBOARD_DATA for the sound board), then the platform's usual place for user data.
/// </summary>
public static class DataFolder
{
    public const string EnvironmentVariable = "SOUNDBOARD_DATA";
    public const string AppFolderName = "SoundBoard";

    public static string Resolve(string? commandLineOption = null) => Resolve(commandLineOption, EnvironmentVariable, AppFolderName);

    /// <summary>
    /// The same search for any game: the option, then <paramref name="variable"/> (when named), then
    /// <paramref name="folderName"/> under the platform's place for user data.
    /// </summary>
    public static string Resolve(string? commandLineOption, string? variable, string folderName)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(folderName);
        if (!string.IsNullOrWhiteSpace(commandLineOption))
        {
            return Path.GetFullPath(commandLineOption);
        }

        string? env = variable is null ? null : Environment.GetEnvironmentVariable(variable);
        if (!string.IsNullOrWhiteSpace(env))
        {
            return Path.GetFullPath(env);
        }

        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
        {
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), folderName);
        }

        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        string root = !string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(root, folderName);
    }
}
