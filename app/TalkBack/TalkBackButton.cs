using System.Globalization;
using SoundBoard.App.Board;
using SoundBoard.App.Parent;
using SoundBoard.App.Settings;
using SoundBoard.Platform;
using SoundBoard.Platform.Animation;
using SoundBoard.Platform.Audio;
using SoundBoard.Platform.Drawing;
using SoundBoard.Platform.Inputs;
using SoundBoard.Platform.Objects;
using SoundBoard.Platform.Scenes.Data;
using SoundBoard.Platform.UI;

namespace SoundBoard.App.TalkBack;

/// <summary>
/// The microphone button beside the big sound button: hold it (pointer, touch or its key) and speak, let go and
/// the character says it back at the chosen voice effect's pitch with its press animation. In the automatic mode
/// it listens while the board shows and records whenever someone speaks. While it records, a ring of lights
/// round it shows how loud the voice is and how much of the five seconds is used, and the character leans in to
/// listen.
/// <para>
/// The recording stays in this component's memory: it is never written anywhere, the log says only that one was
/// made and how long it was, and it is wiped when the board goes and at quit. The button is hidden while the
/// microphone is off in the settings (the default) and when there is no capture device. Playbacks are neither
/// presses nor counted towards adverts; the mute switch silences them like any clip.
/// </para>
/// </summary>
[RequireComponent(typeof(AudioSource))]
[RequireComponent(typeof(Image))]
[FindsObject(Names.CharacterObjectName)]
[FindsObject(Names.SystemObjectName)]
public sealed class TalkBackButton : Component
{
    /// <summary>What the button is doing.</summary>
    public enum Phase
    {
        Hidden,
        Waiting,
        Recording,
        Answering,
    }

    // The automatic mode ignores what it hears this long after its own answer ends (the room's echo of it).
    private const float EchoSeconds = 0.3f;

    [Help("Shown while the button waits.")]
    public Sprite? idleSprite;

    [Help("Shown while it records.")]
    public Sprite? listeningSprite;

    [Help("One light of the level ring.")]
    public Sprite? dotSprite;

    [Help("Key that records while held, as holding the button does.")]
    public KeyCode key = KeyCode.R;

    [Help("Lights in the ring round the button.")]
    [Range(4, 64)]
    public int ringDots = 24;

    [Help("Distance of the ring's lights from the button's centre, in canvas units.")]
    public float ringRadius = 112f;

    [Help("In the automatic mode, a voice louder than this (dB below full scale) starts a recording.")]
    [Range(-60f, 0f)]
    public float speechThresholdDb = -30f;

    [Help("Lean of the character while it listens, in degrees.")]
    public float listeningTilt = 9f;

    private readonly SpeechListener _listener = new(IMicrophone.SampleRate);
    private readonly ListeningLean _lean = new();
    private readonly float[] _read = new float[4096];
    private IMicrophone? _microphone;
    private AudioSource? _audio;
    private Image? _image;
    private Button? _button;
    private GameSystem? _system;
    private SoundManager? _board;
    private Animator? _character;
    private LevelRing _ring = LevelRing.None;
    private float[]? _samples;
    private int _count;
    private float _level;
    private float _sinceAnswer = float.PositiveInfinity;
    private AudioClip? _clip;
    private MicrophoneMode _mode;
    private bool _noDevice;

    // Whether the device has opened in this scene: a later failure is then a device gone, not none there.
    private bool _hadDevice;

    /// <summary>What the button does now.</summary>
    public Phase State { get; private set; } = Phase.Hidden;

    /// <summary>Loudness of the latest audio while recording, 0 (silence) to 1 (very loud).</summary>
    public float Level => _level;

    /// <summary>How much of the longest recording is used, 0 to 1.</summary>
    public float Used => _samples is null ? 0f : (float)_count / VoiceProcessing.MaxSamples(IMicrophone.SampleRate);

    /// <summary>Length of the recording the character last said back, in seconds at pitch 1.</summary>
    public float LastRecordingSeconds { get; private set; }

