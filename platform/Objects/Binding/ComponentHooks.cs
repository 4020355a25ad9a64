namespace SoundBoard.Platform.Objects.Binding;

/// <summary>The per-step hooks a component type overrides, and whether it can be made at all.</summary>
[Flags]
public enum ComponentHooks
{
    /// <summary>No per-step hook.</summary>
    None = 0,
    /// <summary>The type overrides <c>FixedUpdate</c>.</summary>
    FixedUpdate = 1,
    /// <summary>The type overrides <c>Update</c>.</summary>
    Update = 2,
    /// <summary>The type overrides <c>LateUpdate</c>.</summary>
    LateUpdate = 4,
    /// <summary>The type is abstract.</summary>
    Abstract = 8,
}
