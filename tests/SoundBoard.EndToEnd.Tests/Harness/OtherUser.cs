namespace SoundBoard.EndToEnd;

/// <summary>
/// An ordinary user for runs whose point is a permission: root reads a folder whatever its mode says, so a test
/// of an unreadable folder runs the game as someone else. Made on first use when the tests run as root.
/// </summary>
public static class OtherUser
{
    public const string Name = "soundboard-e2e";

    private static readonly Lazy<string?> s_user = new(Make);

    /// <summary>The user to run the game as; null when the tests run as an ordinary user already.</summary>
    public static string? Get() => s_user.Value;

    /// <summary>Hands <paramref name="folder"/> (and what is in it) to the user, so the game can write there.</summary>
    public static void Own(string folder)
    {
        if (Get() is string user)
        {
            ToolResult r = ExternalTools.Run("chown", ["-R", user, folder]);
            if (r.ExitCode != 0)
            {
                throw new InvalidOperationException($"chown {user} {folder} failed: {r.StdErr}");
            }
        }
    }

    private static string? Make()
    {
        if (geteuid() != 0)
        {
            return null;
        }

        if (ExternalTools.Run("id", ["-u", Name]).ExitCode != 0)
        {
            ToolResult made = ExternalTools.Run("useradd", ["--system", "--no-create-home", "--shell", "/usr/sbin/nologin", Name]);
            if (made.ExitCode != 0 && ExternalTools.Run("id", ["-u", Name]).ExitCode != 0)
            {
                throw new InvalidOperationException($"useradd {Name} failed: {made.StdErr}");
            }
        }

        return Name;
    }

    [System.Runtime.InteropServices.DllImport("libc")]
    private static extern uint geteuid();
}
