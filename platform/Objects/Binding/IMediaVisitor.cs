namespace SoundBoard.Platform.Objects.Binding;

/// <summary>Is shown the values of fields that may hold a sprite, a clip, an object or a component, alone or in a collection.</summary>
public interface IMediaVisitor
{
    void Value(object? value);
}
