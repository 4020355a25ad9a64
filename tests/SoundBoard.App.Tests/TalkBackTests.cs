/*
 * Checks the whole path from microphone to answer: samples are recorded, cleaned up and played
 * back at the current effect's pitch with the character's animation. SetMode picks off, hold or
 * automatic through the preferences; in hold mode the R key bounds the recording, in automatic
 * mode the speech gate does. Hear feeds tone or silence one frame at a time, so game time and
 * audio time advance together. The recording audio device keeps a play sounding until FinishAll,
 * and the button stays in Answering until a frame after that. Each test gets its own board and
 * microphone from the constructor and disposes the board.
 */
using SoundBoard.App.Board;
using SoundBoard.App.Settings;
using SoundBoard.App.TalkBack;
using SoundBoard.Platform;
using SoundBoard.Platform.Animation;
using SoundBoard.Platform.Audio;
using SoundBoard.Platform.Inputs;
using SoundBoard.Platform.Services;
using SoundBoard.Platform.UI;
using SoundBoard.Testing;

namespace SoundBoard.App.Tests;

/// <summary>The microphone button on a real board, with a scripted microphone fed at real-time pace.</summary>
public sealed class TalkBackTests : IDisposable
{
    private const float Frame = 1f / 60f;
    /// <summary>
    /// The samples that arrive in one frame. This is an integer division, so the feed keeps
    /// real-time pace only while the sample rate is a multiple of 60.
    /// </summary>
    private const int PerFrame = IMicrophone.SampleRate / 60;
    private const string MicPath = "Canvas/MicButton";

    private readonly ScriptedMicrophone _mic = new();
    private readonly float[] _block = new float[PerFrame];
    private readonly RealBoard _board;
    private readonly HeadlessGame _game;
    /// <summary>
    /// Kept across calls to Hear, so that a tone split over several calls continues without a jump.
    /// </summary>
    private double _phase;

    public TalkBackTests()
    {
        // The microphone is handed over as a service during the start, so the button meets the
        // scripted one and no real device.
        _board = RealBoard.Start(services: w => w.SetService<IMicrophone>(_mic));
        _game = _board.Game;
    }

    private World World => _game.World;

    /// <summary>
    /// Looked up at each use and not stored, because some tests load another scene, which brings
    /// its own button.
    /// </summary>
    private TalkBackButton Mic => Board.Get<TalkBackButton>(MicPath);

    private RealBoard Board => _board;

    public void Dispose() => _board.Dispose();

    /// <summary>
    /// The button follows the preference, so a frame must pass before its state reflects the new
    /// mode.
    /// </summary>
    private void SetMode(MicrophoneMode mode)
    {
        World.Preferences.SetInt(Names.MicrophoneModeKey, (int)mode);
        _game.Frames(1);
    }

    // Frames of a 440 Hz tone (or silence at amplitude 0) arriving at the microphone as the frames pass.
    private void Hear(float seconds, float amplitude)
    {
        int frames = (int)Math.Round(seconds / Frame);
        for (int f = 0; f < frames; f++)
        {
            for (int i = 0; i < PerFrame; i++)
            {
                _block[i] = amplitude * (float)Math.Sin(_phase);
                _phase += 2 * Math.PI * 440 / IMicrophone.SampleRate;
            }

            // Fed before the frame runs, so that the frame finds the samples that belong to it.
            _mic.Feed(_block);
            _game.Frames(1, Frame);
        }
    }

    [Fact]
    public void The_microphone_is_off_by_default_the_button_hidden_and_the_device_never_opened()
    {
        _game.Frames(3);

        Assert.Equal(TalkBackButton.Phase.Hidden, Mic.State);
        Assert.False(Board.Get<Image>(MicPath).Enabled);
        Assert.False(Board.Get<Button>(MicPath).Enabled);
        // Neither the key nor sound may open the device while the mode is off; the open count
        // would reveal even a brief opening.
        _game.Input.Hold(KeyCode.R);
        Hear(1f, 0.3f);
        Assert.Equal(0, _mic.OpenCount);
        Assert.Empty(_game.Audio.Plays);
    }

