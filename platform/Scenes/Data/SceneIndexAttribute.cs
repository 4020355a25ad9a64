namespace SoundBoard.Platform.Scenes.Data;

/// <summary>A whole-number field that is a build index: scene data must give one of a scene the build holds.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SceneIndexAttribute : Attribute
{
}
