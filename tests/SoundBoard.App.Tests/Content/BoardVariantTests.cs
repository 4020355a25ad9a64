using SoundBoard.Testing;
using SoundBoard.Transitions;

namespace SoundBoard.App.Tests.Content;

/// <summary>
/// The five boards are one scene template and five short variants. Each variant must build exactly the board
/// that the generated scene file it replaced built (kept under BoardsBeforeVariants/): the same objects, poses,
/// components and designer fields, references naming the same things.
/// </summary>
public sealed class BoardVariantTests : IClassFixture<BoardVariantTests.GeneratedBoards>
{
    private readonly GeneratedBoards _generated;

    public BoardVariantTests(GeneratedBoards generated)
    {
        _generated = generated;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void A_board_built_from_its_variant_equals_the_generated_board_field_by_field(int board)
    {
        using HeadlessGame variant = Start(board, RepoPaths.Content);
        using HeadlessGame generated = Start(board, _generated.Root);

        List<string> differences = SceneTreeDiff.Compare(variant.World, generated.World);

        Assert.True(differences.Count == 0, $"board_{board}: {differences.Count} difference(s):\n" + string.Join("\n", differences.Take(40)));
    }

    [Fact]
    public void The_comparison_sees_what_tells_two_boards_apart()
    {
        using HeadlessGame first = Start(0, RepoPaths.Content);
        using HeadlessGame third = Start(2, _generated.Root);

        List<string> differences = SceneTreeDiff.Compare(first.World, third.World);

        Assert.Contains(differences, d => d.StartsWith("Main Camera[components]", StringComparison.Ordinal));
        Assert.Contains(differences, d => d.StartsWith("Character.SpriteRenderer.sprite", StringComparison.Ordinal));
        Assert.Contains(differences, d => d.StartsWith("Transitions.Transitioner._transitionOrderPrefab: template orders/spiral", StringComparison.Ordinal));
    }

    private static HeadlessGame Start(int board, string contentRoot) =>
        AppGame.Start($"board_{board}", contentRoot: contentRoot);

    /// <summary>A copy of app/content whose board scenes are the generated files the variants replaced.</summary>
    public sealed class GeneratedBoards : IDisposable
    {
        public GeneratedBoards()
        {
            Root = Path.Combine(Path.GetTempPath(), "soundboard-tests", "generated-boards-" + Guid.NewGuid().ToString("N"));
            foreach (string file in Directory.EnumerateFiles(RepoPaths.Content, "*", SearchOption.AllDirectories))
            {
                string target = Path.Combine(Root, Path.GetRelativePath(RepoPaths.Content, file));
                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                File.Copy(file, target);
            }

            string before = Path.Combine(RepoPaths.Root, "tests", "SoundBoard.App.Tests", "Content", "BoardsBeforeVariants");
            foreach (string file in Directory.EnumerateFiles(before, "board_*.json"))
            {
                File.Copy(file, Path.Combine(Root, "scenes", Path.GetFileName(file)), overwrite: true);
            }
        }

        public string Root { get; }

        public void Dispose()
        {
            try
            {
                Directory.Delete(Root, recursive: true);
            }
            catch (IOException)
            {
                // A leftover temp folder is harmless.
            }
        }
    }
}
