using System.Numerics;

namespace SoundBoard.Platform.Inputs;

/// <summary>A backend's keyboard and pointer; the desktop reads the window, tests script it.</summary>
internal interface IInputSource
{
    /// <summary>Fills <paramref name="frame"/> with this frame's state.</summary>
    void Poll(InputFrame frame);
}
