namespace SoundBoard.Platform.Services;

/// <summary>
/// Where a game keeps its preferences, log and screenshots: a command-line option first, then an environment
/// variable (SOUNDBOARD_DATA for the sound board), then the platform's usual place for user data.
/// </summary>
public static class DataFolder
{
    public const string EnvironmentVariable = "SOUNDBOARD_DATA";
    public const string AppFolderName = "SoundBoard";

    public static string Resolve(string? commandLineOption = null) => Resolve(commandLineOption, EnvironmentVariable, AppFolderName, out _);

    /// <summary>
    /// The same search for any game: the option, then <paramref name="variable"/> (when named), then
    /// <paramref name="folderName"/> under the platform's place for user data. When that place cannot be used (a
    /// home folder that is unset, relative or missing) a folder of this user under the temporary folder is used
    /// instead, and <paramref name="warning"/> says so; it is null otherwise.
    /// </summary>
    public static string Resolve(string? commandLineOption, string? variable, string folderName, out string? warning)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(folderName);
        warning = null;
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
            string local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
            if (Path.IsPathRooted(local) && Directory.Exists(local))
            {
                return Path.Combine(local, folderName);
            }

            return Fallback(folderName, $"the user's data folder '{local}' does not exist", variable, out warning);
        }

        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg))
        {
            return Path.Combine(xdg, folderName);
        }

        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify);
        if (!Path.IsPathRooted(home) || !Directory.Exists(home))
        {
            string what = string.IsNullOrEmpty(home) ? "no home folder is set" : $"the home folder '{home}' does not exist";
            return Fallback(folderName, what, variable, out warning);
        }

        return Path.Combine(home, ".local", "share", folderName);
    }

    private static string Fallback(string folderName, string why, string? variable, out string warning)
    {
        string folder = Path.Combine(Path.GetTempPath(), $"{folderName}-{Environment.UserName}");
        try
        {
            if (!OperatingSystem.IsWindows())
            {
                Directory.CreateDirectory(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
                // The temporary folder is shared: a name someone else made (a link, or open to others) is not ours.
                var info = new DirectoryInfo(folder);
                if (info.LinkTarget is not null || (info.UnixFileMode & (UnixFileMode.GroupWrite | UnixFileMode.OtherWrite)) != 0)
                {
                    folder = Directory.CreateTempSubdirectory(folderName + "-").FullName;
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            folder = Directory.CreateTempSubdirectory(folderName + "-").FullName;
        }

        string choose = variable is null ? "--data" : $"--data or {variable}";
        warning = $"Data folder: {why}; preferences, log and screenshots are kept in '{folder}' (choose another with {choose}).";
        return folder;
    }
}
