using SoundBoard.Platform;
using SoundBoard.Platform.Objects;

namespace SoundBoard.Platform.Tests;

/// <summary>Lines written by test components, kept per world so side-by-side worlds stay apart.</summary>
public sealed class EventLog
{
    public List<string> Lines { get; } = [];

    public void Add(string line) => Lines.Add(line);

    public int IndexOf(string line) => Lines.IndexOf(line);

    public static EventLog Of(World world)
    {
        EventLog? log = world.GetService<EventLog>();
        if (log is null)
        {
            log = new EventLog();
            world.SetService(log);
        }

        return log;
    }
}

/// <summary>Writes "name:Hook" for every hook it gets.</summary>
public class Recorder : Component
{
    protected void Note(string what) => EventLog.Of(World).Add($"{Name}:{what}");

    protected override void Awake() => Note("Awake");

    protected override void OnEnable() => Note("OnEnable");

    protected override void Start() => Note("Start");

    protected override void FixedUpdate() => Note("FixedUpdate");

    protected override void Update() => Note("Update");

    protected override void LateUpdate() => Note("LateUpdate");

    protected override void OnDisable() => Note("OnDisable");

    protected override void OnDestroy() => Note("OnDestroy");
}

/// <summary>Runs a hook-time action given by the test.</summary>
public sealed class Hooks : Component
{
    public Action<Hooks>? OnFixed { get; set; }

    public Action<Hooks>? OnUpdate { get; set; }

    public Action<Hooks>? OnLate { get; set; }

    protected override void FixedUpdate() => OnFixed?.Invoke(this);

    protected override void Update() => OnUpdate?.Invoke(this);

    protected override void LateUpdate() => OnLate?.Invoke(this);
}

/// <summary>Owns routines in tests; overrides no per-step hook.</summary>
public sealed class Host : Component
{
}
