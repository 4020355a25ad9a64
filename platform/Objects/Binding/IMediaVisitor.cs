namespace SoundBoard.Platform.Objects.Binding;

/// <summary>Is shown the values of fields that may hold a sprite, a clip, an object or a component, alone or in a collection.</summary>
public interface IMediaVisitor
{
    /// <summary>Called with each value of a field that can name a sprite, clip or template.</summary>
    /// <param name="value">The field's value (or one element of a list).</param>
    void Value(object? value);
}
