/*
 * Builds small worlds of cameras, sprites and UI, calls DrawList.Prepare, and compares the
 * resulting quads, steps, version and buffer room with expected values. MakeCamera and MakeSprite
 * set up the objects, and Names turns quads back into names so that an order reads as a list.
 * Prepare works from the world as it stands when called, so a test changes the world first and
 * then prepares. The version and the room carry over between calls on the same list.
 */
using System.Numerics;
using SoundBoard.Platform.Drawing;
using SoundBoard.Platform.Objects;
using SoundBoard.Platform.Tests.UI;
using SoundBoard.Platform.UI;
using SoundBoard.Testing;

namespace SoundBoard.Platform.Tests.Drawing;

/// <summary>The prepared frame of a world, headless: what is drawn, through which camera, in which order.</summary>
public class DrawListTests
{
    // Sorting layers, back to front: Background, Default, Character, UI, Transition.
    [Fact]
    public void Sprites_come_by_layer_then_order_then_farther_first_then_order_of_making()
    {
        using TestWorld test = TestWorld.Create();
        World w = test.World;
        MakeCamera(w, "Main", depth: 0f, main: true);
        MakeSprite(w, "front", "Transition");
        MakeSprite(w, "ordered", "Default", order: 1);
        MakeSprite(w, "near", "Default");
        MakeSprite(w, "far", "Default", z: 5f);
        MakeSprite(w, "tie", "Default");
        // Its z of -5 puts it nearest the camera, yet it is expected first, because the layer is
        // compared before the distance.
        MakeSprite(w, "back", "Background", z: -5f);
        // Three ways of showing nothing: an inactive object, a fully clear colour and a disabled
        // renderer. None may leave a quad, so six of the nine sprites remain.
        MakeSprite(w, "hidden", "Default").SceneObject.SetActive(false);
        MakeSprite(w, "clear", "Default").color = Color.Clear;
        MakeSprite(w, "off", "Default").Enabled = false;

        var list = new DrawList(w);
        list.Prepare();

        Assert.Equal(["back", "far", "near", "tie", "ordered", "front"], Names(list.Quads));
        // The step's numbers are the camera index, the first quad and the quad count: one camera
        // draws all six in a single run.
        Assert.Equal([new DrawStep(DrawStepKind.Sprites, 0, 0, 6)], list.Steps.ToArray());
    }

