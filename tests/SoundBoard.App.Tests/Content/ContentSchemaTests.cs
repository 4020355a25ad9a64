/*
 * Checks the committed JSON Schemas from three sides: against a fresh export by the engine,
 * against the content files, and against small hand-written JSON samples. The export and the
 * engine's own content check use the same assembly list, so both work from the same component
 * types. The samples come in two tables, one whose rows must be flagged at a given place and one
 * whose rows must pass without a fault.
 */
using SoundBoard.Platform;
using SoundBoard.Platform.Scenes.Data;
using SoundBoard.Platform.Services;
using SoundBoard.Testing;
using SoundBoard.Transitions;

namespace SoundBoard.App.Tests.Content;

/// <summary>
/// The JSON Schemas in content/schema, which every content file names with "$schema" for an editor's completion:
/// they are what the engine writes for the game's components today, every content file validates against its
/// schema with a kept JSON Schema library, and the schema flags the newcomer's mistakes.
/// </summary>
public sealed class ContentSchemaTests
{
    /// <summary>
    /// One type from each assembly stands for the whole assembly. A component in an assembly
    /// missing here would be unknown to both the schema export and the content load below.
    /// </summary>
    private static readonly System.Reflection.Assembly[] s_assemblies = [typeof(World).Assembly, typeof(Transitioner).Assembly, typeof(App.Program).Assembly];

    private static string SchemaFolder => Path.Combine(RepoPaths.AppContent, "schema");

    [Fact]
    public void The_committed_schemas_are_what_the_engine_writes_for_the_games_components()
    {
        string fresh = Directory.CreateTempSubdirectory("soundboard-schema-").FullName;
        try
        {
            // The export goes to a temporary folder, so the committed schemas stay untouched, and
            // its result must be 0 before any file is compared.
            Assert.Equal(0, CommandLineTools.Schema(RepoPaths.Content, s_assemblies, fresh, TextWriter.Null));

            foreach (string name in ContentSchema.FileNames)
            {
                // The texts must match character for character, so a change in layout or line
                // endings fails as well as a change in meaning.
                Assert.True(
                    File.ReadAllText(Path.Combine(fresh, name)) == File.ReadAllText(Path.Combine(SchemaFolder, name)),
                    $"content/schema/{name} is out of date: run `dotnet run --project app -- --schema app/content/schema`");
            }
        }
        finally
        {
            Directory.Delete(fresh, recursive: true);
        }
    }

    [Fact]
    public void Every_content_file_names_its_schema_and_validates_against_it()
    {
        List<string> faults = SchemaValidation.FaultsIn(RepoPaths.Content, out int files);

        // An empty fault list proves nothing if no files were found; the lower bound makes a wrong
        // folder or a broken search fail.
        Assert.True(files > 30, $"only {files} content files were checked");
        Assert.Empty(faults);

        // The same files pass the engine's own check: the schema refuses nothing that --check accepts.
        Assert.Equal(0, GameContent.Load(RepoPaths.Content, s_assemblies, new Log()).ErrorCount);
    }

    // A scene of one object with one component; the row gives the component's entry.
    private static string Scene(string component) =>
        "{ \"objects\": [ { \"name\": \"A\", \"components\": [ " + component + " ] } ] }";

    /// <summary>
    /// Each row holds the schema's name without its ending, the JSON text, and the path where the
    /// fault must be reported. Numbers in a path are zero-based array positions:
    /// "/objects/0/components/0/txt" is the property "txt" of the first component of the first
    /// object. A misspelt property is expected at its own name, not at the object that holds it.
    /// </summary>
    public static TheoryData<string, string, string> Mistakes => new()
    {
        { "scene", Scene("""{ "type": "Txt", "text": "Hi" }"""), "/objects/0/components/0/type" },
        { "scene", Scene("""{ "type": "Text", "txt": "Hi" }"""), "/objects/0/components/0/txt" },
        { "scene", Scene("""{ "type": "Text", "fontSize": "big" }"""), "/objects/0/components/0/fontSize" },
        { "scene", Scene("""{ "type": "Camera", "backgroundColor": "red" }"""), "/objects/0/components/0/backgroundColor" },
        { "scene", Scene("""{ "type": "SpriteRenderer", "sortingLayerName": "Middle" }"""), "/objects/0/components/0/sortingLayerName" },
        { "scene", Scene("""{ "type": "Transitioner", "_widthOfTransitionInBlocks": 99 }"""), "/objects/0/components/0/_widthOfTransitionInBlocks" },
        { "scene", Scene("""{ "type": "Transitioner", "_transitionBlockPrefab": "blocks/square" }"""), "/objects/0/components/0/_transitionBlockPrefab" },
        { "scene", "{ \"objects\": [ { \"name\": \"A\", \"position\": [1, 2] } ] }", "/objects/0/position" },
        { "scene", "{ \"object\": [] }", "/object" },
        { "template", "{ \"name\": \"T\", \"components\": [ { \"type\": \"Image\", \"colour\": \"#FFFFFF\" } ] }", "/components/0/colour" },
        { "settings", "{ \"build\": [\"a\"], \"windw\": { \"width\": 10 } }", "/windw" },
    };

    [Theory]
    [MemberData(nameof(Mistakes))]
    public void A_newcomers_mistake_is_flagged_where_it_is(string schema, string json, string location)
    {
        List<string> faults = SchemaValidation.Faults(Path.Combine(SchemaFolder, schema + ".schema.json"), json);

        Assert.NotEmpty(faults);
        // The colon closes the location, so "/object" is not satisfied by a fault at "/objects/0".
        // Further faults elsewhere are accepted, since one mistake may break several schema rules.
        Assert.Contains(faults, f => f.StartsWith(location + ":", StringComparison.Ordinal));
    }

    // Forms the scene format allows that a schema could easily refuse.
    public static TheoryData<string> Allowed => new()
    {
        Scene("""{ "type": "SpriteRenderer", "sprite": "builtin/white", "enabled": false }"""),
        Scene("""{ "type": "SpriteRenderer", "sprite": { "sprite": "sprites/icon" }, "color": "#11223344" }"""),
        Scene("""{ "type": "Transitioner", "_transitionBlockPrefab": null, "_transitionCamera": { "object": "Main Camera" } }"""),
        Scene("""{ "type": "YourGameLogic", "_transitionOutKey": 84 }"""),
        Scene("""{ "type": "Animator", "triggers": [], "speed": 1 }"""),
    };

    /// <summary>
    /// These rows guard against a schema that is too strict, which the table of mistakes could not
    /// reveal: refusing everything at the right place would satisfy that one.
    /// </summary>
    [Theory]
    [MemberData(nameof(Allowed))]
    public void What_the_format_allows_validates(string json) =>
        Assert.Empty(SchemaValidation.Faults(Path.Combine(SchemaFolder, "scene.schema.json"), json));
}
