using SoundBoard.Platform;
using SoundBoard.Platform.Audio;
using SoundBoard.Platform.Inputs;
using SoundBoard.Platform.Objects;
using SoundBoard.Platform.Scenes;
using SoundBoard.Platform.Services;

namespace SoundBoard.Testing;

/// <summary>
/// A headless world for tests: scripted input, a recording audio device, a memory log, preferences in a fresh
/// temporary folder and a seeded random source. Scenes can be built in code through <see cref="CodeScenes"/>.
/// </summary>
internal sealed class TestWorld : IDisposable
{
    private TestWorld(World world, ScriptedInput input, RecordingAudioDevice audio, MemoryLogSink log, string dataFolder, CodeScenes scenes)
    {
        World = world;
        Input = input;
        Audio = audio;
        LogSink = log;
        DataFolder = dataFolder;
        Scenes = scenes;
    }

    public World World { get; }

    public ScriptedInput Input { get; }

    public RecordingAudioDevice Audio { get; }

    public MemoryLogSink LogSink { get; }

    public string DataFolder { get; }

    public CodeScenes Scenes { get; }

    /// <summary>
    /// Makes a world. <paramref name="build"/> names the scenes of the build; give each a builder through
    /// <see cref="CodeScenes.Define"/> before loading it. A <paramref name="dataFolder"/> of an earlier world
    /// reopens its preferences (a restart).
    /// </summary>
    public static TestWorld Create(int seed = 1, string[]? build = null, string? dataFolder = null, ProjectSettings? settings = null, Rng? random = null)
    {
        var input = new ScriptedInput();
        var audio = new RecordingAudioDevice();
        var sink = new MemoryLogSink();
        var log = new Log();
        log.AddSink(sink);
        string folder = dataFolder ?? Path.Combine(Path.GetTempPath(), "soundboard-tests", Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (IOException)
        {
            // A test of an unwritable data folder hands one in on purpose.
        }

        settings ??= new ProjectSettings
        {
            Build = [.. build ?? ["main"]],
            SortingLayers = ["Background", "Default", "Character", "UI", "Transition"],
        };
        var scenes = new CodeScenes();
        var world = new World(new WorldOptions
        {
            Settings = settings,
            SceneSource = scenes,
            Input = input,
            Audio = audio,
            DataFolder = folder,
            Seed = seed,
            Random = random,
            Log = log,
        });
        return new TestWorld(world, input, audio, sink, folder, scenes);
    }

    /// <summary>Defines the first scene of the build in code and loads it.</summary>
    public TestWorld WithScene(Action<World, List<SceneObject>> build)
    {
        Scenes.Define(World.Scenes.Build[0], build);
        World.LoadFirstScene();
        return this;
    }

    /// <summary>Runs frames of <paramref name="frame"/> seconds for <paramref name="seconds"/> of real time.</summary>
    public void Run(float seconds, float frame = 0.02f) => World.StepFor(seconds, frame);

    public void Frames(int count, float frame = 0.02f)
    {
        for (int i = 0; i < count; i++)
        {
            World.Step(frame);
        }
    }

    /// <summary>Runs <paramref name="count"/> frames that each last exactly one fixed step.</summary>
    public void FixedSteps(int count = 1) => Frames(count, World.Settings.FixedTimestep);

    /// <summary>Makes a live object carrying a new <typeparamref name="T"/> (Awake and OnEnable run inside the call).</summary>
    public T Spawn<T>(string name, Transform? parent = null)
        where T : Component, new() => World.CreateObject(name, parent).AddComponent<T>();

    /// <summary>Steps frames until <paramref name="done"/> holds; the number of frames run, or -1 if it never did.</summary>
    public int FramesUntil(Func<bool> done, int maxFrames, float frame = 0.02f)
    {
        for (int i = 1; i <= maxFrames; i++)
        {
            World.Step(frame);
            if (done())
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>Quits the world (preferences written out, as at a real quit), then removes its data folder.</summary>
    public void Dispose()
    {
        World.Quit();
        try
        {
            if (Directory.Exists(DataFolder))
            {
                Directory.Delete(DataFolder, recursive: true);
            }
        }
        catch (IOException)
        {
            // A temp folder that cannot go now goes with the machine's temp cleanup.
        }
    }
}

/// <summary>Scenes built by code, for tests that do not need the content folder.</summary>
internal sealed class CodeScenes : ISceneSource
{
    private readonly Dictionary<string, Action<World, List<SceneObject>>> _builders = [];

    /// <summary>Defines how a scene of the build is made: add dormant roots (World.CreateDormant) to the list.</summary>
    public void Define(string name, Action<World, List<SceneObject>> build) => _builders[name] = build;

    public bool TryBuild(World world, Scene scene, List<SceneObject> roots)
    {
        if (!_builders.TryGetValue(scene.Name, out Action<World, List<SceneObject>>? build))
        {
            world.Log.Error($"No code scene '{scene.Name}'.");
            return false;
        }

        build(world, roots);
        return true;
    }
}
