/*
 * Checks the stock of spare blocks that a TransitionSetup keeps for its next grid. A test builds
 * its own Kit, a small world with a camera, the setup and two templates, then runs frames so that
 * the stock can fill and reads SpareBlockCount. The stock fills in two ways here, after a grid has
 * been built and after PrepareTransition, and the next CreateTransition uses it up. The tests
 * compare a grid made from stock with a fresh one, and measure what building and releasing it
 * allocate.
 */
using System.Numerics;
using SoundBoard.Platform;
using SoundBoard.Platform.Drawing;
using SoundBoard.Platform.Objects;
using SoundBoard.Testing;

namespace SoundBoard.Transitions.Tests;

/// <summary>Blocks made ahead for the next grid: made over later frames, taken by the next build, never seen.</summary>
public sealed class TransitionSetupSpareTests
{
    private sealed class Kit : IDisposable
    {
        public Kit()
        {
            Test = TestWorld.Create().WithScene((w, roots) =>
            {
                roots.Add(KitFixtures.CameraObject(w));
                SceneObject s = w.CreateDormant("Setup");
                s.AddComponent<TransitionSetup>();
                roots.Add(s);
            });
            Setup = Test.World.FindComponent<TransitionSetup>()!;
            Camera = Test.World.MainCamera!;
            Block = KitFixtures.BlockTemplate(Test.World);
            Order = KitFixtures.OrderTemplate<RowByRowTestOrder>(Test.World);
        }

        public TestWorld Test { get; }

        public TransitionSetup Setup { get; }

        public Camera Camera { get; }

        public SceneObject Block { get; }

        public SceneObject Order { get; }

        /// <summary>
        /// The block time is fixed at 0.5 s, with no sprite and a skip of 2. CreateTransition can
        /// return null, for a bad template or view; the null-forgiving mark only quiets the
        /// compiler, so a test would then fail where it first uses the result.
        /// </summary>
        public SceneObject Create(TransitionType type, Color color, bool fadeOnly, int width = 9) =>
            Setup.CreateTransition(type, width, 0.5f, null, color, Block, Order, 2, Camera, fadeOnly)!;

        public void Dispose() => Test.Dispose();
    }

    /// <summary>
    /// The first grid differs from the second in type, colour and fadeOnly, so a setting left on a
    /// spare by the earlier build would show up against the fresh grid.
    /// </summary>
    [Fact]
    public void The_next_grid_takes_blocks_made_after_the_last_and_is_the_same_as_a_fresh_one()
    {
        using var fresh = new Kit();
        using var stocked = new Kit();
        var color = new Color(0.1f, 0.2f, 0.3f, 0.4f);
        SceneObject first = stocked.Create(TransitionType.Out, Color.White, fadeOnly: false);
        Assert.Equal(0, stocked.Setup.SpareBlockCount);
        stocked.Test.Frames(3);
        // A width of 9 gives 9 columns by 17 rows on this view, so the stock holds 153 blocks, as
        // many as the last grid had.
        Assert.Equal(153, stocked.Setup.SpareBlockCount);
        stocked.Test.World.Destroy(first);
        int live = stocked.Test.World.LiveObjectCount;

        SceneObject a = fresh.Create(TransitionType.In, color, fadeOnly: true);
        SceneObject b = stocked.Create(TransitionType.In, color, fadeOnly: true);

        Assert.Equal(0, stocked.Setup.SpareBlockCount);
        // One grid object and its 153 blocks. The count before was read with the stock full, so
        // this also shows that spares do not count as live until a grid takes them.
        Assert.Equal(live + 1 + 153, stocked.Test.World.LiveObjectCount);
        fresh.Test.FixedSteps();
        stocked.Test.FixedSteps();
        TransitionOrder orderA = a.GetComponent<TransitionOrder>()!;
        TransitionOrder orderB = b.GetComponent<TransitionOrder>()!;
        for (int row = 0; row < orderA.HeightInBlocks; row++)
        {
            for (int column = 0; column < orderA.WidthInBlocks; column++)
            {
                TransitionBlock x = orderA.BlockAt(column, row);
                TransitionBlock y = orderB.BlockAt(column, row);
                Assert.Same(b.Transform, y.Transform.Parent);
                Assert.Equal(x.Transform.Position, y.Transform.Position);
                Assert.Equal(x.Transform.LocalScale, y.Transform.LocalScale);
                Assert.Equal(x._transitionType, y._transitionType);
                Assert.Equal(x._animationTime, y._animationTime);
                Assert.Equal(x._skipEveryXBlockUpdates, y._skipEveryXBlockUpdates);
                Assert.Equal((x._useScale, x._usePosition, x._useRotation, x._useAlpha), (y._useScale, y._usePosition, y._useRotation, y._useAlpha));
                SpriteRenderer rx = x.GetComponent<SpriteRenderer>()!;
                SpriteRenderer ry = y.GetComponent<SpriteRenderer>()!;
                Assert.Equal(rx.color, ry.color);
                Assert.Equal((rx.sortingLayerName, rx.sortingOrder), (ry.sortingLayerName, ry.sortingOrder));
            }
        }

        // Played through, a block from stock clears its cell as a fresh one does.
        orderB.ReleaseUpTo(1f);
        // One second outlasts the block time of 0.5 s. Cell (4, 8) is the middle of the 9 by 17
        // grid, and its alpha must have gone from 0.4 to 0.
        stocked.Test.Run(1f);
        Assert.Equal(0f, orderB.BlockAt(4, 8).GetComponent<SpriteRenderer>()!.color.A);
    }

