using System.Numerics;

namespace SoundBoard.Platform.Inputs;

/// <summary>A backend's keyboard and pointer; the desktop reads the window, tests script it.</summary>
public interface IInputSource
{
    /// <summary>Fills <paramref name="frame"/> with this frame's state.</summary>
    void Poll(InputFrame frame);
}
