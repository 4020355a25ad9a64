using SoundBoard.Platform.UI;

namespace SoundBoard.Platform.Objects;

/// <summary>Bounds a designer number; scene data outside them is refused when the build is checked.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class RangeAttribute(float min, float max) : Attribute
{
    /// <summary>The smallest value scene data may give.</summary>
    public float Min { get; } = min;

    /// <summary>The largest value scene data may give.</summary>
    public float Max { get; } = max;
}

/// <summary>Starts a group of designer fields under a heading.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class HeadingAttribute(string text) : Attribute
{
    /// <summary>The heading's text, shown above the group by <c>--describe</c>.</summary>
    public string Text { get; } = text;
}

/// <summary>A designer-facing explanation of a field.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class HelpAttribute(string text) : Attribute
{
    /// <summary>The explanation, shown beside the field by <c>--describe</c> and in the schema.</summary>
    public string Text { get; } = text;
}

/// <summary>A public field that designers do not set: code writes it, copies carry it.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class HiddenAttribute : Attribute
{
}

/// <summary>A reference field that scene data must fill.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class RequiredAttribute : Attribute
{
}

/// <summary>Adding the component also adds these companions when the object lacks them.</summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = true, Inherited = true)]
public sealed class RequireComponentAttribute(Type companion) : Attribute
{
    /// <summary>The component type added alongside.</summary>
    public Type Companion { get; } = companion;
}
