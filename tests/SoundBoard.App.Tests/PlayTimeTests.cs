using System.Numerics;
using SoundBoard.App.Parent;
using SoundBoard.App.TalkBack;
using SoundBoard.Platform.Audio;
using SoundBoard.Platform.Inputs;
using SoundBoard.Platform.UI;

namespace SoundBoard.App.Tests;

/// <summary>
/// The play-time limit on the real board: counted in real time whatever the time keys do, kept across a start
/// on the same day, ended only by the grown-up gate on the break screen, set in the grown-ups' panel.
/// </summary>
public sealed class PlayTimeTests : IDisposable
{
    private const string Break = "Break";
    private readonly string _data = Path.Combine(Path.GetTempPath(), "soundboard-playtime-" + Guid.NewGuid().ToString("N"));
    private DateOnly _today = new(2026, 3, 14);

    public void Dispose()
    {
        if (Directory.Exists(_data))
        {
            Directory.Delete(_data, recursive: true);
        }
    }

    private RealBoard Start(int limitMinutes = 1, ScriptedMicrophone? mic = null)
    {
        RealBoard board = RealBoard.Start(dataFolder: _data, services: w =>
        {
            _ = PlayTime.Of(w, () => _today);
            if (mic is not null)
            {
                w.SetService<IMicrophone>(mic);
            }
        });
        if (limitMinutes > 0)
        {
            board.World.Preferences.SetInt(Names.PlayLimitKey, limitMinutes);
        }

        return board;
    }

    private static bool BreakShows(RealBoard board) => board.Get<UIRect>(Break + "/Screen").SceneObject.ActiveSelf;

    private static int Presses(RealBoard board) => board.World.Preferences.GetInt(Names.PressCountKey);

    // A tap on the big button, as a child makes it.
    private static void TapBoard(RealBoard board) => board.Tap("Canvas/SoundButton");

    [Theory]
    [InlineData(null)]
    [InlineData(KeyCode.Q)]
    [InlineData(KeyCode.W)]
    public void After_the_limit_in_real_time_the_board_fades_to_the_break_and_takes_nothing(KeyCode? timeKey)
    {
        var mic = new ScriptedMicrophone();
        using RealBoard board = Start(mic: mic);
        board.World.Preferences.SetInt(Names.MicrophoneModeKey, (int)MicrophoneMode.Automatic);
        board.Game.Run(3f);
        if (timeKey is { } key)
        {
            // The time keys stop or slow game time; the limit counts real time all the same.
            board.Game.Input.Tap(key);
        }

        board.Game.Run(55f);
        Assert.False(BreakShows(board));
        Assert.True(mic.IsOpen, "the automatic microphone listens before the break");
        Assert.True(board.Ads.BannerVisible);
        TapBoard(board);
        int presses = Presses(board);
        Assert.True(presses > 0, "the board takes taps before the break");

        board.Game.Run(2.5f);
        Assert.True(BreakShows(board), "the break came after a minute of real time");
        Assert.Contains(board.Game.LogSink.Lines, l => l.Text == Names.BreakBeganLog);
        Assert.False(board.Get<UIRect>(Break + "/Screen/GrownUps").SceneObject.ActiveSelf, "the way to the gate shows once the screen has faded in");
        Image backdrop = board.Get<Image>(Break + "/Screen");
        Assert.InRange(backdrop.color.A, 0.01f, 0.99f);
        Assert.False(mic.IsOpen, "a break stops the listening");
        Assert.False(board.Ads.BannerVisible, "a break puts the banner away");

        board.Game.Run(2f);
        Assert.Equal(1f, backdrop.color.A, 3);
        Assert.True(board.Get<UIRect>(Break + "/Screen/GrownUps").SceneObject.ActiveSelf);

        // Nothing of the board answers: its buttons, the mute key, the time keys, Escape.
        int plays = board.Game.Audio.Plays.Count;
        TapBoard(board);
        board.Tap("Canvas/" + Names.SettingsButtonName);
        foreach (KeyCode k in new[] { KeyCode.M, KeyCode.E, KeyCode.Escape, KeyCode.Space, KeyCode.Enter })
        {
            board.Game.Input.Tap(k);
            board.Game.Frames(2);
        }

        board.Game.Run(5f);
        Assert.Equal(presses, Presses(board));
        Assert.Equal(plays, board.Game.Audio.Plays.Count);
        Assert.False(board.World.AudioDevice.Muted);
        Assert.False(board.Panel.ActiveSelf);
        Assert.True(BreakShows(board));
    }

