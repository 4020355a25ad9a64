/*
 * Loads content folders through SceneDataFixture and checks what a game receives from them:
 * settings, sprites, clips, templates and running scenes. A test may first change files in the
 * folder, then Load turns it into a GameContent, which holds both the usable content and the list
 * of errors. Tests about scenes go on to StartWorld, which yields a world running the scene named
 * first, and find objects by name and child path. Log output goes to a MemoryLogSink, where build
 * failures can be looked up.
 */
using System.Numerics;
using SoundBoard.Platform.Animation;
using SoundBoard.Platform.Audio;
using SoundBoard.Platform.Drawing;
using SoundBoard.Platform.Inputs;
using SoundBoard.Platform.Objects;
using SoundBoard.Platform.Scenes;
using SoundBoard.Platform.Scenes.Data;
using SoundBoard.Platform.Services;
using SoundBoard.Platform.UI;

namespace SoundBoard.Platform.Tests.SceneData;

public sealed class GameContentTests
{
    [Fact]
    public void Clean_content_maps_settings_and_reads_media_headers()
    {
        using ContentFolder folder = SceneDataFixture.Create();
        // 33075 samples at 22050 Hz last 1.5 seconds, the duration expected at the end.
        folder.WriteOggVorbis("sounds/tune.ogg", 22050, 33075);
        GameContent content = SceneDataFixture.Load(folder);

        Assert.Empty(content.Errors);
        ProjectSettings s = content.Settings;
        Assert.Equal(["first", "second"], s.Build);
        Assert.Equal(["Back", "Front"], s.SortingLayers);
        Assert.Equal(0.025f, s.FixedTimestep);
        Assert.Equal(4, s.MaxFixedStepsPerFrame);
        Assert.Equal((300, 600, "Probe"), (s.WindowWidth, s.WindowHeight, s.WindowTitle));
        Assert.Equal(30, s.TargetFps);
        Assert.Equal((900f, 1600f), (s.ReferenceWidth, s.ReferenceHeight));

        // Content is looked up by its path in the folder without the file extension.
        Sprite dot = Assert.IsType<Sprite>(content.Content.GetSprite("sprites/dot"));
        Assert.Equal((3, 2), (dot.Width, dot.Height));
        AudioClip beep = Assert.IsType<AudioClip>(content.Content.GetClip("sounds/beep"));
        // The duration is worked out from the file's headers, so it is compared to four decimals
        // rather than exactly.
        Assert.Equal(0.25f, beep.Duration, 4);
        Assert.True(File.Exists(beep.Path));
        Assert.Equal(1.5f, content.Content.GetClip("sounds/tune")!.Duration, 4);
    }

