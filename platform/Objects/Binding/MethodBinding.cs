namespace SoundBoard.Platform.Objects.Binding;

/// <summary>An instance method without arguments that handlers or delayed calls may name, with a typed call to it.</summary>
public sealed class MethodBinding(string name, bool isPublic, Action<Component> invoke)
{
    /// <summary>The method's name, as handlers and delayed calls name it.</summary>
    public string Name { get; } = name;

    /// <summary>Button handlers take public methods only; delayed calls take any.</summary>
    public bool IsPublic { get; } = isPublic;

    /// <summary>Calls the method on a component of the declaring type (its result, if any, is dropped).</summary>
    public Action<Component> Invoke { get; } = invoke;
}
