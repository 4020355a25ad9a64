using System.Reflection;
using SoundBoard.Platform;
using SoundBoard.Testing;

namespace SoundBoard.Transitions.Tests;

/// <summary>
/// The real content folder, loaded as the game loads it, once per test run. Tests of the kit's own files
/// assert that those files are free of errors, whatever the state of the rest of the content.
/// </summary>
internal static class KitContent
{
    public static Assembly[] ComponentAssemblies { get; } =
    [
        typeof(World).Assembly,
        typeof(Transitioner).Assembly,
        typeof(SoundBoard.App.Kit.KitDemoControls).Assembly,
    ];

    private static readonly Lazy<GameContent> s_content = new(() =>
        GameContent.Load(RepoPaths.Content, ComponentAssemblies, new Log()));

    public static GameContent Content => s_content.Value;

    public static IEnumerable<string> ErrorsIn(string relativeFile) =>
        Content.Errors.Select(e => e.ToString()).Where(e => e.Contains(relativeFile, StringComparison.Ordinal));

    /// <summary>A headless world over the real content, started on a scene of the build.</summary>
    public static (World World, ScriptedInput Input, MemoryLogSink Log) Start(string scene)
    {
        var sink = new MemoryLogSink();
        var log = new Log();
        log.AddSink(sink);
        var input = new ScriptedInput();
        GameContent c = Content;
        var world = new World(new WorldOptions
        {
            Settings = c.Settings,
            Content = c.Content,
            SceneSource = c.Scenes,
            Input = input,
            Audio = new RecordingAudioDevice(),
            DataFolder = Path.Combine(Path.GetTempPath(), "soundboard-tests", Guid.NewGuid().ToString("N")),
            Seed = 3,
            Log = log,
        });
        Assert.True(world.LoadFirstScene(c.Settings.Build.IndexOf(scene)), string.Join(Environment.NewLine, sink.Lines));
        return (world, input, sink);
    }
}