    [Theory]
    [InlineData(0, 1f)]
    [InlineData(2, 2.5f)]
    [InlineData(4, 0.25f)]
    public void Holding_records_and_letting_go_answers_at_the_effects_pitch_with_the_press_animation(int effect, float pitch)
    {
        SetMode(MicrophoneMode.Hold);
        Board.Get<GameSystem>(Names.SystemObjectName).Sound_Code_True = effect;
        Assert.Equal(TalkBackButton.Phase.Waiting, Mic.State);
        // In hold mode waiting does not mean listening: the device stays closed until the key is
        // held.
        Assert.False(_mic.IsOpen);

        Hear(0.3f, 0f);
        _game.Input.Hold(KeyCode.R);
        // Silence while the key is down already counts as recording, so it is the key and not the
        // sound that starts it.
        Hear(0.2f, 0f);
        Assert.Equal(TalkBackButton.Phase.Recording, Mic.State);
        Assert.True(_mic.IsOpen);
        Hear(1.2f, 0.3f);
        Assert.InRange(Mic.Level, 0.5f, 1f);
        Hear(0.3f, 0f);
        _game.Input.Release(KeyCode.R);
        _game.Frames(1);

        Assert.Equal(TalkBackButton.Phase.Answering, Mic.State);
        Assert.False(_mic.IsOpen);
        RecordingAudioDevice.Voice play = Assert.Single(_game.Audio.Plays);
        Assert.Equal(pitch, play.StartPitch);
        Assert.NotNull(play.Clip.Samples);
        // The key was held for 0.2 + 1.2 + 0.3 = 1.7 seconds, which is the length in the log. The
        // clip has lost the silence at both ends and keeps little more than the 1.2 seconds of
        // tone.
        Assert.InRange(play.Clip.Duration, 1.2f, 1.3f);
        Assert.Equal("hop", Board.Get<Animator>(Names.CharacterObjectName).Playing);

        // An answer is no press: the advert counter stands still, and the log holds the length only.
        Assert.Equal(0, World.Preferences.GetInt(Names.PressCountKey));
        Assert.Contains(_game.LogSink.Lines, l => l.Text.Contains("A recording was made: 1.7 s.", StringComparison.Ordinal));
        Assert.DoesNotContain(_game.LogSink.Lines, l => l.Text.Contains("Sound button", StringComparison.Ordinal));

        // The play ends only when told to, and the button needs a frame to notice and return to
        // Waiting.
        _game.Audio.FinishAll();
        _game.Frames(1);
        Assert.Equal(TalkBackButton.Phase.Waiting, Mic.State);
    }

    [Fact]
    public void In_hold_mode_the_device_is_first_opened_by_the_first_hold_not_by_board_loads()
    {
        SetMode(MicrophoneMode.Hold);
        // Loading boards back and forth gives the button two more chances to open the device too
        // early.
        Assert.True(World.Scenes.LoadScene("board_1"));
        _game.Frames(2);
        Assert.True(World.Scenes.LoadScene("board_0"));
        _game.Frames(2);

        Assert.Equal(0, _mic.OpenCount);
        Assert.Equal(TalkBackButton.Phase.Waiting, Mic.State);
        Assert.True(Board.Get<Button>(MicPath).Enabled, "the button is hidden before anyone tried it");

        _game.Input.Hold(KeyCode.R);
        Hear(0.3f, 0.3f);
        _game.Input.Release(KeyCode.R);
        _game.Frames(1);
        Assert.Equal(1, _mic.OpenCount);
    }

    [Fact]
    public void A_long_hold_stops_at_five_seconds_and_answers_while_still_held()
    {
        SetMode(MicrophoneMode.Hold);
        _game.Input.Hold(KeyCode.R);
        Hear(4.9f, 0.3f);
        Assert.Equal(TalkBackButton.Phase.Recording, Mic.State);
        // Used is the share of the five seconds already filled: 4.9 of 5 is 0.98.
        Assert.InRange(Mic.Used, 0.95f, 1f);

        // The limit is reached after 0.1 seconds of this; the rest passes with the key still down
        // and the answer playing.
        Hear(0.5f, 0.3f);

        Assert.Equal(TalkBackButton.Phase.Answering, Mic.State);
        RecordingAudioDevice.Voice play = Assert.Single(_game.Audio.Plays);
        Assert.InRange(play.Clip.Duration, 4.8f, 5f);

        // Still held after the answer: no second recording starts until the key is let go and held again.
        _game.Audio.FinishAll();
        Hear(0.5f, 0.3f);
        Assert.Single(_game.Audio.Plays);
    }

