using System.Numerics;
using Raylib_cs;
using SoundBoard.Platform.Drawing;

namespace SoundBoard.Desktop.Host;

/// <summary>
/// The window follows what the game asks of its screen, once a frame: the whole monitor it is on, or the window it
/// was before; and, while asked, the pointer hidden once it has been still for a few seconds, shown again as soon as
/// it moves.
/// </summary>
internal sealed class WindowMode
{
    private bool _fullScreen;
    private int _windowedWidth;
    private int _windowedHeight;
    private Vector2 _lastPointer;
    private double _stillSince;
    private bool _cursorHidden;

    public void Follow(Screen screen, double now)
    {
        if (screen.FullScreen != _fullScreen)
        {
            _fullScreen = screen.FullScreen;
            if (_fullScreen)
            {
                _windowedWidth = Raylib.GetScreenWidth();
                _windowedHeight = Raylib.GetScreenHeight();
                int monitor = Raylib.GetCurrentMonitor();
                Raylib.SetWindowSize(Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
                Raylib.ToggleFullscreen();
            }
            else
            {
                Raylib.ToggleFullscreen();
                Raylib.SetWindowSize(_windowedWidth, _windowedHeight);
            }
        }

        Vector2 pointer = Raylib.GetMousePosition();
        if (pointer != _lastPointer || !screen.HideIdleCursor)
        {
            _lastPointer = pointer;
            _stillSince = now;
            if (_cursorHidden)
            {
                Raylib.ShowCursor();
                _cursorHidden = false;
            }
        }
        else if (!_cursorHidden && now - _stillSince >= Screen.IdleCursorSeconds)
        {
            Raylib.HideCursor();
            _cursorHidden = true;
        }
    }
}
