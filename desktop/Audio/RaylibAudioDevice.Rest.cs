using System.Diagnostics;
using Raylib_cs;
using SoundBoard.Desktop.Host;

namespace SoundBoard.Desktop.Audio;

// The device rests while nothing plays. An open device asks for a block of the mix about a hundred times a
// second, silence or not, and the window library gives no way to pause it: so once no voice has sounded for a
// while the device is closed (on a worker: closing waits out the device's last block, tens of milliseconds) and
// opened again by the next play, which takes a millisecond or two. A resting device holds no sound: every
// clip is freed before it closes and loads again at its next play, so nothing of the library outlives the
// device it was made for.
internal sealed partial class RaylibAudioDevice
{
    /// <summary>How long the device stays open after the last voice ended (or after it opened).</summary>
    internal static readonly TimeSpan RestAfter = TimeSpan.FromSeconds(2);

    private Task? _closing;
    private bool _open;
    private long _quietSince;
    private bool _wakeFailed;

    /// <summary>Whether the device is open now; false while it rests and without a device.</summary>
    internal bool IsOpen => _open;

    // Once per frame, after the finished voices are freed.
    private void RestWhenQuiet()
    {
        if (!_open || _voices.Count > 0 || _retired.Count > 0 || _released.Count > 0)
        {
            _quietSince = 0;
            return;
        }

        long now = Stopwatch.GetTimestamp();
        if (_quietSince == 0)
        {
            _quietSince = now;
        }
        else if (Stopwatch.GetElapsedTime(_quietSince, now) >= RestAfter)
        {
            Rest();
        }
    }

    private void Rest()
    {
        UnloadAllSounds();
        _open = false;
        _quietSince = 0;

        // The mix's processors stay on the library's list and run again once it reopens.
        _closing = Task.Run(Raylib.CloseAudioDevice);
    }

    // Opens a resting device again before anything is loaded or played on it; false when it would not open.
    private bool Wake()
    {
        if (_open)
        {
            return true;
        }

        FinishClosing();
        using (LibraryLogLevel.Quiet(TraceLogLevel.Error))
        {
            Raylib.InitAudioDevice();
        }

        if (!Raylib.IsAudioDeviceReady())
        {
            // Tried again at the next play: a device that went away may come back.
            if (!_wakeFailed)
            {
                _wakeFailed = true;
                _log.Warning("The sound device would not open again; sounds are silent until it does.");
            }

            return false;
        }

        _wakeFailed = false;
        _open = true;
        _quietSince = 0;

        // The library's master volume starts at full with each opening.
        ApplyMasterVolume();
        return true;
    }

    // Every clip held in the device's format, from files and from memory; none may be playing.
    private void UnloadAllSounds()
    {
        foreach (Sound s in _sounds.Values)
        {
            Raylib.UnloadSound(s);
        }

        _sounds.Clear();
        foreach (Sound s in _memorySounds.Values)
        {
            Raylib.UnloadSound(s);
        }

        _memorySounds.Clear();
    }

    private void FinishClosing()
    {
        _closing?.GetAwaiter().GetResult();
        _closing = null;
    }
}
