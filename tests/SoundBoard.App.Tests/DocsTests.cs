/*
 * Compares the Markdown pages with the files and folders on disk. Pages feeds one case per page to
 * the path test, which pulls backticked names and link targets out with the generated patterns and
 * looks each up through Exists. The architecture test goes the other way, from the folders on disk
 * to the page's text. Both gather their misses in a list before asserting, so one failure reports
 * them all.
 */
using System.Text.RegularExpressions;
using SoundBoard.Testing;

namespace SoundBoard.App.Tests;

/// <summary>The docs point at the tree as it is: every path they name exists, and the map names every code folder.</summary>
public sealed partial class DocsTests
{
    // Where a path written from the repository's root starts (or, like templates/board.json, from the game's
    // content folder); anything else in backticks is a name of another kind.
    private static readonly string[] s_roots =
        ["app/", "bench/", "desktop/", "docs/", "generators/", "packaging/", "platform/", "samples/", "templates/", "tests/", "tools/", "transitions/", ".ci/"];

    public static TheoryData<string> Pages()
    {
        var pages = new TheoryData<string> { "README.md", "CONTRIBUTING.md", "CHANGELOG.md" };
        // Only pages directly in docs are taken, and the ordinal sort keeps the case order
        // independent of the file system.
        foreach (string page in Directory.EnumerateFiles(Path.Combine(RepoPaths.Root, "docs"), "*.md").Order(StringComparer.Ordinal))
        {
            pages.Add("docs/" + Path.GetFileName(page));
        }

        return pages;
    }

    [Theory]
    [MemberData(nameof(Pages))]
    public void Every_path_a_page_names_exists(string page)
    {
        string text = File.ReadAllText(Path.Combine(RepoPaths.Root, page));
        // Link targets resolve against the page's own folder, while backticked paths resolve
        // against the repository root or the content folder.
        string folder = Path.GetDirectoryName(Path.Combine(RepoPaths.Root, page))!;
        var missing = new List<string>();
        foreach (Match m in Code().Matches(text))
        {
            string path = m.Groups[1].Value;
            if (s_roots.Any(r => path.StartsWith(r, StringComparison.Ordinal)) && !IsPattern(path)
                && !Exists(Path.Combine(RepoPaths.Root, path)) && !Exists(Path.Combine(RepoPaths.Content, path)))
            {
                missing.Add(path);
            }
        }

        foreach (Match m in Link().Matches(text))
        {
            string target = m.Groups[1].Value;
            // Web addresses and same-page anchors are skipped. For a target such as guide.md#setup
            // only guide.md is looked up, not the heading.
            if (!target.Contains("://", StringComparison.Ordinal) && !target.StartsWith('#') && !Exists(Path.Combine(folder, target.Split('#')[0])))
            {
                missing.Add(target);
            }
        }

        Assert.True(missing.Count == 0, $"{page} names what is not there: {string.Join(", ", missing)}");
    }

    [Fact]
    public void The_architecture_page_names_every_folder_that_holds_code()
    {
        string map = File.ReadAllText(Path.Combine(RepoPaths.Root, "docs", "architecture.md"));
        var unnamed = new List<string>();
        foreach (string dir in Directory.EnumerateDirectories(RepoPaths.Root, "*", SearchOption.AllDirectories))
        {
            string relative = Path.GetRelativePath(RepoPaths.Root, dir).Replace('\\', '/');
            // One matching segment anywhere in the path is enough, so app/obj/Debug is skipped
            // because of obj.
            bool generated = relative.Split('/').Any(p => p is "bin" or "obj" or "artifacts" || p.StartsWith('.'));
            // Only .cs files directly in the folder count; a parent that merely holds code folders
            // needs no entry.
            if (generated || !Directory.EnumerateFiles(dir, "*.cs").Any())
            {
                continue;
            }

            // Either the full path or the last name alone will do, in backticks with a closing
            // slash, so one bare name covers every folder that shares it.
            if (!map.Contains($"`{relative}/`", StringComparison.Ordinal) && !map.Contains($"`{Path.GetFileName(dir)}/`", StringComparison.Ordinal))
            {
                unnamed.Add(relative);
            }
        }

        Assert.True(unnamed.Count == 0, "docs/architecture.md does not name: " + string.Join(", ", unnamed));
    }

    // Placeholders stand for many files (scenes/board_N.json, artifacts/release/RID/).
    private static bool IsPattern(string path) =>
        path.IndexOfAny(['*', '<', '{', '$', ' ']) >= 0 || Placeholder().IsMatch(path);

    private static bool Exists(string path) => File.Exists(path) || Directory.Exists(path);

    /// <summary>
    /// A span must open and close on the same line, so a code fence's opening line yields no name.
    /// </summary>
    [GeneratedRegex("`([^`\\n]+)`")]
    private static partial Regex Code();

    [GeneratedRegex("\\]\\(([^)\\s]+)\\)")]
    private static partial Regex Link();

    /// <summary>
    /// The word must stand between separators or at an end, in capitals: board_N.json is a
    /// placeholder, NOTES.md is not.
    /// </summary>
    [GeneratedRegex("(^|[/_.-])(N|NAME|RID|VERSION|SIZE)([/_.-]|$)")]
    private static partial Regex Placeholder();
}
