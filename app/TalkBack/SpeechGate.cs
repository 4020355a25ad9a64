namespace SoundBoard.App.TalkBack;

/// <summary>What a <see cref="SpeechGate"/> step decided.</summary>
public enum SpeechGateChange
{
    None,
    Started,
    Stopped,
}

/// <summary>
/// Decides when someone starts and stops speaking from the level of successive blocks: speech starts once the
/// level has stayed above the threshold for <see cref="StartSeconds"/>, and ends after
/// <see cref="StopSeconds"/> below it. A short dip inside a word does not end it.
/// </summary>
public sealed class SpeechGate
{
    public float ThresholdDb { get; set; } = -30f;

    public float StartSeconds { get; set; } = 0.1f;

    public float StopSeconds { get; set; } = 0.8f;

    public bool Speaking { get; private set; }

    private float _above;
    private float _quiet;

    /// <summary>Feeds one block's RMS level (linear) and its length in seconds.</summary>
    public SpeechGateChange Step(float rms, float seconds)
    {
        bool loud = VoiceProcessing.ToDb(rms) > ThresholdDb;
        if (!Speaking)
        {
            _above = loud ? _above + seconds : 0f;
            if (_above >= StartSeconds - 1e-6f)
            {
                Speaking = true;
                _quiet = 0f;
                return SpeechGateChange.Started;
            }

            return SpeechGateChange.None;
        }

        _quiet = loud ? 0f : _quiet + seconds;
        if (_quiet >= StopSeconds - 1e-6f)
        {
            Reset();
            return SpeechGateChange.Stopped;
        }

        return SpeechGateChange.None;
    }

    /// <summary>Back to waiting for speech, as after a stop.</summary>
    public void Reset()
    {
        Speaking = false;
        _above = 0f;
        _quiet = 0f;
    }
}
