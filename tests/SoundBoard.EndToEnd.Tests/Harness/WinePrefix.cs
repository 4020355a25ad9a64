using System.Diagnostics;
using System.Globalization;

namespace SoundBoard.EndToEnd;

/// <summary>
/// A fresh Wine prefix (a Windows user's C: drive and registry) for running the Windows build here, set up as a
/// tester would: initialised without the .NET Framework and browser add-ons Wine offers to install, sound through
/// Wine's ALSA driver (so the tests' ALSA file device hears it), no crash dialog (an empty AeDebug debugger: a
/// crashed game ends instead of waiting for someone to click), and windows that are not handed to a window
/// manager (<c>Managed=N</c>). The test displays have no window manager, and a managed window is withdrawn only
/// after Wine has waited for one (2.2 s from the close request to the exit, against 0.2 s unmanaged); an unmanaged
/// window is drawn with Wine's own frame, so the game's client area is a child X window inside it
/// (<see cref="ClientArea"/>).
/// </summary>
public sealed class WinePrefix : IDisposable
{
    private const string Install = ".ci/run installs Debian's wine and wine64";

    private WinePrefix(string folder, TimeSpan madeIn)
    {
        Folder = folder;
        MadeIn = madeIn;
    }

    public string Folder { get; }

    /// <summary>How long the set-up took.</summary>
    public TimeSpan MadeIn { get; }

    /// <summary>The 64-bit loader: Debian keeps it beside Wine's libraries and puts only a wrapper on PATH.</summary>
    public static string Loader => Tool("wine64", "wine");

    /// <summary>The Windows user's %LOCALAPPDATA% as a Unix path (Wine names the user after the Unix one, beside Public).</summary>
    public string LocalAppData
    {
        get
        {
            foreach (string user in Directory.EnumerateDirectories(Path.Combine(Folder, "drive_c", "users")))
            {
                if (Path.GetFileName(user) != "Public")
                {
                    return Path.Combine(user, "AppData", "Local");
                }
            }

            throw new InvalidOperationException($"The prefix {Folder} has no user.");
        }
    }

    /// <summary>
    /// What a process needs to run in this prefix: quietly, unless the tests were started with a WINEDEBUG of
    /// their own (for someone chasing a fault).
    /// </summary>
    public IReadOnlyDictionary<string, string?> Environment => new Dictionary<string, string?>
    {
        ["WINEPREFIX"] = Folder,
        ["WINEDEBUG"] = System.Environment.GetEnvironmentVariable("WINEDEBUG") ?? "-all",
    };

    /// <summary>Makes and sets up a prefix in <paramref name="folder"/> (which must not exist yet).</summary>
    public static WinePrefix Create(string folder)
    {
        var clock = Stopwatch.StartNew();
        var prefix = new WinePrefix(folder, TimeSpan.Zero);
        prefix.Run(["wineboot", "--init"], new Dictionary<string, string?> { ["WINEDLLOVERRIDES"] = "mscoree,mshtml=", ["DISPLAY"] = null });
        prefix.SetValue(@"HKCU\Software\Wine\Drivers", "Audio", "REG_SZ", "alsa");
        prefix.SetValue(@"HKLM\Software\Microsoft\Windows NT\CurrentVersion\AeDebug", "Debugger", "REG_SZ", "");
        prefix.SetValue(@"HKCU\Software\Wine\X11 Driver", "Managed", "REG_SZ", "N");
        prefix.WaitForServer();
        return new WinePrefix(folder, clock.Elapsed);
    }

    /// <summary>A Unix path as the Windows program sees it: Wine maps the Unix root to drive Z:.</summary>
    public static string WindowsPath(string unixPath) => "Z:" + Path.GetFullPath(unixPath).Replace('/', '\\');

    /// <summary>Sets a registry value (reg add), e.g. <c>SetValue(@"HKCU\Control Panel\Desktop", "X", "REG_SZ", "1")</c>.</summary>
    public void SetValue(string key, string name, string type, string data) =>
        Run(["reg", "add", key, "/v", name, "/t", type, "/d", data, "/f"]);

    /// <summary>
    /// The game's own drawing area inside an unmanaged Wine window: the frame's first child X window. Clicks and
    /// screenshots go there, so positions are in the game's own pixels as on Linux.
    /// </summary>
    public static string ClientArea(string display, string frame)
    {
        ToolResult r = ExternalTools.Run("xwininfo", ["-display", display, "-children", "-id", frame]);
        bool children = false;
        foreach (string line in r.StdOut.Split('\n', StringSplitOptions.TrimEntries))
        {
            if (line.EndsWith("child:", StringComparison.Ordinal) || line.EndsWith("children:", StringComparison.Ordinal))
            {
                children = true;
            }
            else if (children && line.StartsWith("0x", StringComparison.Ordinal))
            {
                return ulong.Parse(line[2..line.IndexOf(' ', StringComparison.Ordinal)], NumberStyles.HexNumber, CultureInfo.InvariantCulture)
                    .ToString(CultureInfo.InvariantCulture);
            }
        }

        throw new InvalidOperationException($"Wine's window {frame} has no client window:\n{r.StdOut}{r.StdErr}");
    }

    /// <summary>Ends every Windows process of the prefix and its server.</summary>
    public void Dispose()
    {
        try
        {
            ExternalTools.Run(Tool("wineserver", "wineserver"), ["-k"], Environment, TimeSpan.FromSeconds(20));
        }
        catch (TimeoutException)
        {
        }
    }

    private void WaitForServer() => ExternalTools.Run(Tool("wineserver", "wineserver"), ["-w"], Environment, TimeSpan.FromMinutes(2));

    private void Run(string[] args, IReadOnlyDictionary<string, string?>? extra = null)
    {
        var environment = new Dictionary<string, string?>(Environment);
        foreach ((string k, string? v) in extra ?? new Dictionary<string, string?>())
        {
            environment[k] = v;
        }

        ToolResult r = ExternalTools.Run(Loader, args, environment, TimeSpan.FromMinutes(3));
        if (r.ExitCode != 0)
        {
            throw new InvalidOperationException($"wine {string.Join(' ', args)} failed ({r.ExitCode}):\n{r.StdOut}{r.StdErr}");
        }
    }

    /// <summary>Wine's own program <paramref name="name"/>, else <paramref name="onPath"/> on PATH; missing Wine fails with a message.</summary>
    private static string Tool(string name, string onPath)
    {
        foreach (string dir in new[] { "/usr/lib/wine", "/usr/lib64/wine", "/usr/lib/x86_64-linux-gnu/wine" })
        {
            string candidate = Path.Combine(dir, name);
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }

        try
        {
            return ExternalTools.Require(onPath);
        }
        catch (InvalidOperationException e)
        {
            throw new InvalidOperationException($"Wine ('{onPath}') is needed to run the Windows build and is not installed ({Install}).", e);
        }
    }
}
