namespace SoundBoard.Platform.Scenes;

/// <summary>A loaded scene: its name and its position in the build.</summary>
public sealed class Scene
{
    internal Scene(string name, int buildIndex, bool isRebuild = false)
    {
        Name = name;
        BuildIndex = buildIndex;
        IsRebuild = isRebuild;
    }

    /// <summary>The scene's name: its file name under scenes/, without .json.</summary>
    public string Name { get; }

    /// <summary>Position in the build list; -1 for the scene that holds objects surviving loads.</summary>
    public int BuildIndex { get; }

    /// <summary>True while the scene is loaded.</summary>
    public bool IsLoaded { get; internal set; }

    /// <summary>
    /// True when this load made the scene that was loaded again, from its edited content (a live edit): the game
    /// went nowhere, so a component that greets each new scene (a reveal, say) may leave this one be.
    /// </summary>
    public bool IsRebuild { get; }

    /// <inheritdoc/>
    public override string ToString() => Name;
}
