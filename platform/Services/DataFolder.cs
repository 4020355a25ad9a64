using System.Text;

namespace SoundBoard.Platform.Services;

/// <summary>
/// Where a game keeps its preferences, log and screenshots: a command-line option first, then an environment
/// variable of the game's own (by default made from its name, see <see cref="VariableFor"/>), then the platform's
/// usual place for user data.
/// </summary>
public static class DataFolder
{
    /// <summary>
    /// The environment variable a game named <paramref name="gameName"/> reads its data folder from, unless it
    /// names its own: the name's letters and digits in capitals, words joined by underscores, then <c>_DATA</c>
    /// ("Star Hop" gives <c>STAR_HOP_DATA</c>). A name without letters or digits gives <c>GAME_DATA</c>.
    /// </summary>
    public static string VariableFor(string gameName)
    {
        ArgumentNullException.ThrowIfNull(gameName);
        var variable = new StringBuilder(gameName.Length + 5);
        bool gap = false;
        foreach (char c in gameName)
        {
            if (!char.IsAsciiLetterOrDigit(c))
            {
                gap = variable.Length > 0;
                continue;
            }

            if (gap)
            {
                variable.Append('_');
                gap = false;
            }

            variable.Append(char.ToUpperInvariant(c));
        }

        // A variable may not start with a digit in most shells.
        if (variable.Length == 0 || char.IsAsciiDigit(variable[0]))
        {
            variable.Insert(0, variable.Length == 0 ? "GAME" : "GAME_");
        }

        return variable.Append("_DATA").ToString();
    }

    /// <summary>
    /// The folder a game named <paramref name="gameName"/> gets under the user's data folder, unless it names its
    /// own: the name's letters and digits ("Star Hop" gives <c>StarHop</c>), or <c>Game</c> when it has none.
    /// </summary>
    public static string FolderNameFor(string gameName)
    {
        ArgumentNullException.ThrowIfNull(gameName);
        var folder = new StringBuilder(gameName.Length);
        foreach (char c in gameName)
        {
            if (char.IsLetterOrDigit(c))
            {
                folder.Append(c);
            }
        }

        return folder.Length > 0 ? folder.ToString() : "Game";
    }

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
