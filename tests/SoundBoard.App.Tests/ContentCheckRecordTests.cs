using System.Reflection;
using SoundBoard.App.Settings;
using SoundBoard.Platform;
using SoundBoard.Platform.Objects;
using SoundBoard.Platform.Scenes.Data;
using SoundBoard.Platform.Services;
using SoundBoard.Testing;
using SoundBoard.Transitions;

namespace SoundBoard.App.Tests;

/// <summary>
/// A start with content and code unchanged since the last clean check takes that check's verdict from the data
/// folder and builds only its first scene, yet knows every scene as the whole check did; any edit of the content,
/// other code, or a damaged record means the whole check again. Each test works on its own copy of the real content.
/// </summary>
public sealed class ContentCheckRecordTests : IDisposable
{
    private static readonly Assembly[] s_assemblies = [typeof(GameSystem).Assembly, typeof(Transitioner).Assembly];

    private readonly string _folder = Path.Combine(Path.GetTempPath(), $"soundboard-record-{Guid.NewGuid():N}");

    public ContentCheckRecordTests()
    {
        foreach (string file in Directory.EnumerateFiles(RepoPaths.Content, "*", SearchOption.AllDirectories))
        {
            string to = Path.Combine(ContentRoot, Path.GetRelativePath(RepoPaths.Content, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }
    }

    private string ContentRoot => Path.Combine(_folder, "content");

    private string DataFolder => Path.Combine(_folder, "data");

    private string RecordPath => Path.Combine(DataFolder, ContentCheckRecord.FileName);

    public void Dispose()
    {
        // A world's writers may still be closing their files; give them a moment rather than fail the test.
        for (int tries = 0; ; tries++)
        {
            try
            {
                Directory.Delete(_folder, recursive: true);
                return;
            }
            catch (IOException) when (tries < 20)
            {
                Thread.Sleep(50);
            }
        }
    }

    [Fact]
    public async Task An_unchanged_start_builds_only_its_first_scene_and_knows_every_scene_as_the_whole_check_did()
    {
        GameContent whole = Load();
        Assert.False(whole.ReusedCheck);
        Assert.True(await whole.RecordWrite, "the clean check leaves its record");

        GameContent reused = Load();
        Assert.True(reused.IsClean);
        Assert.True(reused.ReusedCheck);
        Assert.Equal(1, ((SceneDataSource)reused.Scenes).PreparedCount);
        Assert.False(await reused.RecordWrite, "an unchanged record is not written again");

        // What each scene uses, what stays resident and the texts the font needs are those of the whole check.
        Assert.Equal(Sorted(whole.Media.Resident.Images), Sorted(reused.Media.Resident.Images));
        Assert.Equal(Names(whole.Media.Resident.Clips), Names(reused.Media.Resident.Clips));
        foreach (string scene in whole.Settings.Build)
        {
            Assert.Equal(Sorted(whole.Media.Of(scene).Images), Sorted(reused.Media.Of(scene).Images));
            Assert.Equal(Names(whole.Media.Of(scene).Clips), Names(reused.Media.Of(scene).Clips));
        }

        Assert.Equal(Sorted(whole.Content.Texts), Sorted(reused.Content.Texts));

        // A scene the start did not read is read and prepared when its load is announced or asked for.
        World world = GameWorld.Create(reused, null, null, DataFolder, 1, new Log(), null);
        world.Scenes.AnnounceLoad("board_3");
        Assert.Equal(2, ((SceneDataSource)reused.Scenes).PreparedCount);
        Assert.True(world.Scenes.LoadScene("board_3"));
        world.Step(1f / 60f);
        Assert.Equal("board_3", world.Scenes.ActiveScene?.Name);
        Assert.Equal("Pop Board", world.Find("Title")?.GetComponent<Platform.UI.Text>()?.text);
        Assert.True(world.Scenes.LoadScene("board_2"));
        world.Step(1f / 60f);
        Assert.Equal("board_2", world.Scenes.ActiveScene?.Name);
        Assert.Equal(3, ((SceneDataSource)reused.Scenes).PreparedCount);

        // The scene asked for on the command line is the one built.
        GameContent kit = Load(firstScene: "kit_demo");
        Assert.True(kit.ReusedCheck);
        Assert.Equal(1, ((SceneDataSource)kit.Scenes).PreparedCount);
    }

    [Theory]
    [InlineData("a scene edited into a fault", true)]
    [InlineData("a scene's text edited", false)]
    [InlineData("an image's bytes changed", false)]
    [InlineData("the record cut short", false)]
    [InlineData("a byte of the record changed", false)]
    [InlineData("the record made by other code", false)]
    public async Task Any_change_since_the_record_means_the_whole_check_again(string change, bool faulty)
    {
        Assert.True(await Load().RecordWrite);
        Assembly[] assemblies = s_assemblies;
        string board = Path.Combine(ContentRoot, "scenes", "board_3.json");
        switch (change)
        {
            case "a scene edited into a fault":
                File.WriteAllText(board, File.ReadAllText(board).Replace("\"sprites/char3_look0\"}}, \"CharacterLook\"", "\"sprites/no_such_look\"}}, \"CharacterLook\"", StringComparison.Ordinal));
                break;
            case "a scene's text edited":
                File.WriteAllText(board, File.ReadAllText(board).Replace("\"Pop Board\"", "\"Pop Board, edited\"", StringComparison.Ordinal));
                break;
            case "an image's bytes changed":
                string image = Path.Combine(ContentRoot, "sprites", "char3_look0.png");
                byte[] bytes = File.ReadAllBytes(image);
                bytes[^20] ^= 0x01;
                File.WriteAllBytes(image, bytes);
                break;
            case "the record cut short":
                byte[] whole = File.ReadAllBytes(RecordPath);
                File.WriteAllBytes(RecordPath, whole[..(whole.Length / 2)]);
                break;
            case "a byte of the record changed":
                byte[] record = File.ReadAllBytes(RecordPath);
                int at = Array.IndexOf(record, (byte)'\n', 100) + 1;
                record[at] ^= 0x20;
                File.WriteAllBytes(RecordPath, record);
                break;
            case "the record made by other code":
                assemblies = [.. s_assemblies, typeof(ContentCheckRecordTests).Assembly];
                break;
        }

        GameContent next = GameContent.Load(ContentRoot, assemblies, new Log(), DataFolder);
        Assert.False(next.ReusedCheck);
        Assert.Equal(next.Settings.Build.Count, ((SceneDataSource)next.Scenes).PreparedCount + (faulty ? 1 : 0));
        Assert.Equal(faulty, !next.IsClean);
        if (change == "a scene's text edited")
        {
            Assert.Contains("Pop Board, edited", next.Content.Texts);
        }

        // The whole check writes its record off the start's path: let it finish before the folder goes.
        _ = await next.RecordWrite;
    }

    private GameContent Load(string? firstScene = null) => GameContent.Load(ContentRoot, s_assemblies, new Log(), DataFolder, firstScene);

    private static string[] Sorted(IEnumerable<string> items) => [.. items.Order(StringComparer.Ordinal)];

    private static string[] Names(IEnumerable<Platform.Audio.AudioClip> clips) => Sorted(clips.Select(static c => c.Name));
}
