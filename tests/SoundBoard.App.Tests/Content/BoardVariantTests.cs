using System.Reflection;
using SoundBoard.App.Settings;
using SoundBoard.Platform.Scenes.Data;
using SoundBoard.Platform.Services;
using SoundBoard.Testing;
using SoundBoard.Transitions;

namespace SoundBoard.App.Tests.Content;

/// <summary>
/// The five boards are one scene template and five short variants, and the two kit demo scenes one template and
/// two variants. Each must build exactly the scene that the long generated file it replaced built: the digest of
/// every object, pose, component and designer field (<see cref="SceneTreeText"/>) was taken from those files and
/// is pinned here.
/// </summary>
public sealed class BoardVariantTests
{
    private static readonly Assembly[] s_assemblies = [typeof(GameSystem).Assembly, typeof(Transitioner).Assembly];
    private static readonly Lazy<GameContent> s_content = new(() => Load(RepoPaths.Content));

    [Theory]
    [InlineData("board_0", "9d8ce380b40be2fba774ea0bb1619ab09535538f269d1f6ef20b7b0da60d9f72")]
    [InlineData("board_1", "1b7ab0e589e05d9f33219d81b6144046b2e32145a6044fd929ab29d769524b22")]
    [InlineData("board_2", "e7cdfb64eac273406562b9aa6c02e85eceffe79dcc2ed2e2de3d398782822b02")]
    [InlineData("board_3", "ff642b1ce3f7edd1a1545145d3e8c304da479b3ca25c0b4e782599d5610afd2d")]
    [InlineData("board_4", "dc2216e0c289fbd158f90bde83b122443b174cb8ddd5b2e307b52a0ee41e1820")]
    [InlineData("kit_demo", "0fde7daf8ae019cbeb87cce29d11c36a00fc6c8c002cc5533da59c2f32360eea")]
    [InlineData("kit_demo_2", "ef479d7a740ca521fbfc3d1cd1e541334b6a292c00ca0411fd382110304916c1")]
    public void A_variant_builds_the_scene_its_generated_file_built(string scene, string pinned)
    {
        List<(string Key, string Value)> lines = SceneTreeText.Lines(s_content.Value, scene);
        string digest = SceneTreeText.Digest(lines);
        if (digest != pinned)
        {
            // What it builds now, for a look before a meant change (an edited board, a new designer field) is pinned.
            string dump = Path.Combine(Path.GetTempPath(), $"soundboard-{scene}-built.txt");
            File.WriteAllLines(dump, lines.Select(l => $"{l.Key} = {l.Value}"));
            Assert.Fail($"{scene} builds another scene than the one pinned: digest {digest}, pinned {pinned}. Its lines are in {dump}.");
        }
    }

    [Fact]
    public void One_changed_field_of_a_variant_fails_its_digest_and_is_named()
    {
        using var copy = new ContentCopy();
        string file = Path.Combine(copy.Root, "scenes", "board_2.json");
        string data = File.ReadAllText(file);
        Assert.Contains("\"Whistle Board\"", data, StringComparison.Ordinal);
        File.WriteAllText(file, data.Replace("\"Whistle Board\"", "\"Whistle Boards\"", StringComparison.Ordinal));

        List<(string Key, string Value)> changed = SceneTreeText.Lines(Load(copy.Root), "board_2");
        List<(string Key, string Value)> real = SceneTreeText.Lines(s_content.Value, "board_2");

        Assert.NotEqual(SceneTreeText.Digest(real), SceneTreeText.Digest(changed));
        Assert.Equal(["Canvas/TitleCard/Title.Text.text: Whistle Board / Whistle Boards"], SceneTreeText.Compare(real, changed));
    }

    [Fact]
    public void The_comparison_sees_what_tells_two_boards_apart()
    {
        List<string> differences = SceneTreeText.Compare(SceneTreeText.Lines(s_content.Value, "board_0"), SceneTreeText.Lines(s_content.Value, "board_2"));

        Assert.Contains(differences, d => d.StartsWith("Character.SpriteRenderer.sprite: sprites/char0_look0", StringComparison.Ordinal));
        Assert.Contains(differences, d => d.StartsWith("Transitions.Transitioner._transitionOrderPrefab: template orders/spiral / template orders/checker_board", StringComparison.Ordinal));
        Assert.Contains(differences, d => d.StartsWith("Canvas/SoundButton.SoundManager.Button_Code: 0 / 2", StringComparison.Ordinal));
    }

    private static GameContent Load(string root)
    {
        GameContent game = GameContent.Load(root, s_assemblies, new Log());
        Assert.True(game.IsClean, string.Join(Environment.NewLine, game.Errors));
        return game;
    }

    /// <summary>A copy of the game's content (the toy's and the kit's) for a test to change.</summary>
    private sealed class ContentCopy : IDisposable
    {
        public ContentCopy()
        {
            Root = Path.Combine(Path.GetTempPath(), "soundboard-tests", "content-" + Guid.NewGuid().ToString("N"));
            foreach (string file in Directory.EnumerateFiles(RepoPaths.Content, "*", SearchOption.AllDirectories))
            {
                string target = Path.Combine(Root, Path.GetRelativePath(RepoPaths.Content, file));
                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                File.Copy(file, target);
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