    [Fact]
    public void A_silent_hold_says_nothing_back()
    {
        SetMode(MicrophoneMode.Hold);
        _game.Input.Hold(KeyCode.R);
        // Too quiet to count as voice, so the clean-up leaves no samples and the button goes back
        // to Waiting without an answer.
        Hear(1f, 0.001f);
        _game.Input.Release(KeyCode.R);
        _game.Frames(1);

        Assert.Empty(_game.Audio.Plays);
        Assert.Equal(TalkBackButton.Phase.Waiting, Mic.State);
    }

    [Fact]
    public void Muted_answers_go_to_the_muted_output()
    {
        SetMode(MicrophoneMode.Hold);
        Board.Get<MuteButton>("Canvas/MuteButton").Toggle();
        _game.Input.Hold(KeyCode.R);
        Hear(0.5f, 0.3f);
        _game.Input.Release(KeyCode.R);
        _game.Frames(1);

        Assert.True(Assert.Single(_game.Audio.Plays).StartedMuted);
    }

    [Fact]
    public void Without_a_capture_device_the_button_stays_hidden_and_one_line_says_why()
    {
        // Removed before the mode is set, so the first attempt to use the microphone already finds
        // no device.
        _mic.HasDevice = false;
        SetMode(MicrophoneMode.Hold);
        _game.Input.Hold(KeyCode.R);
        Hear(0.5f, 0.3f);
        // A second mode tries again without a device, and the explanation must still be logged
        // only once.
        SetMode(MicrophoneMode.Automatic);
        Hear(0.5f, 0.3f);

        Assert.Equal(TalkBackButton.Phase.Hidden, Mic.State);
        Assert.False(Board.Get<Image>(MicPath).Enabled);
        Assert.Single(_game.LogSink.Lines, l => l.Text.Contains("No capture device", StringComparison.Ordinal));
        Assert.Empty(_game.Audio.Plays);
    }

    [Fact]
    public void Automatic_mode_answers_speech_and_does_not_answer_its_own_voice()
    {
        SetMode(MicrophoneMode.Automatic);
        // Unlike hold mode, automatic mode has to listen while it waits, so the device is open at
        // once.
        Assert.True(_mic.IsOpen);
        Hear(1f, 0.002f);
        Assert.Equal(TalkBackButton.Phase.Waiting, Mic.State);

        // A knock shorter than a tenth of a second starts nothing.
        Hear(0.05f, 0.5f);
        // The half second of silence clears the gate's count, so the knock adds nothing to the
        // speech that follows.
        Hear(0.5f, 0f);
        Assert.Equal(TalkBackButton.Phase.Waiting, Mic.State);

        Hear(1f, 0.3f);
        Assert.Equal(TalkBackButton.Phase.Recording, Mic.State);
        // The gate stops after 0.8 seconds of quiet: 0.7 is still a pause in speech, and the 0.2
        // that follows brings it to 0.9 and ends the recording.
        Hear(0.7f, 0f);
        Assert.Equal(TalkBackButton.Phase.Recording, Mic.State);
        Hear(0.2f, 0f);
        Assert.Equal(TalkBackButton.Phase.Answering, Mic.State);
        RecordingAudioDevice.Voice play = Assert.Single(_game.Audio.Plays);

        // The pre-roll keeps the onset: nearly the whole second of speech comes back.
        Assert.InRange(play.Clip.Duration, 0.98f, 1.1f);

        // What the microphone hears while the character answers, and just after, is its own voice.
        Hear(1f, 0.3f);
        _game.Audio.FinishAll();
        // This sound comes after the answer has ended and is longer than the gate's start time, so
        // ignoring it takes a short wait after the answer. The second of silence then would
        // complete any recording wrongly begun.
        Hear(0.2f, 0.3f);
        Hear(1f, 0f);
        Assert.Single(_game.Audio.Plays);

        // Speech after that wait is answered again, which shows that the listening was only
        // suspended.
        Hear(0.5f, 0.3f);
        Hear(1f, 0f);
        Assert.Equal(2, _game.Audio.Plays.Count);
    }

