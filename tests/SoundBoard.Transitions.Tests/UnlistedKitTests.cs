using SoundBoard.Platform;
using SoundBoard.Platform.Scenes.Data;
using SoundBoard.Platform.Services;
using SoundBoard.Testing;

namespace SoundBoard.Transitions.Tests;

public sealed class UnlistedKitTests
{
    // The sample game's content, loaded as if the game had forgotten to list the kit (and its own assembly).
    [Fact]
    public void A_kit_component_of_an_unlisted_assembly_names_the_assembly_that_has_it()
    {
        _ = typeof(Transitioner);
        string content = Path.Combine(RepoPaths.Root, "samples", "TwoScenes", "content");

        GameContent game = GameContent.Load(content, [typeof(World).Assembly], new Log());

        SceneDataError kit = Assert.Single(game.Errors, e => e.File == "scenes/title.json" && e.Message.Contains("'Transitioner'", StringComparison.Ordinal));
        Assert.Contains(
            "unknown component type 'Transitioner': SoundBoard.Transitions has a component of that name, but the game does not list that assembly (add it to DesktopGameSetup.ComponentAssemblies)",
            kit.Message,
            StringComparison.Ordinal);

        // The sample's own component lives in an assembly this test never loads: the message says where the list is.
        SceneDataError own = Assert.Single(game.Errors, e => e.File == "scenes/title.json" && e.Message.Contains("'SceneHop'", StringComparison.Ordinal));
        Assert.EndsWith("(the game lists the assemblies of its components in its setup, DesktopGameSetup.ComponentAssemblies)", own.Message, StringComparison.Ordinal);
    }
}
