/*
 * Checks how the main camera's background colour and the world's time scale follow stored choices,
 * random draws and held keys. Most tests build a CodeBoard, write a background choice into the
 * preferences, step frames and read the camera's backgroundColor. The camera picks a choice up
 * while a frame runs, so at least one frame must pass between a write and its assertion. Tests of
 * other components add them to the first root, which CodeBoard makes the camera, before the scene
 * wakes.
 */
using SoundBoard.App.Board;
using SoundBoard.App.Settings;
using SoundBoard.Platform;
using SoundBoard.Platform.Drawing;
using SoundBoard.Platform.Inputs;
using SoundBoard.Platform.Objects;
using SoundBoard.Platform.Services;
using SoundBoard.Platform.Timing;

namespace SoundBoard.App.Tests;

public class BackgroundAndTimeTests
{
    private static Camera CameraOf(CodeBoard board) => board.Get<Camera>("Main Camera");

    [Theory]
    [InlineData(null, 255, 255, 255)]
    [InlineData(0, 255, 255, 255)]
    [InlineData(1, 0, 0, 0)]
    [InlineData(2, 236, 48, 48)]
    [InlineData(3, 251, 142, 21)]
    [InlineData(4, 246, 242, 0)]
    [InlineData(5, 18, 205, 11)]
    [InlineData(6, 139, 255, 219)]
    [InlineData(7, 138, 187, 255)]
    [InlineData(8, 201, 138, 255)]
    [InlineData(9, 255, 138, 216)]
    [InlineData(10, 255, 167, 238)]
    public void A_fixed_choice_colours_the_background(int? choice, byte r, byte g, byte b)
    {
        using CodeBoard board = CodeBoard.Create();
        // The null row stores nothing, so it proves that a missing key gives the same white as
        // choice 0.
        if (choice is int c)
        {
            board.World.Preferences.SetInt(Names.BackgroundChoiceKey, c);
        }

        board.Test.Frames(1);

        // Compared as bytes, because the table's values are whole numbers from 0 to 255 while the
        // camera holds floats.
        Assert.Equal((r, g, b, (byte)255), CameraOf(board).backgroundColor.ToBytes());
    }

    [Theory]
    [InlineData(13)]
    [InlineData(-1)]
    [InlineData(int.MaxValue)]
    public void A_choice_outside_the_table_leaves_the_background_as_it_was(int choice)
    {
        using CodeBoard board = CodeBoard.Create();
        // Choice 2 gives 236, 48, 48, which differs from the white default, so a fall back to the
        // default would fail the test.
        board.World.Preferences.SetInt(Names.BackgroundChoiceKey, 2);
        board.Test.Frames(1);
        var before = CameraOf(board).backgroundColor;

        board.World.Preferences.SetInt(Names.BackgroundChoiceKey, choice);
        // Three frames instead of one also catch a colour that changes late.
        board.Test.Frames(3);

        Assert.Equal(before, CameraOf(board).backgroundColor);
        // The component does take over the rejected number; only the colour stays as it was.
        Assert.Equal(choice, board.Get<camColor>("Main Camera").BGChoose_Code);
    }

    [Theory]
    [InlineData(11)]
    [InlineData(12)]
    public void With_flashing_colours_the_random_choices_show_a_new_colour_every_frame(int choice)
    {
        using CodeBoard board = CodeBoard.Create(options: new BoardOptions { FlashingColours = true });
        board.Test.Frames(1);
        board.World.Preferences.SetInt(Names.BackgroundChoiceKey, choice);

        // The colours are collected first and compared afterwards, one entry for each of 50
        // frames.
        var seen = new List<(byte R, byte G, byte B, byte A)>();
        for (int i = 0; i < 50; i++)
        {
            board.Test.Frames(1);
            seen.Add(CameraOf(board).backgroundColor.ToBytes());
        }

        // Only neighbours are compared: a colour may come back later, but not in the very next
        // frame.
        for (int i = 1; i < seen.Count; i++)
        {
            Assert.NotEqual(seen[i - 1], seen[i]);
        }

        Assert.All(seen, c =>
        {
            // The draws are Range(0, 255) with the upper end left out, so 254 is the highest
            // channel value.
            Assert.True(c.R <= 254 && c.G <= 254 && c.B <= 254);
            Assert.Equal(255, c.A);
            // Choice 11 must give a grey, with three equal channels, in every frame; choice 12
            // must not give one in any of the 50.
            Assert.Equal(choice == 11, c.R == c.G && c.G == c.B);
        });
    }

    [Theory]
    [InlineData(0)]
    [InlineData(7)]
    [InlineData(11)]
    [InlineData(13)]
    [InlineData(-1)]
    public void With_flashing_colours_the_background_is_the_frames_own_three_draws_whatever_came_before(int earlierChoice)
    {
        // Four frames at three numbers each make 12 numbers to skip in the replay, so the frame
        // under test uses the 13th to 15th.
        const int earlierFrames = 4;
        using CodeBoard board = CodeBoard.Create(options: new BoardOptions { FlashingColours = true });
        board.World.Preferences.SetInt(Names.BackgroundChoiceKey, earlierChoice);
        board.Test.Frames(earlierFrames);
        board.World.Preferences.SetInt(Names.BackgroundChoiceKey, 12);

        board.Test.Frames(1);

        // Replay the shared source: the earlier frames used three numbers each, this one the next three.
        var replay = new Rng(board.World.Random.Seed);
        // The count does not depend on earlierChoice: fixed and out-of-table choices use up three
        // numbers a frame as well. The draws must have the same range and order as the board's,
        // red then green then blue, or the replay drifts from the shared source.
        for (int i = 0; i < 3 * earlierFrames; i++)
        {
            replay.Range(0, 255);
        }

        (byte r, byte g, byte b) = ((byte)replay.Range(0, 255), (byte)replay.Range(0, 255), (byte)replay.Range(0, 255));
        Assert.Equal((r, g, b, (byte)255), CameraOf(board).backgroundColor.ToBytes());
    }

