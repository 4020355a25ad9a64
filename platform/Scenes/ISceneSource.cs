using SoundBoard.Platform.Objects;

namespace SoundBoard.Platform.Scenes;

/// <summary>Makes the dormant root objects of a scene of the build (the scene data loader, or code in tests).</summary>
internal interface ISceneSource
{
    /// <summary>
    /// Builds the scene's objects without bringing them to life, or returns false after logging why.
    /// A failed build leaves nothing behind.
    /// </summary>
    bool TryBuild(World world, Scene scene, List<SceneObject> roots);
}
