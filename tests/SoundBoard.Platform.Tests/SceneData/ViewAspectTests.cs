/*
 * Checks how the viewAspect setting becomes the view's width over height, and what cameras do with
 * it. The first two tests only load settings and compare the parsed ratio or the error. The third
 * also starts a world from a scene with three cameras and reads the warnings in its log. They all
 * build their settings text through one helper, which adds a line to the fixture's settings.
 */
using SoundBoard.Platform.Drawing;
using SoundBoard.Platform.Scenes.Data;
using SoundBoard.Platform.Services;

namespace SoundBoard.Platform.Tests.SceneData;

/// <summary>The view's shape comes from the settings; cameras follow it, and one that would stretch the picture is named.</summary>
public sealed class ViewAspectTests
{
    /// <summary>
    /// Main Camera gives no aspect and must take the view's. Squeezed is 9/16, or 0.5625. Matching
    /// is 16/9 rounded to four places, so it passes only if the comparison allows a small
    /// difference.
    /// </summary>
    private const string Cameras = """
        { "objects": [
          { "name": "Main Camera", "tag": "MainCamera", "components": [ { "type": "Camera" } ] },
          { "name": "Squeezed", "components": [ { "type": "Camera", "aspect": 0.5625 } ] },
          { "name": "Matching", "components": [ { "type": "Camera", "aspect": 1.7778 } ] } ] }
        """;

    /// <summary>
    /// The null row leaves the key out and so tests the default of 0.5625. Parts need not be whole:
    /// 4.5 over 3 is 1.5.
    /// </summary>
    [Theory]
    [InlineData(null, 9f / 16f)]
    [InlineData("[16, 9]", 16f / 9f)]
    [InlineData("[4.5, 3]", 1.5f)]
    public void The_view_aspect_is_width_over_height_and_portrait_by_default(string? setting, float expected)
    {
        using ContentFolder folder = SceneDataFixture.Create();
        folder.Write("settings.json", WithViewAspect(setting));

        GameContent content = SceneDataFixture.Load(folder);

        Assert.Empty(content.Errors);
        Assert.Equal(expected, content.Settings.ViewAspect, 5);
    }

    /// <summary>
    /// The rows cover a value that is no list, a list too short, a zero, a negative, a string in
    /// place of a number, and a ratio too extreme to accept.
    /// </summary>
    [Theory]
    [InlineData("16")]
    [InlineData("[16]")]
    [InlineData("[0, 9]")]
    [InlineData("[-16, 9]")]
    [InlineData("[\"16\", 9]")]
    [InlineData("[100, 1]")]
    public void A_bad_view_aspect_is_an_error_on_its_line_and_the_default_stays(string setting)
    {
        using ContentFolder folder = SceneDataFixture.Create();
        folder.Write("settings.json", WithViewAspect(setting));

        GameContent content = SceneDataFixture.Load(folder);

        SceneDataError error = Assert.Single(content.Errors);
        Assert.Equal(("settings.json", "viewAspect"), (error.File, error.Field));
        Assert.Equal(9, error.Line);
        Assert.Equal(9f / 16f, content.Settings.ViewAspect, 5);
    }

    [Fact]
    public void Cameras_follow_a_landscape_view_and_only_a_stretching_one_is_warned_about()
    {
        using ContentFolder folder = SceneDataFixture.Create();
        folder.Write("settings.json", WithViewAspect("[16, 9]")).Write("scenes/first.json", Cameras);
        GameContent content = SceneDataFixture.Load(folder);
        var sink = new MemoryLogSink();

        World world = SceneDataFixture.StartWorld(content, sink);

        Assert.Equal(16f / 9f, world.Screen.ViewAspect, 5);
        Assert.Equal(16f / 9f, world.MainCamera!.aspect, 5);
        LogLine warning = Assert.Single(sink.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("aspect", StringComparison.Ordinal));
        Assert.StartsWith("Camera 'Squeezed': aspect 0.5625 is not the view's 1.7778", warning.Text, StringComparison.Ordinal);
        Assert.Contains("stretched", warning.Text, StringComparison.Ordinal);
    }

    /// <summary>
    /// Replace returns the text unchanged when the searched line is absent, so the fixture must
    /// keep its referenceResolution exactly as written here.
    /// </summary>
    private static string WithViewAspect(string? setting) => setting is null
        ? SceneDataFixture.Settings
        : SceneDataFixture.Settings.Replace(
            "\"referenceResolution\": [900, 1600]",
            "\"referenceResolution\": [900, 1600],\n  \"viewAspect\": " + setting,
            StringComparison.Ordinal);
}
