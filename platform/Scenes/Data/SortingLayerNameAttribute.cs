namespace SoundBoard.Platform.Scenes.Data;

/// <summary>A string field that names a sorting layer: scene data must name one of the settings' layers.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SortingLayerNameAttribute : Attribute
{
}
