/*
 * Plays each of the five boards as a player would and checks its start, its big button and its
 * arrow to the next board. The tests step a few frames, move or click the pointer at a button's
 * place in the view, then read the audio plays, the log and the active scene. Pressing and
 * releasing are separate steps, because the sound belongs to the press and the change of board to
 * the release.
 */
using SoundBoard.Platform;
using SoundBoard.Platform.Animation;
using SoundBoard.Platform.Services;
using SoundBoard.Platform.UI;
using SoundBoard.Transitions;

namespace SoundBoard.App.Tests;

public class BoardSceneTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Each_board_starts_with_the_panel_hidden_and_plays_its_own_set(int b)
    {
        using RealBoard board = RealBoard.Start(b);
        board.Game.Frames(2);

        Assert.False(board.Panel.ActiveSelf);
        // Checked before the click, so an error found here comes from loading or the first frames.
        Assert.DoesNotContain(board.Game.LogSink.Lines, l => l.Level == LogLevel.Error);

        board.Click("Canvas/SoundButton");

        var play = Assert.Single(board.Game.Audio.Plays);
        // No voice has been chosen, so effect 0 is used: board 3 plays sounds/set3_0.
        Assert.Equal($"sounds/set{b}_0", play.Clip.Name);
        Assert.Equal(Names.Triggers[b], board.Get<Animator>(Names.CharacterObjectName).Playing);
        Assert.True(board.Game.LogSink.Contains(LogLevel.Info, Names.PressLogTexts[b]));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void The_big_button_sounds_in_the_frame_it_is_pressed_and_once_however_long_it_is_held(int b)
    {
        using RealBoard board = RealBoard.Start(b);
        board.Game.Frames(2);
        UISystem ui = board.World.GetService<UISystem>()!;
        // The pointer must be over the button before it goes down, as the press itself carries no
        // position.
        board.Game.Input.MovePointer(ui.ViewPointOf(board.Get<Button>("Canvas/SoundButton")));

        board.Game.Input.PressPointer();
        board.Game.Frames(1);
        // One play while the pointer is still down proves that the sound does not wait for the
        // release.
        Assert.Single(board.Game.Audio.Plays);

        board.Game.Frames(40);
        board.Game.Input.ReleasePointer();
        board.Game.Frames(2);
        Assert.Single(board.Game.Audio.Plays);

        // A tap that begins and ends between two frames sounds too.
        board.Game.Input.PressPointer();
        board.Game.Input.ReleasePointer();
        board.Game.Frames(1);
        Assert.Equal(2, board.Game.Audio.Plays.Count);
    }

    /// <summary>
    /// The second row covers the wrap: after board 4, the last, comes board 0.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(4, 0)]
    public void Holding_the_arrow_readies_the_next_board_once_and_only_the_release_loads_it(int b, int next)
    {
        using RealBoard board = RealBoard.Start(b);
        board.Game.Frames(2);
        var asked = new List<string>();
        // Subscribed before the press, so a request made in its first frame is recorded too.
        board.World.Scenes.LoadRequested += asked.Add;
        UISystem ui = board.World.GetService<UISystem>()!;
        board.Game.Input.MovePointer(ui.ViewPointOf(board.Get<Button>("Canvas/NextButton")));

        board.Game.Input.PressPointer();
        board.Game.Frames(10);
        // Ten held frames give exactly one request, and the old board is still the active one.
        Assert.Equal([board.World.Scenes.Build[next]], asked);
        Assert.Equal(board.World.Scenes.Build[b], board.World.Scenes.ActiveScene!.Name);

        board.Game.Input.ReleasePointer();
        board.Game.Frames(2);
        Assert.Equal(board.World.Scenes.Build[next], board.World.Scenes.ActiveScene!.Name);
        Assert.DoesNotContain(board.Game.LogSink.Lines, l => l.Level == LogLevel.Error);
    }
}
