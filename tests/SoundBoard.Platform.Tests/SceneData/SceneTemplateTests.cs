/*
 * Checks how a scene file built on a scene template is merged, and how misuse is reported. Both
 * tests write the Stage template into the fixture's folder, replace scene files and load the
 * result. The first then starts a world and reads the merged components from its objects; the
 * second stops at the load's errors, because a misused template has to be caught before any world
 * exists.
 */
using SoundBoard.Platform.Objects;
using SoundBoard.Platform.Scenes.Data;
using SoundBoard.Platform.Services;

namespace SoundBoard.Platform.Tests.SceneData;

/// <summary>A scene made from a scene template: the template's objects, then the scene's overrides, added components and objects.</summary>
public sealed class SceneTemplateTests
{
    /// <summary>
    /// The top-level "objects" list is what sets this apart from "buttons/effect", which describes
    /// a single object and so cannot stand in for a whole scene.
    /// </summary>
    private const string Stage = """
        { "objects": [
          { "name": "System", "components": [ { "type": "DataPartner", "calls": 1 } ] },
          { "name": "Canvas", "children": [
            { "name": "Title", "components": [ { "type": "DataProbe", "label": "stage", "numbers": [1, 2],
                                                  "partner": { "object": "System" } } ] } ] } ] }
        """;

    [Fact]
    public void A_scene_from_a_template_gets_its_objects_with_overrides_added_components_and_objects_of_its_own()
    {
        using ContentFolder folder = SceneDataFixture.Create();
        // Overrides are keyed by object path, then component type, then field. The target "Extra"
        // is an object only this scene adds, so references must be resolved after the template and
        // the scene's own objects are joined.
        folder.Write("templates/stage.json", Stage).Write("scenes/first.json", """
            { "template": "stage",
              "overrides": { "Canvas/Title": { "DataProbe": { "label": "first", "numbers": [7], "target": { "object": "Extra" } } } },
              "addComponents": { "Canvas": [ { "type": "DataPartner", "calls": 5 } ] },
              "objects": [ { "name": "Extra" } ] }
            """).Write("scenes/second.json", """{ "template": "stage" }""");
        GameContent content = SceneDataFixture.Load(folder);
        Assert.Empty(content.Errors);

        World world = SceneDataFixture.StartWorld(content, new MemoryLogSink());

        DataProbe title = world.Find("Title")!.GetComponent<DataProbe>()!;
        Assert.Equal("first", title.label);
        // A list in an override replaces the template's list: [1, 2] becomes [7], not [1, 2, 7] or
        // [7, 2].
        Assert.Equal([7], title.numbers);
        Assert.Same(world.Find("Extra"), title.target);
        // Partner is not overridden, so it keeps the template's reference, resolved to the System
        // object of this world.
        Assert.Same(world.Find("System")!.GetComponent<DataPartner>(), title.partner);
        Assert.Equal(5, world.Find("Canvas")!.GetComponent<DataPartner>()!.calls);

        world.Scenes.LoadScene("second");
        // The checks below rely on the second scene being in place after one step.
        world.Step(1f / 60f);
        DataProbe plain = world.Find("Title")!.GetComponent<DataProbe>()!;
        // The second scene uses the same template with no changes, so these values show that the
        // first scene's overrides and added component did not leak into the template.
        Assert.Equal("stage", plain.label);
        Assert.Equal([1, 2], plain.numbers);
        Assert.Null(world.Find("Canvas")!.GetComponent<DataPartner>());
    }

    /// <summary>
    /// Only first.json is replaced, so the one error must come from it. The last two rows put a
    /// scene template where a single object is wanted, once as a child entry and once as a prefab
    /// reference; the "buttons/effect" row is the reverse mistake.
    /// </summary>
    [Theory]
    [InlineData("""{ "template": "stage", "addComponents": { "Canvas/Nope": [ { "type": "DataPartner" } ] } }""", "scenes/first.json", "'Canvas/Nope' names no object of the template")]
    [InlineData("""{ "template": "stage", "overrides": { "Canvas/Title": { "DataProbe": { "nope": 1 } } } }""", "scenes/first.json", "DataProbe has no field 'nope'")]
    [InlineData("""{ "template": "buttons/effect" }""", "scenes/first.json", "holds one object")]
    [InlineData("""{ "template": "missing" }""", "scenes/first.json", "does not exist")]
    [InlineData("""{ "objects": [], "overrides": {} }""", "scenes/first.json", "only a scene made from a \"template\"")]
    [InlineData("""{ "objects": [ { "template": "stage" } ] }""", "scenes/first.json", "makes scenes")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "DataProbe", "prefab": { "template": "stage" } } ] } ] }""", "scenes/first.json", "makes scenes")]
    public void Misused_scene_templates_are_errors_in_the_file_that_misuses_them(string scene, string file, string message)
    {
        using ContentFolder folder = SceneDataFixture.Create();
        folder.Write("templates/stage.json", Stage).Write("scenes/first.json", scene);

        GameContent content = SceneDataFixture.Load(folder);

        SceneDataError error = Assert.Single(content.Errors);
        Assert.Equal(file, error.File);
        // A line above 0 means the error points at a place in the text, not just at the file.
        Assert.True(error.Line > 0, error.ToString());
        Assert.Contains(message, error.Message, StringComparison.Ordinal);
    }
}
