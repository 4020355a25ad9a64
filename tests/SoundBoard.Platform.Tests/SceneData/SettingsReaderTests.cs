/*
 * Feeds small settings.json texts to the reader and compares both the fields it complains about
 * and the value it ends up with. Read parses the text and runs SettingsReader on it, collecting
 * errors from both in one list; Fields and Shown then flatten errors and settings to strings, so a
 * row of plain strings can describe any case. No content folder is needed, since the text goes
 * straight to the parser.
 */
using System.Globalization;
using SoundBoard.Platform.Scenes;
using SoundBoard.Platform.Scenes.Data;

namespace SoundBoard.Platform.Tests.SceneData;

/// <summary>Each key of settings.json: read when good; when bad, named by its field and kept at its default.</summary>
public sealed class SettingsReaderTests
{
    /// <summary>
    /// Numbers use the invariant culture so that 0.01 never turns into "0,01" on some machines, and
    /// the per-sprite entries are sorted because dictionary order is no promise. An unknown name
    /// throws, so a mistyped row fails instead of comparing nothing.
    /// </summary>
    private static string Shown(ProjectSettings s, string what) => what switch
    {
        "build" => string.Join('|', s.Build),
        "layers" => string.Join('|', s.SortingLayers),
        "step" => s.FixedTimestep.ToString(CultureInfo.InvariantCulture),
        "max" => s.MaxFixedStepsPerFrame.ToString(CultureInfo.InvariantCulture),
        "fps" => s.TargetFps.ToString(CultureInfo.InvariantCulture),
        "window" => $"{s.WindowWidth}x{s.WindowHeight} min {s.WindowMinWidth}x{s.WindowMinHeight} '{s.WindowTitle}' {s.WindowIcon ?? "-"}",
        "aspect" => s.ViewAspect.ToString("0.####", CultureInfo.InvariantCulture),
        "reference" => $"{s.ReferenceWidth}x{s.ReferenceHeight}",
        "ppu" => string.Join('|', s.SpritePixelsPerUnit.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => $"{p.Key}={p.Value}")),
        _ => throw new ArgumentException(what),
    };

    /// <summary>
    /// The extra text starts with a comma because it is spliced in after "build". A bad part costs
    /// only itself where parts stand alone: ["Back", "", "Back"] names entries 1 and 2 and keeps
    /// the first "Back", and a window width of 8 leaves the icon intact. A pair falls back whole:
    /// [0, 1600] gives 1080x1920. The minimum window size follows the size at a third, 300x600
    /// giving 100x200 and the default 540x960 giving 180x320.
    /// </summary>
    [Theory]
    [InlineData("", "", "build", "a")]
    [InlineData(", \"sortingLayers\": [\"Back\", \"Front\"]", "", "layers", "Back|Front")]
    [InlineData(", \"sortingLayers\": [\"Back\", \"\", \"Back\"]", "sortingLayers[1],sortingLayers[2]", "layers", "Back")]
    [InlineData(", \"sortingLayers\": []", "", "layers", "Default")]
    [InlineData(", \"fixedTimestep\": 0.01", "", "step", "0.01")]
    [InlineData(", \"fixedTimestep\": 0", "fixedTimestep", "step", "0.02")]
    [InlineData(", \"maxFixedStepsPerFrame\": 1.5", "maxFixedStepsPerFrame", "max", "8")]
    [InlineData(", \"targetFps\": 30", "", "fps", "30")]
    [InlineData(", \"targetFps\": \"30\"", "targetFps", "fps", "60")]
    [InlineData(", \"window\": { \"width\": 300, \"height\": 600, \"title\": \"T\" }", "", "window", "300x600 min 100x200 'T' -")]
    [InlineData(", \"window\": { \"width\": 8, \"title\": 3, \"icon\": \"sprites/i\" }", "window.width,window.title", "window", "540x960 min 180x320 '' sprites/i")]
    [InlineData(", \"window\": 5", "window", "window", "540x960 min 180x320 '' -")]
    [InlineData(", \"referenceResolution\": [900, 1600]", "", "reference", "900x1600")]
    [InlineData(", \"referenceResolution\": [0, 1600]", "referenceResolution", "reference", "1080x1920")]
    [InlineData(", \"referenceResolution\": [900, 1600, 1]", "referenceResolution", "reference", "1080x1920")]
    [InlineData(", \"viewAspect\": [16, 9]", "", "aspect", "1.7778")]
    [InlineData(", \"viewAspect\": [1, 100]", "viewAspect", "aspect", "0.5625")]
    [InlineData(", \"viewAspect\": [\"9\", 16]", "viewAspect", "aspect", "0.5625")]
    [InlineData(", \"spritePixelsPerUnit\": { \"sprites/a\": 32, \"sprites/b\": 0 }", "spritePixelsPerUnit.sprites/b", "ppu", "sprites/a=32")]
    [InlineData(", \"spritePixelsPerUnit\": [32]", "spritePixelsPerUnit", "ppu", "")]
    [InlineData(", \"colour\": 1", "-", "build", "a")] // an unknown key: an error of the file, no field
    public void A_key_is_read_or_named_as_bad_and_left_at_its_default(string extra, string errorFields, string what, string expected)
    {
        (ProjectSettings settings, List<SceneDataError> errors) = Read("{ \"build\": [\"a\"]" + extra + " }");

        Assert.Equal(errorFields, Fields(errors));
        Assert.Equal(expected, Shown(settings, what));
    }

    /// <summary>
    /// A "build" that is a string is reported twice under the same field. In ["a", "a", 3] the
    /// repeat and the number are named by index, and the first "a" still counts as a scene, so no
    /// plain "build" error is added. A root that is no object gives one error without a field.
    /// </summary>
    [Theory]
    [InlineData("{ }", "build")]
    [InlineData("{ \"build\": [] }", "build")]
    [InlineData("{ \"build\": \"a\" }", "build,build")]
    [InlineData("{ \"build\": [\"a\", \"a\", 3] }", "build[1],build[2]")]
    [InlineData("[1]", "-")]
    public void A_build_without_a_scene_or_a_file_that_is_no_object_is_an_error(string json, string errorFields)
    {
        (ProjectSettings _, List<SceneDataError> errors) = Read(json);
        Assert.Equal(errorFields, Fields(errors));
    }

    /// <summary>
    /// An error without a field is shown as "-"; as an empty string, a single such error would look
    /// the same as no errors at all.
    /// </summary>
    private static string Fields(List<SceneDataError> errors) => string.Join(',', errors.Select(e => e.Field.Length == 0 ? "-" : e.Field));

    private static (ProjectSettings, List<SceneDataError>) Read(string json)
    {
        var errors = new DataErrors();
        DataFile? file = DataFile.Parse(json, SettingsReader.FileName, errors);
        // Each row must be strict JSON: the parser gives null for broken text, and the settings
        // reader would have nothing to read.
        Assert.NotNull(file);
        ProjectSettings settings = SettingsReader.Read(file, errors, out _, out _);
        return (settings, [.. errors.List]);
    }
}
