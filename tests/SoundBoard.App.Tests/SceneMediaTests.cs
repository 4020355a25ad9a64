/*
 * Checks how the images and clips of the content are divided between a resident set, shared by the
 * scenes, and a set for each scene, and which of them are needed at load and at start. The first
 * three tests query one GameContent, loaded once; the third also builds each scene and compares
 * what its objects refer to with those sets. The last test doubles the scenes in a temporary copy
 * of the content, so that more images become shared, and compares what a start needs with the
 * unchanged content.
 */
using System.Reflection;
using SoundBoard.App.Settings;
using SoundBoard.Platform.Scenes.Data;
using SoundBoard.Platform.Services;
using SoundBoard.Testing;
using SoundBoard.Transitions;

namespace SoundBoard.App.Tests;

/// <summary>
/// The images and clips each scene of the real content needs: a board holds only its own character beyond what
/// every board shares (each board's sound button holds every board's sets), and the kit's block looks, made by code in any scene, are always wanted.
/// </summary>
public sealed class SceneMediaTests
{
    private static readonly Assembly[] s_assemblies = [typeof(GameSystem).Assembly, typeof(Transitioner).Assembly];
    /// <summary>
    /// Static because xUnit makes a new instance of the class for each test case; the content is
    /// loaded on first use and then shared. Tests must only read it, or they would affect one
    /// another.
    /// </summary>
    private static readonly Lazy<GameContent> s_game = new(() => GameContent.Load(RepoPaths.Content, s_assemblies, new Log()));

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(4)]
    public void A_board_needs_its_own_character_beyond_the_shared_buttons_and_icons(int board)
    {
        GameContent game = s_game.Value;
        Assert.True(game.IsClean, string.Join(Environment.NewLine, game.Errors));
        SceneMedia media = game.Media;
        SceneMedia.Uses own = media.Of($"board_{board}");

        // The whole set is compared, so an extra image fails as much as a missing one. Board 3
        // must own char3_look0.png to char3_look3.png and nothing else.
        Assert.Equal(
            [.. Enumerable.Range(0, 4).Select(look => $"char{board}_look{look}.png")],
            own.Images.Select(Path.GetFileName).Order(StringComparer.Ordinal));

        string[] resident = [.. media.Resident.Images.Select(Path.GetFileName)!];
        Assert.Contains("button_normal.png", resident);
        Assert.Contains("button_pressed.png", resident);
        Assert.Contains("icon_next.png", resident);
        Assert.Contains("block_square.png", resident);
        // The underscore ends the board number, so that "char1_" would not also match a name
        // starting with "char10_".
        Assert.DoesNotContain(resident, name => name!.StartsWith($"char{board}_", StringComparison.Ordinal));
        Assert.Contains(media.Resident.Clips, c => c.Name == "sounds/click");
    }

    [Fact]
    public void A_board_shows_its_first_look_and_the_buttons_at_rest_as_it_loads_and_nothing_it_swaps_in_later()
    {
        GameContent game = s_game.Value;
        SceneMedia media = game.Media;
        // A null here would mean that nothing is known for the scene, so the test stops with an
        // exception instead of comparing an empty set.
        IReadOnlySet<string> shown = media.ShownAtLoad("board_0") ?? throw new InvalidOperationException("board_0 was built");
        string[] names = [.. shown.Select(Path.GetFileName)!];

        Assert.Contains("char0_look0.png", names);
        Assert.Contains("button_normal.png", names);
        Assert.Contains("icon_next.png", names);
        Assert.DoesNotContain("char0_look1.png", names);
        Assert.DoesNotContain("button_hover.png", names);
        // The first test finds this same image in the resident set, so being resident does not
        // imply being shown at load.
        Assert.DoesNotContain("button_pressed.png", names);
        Assert.All(shown, image => Assert.True(media.Resident.Images.Contains(image) || media.Of("board_0").Images.Contains(image), image));
    }

    [Fact]
    public void Every_scene_of_the_build_is_known_and_no_image_is_both_resident_and_one_scenes_own()
    {
        GameContent game = s_game.Value;
        SceneMedia media = game.Media;
        Assert.All(game.Settings.Build, scene => Assert.True(media.Knows(scene), scene));
        // A name outside the build is answered with false and an empty set, not with an exception.
        Assert.False(media.Knows("no_such_scene"));
        Assert.Empty(media.Of("no_such_scene").Images);
        foreach (string scene in game.Settings.Build)
        {
            Assert.DoesNotContain(media.Of(scene).Images, media.Resident.Images.Contains);

            // What a scene's own objects refer to is all in its set or the resident one.
            var source = (SceneDataSource)game.Scenes;
            // A fresh world for each scene, in which no frame is run, so the walk sees the objects
            // just as they were built.
            var world = new Platform.World(new Platform.WorldOptions { Settings = game.Settings, Content = game.Content, SceneSource = source, Log = new Log() });
            var roots = new List<Platform.Objects.SceneObject>();
            Assert.True(source.TryBuild(world, scene, roots));
            Assert.All(SceneMedia.Walk(roots).Images, image =>
                Assert.True(media.Of(scene).Images.Contains(image) || media.Resident.Images.Contains(image), $"{scene}: {image}"));

            // A start on the scene uploads, before its first frame, all it draws, and nothing but resident images beyond its own.
            IReadOnlySet<string> atStart = media.ResidentAtStart(scene);
            // Stricter than the check before it: an image that is not the scene's own must be
            // among those uploaded at the start, not merely somewhere in the resident set.
            Assert.All(SceneMedia.Walk(roots).Images, image =>
                Assert.True(media.Of(scene).Images.Contains(image) || atStart.Contains(image), $"{scene} at start: {image}"));
            // Assert.Subset takes the larger set first, so this says that the images at start all
            // come from the resident ones.
            Assert.Subset(media.Resident.Images.ToHashSet(), atStart.ToHashSet());
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task A_start_uploads_no_more_when_more_scenes_share_its_images(bool recordReused)
    {
        // Copies of the build's scenes: each board's character is then shared, and so resident.
        string folder = Path.Combine(Path.GetTempPath(), $"soundboard-media-{Guid.NewGuid():N}");
        string content = Path.Combine(folder, "content");
        try
        {
            foreach (string file in Directory.EnumerateFiles(RepoPaths.Content, "*", SearchOption.AllDirectories))
            {
                // The path relative to the content folder is kept, and its directory is made first
                // because File.Copy does not create one.
                string to = Path.Combine(content, Path.GetRelativePath(RepoPaths.Content, file));
                Directory.CreateDirectory(Path.GetDirectoryName(to)!);
                File.Copy(file, to);
            }

            string settingsPath = Path.Combine(content, "settings.json");
            var settings = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(settingsPath))!.AsObject();
            var build = settings["build"]!.AsArray();
            // The names go into an array before the loop, which appends to build and could not do
            // so while enumerating it.
            string[] own = [.. build.Select(static n => n!.GetValue<string>())];
            foreach (string scene in own)
            {
                // The copy of board_1 refers to the same images under a second scene name, so
                // char1's looks are now used by two scenes.
                File.Copy(Path.Combine(content, "scenes", scene + ".json"), Path.Combine(content, "scenes", scene + "_copy.json"));
                build.Add(scene + "_copy");
            }

            File.WriteAllText(settingsPath, settings.ToJsonString());
            string data = Path.Combine(folder, "data");
            // The whole check writes its record on a worker: done before the folder goes.
            GameContent many = GameContent.Load(content, s_assemblies, new Log(), data);
            // The second load can only reuse a record that is already complete, so the wait
            // matters for that case as well as for the clean-up.
            Assert.True(await many.RecordWrite);
            if (recordReused)
            {
                // Same content and same data folder, so the earlier check must be reused. From
                // here on many holds the media sets of the reused check, and the comparison covers
                // them too.
                many = GameContent.Load(content, s_assemblies, new Log(), data);
                Assert.True(many.ReusedCheck);
            }

            Assert.True(many.IsClean, string.Join(Environment.NewLine, many.Errors));
            // Confirms the premise: char1's look has moved to the resident set. Without that,
            // equal results below would say nothing about sharing.
            Assert.Contains("char1_look0.png", many.Media.Resident.Images.Select(Path.GetFileName));
            SceneMedia few = s_game.Value.Media;
            foreach (string first in new[] { "board_0", "board_2", "kit_demo" })
            {
                // The two contents lie in different folders, so they are compared by sorted file
                // names. Duplicates are kept, and an image listed both as resident and as the
                // scene's own would show up as a difference.
                Assert.Equal(OpeningImages(few, first), OpeningImages(many.Media, first));
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    // The image files a start on the scene puts on the GPU before its first frame.
    private static string[] OpeningImages(SceneMedia media, string scene) =>
        [.. media.ResidentAtStart(scene).Concat(media.Of(scene).Images).Select(static i => Path.GetFileName(i)!).Order(StringComparer.Ordinal)];
}
