using SoundBoard.Platform;
using SoundBoard.Platform.Drawing;
using SoundBoard.Platform.Inputs;
using SoundBoard.Platform.Objects;
using SoundBoard.Testing;
using SoundBoard.Transitions;
using Phase = SoundBoard.Transitions.Transitioner.TransitionPhase;

namespace SoundBoard.App.Tests.Kit;

/// <summary>
/// The game's own covers, asked for as a player asks for them: the first frame drawn of each shows its blocks
/// in their start pose (clear), not in the covering pose their template is made in.
/// </summary>
public sealed class FirstCoverFrameSceneTests
{
    public static TheoryData<string, string, float> CoversAndFrameRates()
    {
        var rows = new TheoryData<string, string, float>();
        foreach ((string scene, string how) in new[] { ("kit_demo", "G"), ("kit_demo", "T"), ("board_0", "settings"), ("board_3", "settings") })
        {
            foreach (float fps in new[] { 30f, 50f, 60f, 144f })
            {
                rows.Add(scene, how, fps);
            }
        }

        return rows;
    }

    [Theory]
    [MemberData(nameof(CoversAndFrameRates))]
    public void The_first_drawn_frame_of_a_cover_shows_no_block_covering(string scene, string how, float fps)
    {
        using HeadlessGame game = AppGame.Start(scene);
        World world = game.World;
        world.StepFor(3f, 1f / fps);
        Transitioner controller = Transitioner.Instance(world)!;
        Assert.Equal(Phase.Clear, controller.Phase);

        switch (how)
        {
            case "G":
                game.Input.Tap(KeyCode.G);
                break;
            case "T":
                game.Input.Tap(KeyCode.T);
                break;
            default:
                // Clicked through the pointer, as the UI system sees a player's click at the start of a frame.
                ClickThroughPointer(game, world.Find("Canvas")!.Transform.Find(Names.SettingsButtonName)!.SceneObject.GetComponent<Platform.UI.Button>()!);
                break;
        }

        for (int frame = 0; frame < 10 && controller.Phase != Phase.Covering; frame++)
        {
            world.Step(1f / fps);
        }

        Assert.Equal(Phase.Covering, controller.Phase);
        var orders = new List<TransitionOrder>();
        world.FindComponents(orders);
        TransitionOrder cover = Assert.Single(orders);
        int blocks = 0;
        int covering = 0;
        foreach (Transform block in cover.Transform.Children)
        {
            blocks++;
            if (block.SceneObject.GetComponent<SpriteRenderer>()!.color.A > 0.99f)
            {
                covering++;
            }
        }

        Assert.True(blocks > 100);
        Assert.Equal(0, covering);
    }

    // Pressed in one frame, released in the next: the click's handlers run in the release frame.
    private static void ClickThroughPointer(HeadlessGame game, Platform.UI.Button button)
    {
        game.Input.MovePointer(game.World.GetService<Platform.UI.UISystem>()!.ViewPointOf(button));
        game.Input.PressPointer();
        game.World.Step(1f / 60f);
        game.Input.ReleasePointer();
    }
}
