namespace SoundBoard.Platform.Scenes;

/// <summary>How a scene load treats the scenes already loaded.</summary>
public enum LoadSceneMode
{
    /// <summary>
    /// The new scene replaces the loaded ones: their objects are destroyed, except those kept across loads.
    /// </summary>
    Single,
    /// <summary>The new scene's objects join the loaded ones.</summary>
    Additive,
}
