using SoundBoard.Platform.Inputs;

namespace SoundBoard.Desktop.Inputs;

/// <summary>
/// Left-button presses and releases (and the first finger's touches) and key presses and releases as the
/// system delivers them, one edge per physical press, in order, so a tap whose press and release fall between
/// two frames is still a press and a release. The window library only compares states once per frame and loses
/// such taps.
/// </summary>
internal interface IButtonEvents : IDisposable
{
    /// <summary>
    /// True when the events are the whole display's rather than the game window's own: the reader then decides
    /// which presses belong to the window.
    /// </summary>
    bool DisplayWide { get; }

    /// <summary>Adds every button press (true) and release (false), and every key edge, since the last call, in order.</summary>
    void Drain(List<bool> edges, List<KeyEdge> keys);
}
