using SoundBoard.EndToEnd;
using SoundBoard.EndToEnd.Tests.BoardSound;
using SoundBoard.Testing.Media;
using Xunit.Abstractions;

namespace SoundBoard.EndToEnd.Tests;

/// <summary>
/// Each board's own images reach the GPU only while the board is loaded, and what other scenes share comes after
/// the first frame: a board reached with the arrow must show its character exactly as the same board does when
/// the game starts on it, with no image loaded late. The start lays out only what the first board shows; what it
/// swaps in later is loaded when first drawn.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class BoardPagesEndToEndTests
{
    private const string LateImage = "was drawn before its page was ready";
    private readonly WindowFixture _x;
    private readonly ITestOutputHelper _output;

    public BoardPagesEndToEndTests(WindowFixture x, ITestOutputHelper output)
    {
        _x = x;
        _output = output;
    }

    [Fact]
    public void A_board_reached_with_the_arrow_shows_its_character_as_when_the_game_starts_on_it()
    {
        PngImage direct = Board("board_3", arrows: 0, "direct");
        PngImage switched = Board("board_2", arrows: 1, "switched");
        PngImage other = Board("board_1", arrows: 0, "other");
        PngImage first = Board("board_0", arrows: 0, "first");
        PngImage wrapped = Board("board_4", arrows: 1, "wrapped");

        int area = CharacterArea(direct).Width * CharacterArea(direct).Height;
        int changed = DifferentInCharacter(direct, switched);
        int fromOther = DifferentInCharacter(direct, other);
        _output.WriteLine($"character area {area} px: switched differs in {changed}, another board's in {fromOther}");

        // Same character, same pose: next to nothing differs; another board's character differs widely.
        Assert.True(changed < area / 100, $"{changed} of {area} pixels differ");
        Assert.True(fromOther > area / 10, $"only {fromOther} of {area} pixels differ from board 1");

        // Round from the last board to the first: its first look is also wanted by other scenes (it stays resident).
        Assert.True(DifferentInCharacter(first, wrapped) < area / 100, "board 0 reached by wrapping round");
    }

    [Fact]
    public void With_every_board_shared_by_a_copy_a_board_reached_with_the_arrow_shows_its_character_as_in_the_own_build()
    {
        // Each scene of the build copied once: every board's character is then wanted by two scenes, so resident,
        // and a start on the first board puts the other boards' characters on the GPU only after its first frame.
        string game = GameProcess.CopyGame("shared-boards");
        string content = Path.Combine(Path.GetDirectoryName(game)!, "content");
        string settingsPath = Path.Combine(content, "settings.json");
        var settings = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(settingsPath))!.AsObject();
        var build = settings["build"]!.AsArray();
        foreach (string scene in build.Select(static n => n!.GetValue<string>()).ToList())
        {
            File.Copy(Path.Combine(content, "scenes", scene + ".json"), Path.Combine(content, "scenes", scene + "_copy.json"));
            build.Add(scene + "_copy");
        }

        File.WriteAllText(settingsPath, settings.ToJsonString());

        PngImage own = Board("board_1", arrows: 0, "own");
        PngImage shared = Board("board_0", arrows: 1, "shared", game);
        int area = CharacterArea(own).Width * CharacterArea(own).Height;
        int changed = DifferentInCharacter(own, shared);
        _output.WriteLine($"character area {area} px: reached in the build of copies differs in {changed}");
        Assert.True(changed < area / 100, $"{changed} of {area} pixels differ");
    }

    [Fact]
    public void The_sound_buttons_hover_look_left_off_the_start_pages_shows_once_the_pointer_is_over_it()
    {
        using var game = GameProcess.Start(_x.Display.Name);
        string window = game.WaitForWindow(_x.Xdo);
        Thread.Sleep(1800);
        var shots = new Screenshots(_x.Display.Name, Path.Combine(game.DataFolder, "shots"));
        PngImage rest = shots.CaptureWindow(window, "at-rest");
        (int x, int y) = LetterboxedView.Pixel(rest.Width, rest.Height, BoardView.SoundButton.U, BoardView.SoundButton.V);
        _x.Xdo.MoveMouse(window, x, y);
        Thread.Sleep(600);
        PngImage hovered = shots.CaptureWindow(window, "hovered");
        _x.Xdo.Close(window);
        Assert.Equal(0, game.WaitForExit());

        // The face left of the speaker: the pressable red at rest, the hover sprite's lighter pink (not the
        // white of an image on no page) under the pointer.
        (double U, double V) face = (0.36, BoardView.SoundButton.V);
        Pixels.AssertNear((243, 102, 133), Pixels.At(rest, face), "at rest", tolerance: 6);
        Pixels.AssertNear((243, 116, 144), Pixels.At(hovered, face), "hovered", tolerance: 6);
        Assert.DoesNotContain(LateImage, game.ReadLog(), StringComparison.Ordinal);
    }

    private static (int X, int Y, int Width, int Height) CharacterArea(PngImage frame)
    {
        (double u, double v, double w, double h) = BoardView.Character;
        (int left, int top) = LetterboxedView.Pixel(frame.Width, frame.Height, u, v);
        (int right, int bottom) = LetterboxedView.Pixel(frame.Width, frame.Height, u + w, v + h);
        return (left, top, right - left, bottom - top);
    }

    private static int DifferentInCharacter(PngImage a, PngImage b) => Pixels.CountDifferent(a, b, CharacterArea(a), tolerance: 16);

    // The board in the window, after starting on a scene and pressing the arrow some times.
    private PngImage Board(string scene, int arrows, string name, string? gamePath = null)
    {
        using var game = GameProcess.Start(_x.Display.Name, ["--scene", scene], gamePath: gamePath);
        string window = game.WaitForWindow(_x.Xdo);
        Thread.Sleep(1800);
        var shots = new Screenshots(_x.Display.Name, Path.Combine(game.DataFolder, "shots"));
        PngImage frame = shots.CaptureWindow(window, $"{name}-start");
        for (int i = 0; i < arrows; i++)
        {
            (int x, int y) = LetterboxedView.Pixel(frame.Width, frame.Height, BoardView.NextBoard.U, BoardView.NextBoard.V);
            _x.Xdo.ClickAndMoveAway(window, x, y);
            Thread.Sleep(1800);
        }

        frame = shots.CaptureWindow(window, name);
        _x.Xdo.Close(window);
        Assert.Equal(0, game.WaitForExit());
        Assert.DoesNotContain(LateImage, game.ReadLog(), StringComparison.Ordinal);
        return frame;
    }
}
