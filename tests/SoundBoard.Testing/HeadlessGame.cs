using System.Reflection;
using SoundBoard.Platform;
using SoundBoard.Platform.Audio;
using SoundBoard.Platform.Inputs;
using SoundBoard.Platform.Scenes;
using SoundBoard.Platform.Scenes.Data;
using SoundBoard.Platform.Services;

namespace SoundBoard.Testing;

/// <summary>
/// The real game without a window: its whole content (the toy's and the kit's, as the build assembles it; see
/// <see cref="RepoPaths.Content"/>), checked and loaded as the game loads it, in a
/// world with scripted input, a recording audio device, a memory log, preferences in a temporary folder and a
/// seeded random source. Content with errors fails the test at once, listing them.
/// </summary>
internal sealed class HeadlessGame : IDisposable
{
    private readonly bool _ownsDataFolder;

    private HeadlessGame(World world, GameContent content, ScriptedInput input, RecordingAudioDevice audio, MemoryLogSink log, string dataFolder, bool ownsDataFolder)
    {
        World = world;
        Content = content;
        Input = input;
        Audio = audio;
        LogSink = log;
        DataFolder = dataFolder;
        _ownsDataFolder = ownsDataFolder;
    }

    public World World { get; }

    public GameContent Content { get; }

    public ScriptedInput Input { get; }

    public RecordingAudioDevice Audio { get; }

    public MemoryLogSink LogSink { get; }

    public string DataFolder { get; }

    /// <summary>
    /// Starts the game on <paramref name="scene"/> (the build's first scene when null). <paramref name="install"/>
    /// adds the world services the game installs at start-up, before the scene loads. A
    /// <paramref name="dataFolder"/> of an earlier game reopens its preferences (a restart); it is then left for
    /// the caller to remove. <paramref name="contentRoot"/> replaces that content (a changed copy of it, say).
    /// </summary>
    public static HeadlessGame Start(
        IReadOnlyList<Assembly> componentAssemblies,
        string? scene = null,
        int seed = 1,
        string? dataFolder = null,
        Action<World>? install = null,
        string? contentRoot = null)
    {
        contentRoot ??= RepoPaths.Content;
        var sink = new MemoryLogSink();
        var log = new Log();
        log.AddSink(sink);
        GameContent content = GameContent.Load(contentRoot, componentAssemblies, log);
        if (!content.IsClean)
        {
            throw new InvalidOperationException(
                $"The content in {contentRoot} has {content.Errors.Count} error(s):{Environment.NewLine}"
                + string.Join(Environment.NewLine, content.Errors));
        }

        int index = 0;
        if (scene is not null)
        {
            index = content.Settings.Build.IndexOf(scene);
            if (index < 0)
            {
                throw new ArgumentException($"Scene '{scene}' is not in the build ({string.Join(", ", content.Settings.Build)}).", nameof(scene));
            }
        }

        bool owns = dataFolder is null;
        string folder = dataFolder ?? Path.Combine(Path.GetTempPath(), "soundboard-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var input = new ScriptedInput();
        var audio = new RecordingAudioDevice();
        World world = GameWorld.Create(content, input, audio, folder, seed, log, install);
        var game = new HeadlessGame(world, content, input, audio, sink, folder, owns);
        if (!world.LoadFirstScene(index))
        {
            game.Dispose();
            throw new InvalidOperationException(
                $"Scene '{content.Settings.Build[index]}' did not load:{Environment.NewLine}"
                + string.Join(Environment.NewLine, sink.Lines));
        }

        return game;
    }

    /// <summary>Runs frames of <paramref name="frame"/> seconds for <paramref name="seconds"/> of real time.</summary>
    public void Run(float seconds, float frame = 1f / 60f) => World.StepFor(seconds, frame);

    public void Frames(int count, float frame = 1f / 60f)
    {
        for (int i = 0; i < count; i++)
        {
            World.Step(frame);
        }
    }

    /// <summary>Quits the world (preferences written out, as at a real quit), then removes a data folder it made.</summary>
    public void Dispose()
    {
        World.Quit();
        if (!_ownsDataFolder)
        {
            return;
        }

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
