using SoundBoard.EndToEnd;
using SoundBoard.Testing;

namespace SoundBoard.EndToEnd.Tests;

/// <summary>
/// A development run of the toy takes edits of the kit's content folder as well as of its own: the build's note
/// names both, and an edit of either is copied beside the program and taken while the game runs. The build
/// output and both source folders are copies, so the edit touches nothing of the repository.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class KitContentWatchEndToEndTests
{
    private readonly WindowFixture _x;

    public KitContentWatchEndToEndTests(WindowFixture x)
    {
        _x = x;
    }

    [Fact]
    public void The_builds_note_names_the_kits_content_folder_after_the_toys_own()
    {
        string note = Path.Combine(Path.GetDirectoryName(GameProcess.GamePath)!, "SoundBoard.contentsource");

        string[] lines = File.ReadAllLines(note);

        Assert.Equal(Path.Combine(RepoPaths.Root, "app", "content"), lines[0]);
        Assert.Equal(RepoPaths.KitContent, Assert.Single(lines[2..]));
    }

    [Fact]
    public void An_edit_of_the_kits_content_in_a_development_run_is_copied_beside_the_program_and_taken()
    {
        string game = GameProcess.CopyGame("kit-watch");
        string output = Path.GetDirectoryName(game)!;
        string sources = GameProcess.NewFolder("kit-watch-sources");
        string own = Path.Combine(sources, "app", "content");
        string kit = Path.Combine(sources, "transitions", "content");
        GameOutput.CopyFolder(RepoPaths.AppContent, own);
        GameOutput.CopyFolder(RepoPaths.KitContent, kit);
        File.WriteAllLines(Path.Combine(output, "SoundBoard.contentsource"), [own, output + Path.DirectorySeparatorChar, kit]);

        using var run = GameProcess.Start(_x.Display.Name, ["--scene", "desktop_check"], gamePath: game);
        run.WaitForWindow(_x.Xdo);
        run.WaitForLine($"Watching {own} for content edits", TimeSpan.FromSeconds(10));
        run.WaitForLine($"Watching {kit} for content edits", TimeSpan.FromSeconds(10));

        string template = Path.Combine("templates", "blocks", "square.json");
        string edited = File.ReadAllText(Path.Combine(kit, template)).Replace("\"Square Block\"", "\"Edited Square Block\"", StringComparison.Ordinal);
        File.WriteAllText(Path.Combine(kit, template), edited);

        run.WaitForLine("Content edit (templates/blocks/square.json): scene 'desktop_check' rebuilt from it.", TimeSpan.FromSeconds(10));
        Assert.Equal(edited, File.ReadAllText(Path.Combine(output, "content", template)));
    }
}
