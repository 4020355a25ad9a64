using System.Reflection;
using SoundBoard.Platform.Scenes;

namespace SoundBoard.Testing;

/// <summary>Where the repository and its content folders are, wherever the build output went.</summary>
public static class RepoPaths
{
    public static string Root { get; } = FindRoot();

    /// <summary>
    /// The game's whole content as its build assembles it, and as the game reads it: the toy's own files and the
    /// kit's, copied into this test project's output by its references. Tests that load, check or copy the
    /// content take this one; a project that references neither the toy nor the kit has none.
    /// </summary>
    public static string Content { get; } = Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>The toy's own content in the source tree (app/content): its scenes, settings, sounds, sprites and font.</summary>
    public static string AppContent => Path.Combine(Root, "app", "content");

    /// <summary>The kit's own content in the source tree (transitions/content): block and order templates, tile sprites.</summary>
    public static string KitContent => Path.Combine(Root, "transitions", "content");

    private static string FindRoot()
    {
        foreach (AssemblyMetadataAttribute a in typeof(RepoPaths).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>())
        {
            if (a.Key == "RepoRoot" && a.Value is not null && File.Exists(Path.Combine(a.Value, "SoundBoard.slnx")))
            {
                return a.Value;
            }
        }

        for (string? d = AppContext.BaseDirectory; d is not null; d = Path.GetDirectoryName(d))
        {
            if (File.Exists(Path.Combine(d, "SoundBoard.slnx")))
            {
                return d;
            }
        }

        throw new InvalidOperationException("The repository root (SoundBoard.slnx) was not found.");
    }
}