    [Fact]
    public void Sprites_take_their_own_pixels_per_unit_from_the_settings_and_an_unknown_name_is_an_error()
    {
        using ContentFolder folder = SceneDataFixture.Create();
        // The new entry is spliced in after a known piece of the settings text. Should that piece
        // change in the fixture, the replacement does nothing and the assertions below fail.
        string settings = SceneDataFixture.Settings.Replace(
            "\"referenceResolution\": [900, 1600]",
            "\"referenceResolution\": [900, 1600],\n  \"spritePixelsPerUnit\": { \"sprites/dot\": 3, \"sprites/gone\": 64 }",
            StringComparison.Ordinal);
        folder.Write("settings.json", settings);

        GameContent content = SceneDataFixture.Load(folder);

        Sprite dot = content.Content.GetSprite("sprites/dot")!;
        // The image is 3 by 2 pixels, so 3 pixels per unit make it 1 unit wide and 2/3 high.
        Assert.Equal((1f, 2f / 3f), (dot.WorldWidth, dot.WorldHeight));
        // The unknown name is reported as the only error, and the valid entry beside it still
        // takes effect.
        SceneDataError error = Assert.Single(content.Errors);
        Assert.Equal(("settings.json", "spritePixelsPerUnit.sprites/gone"), (error.File, error.Field));
        Assert.Contains("names no sprite", error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The image is 3 pixels wide. Its import settings give 3 / 2 = 1.5, but the game settings take
    /// precedence and give 3 / 3 = 1. Faulty import settings leave the sprite usable at 100 pixels
    /// per unit, hence 0.03. A null field means that no error is expected, while an empty one means
    /// an error that belongs to the file as a whole.
    /// </summary>
    [Theory]
    [InlineData("{ \"pixelsPerUnit\": 2 }", false, 1.5f, null)]
    [InlineData("{ \"pixelsPerUnit\": 2 }", true, 1f, null)]
    [InlineData("{ \"pixelsPerUnit\": 0 }", false, 0.03f, "pixelsPerUnit")]
    [InlineData("{ \"pixels\": 2 }", false, 0.03f, "")]
    [InlineData("[2]", false, 0.03f, "")]
    public void A_sprite_takes_its_size_from_its_import_settings_unless_the_game_settings_name_it(string import, bool inSettings, float width, string? errorField)
    {
        using ContentFolder folder = SceneDataFixture.Create();
        folder.Write("sprites/dot.sprite.json", import);
        if (inSettings)
        {
            folder.Write("settings.json", SceneDataFixture.Settings.Replace(
                "\"referenceResolution\": [900, 1600]", "\"referenceResolution\": [900, 1600],\n  \"spritePixelsPerUnit\": { \"sprites/dot\": 3 }", StringComparison.Ordinal));
        }

        GameContent content = SceneDataFixture.Load(folder);

        Assert.Equal(width, content.Content.GetSprite("sprites/dot")!.WorldWidth, 4);
        if (errorField is null)
        {
            Assert.Empty(content.Errors);
        }
        else
        {
            SceneDataError error = Assert.Single(content.Errors);
            Assert.Equal(("sprites/dot.sprite.json", 1, errorField), (error.File, error.Line, error.Field));
        }
    }

    [Fact]
    public void A_scene_gets_every_kind_of_field_value_and_its_references()
    {
        using ContentFolder folder = SceneDataFixture.Create();
        GameContent content = SceneDataFixture.Load(folder);
        var sink = new MemoryLogSink();
        World world = SceneDataFixture.StartWorld(content, sink);

        // The world is searched by name for top-level objects, and their children are then reached
        // by path through the transform.
        SceneObject system = Assert.IsType<SceneObject>(world.Find("System"));
        SceneObject canvas = Assert.IsType<SceneObject>(world.Find("Canvas"));
        SceneObject panel = canvas.Transform.Find("Panel")!.SceneObject;
        SceneObject play = canvas.Transform.Find("Play")!.SceneObject;
        Assert.Equal("Respawn", system.Tag);
        // The panel is inactive and its probe below is disabled, yet both are built and have their
        // values set.
        Assert.False(panel.ActiveSelf);
        Assert.Equal(new Vector3(1, 2, 3), panel.Transform.LocalPosition);
        Assert.Equal(90f, panel.Transform.LocalEulerAngles.Z, 3);
        Assert.Equal(new Vector3(2, 2, 1), panel.Transform.LocalScale);

        DataProbe p = panel.GetComponent<DataProbe>()!;
        Assert.False(p.Enabled);
        Assert.Equal((3, 2.5f, true, "hi"), (p.count, p.level, p.flag, p.label));
        Assert.Equal((ProbeMood.Loud, ProbeLayers.Back | ProbeLayers.Front, KeyCode.T), (p.mood, p.layers, p.key));
        // Colour channels are compared as bytes, which avoids rounding trouble with alpha 128.
        Assert.Equal((255, 0, 0, 128), ((int, int, int, int))p.tint.ToBytes());
        Assert.Equal((new Vector2(1, 2), new Vector3(1, 2, 3)), (p.size, p.offset));
        Assert.Equal(2, p.curve!.Length);
        Assert.Equal(new Keyframe(1, 2, 0.5f, 0.5f), p.curve[1]);
        Assert.Equal([1, 2, 3], p.numbers);
        Assert.Equal([0.5f, 1.5f], p.weights);
        Assert.Equal("second", p.nextScene);

        // References are checked for identity, since an equal copy would pass a comparison of
        // values and still be the wrong object.
        Assert.Same(system, p.target);
        // The path leads to a child that comes from a template, so references can be resolved only
        // once template instances have been built.
        Assert.Same(play.Transform.Find("Icon"), p.anchor);
        Assert.Same(system.GetComponent<DataPartner>(), p.partner);
        // A template field holds the shared template itself, not an instance of it.
        Assert.Same(content.Content.GetTemplate("buttons/effect"), p.prefab);
        Assert.Same(content.Content.GetClip("sounds/beep"), p.clip);
        Assert.Same(content.Content.GetSprite("sprites/dot"), p.sprite);

        // The required companion was added, and the required reference filled.
        Assert.NotNull(panel.GetComponent<DataPartner>());
        Assert.Same(system, panel.GetComponent<DataNeedsPartner>()!.must);
        // Values and references could look right although something else failed to build, so the
        // log has to be free of errors as well.
        Assert.Equal(0, sink.Count(LogLevel.Error));
    }

    [Fact]
    public void A_template_instance_is_its_own_tree_with_the_scene_changes_on_its_root()
    {
        using ContentFolder folder = SceneDataFixture.Create();
        GameContent content = SceneDataFixture.Load(folder);
        World world = SceneDataFixture.StartWorld(content, new MemoryLogSink());

        SceneObject template = content.Content.GetTemplate("buttons/effect")!;
        Assert.True(template.IsTemplate);
        // Templates exist as objects but stay out of the world's live objects.
        Assert.DoesNotContain(template, world.LiveObjects);
        // The same reference inside the tree is checked twice: in the template it leads to the
        // template's root, and in the instance further down to the instance's root.
        Assert.Same(template, template.Transform.Find("Icon")!.SceneObject.GetComponent<DataProbe>()!.target);

        SceneObject play = world.Find("Canvas")!.Transform.Find("Play")!.SceneObject;
        Assert.False(play.IsTemplate);
        Assert.Equal(new Vector3(5, 0, 0), play.Transform.LocalPosition);
        // The template's own count is 0, as the end of the test shows, so the 10 is the scene's
        // change.
        Assert.Equal(10, play.GetComponent<DataPartner>()!.calls);
        // A single component shows that the change was applied to the DataPartner from the
        // template and did not add a second one.
        Assert.Single(play.Components);

        // Paths inside the template lead to the instance, not to the template.
        DataProbe icon = play.Transform.Find("Icon")!.SceneObject.GetComponent<DataProbe>()!;
        Assert.Same(play, icon.target);
        // The call raises the instance's count from 10 to 11 and must leave the template at 0; a
        // handler bound to the template would change later instances.
        icon.onClick[0].Call!();
        Assert.Equal(11, play.GetComponent<DataPartner>()!.calls);
        Assert.Equal(0, template.GetComponent<DataPartner>()!.calls);
    }

    [Fact]
    public void Handlers_call_the_named_method_on_the_objects_of_each_load()
    {
        using ContentFolder folder = SceneDataFixture.Create();
        GameContent content = SceneDataFixture.Load(folder);
        World world = SceneDataFixture.StartWorld(content, new MemoryLogSink());

        DataPartner firstSystem = world.Find("System")!.GetComponent<DataPartner>()!;
        DataProbe probe = world.Find("Canvas")!.Transform.Find("Panel")!.SceneObject.GetComponent<DataProbe>()!;
        // The binding keeps the names from the file, and Call is the ready delegate for the object
        // of this load.
        HandlerBinding h = probe.onClick[0];
        Assert.Equal(("System", "DataPartner", "Ping"), (h.objectPath, h.component, h.method));
        h.Call!();
        // The second handler targets the Play button's partner, which starts at 10 and so ends at
        // 11.
        probe.onClick[1].Call!();
        Assert.Equal(1, firstSystem.calls);
        Assert.Equal(11, world.Find("Canvas")!.Transform.Find("Play")!.SceneObject.GetComponent<DataPartner>()!.calls);

        // Loading the running scene again must build new objects. They are fetched only after a
        // step, which gives the world its turn to make the change.
        Assert.True(world.Scenes.LoadScene("first"));
        world.Step(0.02f);

        DataPartner secondSystem = world.Find("System")!.GetComponent<DataPartner>()!;
        Assert.NotSame(firstSystem, secondSystem);
        world.Find("Canvas")!.Transform.Find("Panel")!.SceneObject.GetComponent<DataProbe>()!.onClick[0].Call!();
        // Both counts are 1: the new handler reached only the new object. A delegate kept from the
        // first load would have given 2 and 0.
        Assert.Equal((1, 1), (firstSystem.calls, secondSystem.calls));
    }

    [Fact]
    public void A_scene_that_fails_to_build_loads_nothing_and_the_current_scene_stays()
    {
        using ContentFolder folder = SceneDataFixture.Create();
        // The valid object stands before the faulty one, so a build that added objects as it went
        // would leave Other behind.
        folder.Write("scenes/second.json", """
            { "objects": [
              { "name": "Other", "components": [ { "type": "DataPartner" } ] },
              { "name": "Bad", "components": [ { "type": "NoSuchComponent" } ] }
            ] }
            """);
        GameContent content = SceneDataFixture.Load(folder);
        // The fault is already known when the content is loaded, but it doesn't keep the world
        // from starting with the first scene.
        Assert.Single(content.Errors);
        var sink = new MemoryLogSink();
        World world = SceneDataFixture.StartWorld(content, sink);
        SceneObject system = world.Find("System")!;
        // Taken before the failed load, so that leftovers of any name show up in the comparison.
        int live = world.LiveObjectCount;

        // True means only that the request was accepted, not that the scene can be built; the
        // failure shows in the log.
        Assert.True(world.Scenes.LoadScene("second"));
        world.Step(0.02f);

        Assert.Equal("first", world.Scenes.ActiveScene!.Name);
        Assert.True(system.IsAlive());
        Assert.Null(world.Find("Other"));
        Assert.Equal(live, world.LiveObjectCount);
        // The logged message carries the file and the line of the faulty object, which is the
        // third line of the text above.
        Assert.True(sink.Contains(LogLevel.Error, "scenes/second.json:3: Bad: unknown component type 'NoSuchComponent'"));
    }
}
