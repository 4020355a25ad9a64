/*
 * Sets up the small world behind a gallery panel: the camera, three coloured squares and, when
 * both names are given, a configured Transitioner. Make neither steps the world nor starts the
 * cover; the caller does both and quits the world when done. The helpers throw on an unreadable
 * colour or an absent template, so a wrong name stops the run instead of giving a misleading
 * panel.
 */
using System.Numerics;
using SoundBoard.Platform;
using SoundBoard.Platform.Drawing;
using SoundBoard.Platform.Objects;
using SoundBoard.Platform.Scenes.Data;
using SoundBoard.Transitions;

namespace SoundBoard.Gallery;

/// <summary>
/// The scene every panel shows: a camera and a few bold shapes, with a transition controller using one order
/// and one block template, frozen at a share of its cover.
/// </summary>
internal static class GalleryScene
{
    /// <summary>Seconds over which the groups are released, and each block's own animation.</summary>
    public const float ReleaseSeconds = 1f;
    /// <summary>
    /// A block released last still has its own animation to play, so a cover lasts longer than the
    /// release time alone.
    /// </summary>
    public const float BlockSeconds = 0.5f;

    /// <summary>
    /// Leaving out either name, not just both, gives the bare scene without a controller.
    /// </summary>
    public static World Make(GameContent content, int seed, string? order, string? block)
    {
        var world = new World(new WorldOptions { Settings = content.Settings, Content = content.Content, Seed = seed });

        SceneObject camera = world.CreateObject("Main Camera");
        camera.Tag = Camera.MainCameraTag;
        camera.Transform.LocalPosition = new Vector3(0f, 0f, -10f);
        Camera c = camera.AddComponent<Camera>();
        c.orthographicSize = 5f;
        c.backgroundColor = Hex("#25324D");

        Shape(world, "Ground", new Vector3(0f, -4f, 0f), new Vector3(7f, 2.4f, 1f), 0f, "#3E8E5A");
        Shape(world, "Sun", new Vector3(-0.9f, 2.2f, 0f), new Vector3(2.2f, 2.2f, 1f), 45f, "#F2C94C");
        Shape(world, "House", new Vector3(1.2f, -1.8f, 0f), new Vector3(2f, 2f, 1f), 0f, "#EB5757");

        if (order is not null && block is not null)
        {
            SceneObject kit = world.CreateObject("Transitions");
            Transitioner t = kit.AddComponent<Transitioner>();
            // Configured before the caller's first step and before any cover is requested. The
            // order and the block come from templates, while the size, colour and timings are the
            // same for each panel, so that panels differ only by what they compare.
            t._widthOfTransitionInBlocks = 9;
            t._transitionBlockPrefab = Template(content, "blocks/" + block);
            t._transitionOrderPrefab = Template(content, "orders/" + order);
            t._transitionBlockColor = Hex("#F2F2F2");
            t._transitionTime = ReleaseSeconds;
            t._transitionBlockAnimationTime = BlockSeconds;
        }

        return world;
    }

    /// <summary>
    /// Throws on a malformed colour so that a typo can't pass as some default.
    /// </summary>
    private static Color Hex(string text) =>
        Color.TryParseHex(text, out Color c) ? c : throw new ArgumentException($"'{text}' is not a colour.", nameof(text));

    private static SceneObject Template(GameContent content, string name) =>
        content.Content.GetTemplate(name) ?? throw new InvalidOperationException($"The content has no template '{name}'.");

    /// <summary>
    /// Draws with the one white square sprite, so the look comes only from scale, rotation and
    /// tint; the sun is a square turned by 45 degrees.
    /// </summary>
    private static void Shape(World world, string name, Vector3 position, Vector3 scale, float degrees, string colour)
    {
        SceneObject o = world.CreateObject(name);
        o.Transform.LocalPosition = position;
        o.Transform.LocalScale = scale;
        o.Transform.LocalEulerAngles = new Vector3(0f, 0f, degrees);
        SpriteRenderer r = o.AddComponent<SpriteRenderer>();
        r.sprite = Sprite.WhiteSquare;
        r.color = Hex(colour);
    }
}
