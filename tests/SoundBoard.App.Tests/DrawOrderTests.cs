/*
 * Runs the real board without a window and inspects the draw list at rest and again while the
 * transition cover is up. The same DrawList is prepared twice, so whatever the second half needs
 * from the still board must be read before the second Prepare. The helpers reduce steps, quads and
 * live objects to kinds, depths, layers and cover tiles that can be compared.
 */
using SoundBoard.Platform.Drawing;
using SoundBoard.Platform.Objects;
using SoundBoard.Transitions;

namespace SoundBoard.App.Tests;

/// <summary>The board's prepared frames, headless: what the window would draw, in the order it would draw it.</summary>
public sealed class DrawOrderTests
{
    [Fact]
    public void A_cover_on_the_board_draws_last_just_in_front_of_the_camera_over_the_board_and_its_UI()
    {
        using RealBoard board = RealBoard.Start(0);
        board.Game.Run(2f);
        var list = new DrawList(board.World);
        list.Prepare();

        // The still board: its sprites by layer (the background before the character), then the UI over them.
        Assert.Equal([DrawStepKind.Sprites, DrawStepKind.UI], Kinds(list));
        int[] layers = LayersOf(board, list.Quads);
        // Equal to its own sorted copy means the layers never step down: 0, 0, 1 passes, while 0,
        // 1, 0 fails.
        Assert.Equal(layers.Order(), layers);
        Assert.True(layers.Distinct().Count() > 1, "the board shows more than one layer");
        // Taken now because later the quads include the cover's tiles, whose own depth would then
        // set the limit they are tested against.
        float boardNearest = Nearest(list.Quads);

        board.Click("Canvas/SettingsButton");
        board.Game.Run(0.3f);
        list.Prepare();

        // The second sprite step comes after the UI, which is what puts the cover over the
        // buttons.
        Assert.Equal([DrawStepKind.Sprites, DrawStepKind.UI, DrawStepKind.Sprites], Kinds(list));
        DrawStep tiles = list.Steps[^1];
        HashSet<Sprite> blockSprites = [.. Blocks(board).Select(b => b.GetComponent<SpriteRenderer>()!.Sprite)];
        int shown = Blocks(board).Count(b => b.GetComponent<SpriteRenderer>()!.color.A > 0f);
        Assert.True(shown > 10, $"the cover shows its tiles ({shown})");
        // Tiles with zero alpha are left out of the expected count, so the last step must hold the
        // visible tiles and nothing more.
        Assert.Equal(shown, tiles.Count);
        float near = list.Cameras[0].Near;
        for (int i = tiles.Start; i < tiles.Start + tiles.Count; i++)
        {
            SpriteQuad q = list.Quads[i];
            Assert.Contains(q.Sprite, blockSprites);
            // A smaller Z is nearer the camera; both bounds are inclusive, so a tile may lie
            // exactly on either.
            Assert.InRange(q.Centre.Z, near, boardNearest);
        }
    }

    private static DrawStepKind[] Kinds(DrawList list) => [.. list.Steps.ToArray().Select(s => s.Kind)];

    private static float Nearest(ReadOnlySpan<SpriteQuad> quads)
    {
        float nearest = float.MaxValue;
        foreach (SpriteQuad q in quads)
        {
            nearest = MathF.Min(nearest, q.Centre.Z);
        }

        return nearest;
    }

    private static List<TransitionBlock> Blocks(RealBoard board)
    {
        var blocks = new List<TransitionBlock>();
        foreach (SceneObject o in board.World.LiveObjects)
        {
            if (o.GetComponent<TransitionBlock>() is { } block && o.ActiveInHierarchy)
            {
                blocks.Add(block);
            }
        }

        return blocks;
    }

    // Each quad's sorting layer, through the renderers that show its sprite (the board gives each sprite one layer).
    private static int[] LayersOf(RealBoard board, ReadOnlySpan<SpriteQuad> quads)
    {
        var layerOf = new Dictionary<Sprite, int>();
        foreach (SceneObject o in board.World.LiveObjects)
        {
            if (o.GetComponent<SpriteRenderer>() is { } sr && o.ActiveInHierarchy)
            {
                // Layers are looked up by sprite alone, so a sprite shown on two different layers
                // would be ambiguous and fails here.
                Assert.True(layerOf.TryAdd(sr.Sprite, sr.SortingLayerIndex) || layerOf[sr.Sprite] == sr.SortingLayerIndex);
            }
        }

        int[] layers = new int[quads.Length];
        for (int i = 0; i < quads.Length; i++)
        {
            // A quad whose sprite belongs to no active renderer throws here, which also fails the
            // test.
            layers[i] = layerOf[quads[i].Sprite];
        }

        return layers;
    }
}
