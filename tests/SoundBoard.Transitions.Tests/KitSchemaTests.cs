using SoundBoard.Platform.Scenes;
using SoundBoard.Platform.Scenes.Data;
using SoundBoard.Testing;

namespace SoundBoard.Transitions.Tests;

/// <summary>
/// The kit's own JSON Schemas in transitions/content/schema, which its templates and tile settings name with
/// "$schema" for editing them in the kit's folder (in a game the same paths reach the game's schemas): they are
/// what the engine writes for the engine's and the kit's components, and every file of the kit validates.
/// </summary>
public sealed class KitSchemaTests
{
    // The kinds of file the kit has: templates and sprite import settings.
    private static readonly string[] s_kitSchemas = ["template.schema.json", "sprite.schema.json"];

    private static string Folder => Path.Combine(RepoPaths.KitContent, "schema");

    [Fact]
    public void The_kits_schemas_are_what_the_engine_writes_for_the_kits_components()
    {
        // Set, the variable writes them first: the way to bring them up to date after a kit component changes.
        bool write = Environment.GetEnvironmentVariable("SOUNDBOARD_WRITE_KIT_SCHEMAS") == "1";
        var written = new List<string>();
        foreach ((string name, string text) in ContentSchema.Texts(new ComponentTypes(KitContent.ComponentAssemblies), new ProjectSettings()))
        {
            if (!s_kitSchemas.Contains(name))
            {
                continue;
            }

            string path = Path.Combine(Folder, name);
            if (write)
            {
                File.WriteAllText(path, text);
            }

            Assert.True(File.Exists(path) && File.ReadAllText(path) == text,
                $"transitions/content/schema/{name} is out of date: run `SOUNDBOARD_WRITE_KIT_SCHEMAS=1 dotnet test tests/SoundBoard.Transitions.Tests --filter KitSchemaTests`");
            written.Add(name);
        }

        Assert.Equal(s_kitSchemas.Order(StringComparer.Ordinal), written.Order(StringComparer.Ordinal));
        Assert.Equal(s_kitSchemas.Order(StringComparer.Ordinal), Directory.GetFiles(Folder).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void Every_file_of_the_kit_names_a_schema_of_the_kits_folder_and_validates_against_it()
    {
        List<string> faults = SchemaValidation.FaultsIn(RepoPaths.KitContent, out int files);

        Assert.True(files >= 20, $"only {files} of the kit's files were checked");
        Assert.Empty(faults);
    }
}