    [Fact]
    public void A_swatch_stores_its_choice_and_the_camera_follows_next_frame()
    {
        using CodeBoard board = CodeBoard.Create(roots =>
        {
            SceneObject swatch = board_Swatch(roots, 5);
            roots.Add(swatch);
        });
        // One frame passes before the press, so the new colour can only come from the frame after
        // it.
        board.Test.Frames(1);

        board.Get<BackgroundButton>("Swatch").ChooseBackground();
        board.Test.Frames(1);

        Assert.Equal(5, board.World.Preferences.GetInt(Names.BackgroundChoiceKey));
        Assert.Equal(camColor.FixedColour(5), CameraOf(board).backgroundColor);
    }

    /// <summary>
    /// Makes a dormant swatch for the change callback of CodeBoard.Create. The first root serves
    /// only to reach the world; the caller must add the result to the roots itself.
    /// </summary>
    private static SceneObject board_Swatch(List<SceneObject> roots, int choice)
    {
        SceneObject swatch = roots[0].World.CreateDormant("Swatch");
        swatch.AddComponent<BackgroundButton>().choice = choice;
        return swatch;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Random_camera_colour_is_soft_and_bright(int seed)
    {
        // A bare world with one camera replaces CodeBoard here, because the board's camColor would
        // paint over the random colour.
        using var test = SoundBoard.Testing.TestWorld.Create(seed: seed);
        test.WithScene((w, roots) =>
        {
            SceneObject cam = w.CreateDormant("Main Camera");
            cam.Tag = Camera.MainCameraTag;
            cam.AddComponent<Camera>();
            cam.AddComponent<RandomCameraColor>();
            roots.Add(cam);
        });
        test.Frames(1);

        Color c = test.World.MainCamera!.backgroundColor;
        // The largest channel is the brightness, and (max - min) / max the saturation. A colour of
        // 0.8, 0.4, 0.6 has brightness 0.8 and saturation 0.5, just inside both ranges; the 1e-4
        // on each side allows for float rounding.
        float max = MathF.Max(c.R, MathF.Max(c.G, c.B));
        float min = MathF.Min(c.R, MathF.Min(c.G, c.B));
        Assert.InRange(max, 0.7f - 1e-4f, 0.8f + 1e-4f);
        Assert.InRange((max - min) / max, 0.5f - 1e-4f, 0.7f + 1e-4f);
        Assert.Equal(1f, c.A);
    }

    [Fact]
    public void With_choice_0_the_colour_camera_replaces_the_random_one_next_frame()
    {
        using CodeBoard board = CodeBoard.Create(roots => roots[0].AddComponent<RandomCameraColor>());
        // The first root already carries camColor, and no choice is stored, so white shows that
        // camColor had the last word over the random colour.
        board.Test.Frames(1);

        Assert.Equal(Color.White, CameraOf(board).backgroundColor);
    }

    [Theory]
    [InlineData("Q", 0f)]
    [InlineData("W", 0.3f)]
    [InlineData("E", 1f)]
    [InlineData("QE", 1f)]
    [InlineData("QW", 0.3f)]
    [InlineData("QWE", 1f)]
    public void Held_keys_set_the_time_scale_and_the_last_test_wins(string keys, float scale)
    {
        using CodeBoard board = CodeBoard.Create(roots => roots[0].AddComponent<T>());
        // Starts from a scale that no row expects, so a pass proves that the keys wrote the value.
        board.World.Time.TimeScale = 0.5f;
        foreach (char k in keys)
        {
            board.Test.Input.Hold(k switch { 'Q' => KeyCode.Q, 'W' => KeyCode.W, _ => KeyCode.E });
        }

        // All keys are down within this one frame. With Q and W held, W's 0.3 replaces Q's 0; with
        // E held too, the result is 1.
        board.Test.Frames(1);

        Assert.Equal(scale, board.World.Time.TimeScale);
    }

    [Fact]
    public void The_scale_stays_at_0_after_Q_is_released_until_E_is_held()
    {
        using CodeBoard board = CodeBoard.Create(roots => roots[0].AddComponent<T>());
        board.Test.Input.Hold(KeyCode.Q);
        board.Test.Frames(2);
        board.Test.Input.Release(KeyCode.Q);
        // Frames without a held key leave the scale alone, so it does not drift back to 1.
        board.Test.Frames(5);
        Assert.Equal(0f, board.World.Time.TimeScale);

        board.Test.Input.Hold(KeyCode.E);
        // Keys are still read while the scale is 0; otherwise the game could not leave the pause.
        board.Test.Frames(1);
        Assert.Equal(1f, board.World.Time.TimeScale);
    }
}