    [Fact]
    public void After_the_first_recording_listening_and_recording_allocate_nothing_per_frame()
    {
        SetMode(MicrophoneMode.Automatic);
        // One full round of recording, answer and return to waiting comes first, so that whatever
        // is set up once is not measured.
        Hear(1f, 0.3f);
        Hear(1f, 0f);
        _game.Audio.FinishAll();
        Hear(1f, 0f);

        long idle = AllocatedOver(() => Hear(0.3f, 0f));
        // The frames of a recording, once it has begun, like those of a still board.
        Hear(0.2f, 0.3f);
        // Three runs of 0.3 seconds after the 0.2 above make 1.1 seconds, well below the
        // five-second limit, so the measurement stays within one recording.
        long speaking = AllocatedOver(() => Hear(0.3f, 0.3f));

        Assert.Equal(TalkBackButton.Phase.Recording, Mic.State);
        Assert.Equal(0, idle);
        Assert.Equal(0, speaking);
    }

    // The least of three runs: what the code allocates comes back every time, the runtime's own warming up does not.
    private static long AllocatedOver(Action run)
    {
        long least = long.MaxValue;
        for (int i = 0; i < 3; i++)
        {
            // This counter covers the current thread only, so allocations made elsewhere in the
            // test run do not disturb it.
            long before = GC.GetAllocatedBytesForCurrentThread();
            run();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        return least;
    }

    [Fact]
    public void Leaving_the_board_wipes_the_recording_and_closes_the_microphone()
    {
        SetMode(MicrophoneMode.Automatic);
        Hear(0.6f, 0.3f);
        // The silence ends the recording and the answer starts. It is left sounding on purpose, so
        // the scene changes in the middle of a play.
        Hear(1f, 0f);
        AudioClip clip = Assert.Single(_game.Audio.Plays).Clip;

        Assert.True(World.Scenes.LoadScene("board_1"));
        _game.Frames(2);

        Assert.Contains(clip, _game.Audio.Released);
        // The test still holds the clip, so it can see that the samples themselves were set to
        // zero and not merely let go.
        Assert.All(clip.Samples!, s => Assert.Equal(0f, s));
        // One opening by the first board and one by the next, since the mode is kept in the
        // preferences.
        Assert.Equal(2, _mic.OpenCount);
        Assert.True(_mic.IsOpen, "the next board listens on its own");
        // Nothing of the recording reached the data folder: only the log and the preferences (and their lock) are there.
        Assert.DoesNotContain(Directory.EnumerateFiles(_game.DataFolder), f => !f.EndsWith(".log", StringComparison.Ordinal)
            && !f.EndsWith(Preferences.FileName, StringComparison.Ordinal) && !f.EndsWith(Preferences.LockFileName, StringComparison.Ordinal));
    }

    [Fact]
    public void The_settings_switch_cycles_off_hold_automatic_and_the_button_follows()
    {
        var setting = Board.Get<MicrophoneSettingButton>("Canvas/SettingsPanel/Parents/Card/Microphone");
        Text label = Board.Get<Text>("Canvas/SettingsPanel/Parents/Card/Microphone/Label");
        _game.Frames(1);
        Assert.Equal(MicrophoneSettingButton.OffText, label.text);

        string[] labels = [MicrophoneSettingButton.HoldText, MicrophoneSettingButton.AutomaticText, MicrophoneSettingButton.OffText];
        TalkBackButton.Phase[] phases = [TalkBackButton.Phase.Waiting, TalkBackButton.Phase.Waiting, TalkBackButton.Phase.Hidden];
        // Hold and automatic both show Waiting; only whether the device is open tells them apart.
        bool[] open = [false, true, false];
        for (int i = 0; i < 3; i++)
        {
            setting.NextMicrophoneMode();
            _game.Frames(1);
            Assert.Equal(labels[i], label.text);
            Assert.Equal(phases[i], Mic.State);
            Assert.Equal(open[i], _mic.IsOpen);
        }

        // The third step leads back to 0, the same value as before the first, so the cycle closes
        // at off.
        Assert.Equal(0, World.Preferences.GetInt(Names.MicrophoneModeKey));
    }
}