    [Fact]
    public void Prepared_blocks_are_made_a_batch_a_frame_from_the_next_frame_and_stay_unseen()
    {
        using var kit = new Kit();
        int live = kit.Test.World.LiveObjectCount;
        TransitionGridSize grid = TransitionSetup.PreviewGrid(60, kit.Camera)!.Value;
        // On this view 60 columns become 61 with 109 rows, so 6649 blocks: enough that one batch
        // cannot make them all.
        int blocks = grid.Columns * grid.Rows;

        kit.Setup.PrepareTransition(60, kit.Block, kit.Camera);
        kit.Test.Frames(1);
        // The frame right after the request makes nothing; the second one makes the first batch,
        // which must be neither empty nor the whole grid.
        Assert.Equal(0, kit.Setup.SpareBlockCount);
        kit.Test.Frames(1);
        Assert.InRange(kit.Setup.SpareBlockCount, 1, blocks - 1);
        kit.Test.Frames(10);
        Assert.Equal(blocks, kit.Setup.SpareBlockCount);
        // Spares must stay out of both the live count and component searches, or code that looks
        // for running blocks would find them.
        Assert.Equal(live, kit.Test.World.LiveObjectCount);
        Assert.Null(kit.Test.World.FindComponent<TransitionBlock>());

        SceneObject cover = kit.Create(TransitionType.Out, Color.White, fadeOnly: false, width: 60);
        Assert.Equal(blocks, cover.Transform.ChildCount);
        Assert.Equal(0, kit.Setup.SpareBlockCount);
    }

    // What the frame that shows a prepared grid allocates is what can set off a collection in it: releasing
    // starts routines the blocks already hold, and the grid's lists and the world's are made once at their length.
    [Fact]
    public void A_prepared_grid_is_made_with_little_allocation_and_released_with_none()
    {
        // A first run in a world of its own, so that what the code allocates on its first calls is not counted; and
        // as what the runtime does by itself while it optimises code can fall in a measured stretch, a run that
        // allocated is tried again: a routine made per block would be there on every try.
        MakeAndRelease(out _, out _, out _);
        long built = 0;
        long released = 0;
        int blocks = 0;
        // The first attempt is made in any case; a second or third follows only while the release
        // still allocated something.
        for (int attempt = 0; attempt < 3 && (attempt == 0 || released != 0); attempt++)
        {
            MakeAndRelease(out built, out released, out blocks);
        }

        Assert.Equal(0, released);
        // An average over the blocks, at most 32 bytes each. The cast keeps the fraction, which an
        // integer division would cut off.
        Assert.InRange(built / (double)blocks, 0, 32);
    }

    /// <summary>
    /// Fills the stock for a 60 wide grid, then measures the build and the release as two stretches
    /// that share the middle reading. The stock must be complete first, as the assertion checks, or
    /// making the missing blocks would count as part of the build.
    /// </summary>
    private static void MakeAndRelease(out long built, out long released, out int blocks)
    {
        using var kit = new Kit();
        TransitionGridSize grid = TransitionSetup.PreviewGrid(60, kit.Camera)!.Value;
        kit.Setup.PrepareTransition(60, kit.Block, kit.Camera);
        kit.Test.Frames(12);
        Assert.Equal(grid.Columns * grid.Rows, kit.Setup.SpareBlockCount);

        // This counter covers the calling thread alone, so tests running on other threads add
        // nothing to it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        SceneObject cover = kit.Create(TransitionType.Out, Color.White, fadeOnly: false, width: 60);
        long made = GC.GetAllocatedBytesForCurrentThread();
        cover.GetComponent<TransitionOrder>()!.ReleaseUpTo(1f);
        released = GC.GetAllocatedBytesForCurrentThread() - made;
        built = made - before;
        blocks = cover.Transform.ChildCount;
    }

    /// <summary>
    /// A missing camera or template is ignored without an exception. Three frames were enough for
    /// 153 spares in the first test, so a request wrongly accepted would show by then.
    /// </summary>
    [Fact]
    public void Nothing_is_prepared_without_a_camera_that_sizes_a_grid_or_a_template()
    {
        using var kit = new Kit();
        kit.Setup.PrepareTransition(9, kit.Block, null);
        kit.Setup.PrepareTransition(9, null, kit.Camera);
        kit.Test.Frames(3);
        Assert.Equal(0, kit.Setup.SpareBlockCount);
    }
}
