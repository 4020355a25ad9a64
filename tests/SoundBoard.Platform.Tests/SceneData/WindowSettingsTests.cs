/*
 * Checks the optional window keys by adding each row's text after the title in the fixture's
 * settings and comparing the loaded sizes, icon and error field.
 */
using SoundBoard.Platform.Scenes.Data;

namespace SoundBoard.Platform.Tests.SceneData;

/// <summary>The window's smallest size (by default a third of its size) and icon come from the settings; a bad value is named.</summary>
public sealed class WindowSettingsTests
{
    /// <summary>
    /// A bad value costs only its own key, which falls back to its default of 100, 200 or no icon.
    /// The two minimums default separately, as the row with only minHeight shows. An unknown key is
    /// reported against window itself.
    /// </summary>
    [Theory]
    [InlineData("", 100, 200, null, "")]
    [InlineData(", \"minWidth\": 240, \"minHeight\": 400, \"icon\": \"sprites/dot\"", 240, 400, "sprites/dot", "")]
    [InlineData(", \"minHeight\": 250", 100, 250, null, "")]
    [InlineData(", \"minWidth\": 0", 100, 200, null, "window.minWidth")]
    [InlineData(", \"minHeight\": \"tall\"", 100, 200, null, "window.minHeight")]
    [InlineData(", \"icon\": 7", 100, 200, null, "window.icon")]
    [InlineData(", \"iconic\": true", 100, 200, null, "window")]
    public void The_window_keys_are_read_and_a_bad_one_is_an_error(string extra, int minWidth, int minHeight, string? icon, string errorField)
    {
        using ContentFolder folder = SceneDataFixture.Create();
        // Each extra text starts with its own comma because it is placed directly behind the
        // title's value.
        folder.Write("settings.json", SceneDataFixture.Settings.Replace("\"title\": \"Probe\"", "\"title\": \"Probe\"" + extra, StringComparison.Ordinal));

        GameContent content = SceneDataFixture.Load(folder);

        // An empty errorField stands for no error. Otherwise exactly one must exist, so a bad key
        // may not set off a second complaint.
        Assert.Equal(errorField, content.Errors.Count == 0 ? "" : Assert.Single(content.Errors).Field);
        Assert.Equal((minWidth, minHeight, icon), (content.Settings.WindowMinWidth, content.Settings.WindowMinHeight, content.Settings.WindowIcon));
    }
}
