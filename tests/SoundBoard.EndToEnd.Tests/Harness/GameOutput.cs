using SoundBoard.Platform.Scenes.Data;
using SoundBoard.Testing;
using SoundBoard.Testing.Media;

namespace SoundBoard.EndToEnd;

/// <summary>What a game's run shows: lines of its log in order, and how much of a screenshot is one colour.</summary>
public static class GameOutput
{
    /// <summary>Fails unless each fragment appears in <paramref name="text"/> after the one before it.</summary>
    public static void AssertInOrder(string text, params string[] fragments)
    {
        int at = 0;
        foreach (string f in fragments)
        {
            int found = text.IndexOf(f, at, StringComparison.Ordinal);
            Assert.True(found >= 0, $"'{f}' does not follow in:\n{text[at..]}");
            at = found + f.Length;
        }
    }

    /// <summary>The share of the view's pixels (the black bars left out) within 6 of <paramref name="colour"/>.</summary>
    public static double Share(PngImage image, (byte R, byte G, byte B) colour)
    {
        int hits = 0;
        int total = 0;
        for (int y = 0; y < image.Height; y += 4)
        {
            for (int x = 0; x < image.Width; x += 4)
            {
                if (image.IsBlack(x, y))
                {
                    continue;
                }

                total++;
                (byte r, byte g, byte b, _) = image[x, y];
                if (Math.Abs(r - colour.R) <= 6 && Math.Abs(g - colour.G) <= 6 && Math.Abs(b - colour.B) <= 6)
                {
                    hits++;
                }
            }
        }

        return total == 0 ? 0 : (double)hits / total;
    }

    /// <summary>
    /// The game's own <c>--schema</c> writes exactly the schemas <paramref name="contentRoot"/> carries, and every
    /// content file there names its schema and validates against it.
    /// </summary>
    public static void AssertSchemasCurrentAndContentValid(string gamePath, string contentRoot)
    {
        string fresh = GameProcess.NewFolder("schema");
        ToolResult written = ExternalTools.Run("dotnet", [gamePath, "--schema", fresh]);
        Assert.True(written.ExitCode == 0, written.StdOut + written.StdErr);
        foreach (string name in ContentSchema.FileNames)
        {
            Assert.True(
                File.ReadAllText(Path.Combine(fresh, name)) == File.ReadAllText(Path.Combine(contentRoot, "schema", name)),
                $"{contentRoot}/schema/{name} is not what the game's --schema writes");
        }

        List<string> faults = SchemaValidation.FaultsIn(contentRoot, out int files);
        Assert.True(files >= 3, $"only {files} content files were checked");
        Assert.Empty(faults);
    }

    /// <summary>Copies a game's folder to <paramref name="target"/>, but the files whose relative path <paramref name="leaveOut"/> picks.</summary>
    public static void CopyFolder(string source, string target, Func<string, bool>? leaveOut = null)
    {
        foreach (string file in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
        {
            string relative = Path.GetRelativePath(source, file);
            if (leaveOut?.Invoke(relative) != true)
            {
                string copy = Path.Combine(target, relative);
                Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
                File.Copy(file, copy);
            }
        }
    }
}
