/*
 * Feeds the scene-data loader broken content files and checks the errors it reports.
 * SceneDataFixture makes a content folder that otherwise loads without errors, a test writes or
 * deletes a file in it, and Load returns a GameContent whose Errors are compared with what is
 * expected. In the main table the file, line and field must match exactly but the message only in
 * part, so a row depends on the line breaks in its own text. Further tests cover suggestions for
 * mistyped names and the listing of several faults from one load.
 */
using SoundBoard.Platform.Inputs;
using SoundBoard.Platform.Scenes;
using SoundBoard.Platform.Scenes.Data;
using SoundBoard.Platform.UI;

namespace SoundBoard.Platform.Tests.SceneData;

public sealed class BadSceneDataTests
{
    // Line 1 opens the scene, line 2 holds a good "System" object, line 3 the row's object.
    private static string Scene(string thirdLine) =>
        "{ \"objects\": [\n"
        + "  { \"name\": \"System\", \"components\": [ { \"type\": \"DataPartner\" } ] },\n"
        + "  " + thirdLine + "\n"
        + "] }\n";

    private static string Probe(string fields) =>
        Scene("{ \"name\": \"A\", \"components\": [ { \"type\": \"DataProbe\", " + fields + " } ] }");

    /// <summary>
    /// One of the two scenes in the fixture's build (first, second), so overwriting it puts the
    /// broken text where the loader will read it.
    /// </summary>
    private const string Second = "scenes/second.json";

