/*
 * Writes a small content folder to disk and turns it into loaded content or a running world, so a
 * test can start from content that loads without errors and change one thing. Create writes the
 * JSON constants and two generated media files, Load reads the folder as it stands at that moment,
 * and StartWorld builds a world on the result. A test that replaces a file must therefore do so
 * between Create and Load. The constants refer to one another by name, so renaming an object,
 * scene or file means changing its references too.
 */
using System.Reflection;
using SoundBoard.Platform.Audio;
using SoundBoard.Platform.Inputs;
using SoundBoard.Platform.Scenes;
using SoundBoard.Platform.Scenes.Data;
using SoundBoard.Platform.Services;
using SoundBoard.Platform.UI;

namespace SoundBoard.Platform.Tests.SceneData;

/// <summary>A small, clean content folder: two scenes, a template, a sound and an image.</summary>
internal static class SceneDataFixture
{
    public static readonly IReadOnlyList<Assembly> Assemblies = [typeof(DataProbe).Assembly];

    public const string Settings = """
        {
          "build": ["first", "second"],
          "sortingLayers": ["Back", "Front"],
          "fixedTimestep": 0.025,
          "maxFixedStepsPerFrame": 4,
          "window": { "width": 300, "height": 600, "title": "Probe" },
          "targetFps": 30,
          "referenceResolution": [900, 1600]
        }
        """;

    /// <summary>
    /// "." stands for the template's root, not for the object that holds the reference: Icon has no
    /// DataPartner, so its onClick can only reach the one on "Effect Button".
    /// </summary>
    public const string EffectTemplate = """
        {
          "name": "Effect Button",
          "components": [ { "type": "DataPartner" } ],
          "children": [
            { "name": "Icon", "position": [0, 1, 0],
              "components": [ { "type": "DataProbe",
                "target": { "object": "." },
                "onClick": [ { "object": ".", "component": "DataPartner", "method": "Ping" } ] } ] }
          ]
        }
        """;

    /// <summary>
    /// Panel's probe refers both backwards (System) and forwards: "Canvas/Play/Icon" comes later in
    /// the file and exists only once the template "buttons/effect" has been expanded under the name
    /// Play.
    /// </summary>
    public const string FirstScene = """
        {
          "objects": [
            { "name": "System", "tag": "Respawn", "components": [ { "type": "DataPartner" } ] },
            { "name": "Canvas", "children": [
              { "name": "Panel", "position": [1, 2, 3], "rotation": [0, 0, 90], "scale": [2, 2, 1], "active": false,
                "components": [
                  { "type": "DataProbe", "enabled": false, "count": 3, "level": 2.5, "flag": true, "label": "hi",
                    "mood": "Loud", "layers": "Back, Front", "key": 116, "tint": "#FF000080",
                    "size": [1, 2], "offset": [1, 2, 3], "curve": { "keys": [[0, 0], [1, 2, 0.5, 0.5]] },
                    "numbers": [1, 2, 3], "weights": [0.5, 1.5],
                    "target": { "object": "System" }, "anchor": { "object": "Canvas/Play/Icon" },
                    "partner": { "object": "System" }, "prefab": { "template": "buttons/effect" },
                    "clip": { "clip": "sounds/beep" }, "sprite": { "sprite": "sprites/dot" },
                    "onClick": [ { "object": "System", "component": "DataPartner", "method": "Ping" },
                                 { "object": "Canvas/Play", "component": "DataPartner", "method": "Ping" } ],
                    "nextScene": "second" },
                  { "type": "DataNeedsPartner", "must": { "object": "System" } } ] },
              { "template": "buttons/effect", "name": "Play", "position": [5, 0, 0],
                "components": [ { "type": "DataPartner", "calls": 10 } ] }
            ] }
          ]
        }
        """;

    /// <summary>
    /// No other constant here uses the name "Other", so finding it in loaded content shows that
    /// this scene was read.
    /// </summary>
    public const string SecondScene = """
        { "objects": [ { "name": "Other", "components": [ { "type": "DataPartner" } ] } ] }
        """;

    /// <summary>
    /// The caller owns the folder and disposes it. Each call makes a new one, so a test can
    /// overwrite files without touching another test's content.
    /// </summary>
    public static ContentFolder Create()
    {
        var folder = new ContentFolder();
        folder.Write("settings.json", Settings)
            .Write("templates/buttons/effect.json", EffectTemplate)
            .Write("scenes/first.json", FirstScene)
            .Write("scenes/second.json", SecondScene)
            .WriteWav("sounds/beep.wav", 8000, 0.25f)
            .WritePng("sprites/dot.png", 3, 2);
        return folder;
    }

    /// <summary>
    /// Problems in the content are read from the result's Errors. Without a sink the log has no
    /// listener added here.
    /// </summary>
    public static GameContent Load(ContentFolder folder, MemoryLogSink? sink = null)
    {
        var log = new Log();
        if (sink is not null)
        {
            log.AddSink(sink);
        }

        return GameContent.Load(folder.Root, Assemblies, log);
    }

    /// <summary>A headless world on the loaded content, with the first scene loaded.</summary>
    public static World StartWorld(GameContent content, MemoryLogSink sink)
    {
        var log = new Log();
        log.AddSink(sink);
        var world = new World(new WorldOptions
        {
            Settings = content.Settings,
            Content = content.Content,
            SceneSource = content.Scenes,
            Input = new ScriptedInput(),
            Audio = new RecordingAudioDevice(),
            Seed = 1,
            Log = log,
        });
        // A failed first load stops the test here, with the sink's log lines as the message,
        // rather than later on a missing object.
        Assert.True(world.LoadFirstScene(), string.Join("\n", sink.Lines));
        return world;
    }
}