    /// <summary>The mode the settings hold now.</summary>
    public static MicrophoneMode StoredMode(Platform.Services.Preferences preferences)
    {
        ArgumentNullException.ThrowIfNull(preferences);
        // A setting that turns the microphone on counts only from a file nobody else could have written.
        int stored = preferences.GetGuardedInt(Names.MicrophoneModeKey, 0);
        return stored is >= 0 and <= 2 ? (MicrophoneMode)stored : MicrophoneMode.Off;
    }

    protected override void Start()
    {
        _audio = GetComponent<AudioSource>();
        _image = GetComponent<Image>();
        _button = GetComponent<Button>();
        _microphone = World.GetService<IMicrophone>();
        SceneObject? system = World.Find(Names.SystemObjectName);
        _system = system?.GetComponent<GameSystem>();
        _character = World.Find(Names.CharacterObjectName)?.GetComponent<Animator>();
        _board = World.FindComponent<SoundManager>();
        _ring = LevelRing.Make(World, Transform, dotSprite, ringDots, ringRadius);
        ApplyMode(WantedMode());
    }

    protected override void Update()
    {
        MicrophoneMode mode = WantedMode();
        if (mode != _mode)
        {
            ApplyMode(mode);
        }

        if (State == Phase.Hidden)
        {
            return;
        }

        if (_audio.IsAlive())
        {
            _audio.Pitch = SoundManager.PitchFor(_system.IsAlive() ? _system.Sound_Code_True : 0);
        }

        _listener.ThresholdDb = speechThresholdDb;
        bool held = Input.GetKey(key) || (_button is not null && _button.State == ButtonState.Pressed);
        switch (State)
        {
            case Phase.Waiting:
                if (held)
                {
                    BeginRecording(preRoll: false);
                }
                else if (_mode == MicrophoneMode.Automatic)
                {
                    Listen();
                }

                break;
            case Phase.Recording:
                Record(held);
                break;
            case Phase.Answering:
                if (_audio is null || _audio.PlayingCount == 0)
                {
                    State = Phase.Waiting;
                    _sinceAnswer = 0f;
                }
                else
                {
                    Discard();
                }

                break;
        }

        ShowRing();
    }

    protected override void OnDestroy() => Forget();

    protected override void OnApplicationQuit() => Forget();

    // A break stops the listening and hides the button until a grown-up ends it.
    private MicrophoneMode WantedMode() => PlayTime.Of(World).OnBreak ? MicrophoneMode.Off : StoredMode(Preferences);

    private void ApplyMode(MicrophoneMode mode)
    {
        _mode = mode;
        if (State == Phase.Recording)
        {
            _lean.End();
        }

        _microphone?.Close();
        _listener.Reset();
        _count = 0;
        bool shown = mode != MicrophoneMode.Off && ProbeDevice(mode);
        State = shown ? Phase.Waiting : Phase.Hidden;
        if (_image is not null)
        {
            _image.Enabled = shown;
            _image.sprite = idleSprite;
        }

        if (_button is not null)
        {
            _button.Enabled = shown;
        }

        ShowRing();
    }

    // Hold mode opens the device only while the button is held, so nothing is opened before the first hold (a
    // desktop shows that the microphone is in use); the automatic mode listens at once, which tells.
    private bool ProbeDevice(MicrophoneMode mode)
    {
        if (_noDevice)
        {
            return false;
        }

        if (mode == MicrophoneMode.Hold && _microphone is not null)
        {
            return true;
        }

        if (_microphone is null || !_microphone.Open())
        {
            _noDevice = true;
            Log.Info($"No capture device ({_microphone?.Problem ?? "none in this build"}): the microphone button is hidden.");
            return false;
        }

        _hadDevice = true;
        return true;
    }

