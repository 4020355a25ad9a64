namespace SoundBoard.App.TalkBack;

/// <summary>
/// The automatic mode's ears: feeds what the microphone hears to a <see cref="SpeechGate"/> in blocks of
/// <see cref="BlockSeconds"/>, and keeps the last <see cref="PreRollSeconds"/> heard while it waits so that the
/// first syllable, heard before speech is recognised, starts the recording. Allocates only its pre-roll, once.
/// </summary>
internal sealed class SpeechListener
{
    /// <summary>Kept from before speech was recognised.</summary>
    public const float PreRollSeconds = 0.2f;

    /// <summary>Length of the blocks whose level the gate judges.</summary>
    public const float BlockSeconds = 0.01f;

    private readonly SpeechGate _gate = new();
    private readonly int _rate;
    private float[]? _preRoll;
    private int _preRollHead;
    private int _fill;
    private float _sum;

    public SpeechListener(int sampleRate)
    {
        _rate = sampleRate;
    }

    public float ThresholdDb
    {
        get => _gate.ThresholdDb;
        set => _gate.ThresholdDb = value;
    }

    /// <summary>Keeps <paramref name="samples"/> as the latest of the pre-roll.</summary>
    public void KeepPreRoll(ReadOnlySpan<float> samples)
    {
        _preRoll ??= new float[(int)(PreRollSeconds * _rate)];
        foreach (float s in samples)
        {
            _preRoll[_preRollHead] = s;
            _preRollHead = (_preRollHead + 1) % _preRoll.Length;
        }
    }

    /// <summary>Copies the pre-roll, oldest first, to the start of <paramref name="into"/>; returns how many samples.</summary>
    public int CopyPreRoll(Span<float> into)
    {
        if (_preRoll is null)
        {
            return 0;
        }

        int n = Math.Min(_preRoll.Length, into.Length);
        for (int i = 0; i < n; i++)
        {
            into[i] = _preRoll[(_preRollHead + i) % _preRoll.Length];
        }

        return n;
    }

    /// <summary>Feeds samples to the gate; the last start or stop they brought about, if any.</summary>
    public SpeechGateChange Feed(ReadOnlySpan<float> samples)
    {
        int block = (int)(BlockSeconds * _rate);
        SpeechGateChange change = SpeechGateChange.None;
        foreach (float s in samples)
        {
            _sum += s * s;
            if (++_fill == block)
            {
                SpeechGateChange c = _gate.Step(MathF.Sqrt(_sum / block), BlockSeconds);
                change = c == SpeechGateChange.None ? change : c;
                _fill = 0;
                _sum = 0f;
            }
        }

        return change;
    }

    /// <summary>Back to waiting for speech.</summary>
    public void Reset() => _gate.Reset();

    /// <summary>Wipes what was heard.</summary>
    public void Forget()
    {
        if (_preRoll is not null)
        {
            Array.Clear(_preRoll);
        }
    }
}
