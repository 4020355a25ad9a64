using System.Diagnostics;
using System.Globalization;

namespace SoundBoard.EndToEnd;

/// <summary>
/// Real keyboard and mouse events through xdotool on one X display, plus window search, size and close.
/// Presses are held about 100 ms, as a person would: the game samples input once per frame.
/// </summary>
public sealed class Xdo
{
    private readonly Dictionary<string, string?> _env;

    public Xdo(string display)
    {
        Display = display;
        _env = new Dictionary<string, string?> { ["DISPLAY"] = display };
        ExternalTools.Require("xdotool");
    }

    public string Display { get; }

    public static readonly TimeSpan Hold = TimeSpan.FromMilliseconds(100);

    /// <summary>Waits for a mapped (viewable) window with this exact title; returns its id.</summary>
    public string WaitForWindow(string title, TimeSpan timeout, Func<bool>? giveUp = null)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < timeout)
        {
            // Only a viewable window takes the focus: a window found before it is mapped refuses it (BadMatch).
            ToolResult r = Run("search", "--onlyvisible", "--name", $"^{title}$");
            string first = r.StdOut.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).FirstOrDefault() ?? "";
            if (r.ExitCode == 0 && first.Length > 0)
            {
                return first;
            }

            if (giveUp?.Invoke() == true)
            {
                break;
            }

            Thread.Sleep(100);
        }

        throw new TimeoutException($"No window titled '{title}' appeared on {Display}.");
    }

    /// <summary>Gives the window the keyboard focus, retrying while the X server still refuses it.</summary>
    public void Focus(string window)
    {
        var clock = Stopwatch.StartNew();
        ToolResult r = Run("windowfocus", "--sync", window);
        while (r.ExitCode != 0 && clock.Elapsed < TimeSpan.FromSeconds(5))
        {
            Thread.Sleep(100);
            r = Run("windowfocus", "--sync", window);
        }

        Check(r);
    }

    /// <summary>Moves the pointer to a point in the window's own pixels.</summary>
    public void MoveMouse(string window, int x, int y) =>
        Check(Run("mousemove", "--window", window, I(x), I(y)));

    /// <summary>Moves there, presses the left button, holds it, lets go.</summary>
    public void Click(string window, int x, int y)
    {
        MoveMouse(window, x, y);
        Thread.Sleep(60);
        Check(Run("mousedown", "1"));
        Thread.Sleep(Hold);
        Check(Run("mouseup", "1"));
    }

    /// <summary>
    /// Clicks as a person does, then takes the pointer away to the window's corner. The game must see the release
    /// over the button before the pointer leaves it (one poll per frame), so the pointer stays a moment first.
    /// </summary>
    public void ClickAndMoveAway(string window, int x, int y)
    {
        Click(window, x, y);
        Thread.Sleep(150);
        MoveMouse(window, 2, 2);
    }

    /// <summary>Presses and holds a key (xdotool names: "t", "F12", "Escape"), then lets go.</summary>
    public void Key(string key)
    {
        Check(Run("keydown", key));
        Thread.Sleep(Hold);
        Check(Run("keyup", key));
    }

    public void Resize(string window, int width, int height) =>
        Check(Run("windowsize", "--sync", window, I(width), I(height)));

    /// <summary>Moves the window's top-left corner to a screen point.</summary>
    public void Move(string window, int x, int y) =>
        Check(Run("windowmove", window, I(x), I(y)));

    public (int Width, int Height) Size(string window)
    {
        ToolResult r = Run("getwindowgeometry", "--shell", window);
        Check(r);
        int w = 0;
        int h = 0;
        foreach (string line in r.StdOut.Split('\n', StringSplitOptions.TrimEntries))
        {
            if (line.StartsWith("WIDTH=", StringComparison.Ordinal))
            {
                w = int.Parse(line[6..], CultureInfo.InvariantCulture);
            }
            else if (line.StartsWith("HEIGHT=", StringComparison.Ordinal))
            {
                h = int.Parse(line[7..], CultureInfo.InvariantCulture);
            }
        }

        return (w, h);
    }

    /// <summary>Asks the window to close the way a window manager's close button does.</summary>
    public void Close(string window) => X11.RequestClose(Display, ulong.Parse(window, CultureInfo.InvariantCulture));

    public ToolResult Run(params string[] args) => ExternalTools.Run("xdotool", args, _env);

    private static string I(int v) => v.ToString(CultureInfo.InvariantCulture);

    private static void Check(ToolResult r)
    {
        if (r.ExitCode != 0)
        {
            throw new InvalidOperationException($"xdotool failed ({r.ExitCode}): {r.StdErr}");
        }
    }
}
