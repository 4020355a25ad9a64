using System.Numerics;

using SoundBoard.Platform.Audio;
using SoundBoard.Platform.Inputs;
using SoundBoard.Platform.Scenes;
using SoundBoard.Platform.Services;
namespace SoundBoard.Platform;

/// <summary>Everything a world is made from; tests swap in scripted and recording services.</summary>
internal sealed class WorldOptions
{
    public ProjectSettings Settings { get; init; } = new();

    public ISceneSource? SceneSource { get; init; }

    public Content? Content { get; init; }

    public IInputSource? Input { get; init; }

    public IAudioDevice? Audio { get; init; }

    /// <summary>
    /// The run is silent on purpose (a headless run, a tool): that there is no sound device is then only
    /// information, not the warning a player's run gets.
    /// </summary>
    public bool SilentByChoice { get; init; }

    /// <summary>Folder of the preferences file; null keeps preferences in memory.</summary>
    public string? DataFolder { get; init; }

    public int? Seed { get; init; }

    public Rng? Random { get; init; }

    public Log? Log { get; init; }
}
