/*
 * Runs boards on the random background choices 11 and 12 and reads the camera's background colour
 * after each frame. One test turns the colours into luminance and counts flashes with the flashing
 * option off and on. The other two start a second Rng from the world's seed and repeat the game's
 * draws, which only lines up while the game takes three Range(0, 255) numbers a frame.
 */
using SoundBoard.App.Board;
using SoundBoard.Platform.Drawing;
using SoundBoard.Platform.Services;
using Xunit.Abstractions;

namespace SoundBoard.App.Tests;

/// <summary>The random backgrounds: under three flashes a second by default, every frame's draws on request.</summary>
public sealed class RandomBackgroundTests
{
    private const int Fps = 60;

    private readonly ITestOutputHelper _output;

    public RandomBackgroundTests(ITestOutputHelper output) => _output = output;

    private static CodeBoard Board(bool flashing) =>
        CodeBoard.Create(options: new BoardOptions { FlashingColours = flashing });

    private static Color Background(CodeBoard board) => board.Get<Camera>("Main Camera").backgroundColor;

    /// <summary>Ten seconds at 60 frames a second of a random choice, entered from white, as luminance per frame.</summary>
    private static List<float> TenSeconds(CodeBoard board, int choice, List<Color>? colours = null)
    {
        // One frame runs before the choice is stored, so the trace begins with the move away from
        // the starting background.
        board.Test.Frames(1);
        board.World.Preferences.SetInt(Names.BackgroundChoiceKey, choice);
        var trace = new List<float>();
        for (int i = 0; i < 10 * Fps; i++)
        {
            board.Test.Frames(1, 1f / Fps);
            Color c = Background(board);
            colours?.Add(c);
            trace.Add(ColourMath.Luminance(c));
        }

        return trace;
    }

    [Theory]
    [InlineData(11, false)]
    [InlineData(12, false)]
    [InlineData(11, true)]
    [InlineData(12, true)]
    public void By_default_the_random_backgrounds_flash_under_three_times_in_any_second_and_only_the_option_strobes(int choice, bool flashing)
    {
        using CodeBoard board = Board(flashing);
        var colours = new List<Color>();
        List<float> trace = TenSeconds(board, choice, colours);

        int most = FlashCounter.MostFlashesInAnyWindow(trace, Fps);
        int transitions = FlashCounter.Transitions(trace).Count;
        _output.WriteLine($"choice {choice}, flashing option {flashing}: at most {most} flashes in any second, {transitions} transitions in 10 s");
        // With the option on, the strobing must be there, at ten flashes a second or more in the
        // worst window. The limits further down hold for gliding only, hence the early return.
        if (flashing)
        {
            Assert.True(most >= 10, $"the per-frame colours flash {most} times a second at most");
            return;
        }

        Assert.True(most < 3, $"{most} flashes in one second");

        // Gliding is not standing still: over ten seconds the background wanders widely and keeps its kind.
        Assert.True(trace.Max() - trace.Min() > 0.2f, $"luminance only spans {trace.Min():0.00} to {trace.Max():0.00}");
        // Ten seconds give 600 samples, of which more than 540 must differ.
        Assert.True(colours.Distinct().Count() > 9 * Fps, "a new colour on nearly every frame");
        if (choice == 11)
        {
            Assert.All(colours, c => Assert.True(c.ToBytes().R == c.ToBytes().G && c.ToBytes().G == c.ToBytes().B, $"{c} is grey"));
        }
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 1)]
    [InlineData(false, 7)]
    [InlineData(true, 7)]
    public void Both_modes_draw_exactly_three_numbers_per_frame_from_the_shared_source(bool flashing, int frames)
    {
        using CodeBoard board = Board(flashing);
        // The choice is stored before the first frame, so each frame run counts: 7 frames mean 21
        // draws to skip in the replay.
        board.World.Preferences.SetInt(Names.BackgroundChoiceKey, 12);
        board.Test.Frames(frames);

        var replay = new Rng(board.World.Random.Seed);
        for (int i = 0; i < 3 * frames; i++)
        {
            replay.Range(0, 255);
        }

        // Compares the next number of both sources. If the game had drawn one number more or
        // fewer, the two would stand at different places in the sequence.
        Assert.Equal(replay.Range(0, 1000), board.World.Random.Range(0, 1000));
    }

    [Fact]
    public void A_glide_ends_on_the_draws_of_the_frame_it_began_in()
    {
        using CodeBoard board = Board(flashing: false);
        board.Test.Frames(1);
        board.World.Preferences.SetInt(Names.BackgroundChoiceKey, 12);
        var replay = new Rng(board.World.Random.Seed);
        var draws = new List<(byte, byte, byte, byte)>();
        var shown = new List<(byte, byte, byte, byte)>();
        for (int i = 0; i < 4 * Fps; i++)
        {
            board.Test.Frames(1, 1f / Fps);
            shown.Add(Background(board).ToBytes());
        }

        // One entry more than shown has, for the frame run before the choice was stored. So
        // shown[i] belongs to the same frame as draws[i + 1].
        for (int i = 0; i < 4 * Fps + 1; i++)
        {
            draws.Add(((byte)replay.Range(0, 255), (byte)replay.Range(0, 255), (byte)replay.Range(0, 255), 255));
        }

        // Frame 0 was the white board; the first glide took frame 1's draws, each next one those of a second later.
        for (int k = 1; k < 4; k++)
        {
            int end = k * Fps;
            // For k = 2 the target is draws[61], looked for in shown[119] and shown[120]. Either
            // will do, because sixty float steps of 1/60 need not add up to exactly one second.
            Assert.True(shown[end - 1] == draws[1 + ((k - 1) * Fps)] || shown[end] == draws[1 + ((k - 1) * Fps)],
                $"glide {k} ends on {draws[1 + ((k - 1) * Fps)]}, shows {shown[end - 1]} then {shown[end]}");
        }
    }
}
