using System.Numerics;
using SoundBoard.App.Parent;
using SoundBoard.Platform.Inputs;
using SoundBoard.Platform.Services;
using SoundBoard.Platform.UI;

namespace SoundBoard.App.Tests;

/// <summary>
/// The grown-up gate on the real board: a hold of the ring (or of Enter alone) for 3 s lets a grown-up through,
/// anything shorter or busier lets nobody through and says nothing; a child's random taps never pass; behind it,
/// the volume and child mode do what they say and are kept.
/// </summary>
public sealed class GrownUpGateTests
{
    private const string Gate = "Canvas/SettingsPanel";

    private static RealBoard OnSettings(string? dataFolder = null)
    {
        RealBoard board = RealBoard.Start(dataFolder: dataFolder);
        board.Game.Run(2f);
        board.Tap("Canvas/" + Names.SettingsButtonName);
        board.Game.Run(3f);
        Assert.True(board.Panel.ActiveSelf);
        return board;
    }

    private static bool ParentsOpen(RealBoard board) => board.Get<UIRect>(Gate + "/Parents").SceneObject.ActiveSelf;

    // How the gate is held, for how long; whether the grown-ups' panel opens.
    [Theory]
    [InlineData("ring", 3.1f, true)]
    [InlineData("ring", 2.8f, false)]
    [InlineData("enter", 3.1f, true)]
    [InlineData("enter+space", 4f, false)]
    [InlineData("beside the ring", 4f, false)]
    [InlineData("ring twice", 2.5f, false)]
    public void Only_a_long_still_hold_opens_the_grown_ups_panel(string how, float seconds, bool opens)
    {
        using RealBoard board = OnSettings();
        board.Tap(Gate + "/Card/GrownUps");
        GrownUpGate gate = board.Get<GrownUpGate>(Gate);
        Assert.True(gate.IsOpen);
        int logLines = board.Game.LogSink.Lines.Count;
        UISystem ui = board.World.GetService<UISystem>()!;
        Vector2 ring = ui.ViewPointOf(board.Get<UIRect>(Gate + "/Gate/Ring"));
        int holds = how == "ring twice" ? 2 : 1;
        for (int i = 0; i < holds; i++)
        {
            switch (how)
            {
                case "enter":
                    board.Game.Input.Hold(KeyCode.Enter);
                    break;
                case "enter+space":
                    board.Game.Input.Hold(KeyCode.Enter);
                    board.Game.Input.Hold(KeyCode.Space);
                    break;
                default:
                    board.Game.Input.MovePointer(how == "beside the ring" ? ring + new Vector2(0.3f, 0f) : ring);
                    board.Game.Input.PressPointer();
                    break;
            }

            board.Game.Run(seconds);
            board.Game.Input.ReleasePointer();
            board.Game.Input.Release(KeyCode.Enter);
            board.Game.Input.Release(KeyCode.Space);
            board.Game.Frames(2);
        }

        Assert.Equal(opens, ParentsOpen(board));
        Assert.Equal(!opens, gate.IsOpen);
        if (!opens)
        {
            // A wrong try says nothing and costs nothing: the ring is empty again and nothing was logged.
            Assert.Equal(logLines, board.Game.LogSink.Lines.Count);
            Assert.Equal(0, gate.Passes);
        }
    }