    private void BeginRecording(bool preRoll)
    {
        if (_microphone is null || (!_microphone.IsOpen && !_microphone.Open()))
        {
            Log.Info(_hadDevice
                ? "The microphone stopped answering: the microphone button is hidden."
                : $"No capture device ({_microphone?.Problem ?? "none in this build"}): the microphone button is hidden.");
            _noDevice = true;
            ApplyMode(_mode);
            return;
        }

        _hadDevice = true;

        // The last answer's samples are handed back before they are overwritten.
        ReleaseClip();
        _samples ??= new float[VoiceProcessing.MaxSamples(IMicrophone.SampleRate)];
        _count = 0;
        if (preRoll)
        {
            _count = _listener.CopyPreRoll(_samples);
        }

        State = Phase.Recording;
        if (_image is not null)
        {
            _image.sprite = listeningSprite ?? idleSprite;
        }

        _lean.Begin(_character, listeningTilt);
    }

    private void Record(bool held)
    {
        float[] samples = _samples!;
        int got = _microphone!.Read(_read);
        int room = samples.Length - _count;
        int taken = Math.Min(got, room);
        _read.AsSpan(0, taken).CopyTo(samples.AsSpan(_count));
        _count += taken;
        if (got > 0)
        {
            _level = LevelRing.LevelOf(_read.AsSpan(0, got));
        }

        bool stop = _count >= samples.Length;
        if (_mode == MicrophoneMode.Automatic && !held)
        {
            stop |= _listener.Feed(_read.AsSpan(0, got)) == SpeechGateChange.Stopped;
        }
        else
        {
            stop |= !held;
        }

        if (stop)
        {
            Answer();
        }
    }

    private void Answer()
    {
        _lean.End();
        _listener.Reset();
        _level = 0f;
        int recorded = _count;
        int n = VoiceProcessing.Process(_samples!, _count, IMicrophone.SampleRate);
        _count = 0;
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"A recording was made: {(float)recorded / IMicrophone.SampleRate:0.0} s."));
        if (_image is not null)
        {
            _image.sprite = idleSprite;
        }

        if (_mode == MicrophoneMode.Hold)
        {
            _microphone?.Close();
        }

        if (n == 0)
        {
            State = Phase.Waiting;
            return;
        }

        LastRecordingSeconds = (float)n / IMicrophone.SampleRate;
        _clip = new AudioClip("recording", _samples!, n, IMicrophone.SampleRate);
        _audio?.PlayOneShot(_clip);
        if (_character.IsAlive() && _board.IsAlive() && _board.Button_Code >= 0 && _board.Button_Code < Names.Triggers.Count)
        {
            _character.SetTrigger(Names.Triggers[_board.Button_Code]);
        }

        State = Phase.Answering;
    }

    // Automatic mode, waiting: keeps a short pre-roll and starts when the gate hears speech.
    private void Listen()
    {
        int got = _microphone!.Read(_read);
        if (_sinceAnswer < EchoSeconds)
        {
            _sinceAnswer += Time.UnscaledDeltaTime;
            _listener.Reset();
            return;
        }

        _listener.KeepPreRoll(_read.AsSpan(0, got));
        if (_listener.Feed(_read.AsSpan(0, got)) == SpeechGateChange.Started)
        {
            BeginRecording(preRoll: true);
        }
    }

    // While the character answers, what the microphone hears is its own voice.
    private void Discard()
    {
        if (_microphone is { IsOpen: true })
        {
            _ = _microphone.Read(_read);
        }

        _listener.Reset();
    }

    private void ShowRing() =>
        _ring.Show(State == Phase.Recording, State == Phase.Waiting && _mode == MicrophoneMode.Automatic, Used, _level);

    private void ReleaseClip()
    {
        if (_clip is not null)
        {
            World.AudioDevice.Release(_clip);
            _clip = null;
        }
    }

    private void Forget()
    {
        _lean.End();
        ReleaseClip();
        _microphone?.Close();
        if (_samples is not null)
        {
            Array.Clear(_samples);
        }

        _listener.Forget();

        _count = 0;
    }
}