    public static TheoryData<string, string?, int, string, string> Cases => new()
    {
        { Second, Scene("""{ "name": "A", "components": [ { "type": "Nope" } ] }"""), 3, "A", "unknown component type 'Nope'" },
        { Second, Probe("\"bogus\": 1"), 3, "A.bogus", "DataProbe has no field 'bogus'" },
        { Second, Probe("\"count\": \"three\""), 3, "A.count", "expects a whole number, got a string" },
        { Second, Probe("\"count\": 1.5"), 3, "A.count", "expects a whole number, got a number" },
        { Second, Probe("\"count\": 99999999999999999999"), 3, "A.count", "is too large" },
        { Second, Probe("\"count\": 3000000000"), 3, "A.count", "3000000000 does not fit a whole-number field" },
        { Second, Probe("\"tint\": \"red\""), 3, "A.tint", "expects a colour" },
        { Second, Probe("\"offset\": [1, 2]"), 3, "A.offset", "expects [x, y, z]" },
        { Second, Probe("\"numbers\": [1, \"x\"]"), 3, "A.numbers[1]", "expects a whole number, got a string" },
        { Second, Probe("\"level\": 11"), 3, "A.level", "11 is outside the range 0..10" },
        { Second, Probe("\"level\": -0.5"), 3, "A.level", "-0.5 is outside the range 0..10" },
        { Second, Probe("\"mood\": 1"), 3, "A.mood", "expects a ProbeMood name (Calm, Loud)" },
        { Second, Probe("\"mood\": \"Angry\""), 3, "A.mood", "'Angry' is not a ProbeMood" },
        { Second, Probe("\"layers\": 4"), 3, "A.layers", "4 is not a ProbeLayers" },
        { Second, Probe("\"key\": 5"), 3, "A.key", "5 is not a KeyCode" },
        { Second, Probe("\"secret\": 1"), 3, "A.secret", "is hidden" },
        { Second, Probe("\"target\": { \"object\": \"Nowhere/Else\" }"), 3, "A.target", "'Nowhere/Else' names no object" },
        { Second, Probe("\"partner\": { \"object\": \"A\" }"), 3, "A.partner", "'A' has no DataPartner" },
        { Second, Scene("""{ "name": "A", "components": [ { "type": "DataNeedsPartner" } ] }"""), 3, "A.must", "DataNeedsPartner.must is required but left empty" },
        { Second, Probe("\"onClick\": [ { \"object\": \"System\", \"component\": \"DataPartner\", \"method\": \"Take\" } ]"), 3, "A.onClick[0]", "DataPartner.Take is not a public method without arguments" },
        { Second, Probe("\"onClick\": [ { \"object\": \"System\", \"component\": \"DataPartner\", \"method\": \"Quiet\" } ]"), 3, "A.onClick[0]", "DataPartner.Quiet is not a public method without arguments" },
        { Second, Probe("\"onClick\": [ { \"object\": \"System\", \"component\": \"DataProbe\", \"method\": \"Ping\" } ]"), 3, "A.onClick[0]", "'System' has no component DataProbe" },
        { Second, Probe("\"onClick\": [ { \"object\": \"Gone\", \"component\": \"DataPartner\", \"method\": \"Ping\" } ]"), 3, "A.onClick[0]", "'Gone' names no object" },
        { Second, Probe("\"clip\": { \"clip\": \"../secret\" }"), 3, "A.clip", "'../secret' is outside the content folder" },
        { Second, Probe("\"sprite\": { \"sprite\": \"/etc/passwd\" }"), 3, "A.sprite", "'/etc/passwd' is outside the content folder" },
        { Second, Probe("\"sprite\": { \"sprite\": \"sprites\\\\dot\" }"), 3, "A.sprite", "is outside the content folder" },
        { Second, Probe("\"prefab\": { \"template\": \"../templates/buttons/effect\" }"), 3, "A.prefab", "is outside the content folder" },
        { Second, Probe("\"sprite\": { \"sprite\": \"sprites/nope\" }"), 3, "A.sprite", "missing content file sprites/nope.png" },
        { Second, Probe("\"clip\": { \"clip\": \"sounds/nope\" }"), 3, "A.clip", "missing content file sounds/nope.wav" },
        { Second, Probe("\"nextScene\": \"third\""), 3, "A.nextScene", "'third' is not a scene of the build (first, second)" },
        { Second, Scene("""{ "template": "buttons/none", "name": "B" }"""), 3, "B", "template 'buttons/none' does not exist" },
        { Second, Scene("""{ "name": "A", "colour": 1 }"""), 3, "A", "unknown key 'colour'" },
        { Second, Scene("""{ "name": "A" "active": false }"""), 3, "", "broken JSON" },
        { Second, "{ \"$schema\": 3,\n  \"objects\": [] }\n", 1, "$schema", "expects a string: the path of the file's JSON Schema" },
        {
            Second,
            "{ \"objects\": [\n"
            + "  { \"name\": \"System\", \"components\": [ { \"type\": \"DataPartner\" } ] },\n"
            + "  { \"name\": \"Canvas\", \"children\": [\n"
            + "    { \"name\": \"Settings\", \"children\": [\n"
            + "      { \"name\": \"Back Button\", \"components\": [ { \"type\": \"DataProbe\",\n"
            + "        \"onClick\": [ { \"object\": \"System\", \"component\": \"DataPartner\", \"method\": \"Nope\" } ] } ] } ] } ] }\n"
            + "] }\n",
            6, "Canvas/Settings/Back Button.onClick[0]", "DataPartner has no method 'Nope'"
        },
        { "templates/bad.json", "{\n  \"name\": \"Bad\",\n  \"components\": [ { \"type\": \"Nope\" } ]\n}\n", 3, "Bad", "unknown component type 'Nope'" },
        { "templates/loop.json", "{\n  \"name\": \"Loop\",\n  \"children\": [ { \"template\": \"loop\" } ]\n}\n", 3, "Loop/loop", "template 'loop' includes itself" },
        { "templates/inside.json", "{ \"name\": \"In\", \"children\": [ { \"name\": \"Icon\" } ],\n  \"components\": [ { \"type\": \"DataProbe\", \"target\": { \"object\": \"In/Icon\" } } ] }\n", 2, "In.target", "'In/Icon' names no object" },
        { Second, null, 2, "build", "scene 'second' is missing: no file scenes/second.json" },
        // Numbers are checked as the float the field holds: beyond a float's range they would be infinite.
        { Second, Probe("\"weights\": [1, 3.4e39]"), 3, "A.weights[1]", "expects a finite number" },
        { Second, Probe("\"level\": 1e999"), 3, "A.level", "expects a finite number" },
        { Second, Probe("\"size\": [1e39, 0]"), 3, "A.size", "expects finite numbers" },
        { Second, Probe("\"curve\": { \"keys\": [[0, 0], [1, 3.4e39]] }"), 3, "A.curve.keys[1]", "expects finite numbers" },
        { "settings.json", SceneDataFixture.Settings.Replace("[900, 1600]", "[1e999, 1600]", StringComparison.Ordinal), 8, "referenceResolution", "each from 1 to 100000" },
        { "settings.json", SceneDataFixture.Settings.Replace("[900, 1600]", "[3.4e39, 1600]", StringComparison.Ordinal), 8, "referenceResolution", "each from 1 to 100000" },
        // What the game relies on at run time: layers, build indexes, what a template carries, names found by name.
        { Second, Scene("""{ "name": "A", "components": [ { "type": "SpriteRenderer", "sortingLayerName": "Middle" } ] }"""), 3, "A.sortingLayerName", "'Middle' is not a sorting layer of the settings (Back, Front)" },
        { Second, Scene("""{ "name": "A", "components": [ { "type": "DataRules", "load": 2 } ] }"""), 3, "A.load", "2 is not a build index (the build holds 2 scenes: 0..1)" },
        { Second, Scene("""{ "name": "A", "components": [ { "type": "DataRules", "load": -1 } ] }"""), 3, "A.load", "-1 is not a build index" },
        { Second, Scene("""{ "name": "A", "components": [ { "type": "DataRules", "partnerTemplate": { "object": "A" } } ] }"""), 3, "A.partnerTemplate", "'A' has no DataPartner" },
        { "templates/bare.json", "{ \"name\": \"Bare\",\n  \"components\": [ { \"type\": \"DataRules\", \"partnerTemplate\": { \"template\": \"bare\" } } ] }", 2, "Bare.partnerTemplate", "template 'bare' has no DataPartner (this field needs DataPartner)" },
        { Second, Scene("""{ "name": "System", "components": [ { "type": "DataRules" } ] }"""), 3, "System", "2 objects are named 'System', which the game finds by name" },
        { "sprites/fake.png", "not an image, but long enough for a header", 0, "", "is not a PNG image" },
        { "sprites/short.png", "tiny", 0, "", "is too short to be a PNG image" },
        { "sounds/fake.wav", "not a sound", 0, "", "is not a WAV file" },
    };

