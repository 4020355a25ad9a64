namespace SoundBoard.Platform.Objects.Binding;

/// <summary>The per-step hooks a component type overrides, and whether it can be made at all.</summary>
[Flags]
public enum ComponentHooks
{
    None = 0,
    FixedUpdate = 1,
    Update = 2,
    LateUpdate = 4,
    Abstract = 8,
}
