using System.Diagnostics;
using System.Runtime.InteropServices;

namespace SoundBoard.EndToEnd;

/// <summary>
/// Reads a few pixels of a window straight from the X server, over and over on a thread of its own (about a
/// millisecond a round), and keeps when each one changed: enough to time what the screen does to within a frame,
/// where screenshots come a tenth of a second apart. Times are seconds of <see cref="Now"/>.
/// </summary>
public sealed unsafe partial class PixelWatch : IDisposable
{
    private const int ZPixmap = 2;
    private readonly IntPtr _display;
    private readonly ulong _window;
    private readonly (int X, int Y)[] _points;
    private readonly List<(double At, int Point, uint Pixel)> _changes = [];
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly Thread _thread;
    private volatile bool _stop;

    // The window's own image stays as it was first drawn where the drawing goes through the GL library; the screen
    // (the root window) holds what is shown, so the points are read there.
    private PixelWatch(IntPtr display, ulong window, (int X, int Y)[] points)
    {
        _display = display;
        _window = XDefaultRootWindow(display);
        if (XTranslateCoordinates(display, window, _window, 0, 0, out int left, out int top, out _) == 0)
        {
            throw new InvalidOperationException("The window is not on the watched screen.");
        }

        _points = new (int X, int Y)[points.Length];
        for (int i = 0; i < points.Length; i++)
        {
            _points[i] = (points[i].X + left, points[i].Y + top);
        }

        _thread = new Thread(Watch) { IsBackground = true, Name = "pixel watch" };
        _thread.Start();
    }

    /// <summary>Starts watching <paramref name="points"/> (window pixels) of a window of a display.</summary>
    public static PixelWatch Start(string display, string window, IReadOnlyList<(int X, int Y)> points)
    {
        IntPtr name = Marshal.StringToHGlobalAnsi(display);
        IntPtr dpy = XOpenDisplay(name);
        Marshal.FreeHGlobal(name);
        return dpy == IntPtr.Zero
            ? throw new InvalidOperationException($"Cannot open X display {display}.")
            : new PixelWatch(dpy, ulong.Parse(window, System.Globalization.CultureInfo.InvariantCulture), [.. points]);
    }

    public double Now => _clock.Elapsed.TotalSeconds;

    /// <summary>The points that changed within [<paramref name="from"/>, <paramref name="to"/>): what moves by itself.</summary>
    public HashSet<int> ChangedPoints(double from, double to)
    {
        var points = new HashSet<int>();
        lock (_changes)
        {
            foreach ((double at, int point, _) in _changes)
            {
                if (at >= from && at < to)
                {
                    points.Add(point);
                }
            }
        }

        return points;
    }

    /// <summary>
    /// The first and last time a watched pixel, other than those <paramref name="ignored"/>, changed within
    /// [<paramref name="from"/>, <paramref name="to"/>); NaN if none did.
    /// </summary>
    public (double First, double Last) ChangesBetween(double from, double to, HashSet<int> ignored)
    {
        double first = double.NaN;
        double last = double.NaN;
        lock (_changes)
        {
            foreach ((double at, int point, _) in _changes)
            {
                if (at >= from && at < to && !ignored.Contains(point))
                {
                    first = double.IsNaN(first) ? at : first;
                    last = at;
                }
            }
        }

        return (first, last);
    }

    public void Dispose()
    {
        _stop = true;
        _thread.Join();
        _ = XCloseDisplay(_display);
    }

    private void Watch()
    {
        var last = new uint?[_points.Length];
        while (!_stop)
        {
            for (int i = 0; i < _points.Length; i++)
            {
                IntPtr image = XGetImage(_display, _window, _points[i].X, _points[i].Y, 1, 1, ulong.MaxValue, ZPixmap);
                if (image == IntPtr.Zero)
                {
                    continue;
                }

                uint pixel = (uint)XGetPixel(image, 0, 0) & 0xFFFFFF;
                _ = XDestroyImage(image);
                if (last[i] != pixel)
                {
                    if (last[i] is not null)
                    {
                        lock (_changes)
                        {
                            _changes.Add((Now, i, pixel));
                        }
                    }

                    last[i] = pixel;
                }
            }
        }
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial ulong XDefaultRootWindow(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XTranslateCoordinates(IntPtr display, ulong from, ulong to, int x, int y, out int toX, out int toY, out ulong child);

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XGetImage(IntPtr display, ulong drawable, int x, int y, uint width, uint height, ulong planeMask, int format);

    [LibraryImport("libX11.so.6")]
    private static partial ulong XGetPixel(IntPtr image, int x, int y);

    [LibraryImport("libX11.so.6")]
    private static partial int XDestroyImage(IntPtr image);
}
