/*
 * Checks that a scene entry made from a template can change single fields deep in that template's
 * tree. Both tests write the same card template and one scene into a content folder and load it
 * through the fixture. The first then starts a world and reads the changed instance, its untouched
 * sibling and the template itself, since a write into shared data would show in one of the other
 * two. The second stops after loading and looks only at the error a bad override leaves.
 */
using SoundBoard.Platform.Objects;
using SoundBoard.Platform.Scenes.Data;
using SoundBoard.Platform.Services;

namespace SoundBoard.Platform.Tests.SceneData;

/// <summary>A template instance changes fields deep in the template's tree by object path, component and field.</summary>
public sealed class TemplateOverrideTests
{
    /// <summary>
    /// Back has a DataProbe but no DataPartner, which one of the error rows depends on. The root's
    /// own DataPartner is what the path "." reaches.
    /// </summary>
    private const string Card = """
        {
          "name": "Card",
          "components": [ { "type": "DataPartner", "calls": 1 } ],
          "children": [
            { "name": "Face", "children": [
              { "name": "Label", "components": [ { "type": "DataProbe", "label": "plain", "count": 4, "numbers": [1, 2, 3] } ] } ] },
            { "name": "Back", "components": [ { "type": "DataProbe", "label": "back" } ] }
          ]
        }
        """;

    [Fact]
    public void Overrides_reach_nested_objects_replace_lists_and_leave_the_template_and_other_instances_alone()
    {
        using ContentFolder folder = SceneDataFixture.Create();
        // The target names System, an object of the scene and not of the template, so the
        // reference has to be resolved against the scene the instance stands in.
        folder.Write("templates/card.json", Card).Write("scenes/first.json", """
            { "objects": [
              { "name": "System", "components": [ { "type": "DataPartner" } ] },
              { "template": "card", "name": "Changed",
                "overrides": {
                  "Face/Label": { "DataProbe": { "label": "over", "numbers": [9], "target": { "object": "System" } } },
                  ".": { "DataPartner": { "calls": 7 } } } },
              { "template": "card", "name": "Plain" } ] }
            """);
        GameContent content = SceneDataFixture.Load(folder);
        Assert.Empty(content.Errors);

        World world = SceneDataFixture.StartWorld(content, new MemoryLogSink());

        DataProbe changed = Probe(world, "Changed");
        // Only label was overridden, so count keeps the template's 4: an override merges field by
        // field and does not reset the component.
        Assert.Equal(("over", 4), (changed.label, changed.count));
        // A list is replaced whole. Merging by position would have given [9, 2, 3].
        Assert.Equal([9], changed.numbers);
        Assert.Same(world.Find("System"), changed.target);
        Assert.Equal(7, world.Find("Changed")!.GetComponent<DataPartner>()!.calls);
        Assert.Equal("back", world.Find("Changed")!.Transform.Find("Back")!.SceneObject.GetComponent<DataProbe>()!.label);

        DataProbe plain = Probe(world, "Plain");
        Assert.Equal("plain", plain.label);
        Assert.Equal([1, 2, 3], plain.numbers);
        Assert.Equal(1, world.Find("Plain")!.GetComponent<DataPartner>()!.calls);
        // The template is read after both instances were made, so a change leaking back into it
        // would be seen.
        DataProbe template = content.Content.GetTemplate("card")!.Transform.Find("Face/Label")!.SceneObject.GetComponent<DataProbe>()!;
        Assert.Equal("plain", template.label);
    }

    /// <summary>
    /// The expected field grows with how far the override could be followed: Changed.overrides when
    /// no object is reached, then Changed/Back, then the component, then the component's field.
    /// </summary>
    [Theory]
    [InlineData("""{ "Face/Nothing": { "DataProbe": { "label": "x" } } }""", "Changed.overrides", "'Face/Nothing' names no object of the template")]
    [InlineData("""{ "Back": { "DataPartner": { "calls": 2 } } }""", "Changed/Back", "'Back' has no DataPartner to override")]
    [InlineData("""{ "Back": { "NoSuchType": { "calls": 2 } } }""", "Changed/Back", "unknown component type 'NoSuchType'")]
    [InlineData("""{ "Back": { "DataProbe": { "labell": "x" } } }""", "Changed/Back.DataProbe.labell", "DataProbe has no field 'labell'")]
    [InlineData("""{ "Back": { "DataProbe": { "count": "many" } } }""", "Changed/Back.DataProbe.count", "expects")]
    [InlineData("""{ "Back": { "DataProbe": ["label"] } }""", "Changed/Back.DataProbe", "expects { \"field\": value }")]
    [InlineData("""{ "Back": 3 }""", "Changed/Back", "expects { \"Object/Path\"")]
    [InlineData("""[ "Back" ]""", "Changed.overrides", "expects { \"Object/Path\"")]
    public void An_override_that_names_nothing_or_holds_the_wrong_kind_is_an_error_on_its_line(string overrides, string field, string message)
    {
        using ContentFolder folder = SceneDataFixture.Create();
        folder.Write("templates/card.json", Card).Write("scenes/first.json", "{ \"objects\": [\n  { \"template\": \"card\", \"name\": \"Changed\",\n    \"overrides\":\n"
            + overrides + " } ] }");

        GameContent content = SceneDataFixture.Load(folder);

        SceneDataError error = Assert.Single(content.Errors);
        Assert.Equal(("scenes/first.json", 4, field), (error.File, error.Line, error.Field));
        Assert.Contains(message, error.Message, StringComparison.OrdinalIgnoreCase);
    }

    private static DataProbe Probe(World world, string instance) =>
        world.Find(instance)!.Transform.Find("Face/Label")!.SceneObject.GetComponent<DataProbe>()!;
}
