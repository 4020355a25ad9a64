using System.Text;

namespace SoundBoard.Platform.Services;

/// <summary>
/// Where a game keeps its preferences, log and screenshots: a command-line option first, then an environment
/// variable of the game's own (by default made from its name, see <see cref="VariableFor"/>), then the platform's
/// usual place for user data.
/// </summary>
internal static class DataFolder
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
        string folder = Fallback(Path.GetTempPath(), $"{folderName}-{Environment.UserName}", folderName);
        string choose = variable is null ? "--data" : $"--data or {variable}";
        warning = $"Data folder: {why}; preferences, log and screenshots are kept in '{folder}' (choose another with {choose}).";
        return folder;
    }

    /// <summary>
    /// <paramref name="name"/> under the shared <paramref name="temporaryRoot"/> when it is this user's own folder,
    /// open to nobody else (made so when missing); otherwise a fresh private folder of a random name. Another user
    /// can make the expected name first and plant settings in it, so nothing but a folder this user owns and
    /// alone may enter is taken. Where owners cannot be told, always the fresh folder.
    /// </summary>
    internal static string Fallback(string temporaryRoot, string name, string prefix)
    {
        if (!OperatingSystem.IsWindows() && UnixFiles.CanTellOwners)
        {
            string folder = Path.Combine(temporaryRoot, name);
            try
            {
                Directory.CreateDirectory(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Judged below: whatever holds the name now is not taken unless it is ours.
            }

            if (UnixFiles.StatusOf(folder) is { IsPrivateFolder: true })
            {
                return folder;
            }
        }

        return CreatePrivate(temporaryRoot, prefix);
    }

    private static string CreatePrivate(string temporaryRoot, string prefix)
    {
        if (!UnixFiles.CanTellOwners)
        {
            return Directory.CreateTempSubdirectory(prefix + "-").FullName;
        }

        // A random name made with mkdir, which fails on any name that exists (a link included): new and ours.
        for (int attempt = 0; ; attempt++)
        {
            string folder = Path.Combine(temporaryRoot, $"{prefix}-{Guid.NewGuid():N}");
            if (UnixFiles.MakeFolder(folder, out string problem))
            {
                return folder;
            }

            if (attempt == 8)
            {
                throw new IOException($"No private folder can be made in '{temporaryRoot}' ({problem}).");
            }
        }
    }
}
