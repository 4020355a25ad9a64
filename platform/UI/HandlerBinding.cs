using SoundBoard.Platform.Objects;
using SoundBoard.Platform.Objects.Binding;

namespace SoundBoard.Platform.UI;

/// <summary>
/// A button handler as scene data names it: a public no-argument method of a component on an object, found by
/// path from the scene root. The scene loader checks it and binds <see cref="Call"/> once, through the method's
/// generated call. A binding knows its target component, so copying an object tree points the copy's handlers at
/// the copied components.
/// </summary>
public sealed class HandlerBinding
{
    /// <summary>Path of the target object from the scene's root objects, such as "Canvas/Panel".</summary>
    public string objectPath = "";

    /// <summary>The target component's type name.</summary>
    public string component = "";

    /// <summary>The public method called, without arguments.</summary>
    public string method = "";

    private Action<Component>? _invoke;

    /// <summary>The bound call; null until the loader (or code) binds it.</summary>
    public Action? Call { get; set; }

    /// <summary>The component whose method <see cref="Call"/> runs; null for handlers given as code.</summary>
    public Component? Target { get; private set; }

    /// <summary>Binds a public no-argument instance method of <paramref name="target"/> (its result, if any, is dropped).</summary>
    public static HandlerBinding Bind(string objectPath, string componentName, Component target, string methodName)
    {
        ArgumentNullException.ThrowIfNull(target);
        MethodBinding method = ComponentCatalog.FindMethod(target.GetType(), methodName) is { IsPublic: true } m
            ? m
            : throw new ArgumentException($"{target.GetType().Name} has no public method '{methodName}' without arguments.", nameof(methodName));
        return Bind(objectPath, componentName, target, method);
    }

    internal static HandlerBinding Bind(string objectPath, string componentName, Component target, MethodBinding method) =>
        new HandlerBinding { objectPath = objectPath, component = componentName, method = method.Name }.Targeting(target, method.Invoke);

    /// <summary>The same handler on another component of the same type (the copy of its target).</summary>
    public HandlerBinding RetargetedTo(Component target) =>
        _invoke is null
            ? this
            : new HandlerBinding { objectPath = objectPath, component = component, method = method }.Targeting(target, _invoke);

    private HandlerBinding Targeting(Component target, Action<Component> invoke)
    {
        Target = target;
        _invoke = invoke;
        Call = () => invoke(target);
        return this;
    }

    /// <inheritdoc/>
    public override string ToString() => $"{objectPath}/{component}.{method}";
}
