namespace SoundBoard.Platform.UI;

/// <summary>
/// A button handler as scene data names it: a public no-argument method of a component on an object, found by
/// path from the scene root. The scene loader checks it and binds <see cref="Call"/> once.
/// </summary>
public sealed class HandlerBinding
{
    public string objectPath = "";

    public string component = "";

    public string method = "";

    /// <summary>The bound call; null until the loader (or code) binds it.</summary>
    public Action? Call { get; set; }

    public override string ToString() => $"{objectPath}/{component}.{method}";
}
