using SoundBoard.EndToEnd;

namespace SoundBoard.EndToEnd.Tests;

/// <summary>
/// The real game on one data folder, started three times: the first start checks the whole build and leaves its
/// record, the second takes the record's verdict, and after a scene of the build is edited into a fault the
/// third notices, checks everything again and refuses to start, naming the file.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class ContentCheckRecordEndToEndTests
{
    private readonly WindowFixture _x;

    public ContentCheckRecordEndToEndTests(WindowFixture x)
    {
        _x = x;
    }

    [Fact]
    public void An_edited_scene_is_noticed_at_the_next_start()
    {
        string game = GameProcess.CopyGame("edited-scene");
        string data = GameProcess.NewFolder("edited-scene-data");

        Assert.DoesNotContain("unchanged since its last whole check", StartAndClose(game, data), StringComparison.Ordinal);
        Assert.True(File.Exists(Path.Combine(data, "content-check.txt")), "the clean check leaves its record");
        Assert.Contains("Content checked (unchanged since its last whole check)", StartAndClose(game, data), StringComparison.Ordinal);

        string scene = Path.Combine(Path.GetDirectoryName(game)!, "content", "scenes", "board_3.json");
        string text = File.ReadAllText(scene);
        Assert.Contains("\"sprites/char3_look0\"", text, StringComparison.Ordinal);
        File.WriteAllText(scene, text.Replace("\"sprites/char3_look0\"", "\"sprites/no_such_look\"", StringComparison.Ordinal));

        using var run = GameProcess.Start(_x.Display.Name, dataFolder: data, gamePath: game);
        int exit = run.WaitForExit(TimeSpan.FromSeconds(60));
        string said = run.StdOut + run.StdErr;
        Assert.True(exit == 1, $"exit {exit}:{Environment.NewLine}{said}");
        Assert.Contains("scenes/board_3.json", said, StringComparison.Ordinal);
        Assert.Contains("no_such_look", said, StringComparison.Ordinal);
        Assert.DoesNotContain("unchanged since its last whole check", said, StringComparison.Ordinal);
    }

    // Starts the game until its window shows, closes it, and gives what it said.
    private string StartAndClose(string game, string data)
    {
        using var run = GameProcess.Start(_x.Display.Name, dataFolder: data, gamePath: game);
        string window = run.WaitForWindow(_x.Xdo);
        run.WaitForLog("Content checked");
        _x.Xdo.Close(window);
        Assert.Equal(0, run.WaitForExit());
        return run.ReadLog();
    }
}