    [Fact]
    public void Only_the_gate_on_the_break_screen_ends_the_break_and_play_starts_again()
    {
        using RealBoard board = Start();
        board.Game.Run(64f);
        Assert.True(BreakShows(board));

        // Short holds of the ring and a busy keyboard do not end it.
        board.Tap(Break + "/Screen/GrownUps");
        Assert.True(board.Get<GrownUpGate>(Break).IsOpen);
        UISystem ui = board.World.GetService<UISystem>()!;
        Vector2 ring = ui.ViewPointOf(board.Get<UIRect>(Break + "/Gate/Ring"));
        board.Game.Input.MovePointer(ring);
        board.Game.Input.PressPointer();
        board.Game.Run(2f);
        board.Game.Input.ReleasePointer();
        board.Game.Input.Hold(KeyCode.Enter);
        board.Game.Input.Hold(KeyCode.A);
        board.Game.Run(4f);
        board.Game.Input.Release(KeyCode.A);
        board.Game.Frames(1);
        Assert.True(BreakShows(board));

        // Enter held alone for 3 s is a grown-up.
        board.Game.Run(3.2f);
        board.Game.Input.Release(KeyCode.Enter);
        board.Game.Frames(2);
        Assert.False(BreakShows(board), "the gate ended the break");
        Assert.Contains(board.Game.LogSink.Lines, l => l.Text == Names.BreakEndedLog);
        Assert.InRange(PlayTime.Of(board.World).PlayedSeconds, 0, 0.5);
        Assert.True(board.Ads.BannerVisible, "the banner is back after the break");
        int presses = Presses(board);
        TapBoard(board);
        Assert.Equal(presses + 1, Presses(board));

        // A fresh minute of play, then the next break.
        board.Game.Run(58f);
        Assert.False(BreakShows(board));
        board.Game.Run(3f);
        Assert.True(BreakShows(board));
    }

    // Quitting and starting again on the same day goes on where the count stopped, a break included; a new day
    // starts it again.
    [Theory]
    [InlineData(0, 40f, 25f, true)]
    [InlineData(1, 40f, 25f, false)]
    [InlineData(0, 70f, 0.1f, true)]
    [InlineData(1, 70f, 0.1f, false)]
    public void The_time_played_is_kept_across_a_restart_on_the_same_day(int daysLater, float first, float second, bool onBreak)
    {
        using (RealBoard board = Start())
        {
            board.Game.Run(first);
            board.World.Quit();
        }

        _today = _today.AddDays(daysLater);
        using RealBoard again = Start(limitMinutes: 0);
        again.Game.Run(second);
        Assert.Equal(onBreak, BreakShows(again));
        if (!onBreak)
        {
            Assert.InRange(PlayTime.Of(again.World).PlayedSeconds, second - 0.1, second + 0.1);
        }
        else if (first > 60f)
        {
            // A break that was on when the game quit is back at once, not faded in again, and the banner that
            // gets ready meanwhile stays away.
            Assert.Equal(1f, again.Get<Image>(Break + "/Screen").color.A, 3);
            again.Game.Run(5f);
            Assert.False(again.Ads.BannerVisible);
        }
    }

    [Fact]
    public void The_grown_ups_panel_steps_the_limit_and_the_break_waits_until_it_closes()
    {
        using RealBoard board = Start(limitMinutes: 0);
        board.Game.Run(2f);
        board.Tap("Canvas/" + Names.SettingsButtonName);
        board.Game.Run(3f);
        board.PassGate();
        const string card = "Canvas/SettingsPanel/Parents/Card/";
        Text label = board.Get<Text>(card + "PlayTime/Label");
        Assert.Equal("Play time: no limit", label.text);
        board.Click(card + "PlayMore");
        Assert.Equal("Play time: 15 min", label.text);
        for (int i = 0; i < 8; i++)
        {
            board.Click(card + "PlayMore");
        }

        Assert.Equal("Play time: 120 min", label.text);
        board.Click(card + "PlayLess");
        Assert.Equal(90, board.World.Preferences.GetInt(Names.PlayLimitKey));
        for (int i = 0; i < 8; i++)
        {
            board.Click(card + "PlayLess");
        }

        Assert.Equal("Play time: no limit", label.text);

        // A limit shorter than today's play: the break comes once the grown-up leaves the panel.
        board.World.Preferences.SetInt(Names.PlayLimitKey, 1);
        board.Game.Run(65f);
        Assert.True(PlayTime.Of(board.World).OnBreak);
        Assert.False(BreakShows(board));
        board.Click(card + "Done");
        board.Game.Frames(1);
        Assert.True(BreakShows(board));
    }
}
