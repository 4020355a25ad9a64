namespace SoundBoard.Platform.Audio;

/// <summary>A microphone for tests: the test queues samples, the game reads them as they would have arrived.</summary>
internal sealed class ScriptedMicrophone : IMicrophone
{
    private readonly Queue<float> _pending = new();

    /// <summary>False makes <see cref="Open"/> fail, as with no capture device.</summary>
    public bool HasDevice { get; set; } = true;

    public bool IsOpen { get; private set; }

    public int OpenCount { get; private set; }

    public string? Problem => HasDevice ? null : "none scripted";

    public bool Open()
    {
        if (!HasDevice)
        {
            return false;
        }

        if (!IsOpen)
        {
            OpenCount++;
        }

        IsOpen = true;
        return true;
    }

    public void Close()
    {
        IsOpen = false;
        _pending.Clear();
    }

    /// <summary>Queues samples for the next reads; ignored while closed, as a real device hears nothing then.</summary>
    public void Feed(ReadOnlySpan<float> samples)
    {
        if (!IsOpen)
        {
            return;
        }

        foreach (float s in samples)
        {
            _pending.Enqueue(s);
        }
    }

    public int Read(Span<float> destination)
    {
        int n = 0;
        while (n < destination.Length && _pending.TryDequeue(out float s))
        {
            destination[n++] = s;
        }

        return n;
    }
}
