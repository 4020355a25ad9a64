/*
 * Parses the C# files under a folder with Roslyn, without compiling them, and prints which files
 * and methods are over their limits, longest first. SourceFiles chooses the files, NameOf decides
 * which syntax nodes count as methods and names them, and LineSpan measures them. Long code is
 * only reported: the exit code is still 0, and 2 means that the folder does not exist. When the
 * first argument is --api, the remaining ones go to ApiSurface, whose exit code is returned.
 */
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace SoundBoard.CodeSize;

/// <summary>
/// The size figures a maintainer keeps an eye on: files of the shipped projects over a line limit and methods
/// anywhere over a line limit. Lines are raw lines; a method counts from its signature to its closing brace,
/// its comments included. Generated code (obj/, bin/, *.g.cs) is left out.
/// </summary>
public static class Program
{
    /// <summary>
    /// Both limits are still allowed lengths: a file of 400 lines passes and one of 401 is listed.
    /// </summary>
    private const int FileLimit = 400;
    private const int MethodLimit = 80;
    /// <summary>
    /// Compared with the first part of the path below the root, so the root must be the folder that
    /// directly holds these. Methods are measured outside them too.
    /// </summary>
    private static readonly string[] s_fileFolders = ["desktop", "transitions", "app"];

    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "--api")
        {
            return ApiSurface.Run(args[1..]);
        }

        string root = Path.GetFullPath(args.Length > 0 ? args[0] : ".");
        if (!Directory.Exists(root))
        {
            Console.Error.WriteLine($"no such folder: {root}");
            return 2;
        }

        var longFiles = new List<(string Path, int Lines)>();
        var longMethods = new List<(string Path, string Name, int Lines)>();
        foreach (string file in SourceFiles(root))
        {
            // Forward slashes make the folder tests and the output the same on Windows and
            // elsewhere.
            string relative = Path.GetRelativePath(root, file).Replace('\\', '/');
            string text = File.ReadAllText(file);
            SyntaxTree tree = CSharpSyntaxTree.ParseText(text, path: file);
            // Roslyn counts an empty line after a final newline. Taking it off gives 2 for
            // "a\nb\n" instead of 3.
            int lines = tree.GetText().Lines.Count - (text.EndsWith('\n') ? 1 : 0);
            if (lines > FileLimit && Array.IndexOf(s_fileFolders, relative.Split('/')[0]) >= 0)
            {
                longFiles.Add((relative, lines));
            }

            // The walk also enters methods, so a long local function is reported by itself and its
            // lines count again in the method around it.
            foreach (SyntaxNode node in tree.GetRoot().DescendantNodes())
            {
                if (NameOf(node) is { } name)
                {
                    int length = LineSpan(node);
                    if (length > MethodLimit)
                    {
                        longMethods.Add((relative, name, length));
                    }
                }
            }
        }

        Console.WriteLine($"files of {string.Join(", ", s_fileFolders)} over {FileLimit} lines: {longFiles.Count}");
        // The sort is stable, so entries of equal length keep the path order of SourceFiles.
        foreach ((string path, int lines) in longFiles.OrderByDescending(f => f.Lines))
        {
            Console.WriteLine($"  {lines,6}  {path}");
        }

        Console.WriteLine($"methods over {MethodLimit} lines: {longMethods.Count}");
        foreach ((string path, string name, int lines) in longMethods.OrderByDescending(m => m.Lines))
        {
            Console.WriteLine($"  {lines,6}  {path}  {name}");
        }

        return 0;
    }

    private static IEnumerable<string> SourceFiles(string root)
    {
        // A folder that may not be read is passed over instead of ending the walk with an
        // exception.
        var options = new EnumerationOptions { RecurseSubdirectories = true, IgnoreInaccessible = true };
        foreach (string file in Directory.EnumerateFiles(root, "*.cs", options).Order(StringComparer.Ordinal))
        {
            string relative = Path.GetRelativePath(root, file).Replace('\\', '/');
            // The test for a leading dot sees only the start of the relative path, so it skips
            // top-level folders such as .git.
            if (relative.EndsWith(".g.cs", StringComparison.Ordinal) || relative.StartsWith('.')
                || relative.Contains("/obj/", StringComparison.Ordinal) || relative.Contains("/bin/", StringComparison.Ordinal)
                || relative.StartsWith("artifacts/", StringComparison.Ordinal))
            {
                continue;
            }

            yield return file;
        }
    }

    // Members with a body of their own; lambdas and nested types are counted with the member that holds them.
    private static string? NameOf(SyntaxNode node) => node switch
    {
        MethodDeclarationSyntax m when m.Body is not null || m.ExpressionBody is not null => Owner(m) + m.Identifier.Text,
        ConstructorDeclarationSyntax c => Owner(c) + c.Identifier.Text + " (constructor)",
        LocalFunctionStatementSyntax f => Owner(f) + f.Identifier.Text + " (local)",
        AccessorDeclarationSyntax a when a.Body is not null || a.ExpressionBody is not null =>
            Owner(a) + (a.Parent?.Parent is BasePropertyDeclarationSyntax p ? PropertyName(p) : "?") + "." + a.Keyword.Text,
        OperatorDeclarationSyntax o => Owner(o) + "operator " + o.OperatorToken.Text,
        _ => null,
    };

    /// <summary>
    /// Gives accessors the name of what they belong to: a long getter of Size in Box prints as
    /// "Box.Size.get". An indexer has no identifier, hence the fixed text.
    /// </summary>
    private static string PropertyName(BasePropertyDeclarationSyntax p) => p switch
    {
        PropertyDeclarationSyntax prop => prop.Identifier.Text,
        EventDeclarationSyntax e => e.Identifier.Text,
        IndexerDeclarationSyntax => "this[]",
        _ => "?",
    };

    /// <summary>
    /// Takes only the nearest enclosing type, so a method M of Inner within Outer gives "Inner.M".
    /// The result is empty for a local function among top-level statements.
    /// </summary>
    private static string Owner(SyntaxNode node) =>
        node.Ancestors().OfType<BaseTypeDeclarationSyntax>().FirstOrDefault() is { } type ? type.Identifier.Text + "." : "";

    // From the first token after its attributes (leading comments are trivia, not counted) to its last token.
    private static int LineSpan(SyntaxNode node)
    {
        // This start already leaves out leading comments but still includes attributes.
        int start = node.SpanStart;
        foreach (SyntaxNode child in node.ChildNodes())
        {
            if (child is AttributeListSyntax)
            {
                // Each attribute list moves the start on, so after the last one it stands at the
                // first token of the declaration proper.
                start = child.GetLastToken().GetNextToken().SpanStart;
            }
        }

        Microsoft.CodeAnalysis.Text.SourceText text = node.SyntaxTree.GetText();
        return text.Lines.GetLineFromPosition(node.Span.End).LineNumber - text.Lines.GetLineFromPosition(start).LineNumber + 1;
    }
}
