namespace SoundBoard.Platform.Scenes.Data;

/// <summary>
/// A component that finds an object by this name at run time: in a scene holding the component, at most one
/// object may carry the name, or which one is found would be a matter of chance.
/// </summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = true, Inherited = true)]
public sealed class FindsObjectAttribute(string name) : Attribute
{
    /// <summary>The name of the object the component finds.</summary>
    public string Name { get; } = name;
}
