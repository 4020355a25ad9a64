using System.Diagnostics.CodeAnalysis;

namespace SoundBoard.Platform.Objects;

/// <summary>The one test for absence: null, or destroyed.</summary>
public static class SceneObjectExtensions
{
    /// <summary>False for null and for destroyed objects: the one test for absence.</summary>
    public static bool IsAlive([NotNullWhen(true)] this SceneObject? obj) => obj is not null && !obj.IsDestroyed;

    /// <summary>False for null and for components that were destroyed or whose object was.</summary>
    public static bool IsAlive([NotNullWhen(true)] this Component? component) =>
        component is not null && !component.IsDestroyed && component.SceneObject is { IsDestroyed: false };

    /// <summary>Path from the root, names joined by '/'.</summary>
    public static string PathName(this SceneObject obj)
    {
        var parts = new Stack<string>();
        for (Transform? t = obj.Transform; t is not null; t = t.Parent)
        {
            parts.Push(t.SceneObject.Name);
        }

        return string.Join('/', parts);
    }
}