    [Fact]
    public void A_childs_random_taps_and_keys_for_two_minutes_never_pass_the_gate()
    {
        using RealBoard board = OnSettings();
        var random = new Random(25);
        KeyCode[] keys = Enum.GetValues<KeyCode>();
        UISystem ui = board.World.GetService<UISystem>()!;
        var buttons = new List<Button>();
        int gateOpenFrames = 0;
        int ringTaps = 0;
        const int frames = 2 * 60 * 60;
        for (int f = 0; f < frames;)
        {
            // A tap held for up to a second, sometimes with a key held meanwhile: half of them on something that
            // looks tappable (the ring, once the gate shows), the others anywhere in the view.
            buttons.Clear();
            board.World.FindComponents(buttons);
            buttons.RemoveAll(b => !b.IsClickable);
            Button? ring = buttons.Find(b => b.SceneObject.Name == "Ring");
            Vector2 at = ring is not null && random.Next(2) == 0 ? ui.ViewPointOf(ring)
                : buttons.Count > 0 && random.Next(2) == 0 ? ui.ViewPointOf(buttons[random.Next(buttons.Count)])
                : new Vector2((float)random.NextDouble(), (float)random.NextDouble());
            ringTaps += buttons.Count > 0 && ui.ButtonAt(at)?.SceneObject.Name == "Ring" ? 1 : 0;
            board.Game.Input.MovePointer(at);
            board.Game.Input.PressPointer();
            KeyCode key = keys[random.Next(keys.Length)];
            if (random.Next(3) == 0)
            {
                board.Game.Input.Hold(key);
            }

            int hold = random.Next(1, 60);
            for (int i = 0; i < hold; i++, f++)
            {
                board.Game.Frames(1);
                gateOpenFrames += board.World.FindComponent<GrownUpGate>()?.IsOpen == true ? 1 : 0;
            }

            board.Game.Input.ReleasePointer();
            board.Game.Input.Release(key);
            board.Game.Frames(1);
            f++;

            // An advert that comes up goes once it can, as a parent's child would wait it out.
            if (board.Ads.AdvertVisible && board.Ads.SecondsUntilClosable <= 0f)
            {
                board.Ads.TryClose();
            }
        }

        Assert.True(gateOpenFrames > 0 && ringTaps > 0, $"the taps opened the gate now and then ({gateOpenFrames} frames) and went to its ring ({ringTaps} taps)");
        Assert.DoesNotContain(board.Game.LogSink.Lines, l => l.Text.Contains(Names.GatePassedLog, StringComparison.Ordinal));
    }

    [Fact]
    public void The_volume_steps_down_and_up_is_kept_and_leaves_mute_as_it_was()
    {
        string data = Path.Combine(Path.GetTempPath(), "soundboard-volume-" + Guid.NewGuid().ToString("N"));
        using (RealBoard board = OnSettings(data))
        {
            board.PassGate();
            board.Click("Canvas/MuteButton");
            for (int i = 0; i < 3; i++)
            {
                board.Click(Gate + "/Parents/Card/Lower");
            }

            board.Click(Gate + "/Parents/Card/Raise");
            Assert.Equal(0.8f, board.World.AudioDevice.Volume, 3);
            Assert.True(board.World.AudioDevice.Muted, "the volume leaves mute on");
            Assert.Equal("Volume: 80%", board.Get<Text>(Gate + "/Parents/Card/Volume/Label").text);
            for (int i = 0; i < 12; i++)
            {
                board.Click(Gate + "/Parents/Card/Lower");
            }

            Assert.Equal(0f, board.World.AudioDevice.Volume);
            board.Click(Gate + "/Parents/Card/Raise");
            board.World.Quit();
        }

        using RealBoard again = RealBoard.Start(dataFolder: data);
        again.Game.Frames(1);
        Assert.Equal(0.1f, again.World.AudioDevice.Volume, 3);
        Assert.True(again.World.AudioDevice.Muted);
    }

    [Fact]
    public void Child_mode_fills_the_screen_locks_the_developer_keys_and_is_left_only_behind_the_gate()
    {
        using RealBoard board = OnSettings();
        board.PassGate();
        board.Click(Gate + "/Parents/Card/ChildMode");
        board.Click(Gate + "/Parents/Card/Done");
        board.Game.Frames(1);
        Assert.True(board.World.Screen.FullScreen);
        Assert.True(board.World.Screen.HideIdleCursor);
        Assert.Equal("Child mode: on", board.Get<Text>(Gate + "/Parents/Card/ChildMode/Label").text);

        // The time keys, F11 and the keys that leave a screen do nothing now.
        foreach (KeyCode k in new[] { KeyCode.Q, KeyCode.F11, KeyCode.Escape, KeyCode.Backspace })
        {
            board.Game.Input.Tap(k);
            board.Game.Frames(2);
        }

        Assert.Equal(1f, board.World.Time.TimeScale);
        Assert.True(board.World.Screen.FullScreen);
        Assert.True(board.Panel.ActiveSelf, "Escape and Backspace did not close the settings screen");

        board.PassGate();
        board.Click(Gate + "/Parents/Card/ChildMode");
        board.Game.Frames(1);
        Assert.False(board.World.Screen.FullScreen);
        board.Game.Input.Tap(KeyCode.F11);
        board.Game.Frames(1);
        Assert.True(board.World.Screen.FullScreen, "F11 fills the screen in a normal run");
    }
}
