/*
 * Builds a tree of dormant objects in a test world and compares the image paths that
 * SceneMedia.Shown collects from its root with the sprites visible at load. Each sprite is named
 * after its role, so a wrong path in a failure tells which rule broke. The objects are never
 * woken, so the result has to come from their fields alone.
 */
using SoundBoard.Platform.Drawing;
using SoundBoard.Platform.Objects;
using SoundBoard.Platform.Scenes.Data;
using SoundBoard.Platform.UI;
using SoundBoard.Testing;

namespace SoundBoard.Platform.Tests.SceneData;

/// <summary>
/// What a scene shows as it loads, from its dormant objects: the sprites its renderers draw, not what a button
/// or a component may swap in later, nor what sits under an inactive object or on a disabled renderer.
/// </summary>
public sealed class ShownAtLoadTests
{
    [Fact]
    public void Only_what_the_active_enabled_renderers_draw_now_is_shown()
    {
        using TestWorld test = TestWorld.Create();
        World world = test.World;
        SceneObject root = world.CreateDormant("Root");
        root.AddComponent<SpriteRenderer>().sprite = Sprite("character");

        SceneObject live = Child(world, root, "Live");
        live.AddComponent<Image>().sprite = Sprite("normal");
        // This button can be used, so the Image's own "normal" is drawn and its three state
        // sprites must stay out.
        Button button = live.AddComponent<Button>();
        button.hoverSprite = Sprite("hover");
        button.pressedSprite = Sprite("pressed");
        button.disabledSprite = Sprite("greyed");

        SceneObject locked = Child(world, root, "Locked");
        locked.AddComponent<Image>().sprite = Sprite("unlocked");
        Button lockedButton = locked.AddComponent<Button>();
        // A button that starts out not interactable shows its disabled sprite from the first
        // frame, so "locked" is expected in place of the Image's "unlocked".
        lockedButton.interactable = false;
        lockedButton.disabledSprite = Sprite("locked");

        SceneObject hidden = Child(world, root, "Hidden");
        // Only the parent is switched off; the child's Image must be left out because of its
        // ancestor.
        hidden.SetActive(false);
        Child(world, hidden, "Under").AddComponent<Image>().sprite = Sprite("under_hidden");

        Child(world, root, "Off").AddComponent<SpriteRenderer>().Enabled = false;
        Child(world, root, "White").AddComponent<Image>();

        // Sorted, because the order in which paths are found is not part of the check.
        Assert.Equal(
            [Full("character"), Full("locked"), Full("normal")],
            SceneMedia.Shown([root]).Order(StringComparer.Ordinal));
    }

    private static SceneObject Child(World world, SceneObject parent, string name)
    {
        SceneObject obj = world.CreateDormant(name);
        obj.Transform.SetParent(parent.Transform, keepWorldPose: false);
        return obj;
    }

    /// <summary>
    /// The test writes no such files; only the paths matter here.
    /// </summary>
    private static Sprite Sprite(string name) => new(name, $"/content/sprites/{name}.png", 4, 4);

    /// <summary>
    /// Expected paths go through GetFullPath so they match on a platform that adds a drive or
    /// changes the separators.
    /// </summary>
    private static string Full(string name) => Path.GetFullPath($"/content/sprites/{name}.png");
}
