namespace SoundBoard.Platform.Scenes.Data;

/// <summary>
/// A string field (or a list of strings) that names a scene: scene data must name one the build holds, so a
/// typo is found when the build is checked rather than when a button is pressed.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SceneNameAttribute : Attribute
{
}
