namespace SoundBoard.Platform.Scenes.Data;

/// <summary>
/// An object or template field whose value the component uses for what it carries: scene data must give one
/// whose root has every component named here, so a wrong template is found when the build is checked rather
/// than when the component first uses it.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class CarriesAttribute(params Type[] components) : Attribute
{
    /// <summary>The component types the template's root must have.</summary>
    public IReadOnlyList<Type> Components { get; } = components;
}