    /// <summary>
    /// Each row breaks one thing in a fresh folder. A new row must hold a single fault, since a
    /// second error, even one that follows from the first, fails the test.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void A_bad_file_gives_one_error_naming_its_file_line_and_field(string file, string? text, int line, string field, string message)
    {
        using ContentFolder folder = SceneDataFixture.Create();
        if (text is null)
        {
            File.Delete(Path.Combine(folder.Root, file));
        }
        else
        {
            // The settings rows get their text by replacing "[900, 1600]" in the fixture's
            // settings. If that text changes there, Replace finds nothing, the file stays valid
            // and the rows fail for want of an error.
            folder.Write(file, text);
        }

        GameContent content = SceneDataFixture.Load(folder);

        // Also fails when there is no error, so it shows both that the fault was found and that
        // the rest of the folder loaded without complaint.
        SceneDataError e = Assert.Single(content.Errors);
        string expectedFile = text is null ? "settings.json" : file;
        Assert.Equal((expectedFile, line, field), (e.File, e.Line, e.Field));
        // Only a part is compared, because some messages go on, for example with the allowed names
        // or a suggestion.
        Assert.Contains(message, e.Message, StringComparison.Ordinal);
        // The position is as exact as the error allows: "file:3:40" with a column, "file:3"
        // without one, and the bare file name when the line is 0. The column is taken from the
        // error itself, so the rows need not state it.
        string where = line <= 0 ? expectedFile : e.Column > 0 ? $"{expectedFile}:{line}:{e.Column}" : $"{expectedFile}:{line}";
        // An empty field drops its part and its colon: broken JSON reads "file:line:column:
        // message", a bad count "file:line:column: A.count: message".
        Assert.StartsWith(field.Length > 0 ? $"{where}: {field}: " : $"{where}: ", e.ToString(), StringComparison.Ordinal);
    }

