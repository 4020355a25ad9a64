using SoundBoard.Platform;
using SoundBoard.Platform.Drawing;
using SoundBoard.Platform.Objects;
using SoundBoard.Platform.Scenes;
using SoundBoard.Testing;

namespace SoundBoard.Transitions.Tests;

public sealed class KitContentTests
{
    public static TheoryData<string> BlockTemplateNames()
    {
        var data = new TheoryData<string>();
        foreach (string file in Directory.GetFiles(Path.Combine(RepoPaths.KitContent, "templates", "blocks"), "*.json").Order(StringComparer.Ordinal))
        {
            data.Add("blocks/" + Path.GetFileNameWithoutExtension(file));
        }

        return data;
    }

    [Fact]
    public void ThereAreAtLeastFourBlockLooks() => Assert.True(BlockTemplateNames().Count >= 4);

    // Every look must end covering its cell (full size, in place, square, opaque) and start with the cell clear.
    [Theory]
    [MemberData(nameof(BlockTemplateNames))]
    public void EveryBlockLookCoversAtTheEndAndLeavesTheCellClearAtTheStart(string name)
    {
        Assert.Empty(KitContent.ErrorsIn("templates/" + name + ".json"));
        SceneObject? template = KitContent.Content.Content.GetTemplate(name);
        Assert.NotNull(template);

        using TestWorld test = TestWorld.Create().WithScene((w, roots) =>
        {
            roots.Add(KitFixtures.CameraObject(w));
            SceneObject s = w.CreateDormant("Setup");
            s.AddComponent<TransitionSetup>();
            roots.Add(s);
        });
        TransitionSetup setup = test.World.FindComponent<TransitionSetup>()!;
        SceneObject order = KitFixtures.OrderTemplate<TransitionOrderAllAtOnce>(test.World);
        SceneObject grid = setup.CreateTransition(TransitionType.In, 9, 0.5f, null, Color.White, template, order, 1, test.World.MainCamera)!;
        test.Frames(1);

        foreach (Transform cell in grid.Transform.Children)
        {
            Assert.True(Covers(cell), $"{name}: a block of an In grid does not cover its cell at the start.");
        }

        grid.GetComponent<TransitionOrder>()!.ReleaseUpTo(1f);
        test.Run(0.6f);
        foreach (Transform cell in grid.Transform.Children)
        {
            Assert.True(IsClear(cell), $"{name}: a revealed block still shows in its cell.");
        }
    }

    private static bool Covers(Transform cell)
    {
        const float size = 0.6875f;
        float z = cell.LocalEulerAngles.Z;
        bool square = MathF.Min(z % 90f, 90f - (z % 90f)) < 0.01f;
        SpriteRenderer renderer = cell.SceneObject.GetComponent<SpriteRenderer>()!;

        // The grid scales a block to its cell as if its image were one world unit a side: a smaller image
        // leaves gaps between the tiles of a finished cover.
        float drawnWidth = cell.LocalScale.X * renderer.Sprite.WorldWidth;
        float drawnHeight = cell.LocalScale.Y * renderer.Sprite.WorldHeight;
        return MathF.Abs(drawnWidth - size) < 1e-4f && MathF.Abs(drawnHeight - size) < 1e-4f && square &&
            renderer.color.A == 1f && OnGrid(cell, size);
    }

    // On a grid of odd sizes the cell centres are whole blocks from the grid's centre.
    private static bool OnGrid(Transform cell, float size)
    {
        float cx = cell.LocalPosition.X / size;
        float cy = cell.LocalPosition.Y / size;
        return MathF.Abs(cx - MathF.Round(cx)) < 1e-3f && MathF.Abs(cy - MathF.Round(cy)) < 1e-3f;
    }

    private static bool IsClear(Transform cell) =>
        cell.LocalScale.X < 1e-4f || cell.LocalScale.Y < 1e-4f || cell.SceneObject.GetComponent<SpriteRenderer>()!.color.A < 1e-3f;
}
