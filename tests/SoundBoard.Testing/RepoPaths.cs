using System.Reflection;
using SoundBoard.Platform.Scenes;

namespace SoundBoard.Testing;

/// <summary>Where the repository and its content folder are, wherever the build output went.</summary>
public static class RepoPaths
{
    public static string Root { get; } = FindRoot();

    public static string Content => Path.Combine(Root, "app", "content");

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