    [Fact]
    public void The_UI_sorts_in_with_the_main_cameras_sprites_and_other_cameras_draw_in_depth_order()
    {
        using TestWorld test = TestWorld.Create();
        World w = test.World;
        // Made before Main but with the greater depth, so keeping the order of making would put
        // the cameras the wrong way round.
        MakeCamera(w, "Over", depth: 1f, main: false);
        MakeCamera(w, "Main", depth: 0f, main: true);
        MakeSprite(w, "board", "UI");
        MakeSprite(w, "tile", "Transition");
        SceneObject canvas = w.CreateObject("Canvas");
        // The canvas shares its layer with board and lies behind Transition, so it splits the main
        // camera's sprites into two steps: board, UI, tile.
        canvas.AddComponent<Canvas>().sortingLayerName = "UI";
        SceneObject box = w.CreateObject("Box");
        box.Transform.SetParent(canvas.Transform, keepWorldPose: false);
        box.AddComponent<Image>();
        w.Step(1f / 60f);

        var list = new DrawList(w);
        list.Prepare();

        Assert.Equal(["Main", "Over"], list.Cameras.ToArray().Select(c => c.Camera.SceneObject.Name));
        Assert.Equal(
            [
                new DrawStep(DrawStepKind.Sprites, 0, 0, 1),
                new DrawStep(DrawStepKind.UI, 0, 0, 1),
                new DrawStep(DrawStepKind.Sprites, 0, 1, 1),
                new DrawStep(DrawStepKind.Sprites, 1, 2, 2),
            ],
            list.Steps.ToArray());
        // Quads are stored once per camera, since each holds view-space positions: 0 and 1 belong
        // to Main, 2 and 3 to Over, which draws no UI.
        Assert.Equal(["board", "tile", "board", "tile"], Names(list.Quads));
        Assert.Same(box.GetComponent<Image>(), list.UIItems[0].Element);
        // The expected colour is given without the camera's alpha of 0.5.
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f), list.Background);
    }

    [Fact]
    public void A_quad_lies_in_the_cameras_view_space_with_its_size_scale_and_tint()
    {
        using TestWorld test = TestWorld.Create();
        World w = test.World;
        MakeCamera(w, "Main", depth: 0f, main: true);
        SpriteRenderer sr = MakeSprite(w, "wide", "Default", z: 3f);
        // 200 by 100 pixels at 100 pixels a unit make 2 by 1 units before scaling.
        sr.sprite = new Sprite("wide", null, 200, 100, 100f);
        sr.color = new Color(1f, 0f, 0f, 0.5f);
        sr.flipX = true;
        sr.Transform.LocalPosition = new Vector3(1f, 2f, 3f);
        sr.Transform.LocalScale = new Vector3(2f, 3f, 1f);

        var list = new DrawList(w);
        list.Prepare();

        SpriteQuad q = Assert.Single(list.Quads.ToArray());
        // The camera stands at z = -10, so a sprite at z = 3 lies 13 in front of it.
        Assert.Equal(new Vector3(1f, 2f, 13f), q.Centre);
        // Right and Up are half extents: 2 units * scale 2 / 2 = 2, and 1 unit * scale 3 / 2 =
        // 1.5. The flip does not turn Right round; it travels as a flag.
        Assert.Equal(new Vector3(2f, 0f, 0f), q.Right);
        Assert.Equal(new Vector3(0f, 1.5f, 0f), q.Up);
        // Alpha is in the top byte and red in the lowest: 0.5 * 255 rounds up to 128, which is
        // 0x80, and full red gives 0xFF.
        Assert.Equal(0x800000FFu, q.Tint);
        Assert.True(q.FlipX);
    }

    // What a still picture is told apart by: the version stays while nothing shown changes, and any change moves it.
    [Theory]
    [InlineData("nothing")]
    [InlineData("move")]
    [InlineData("tint")]
    [InlineData("order")]
    [InlineData("text")]
    [InlineData("camera")]
    [InlineData("hide")]
    [InlineData("show")]
    [InlineData("parent moves")]
    [InlineData("new")]
    [InlineData("destroy")]
    public void The_version_moves_only_when_the_picture_does(string change)
    {
        using TestWorld test = TestWorld.Create();
        World w = test.World;
        Camera main = MakeCamera(w, "Main", depth: 0f, main: true);
        SpriteRenderer sr = MakeSprite(w, "board", "Default");
        MakeSprite(w, "other", "Default");
        SpriteRenderer off = MakeSprite(w, "off", "Default");
        // Disabled before the first Prepare, so that the show case adds a sprite the baseline
        // lacks.
        off.Enabled = false;
        SceneObject holder = w.CreateObject("Holder");
        MakeSprite(w, "held", "Default").Transform.SetParent(holder.Transform);
        SceneObject canvas = w.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        SceneObject label = w.CreateObject("Label");
        label.Transform.SetParent(canvas.Transform, keepWorldPose: false);
        label.AddComponent<UIRect>();
        Text text = label.AddComponent<Text>();
        text.text = "Hello";
        w.Step(1f / 60f);
        var list = new DrawList(w);
        list.Prepare();
        long before = list.Version;
        // A further step with nothing changed must keep the version; otherwise the rise checked
        // below could come from the step alone.
        w.Step(1f / 60f);
        list.Prepare();
        Assert.Equal(before, list.Version);

        switch (change)
        {
            case "move":
                sr.Transform.LocalPosition += new Vector3(0.001f, 0f, 0f);
                break;
            case "tint":
                sr.color = sr.color with { G = 0.5f };
                break;
            case "order":
                sr.sortingOrder = 1;
                break;
            case "text":
                text.text = string.Concat("Hel", "lo!");
                break;
            case "camera":
                main.orthographicSize = 6f;
                break;
            case "hide":
                sr.SceneObject.SetActive(false);
                break;
            case "show":
                off.Enabled = true;
                break;
            case "parent moves":
                // The held sprite's local position stays as it was, so a comparison of local
                // values alone would miss this change.
                holder.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
                break;
            case "new":
                MakeSprite(w, "late", "Default");
                break;
            case "destroy":
                w.Destroy(sr.SceneObject);
                break;
        }

        w.Step(1f / 60f);
        list.Prepare();
        // One prepared change raises the version by exactly one; the nothing case matches no
        // branch above and leaves it.
        Assert.Equal(change == "nothing" ? before : before + 1, list.Version);

        // A text made again with the same letters is the same picture.
        text.text = string.Concat(text.text[..1], text.text[1..]);
        list.Prepare();
        Assert.Equal(change == "nothing" ? before : before + 1, list.Version);
    }

    // A backend prepares every frame after its step; the pointer of the next frame meets what that frame showed, and
    // the UI is walked once a frame instead of twice.
    [Fact]
    public void With_frames_prepared_a_tap_goes_to_what_the_last_prepared_frame_showed()
    {
        using UiFixture ui = UiFixture.Create(f =>
        {
            SceneObject canvas = f.Canvas("Canvas");
            // B is made first, so A lies on top of it once both stand at 600, 100.
            f.Button(canvas, "B", 600f, 100f);
            f.Button(canvas, "A", 100f, 100f);
        });
        var list = new DrawList(ui.World);
        Vector2 atB = ui.Ui.ViewPointOf(ui.ButtonOf("B"));
        // Press and release fall in separate frames, each followed by Prepare, so the release is
        // tested against the picture that the press frame left.
        void Tap()
        {
            ui.Test.Input.MovePointer(atB);
            ui.Test.Input.PressPointer();
            ui.Frame();
            list.Prepare();
            ui.Test.Input.ReleasePointer();
            ui.Frame();
            list.Prepare();
        }

        // Gives the first press a prepared frame to meet.
        list.Prepare();
        Tap();
        Assert.Equal(["B"], ui.Clicks);

        // A moves over B after the frame was prepared: the next press still meets B, as the screen shows it, and
        // its release meets A, drawn there by then, so it clicks nothing.
        ui["A"].GetComponent<UIRect>()!.anchoredPosition = new Vector2(600f, 100f);
        // The pointer still rests at atB from the first tap, so no move is needed.
        ui.Test.Input.PressPointer();
        ui.Frame();
        Assert.Same(ui.ButtonOf("B"), ui.Ui.Pressed);
        list.Prepare();
        ui.Test.Input.ReleasePointer();
        ui.Frame();
        list.Prepare();
        Assert.Equal(["B"], ui.Clicks);

        // By now a prepared frame shows A on top, so press and release both meet it.
        Tap();
        Assert.Equal(["B", "A"], ui.Clicks);
    }

    [Fact]
    public void Room_the_world_reserves_is_made_in_a_frame_ahead_and_the_frame_that_fills_it_grows_nothing()
    {
        using TestWorld test = TestWorld.Create();
        World w = test.World;
        MakeCamera(w, "Main", depth: 0f, main: true);
        MakeSprite(w, "far", "Default", z: 5f);
        MakeSprite(w, "near", "Default");
        var list = new DrawList(w);
        list.Prepare();
        long version = list.Version;

        const int Blocks = 1000;
        // Reserve only announces the sprites; the room for them is made in the next Prepare, while
        // the world still holds two.
        w.Reserve(Blocks, 0);
        list.Prepare();

        // The same keys skip the sort: the frame that grew must still have last frame's order.
        Assert.True(list.SpriteRoom >= Blocks + 2, $"room {list.SpriteRoom}");
        Assert.Equal(["far", "near"], Names(list.Quads));
        Assert.Equal(version, list.Version);

        int room = list.SpriteRoom;
        // The blocks are made before the measurement starts, as creating objects allocates memory
        // itself.
        for (int i = 0; i < Blocks; i++)
        {
            MakeSprite(w, "block", "Transition");
        }

        // The counter covers this thread alone, so allocations on other threads do not disturb the
        // result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        list.Prepare();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(room, list.SpriteRoom);
        Assert.Equal(Blocks + 2, list.SpriteCount);
        // Transition lies in front of Default, so a block must be the last quad.
        Assert.Equal("block", list.Quads[^1].Sprite.Name);
    }

    /// <summary>
    /// Relies on MakeSprite giving each sprite the name of its object.
    /// </summary>
    private static string[] Names(ReadOnlySpan<SpriteQuad> quads)
    {
        var names = new string[quads.Length];
        for (int i = 0; i < quads.Length; i++)
        {
            names[i] = quads[i].Sprite.Name;
        }

        return names;
    }

    private static Camera MakeCamera(World w, string name, float depth, bool main)
    {
        SceneObject o = w.CreateObject(name);
        // The tag, not the depth, makes a camera the main one, whose sprites the UI sorts in with.
        if (main)
        {
            o.Tag = Camera.MainCameraTag;
        }

        // Ten units back along z, so that a sprite at z = 0 lies 10 in front and a larger z means
        // farther away.
        o.Transform.LocalPosition = new Vector3(0f, 0f, -10f);
        Camera camera = o.AddComponent<Camera>();
        camera.depth = depth;
        camera.backgroundColor = new Color(0.1f, 0.2f, 0.3f, 0.5f);
        return camera;
    }

    /// <summary>
    /// Returns the renderer so that a test can change it afterwards. Sprites of equal layer, order
    /// and z are drawn in the order of these calls.
    /// </summary>
    private static SpriteRenderer MakeSprite(World w, string name, string layer, int order = 0, float z = 0f)
    {
        SceneObject o = w.CreateObject(name);
        o.Transform.LocalPosition = new Vector3(0f, 0f, z);
        SpriteRenderer sr = o.AddComponent<SpriteRenderer>();
        sr.sprite = new Sprite(name, null, 100, 100);
        sr.sortingLayerName = layer;
        sr.sortingOrder = order;
        return sr;
    }
}