    // A name that is nearly right is answered with the names it may mean; settable ones only.
    public static TheoryData<string, string, string?> Mistypes => new()
    {
        { Second, Scene("""{ "name": "A", "components": [ { "type": "DataProbee" } ] }"""), "unknown component type 'DataProbee' (did you mean 'DataProbe'?)" },
        { Second, Scene("""{ "name": "A", "components": [ { "type": "dataprobe" } ] }"""), "(did you mean 'DataProbe'?)" },
        { Second, Probe("\"levle\": 1"), "DataProbe has no field 'levle' (did you mean 'level'?)" },
        { Second, Probe("\"secrett\": 1"), null },
        { Second, Probe("\"target\": { \"object\": \"Sytem\" }"), "'Sytem' names no object (did you mean 'System'?)" },
        { Second, Probe("\"onClick\": [ { \"object\": \"system\", \"component\": \"DataPartner\", \"method\": \"Ping\" } ]"), "'system' names no object (did you mean 'System'?)" },
        { "templates/inside.json", "{ \"name\": \"In\", \"children\": [ { \"name\": \"Icon\" } ],\n  \"components\": [ { \"type\": \"DataProbe\", \"target\": { \"object\": \"Icn\" } } ] }\n", "'Icn' names no object (did you mean 'Icon'?)" },
    };

    /// <summary>
    /// Rows hold a file, its text and the expected part of the message, or null where no suggestion
    /// may appear. A swap of letters ("levle"), a missing letter ("Sytem") and a difference in case
    /// alone ("dataprobe") all count as near. "secrett" is one letter away from a field that is
    /// hidden, so it expects null.
    /// </summary>
    [Theory]
    [MemberData(nameof(Mistypes))]
    public void A_mistyped_name_is_answered_with_the_names_it_may_mean(string file, string text, string? message)
    {
        using ContentFolder folder = SceneDataFixture.Create();
        folder.Write(file, text);

        // The suggestion belongs to the message of the one error and must not be reported as an
        // error of its own.
        SceneDataError e = Assert.Single(SceneDataFixture.Load(folder).Errors);

        if (message is null)
        {
            // Nothing settable is close: no guess, and never the hidden field.
            Assert.DoesNotContain("did you mean", e.Message, StringComparison.Ordinal);
        }
        else
        {
            // Some rows give only the suggestion, others the fault and the suggestion together, to
            // show that the hint is added to the usual message and does not replace it.
            Assert.Contains(message, e.Message, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void Every_fault_of_the_build_is_listed_not_just_the_first()
    {
        using ContentFolder folder = SceneDataFixture.Create();
        // Three faults sit in one component and a fourth in a template that this scene does not
        // use, so checking must go on past a bad field and past a bad file.
        folder.Write(Second, Probe("\"count\": \"x\", \"level\": 99, \"bogus\": 1"))
            .Write("templates/bad.json", "{ \"name\": \"Bad\", \"components\": [ { \"type\": \"Nope\" } ] }");

        GameContent content = SceneDataFixture.Load(folder);

        // Sorted by ordinal value, so the order in which the loader reports faults is left open.
        // The whole list is compared, so a missing, extra or repeated error fails the test.
        Assert.Equal(
            ["A.bogus", "A.count", "A.level", "Bad"],
            content.Errors.Select(e => e.Field).Order(StringComparer.Ordinal));
    }
}
