using SoundBoard.Platform.Drawing;
using SoundBoard.Platform.Objects;
using SoundBoard.Platform.Services;

namespace SoundBoard.Platform.UI;

/// <summary>
/// A clickable element. It draws through the <see cref="Image"/> on its object: the state colour multiplies the
/// image's colour and a state sprite, when set, replaces its sprite. A click (pointer pressed and released over
/// it, or Enter/Space while it has keyboard focus) calls every handler in <see cref="onClick"/> in order, but only
/// while <see cref="IsClickable"/>. With <see cref="clickOnPress"/> the pointer clicks it as the press begins. A failing or unbound handler is logged as an error; the others still run.
/// </summary>
public sealed class Button : Component
{
    /// <summary>
    /// The handlers called on a click, in order: each names an object, a component type and a public method.
    /// </summary>
    public List<HandlerBinding> onClick = [];

    /// <summary>
    /// Whether the button answers the pointer and the keyboard; one that does not shows its disabled look.
    /// </summary>
    public bool interactable = true;

    /// <summary>
    /// Click as the pointer (or a touch) goes down on the button rather than when it is let go over it: for a
    /// button that must answer at once, such as one that plays a sound. A held press clicks once.
    /// </summary>
    public bool clickOnPress;

    /// <summary>Tint of the button's image at rest.</summary>
    public Color normalColor = Color.White;

    /// <summary>Tint while the pointer is over the button or the keyboard's focus is on it.</summary>
    public Color hoverColor = new(0.9f, 0.9f, 0.9f, 1f);

    /// <summary>Tint while the button is held down.</summary>
    public Color pressedColor = new(0.7f, 0.7f, 0.7f, 1f);

    /// <summary>Tint while the button is not interactable.</summary>
    public Color disabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>The sprite shown while the pointer is over the button; none keeps the image's own.</summary>
    public Sprite? hoverSprite;

    /// <summary>The sprite shown while the button is held down; none keeps the image's own.</summary>
    public Sprite? pressedSprite;

    /// <summary>The sprite shown while the button is not interactable; none keeps the image's own.</summary>
    public Sprite? disabledSprite;

    // Written by the UI system each frame.
    internal bool Hovered;
    internal bool PressedDown;
    internal bool Focused;

    /// <summary>The component is enabled, the button interactable and its object live and active.</summary>
    public bool IsClickable => interactable && IsActiveAndEnabled;

    /// <summary>The look the button shows this frame.</summary>
    public ButtonState State
    {
        get
        {
            if (!IsClickable)
            {
                return ButtonState.Disabled;
            }

            if (Hovered)
            {
                return PressedDown ? ButtonState.Pressed : ButtonState.Hover;
            }

            return ButtonState.Normal;
        }
    }

    /// <summary>The state's colour, by which the image's own colour is multiplied.</summary>
    public Color CurrentTint => State switch
    {
        ButtonState.Hover => hoverColor,
        ButtonState.Pressed => pressedColor,
        ButtonState.Disabled => disabledColor,
        _ => normalColor,
    };

    /// <summary>The sprite to draw for the current state: the state sprite, else the image's sprite, else white.</summary>
    public Sprite CurrentSprite => StateSprite ?? SceneObject.GetComponent<Image>()?.sprite ?? Sprite.WhiteSquare;

    /// <summary>True while the button holds keyboard focus (the renderer draws a ring).</summary>
    public bool HasFocus => Focused;

    internal Sprite? StateSprite => State switch
    {
        ButtonState.Hover => hoverSprite,
        ButtonState.Pressed => pressedSprite,
        ButtonState.Disabled => disabledSprite,
        _ => null,
    };

    /// <summary>Adds a handler from code; <paramref name="name"/> is what the log calls it.</summary>
    public HandlerBinding AddHandler(Action call, string name = "code")
    {
        var binding = new HandlerBinding { method = name, Call = call };
        onClick.Add(binding);
        return binding;
    }

    /// <summary>Calls the handlers if the button is clickable; returns whether it was.</summary>
    public bool Click()
    {
        if (!IsClickable)
        {
            return false;
        }

        // A handler may add handlers or destroy the button: run those there were, each once.
        int count = onClick.Count;
        for (int i = 0; i < count && i < onClick.Count; i++)
        {
            HandlerBinding? binding = onClick[i];
            if (binding?.Call is not { } call)
            {
                Log.Error($"Button '{SceneObject.PathName()}': handler {binding?.ToString() ?? "(none)"} is not bound.");
                continue;
            }

            try
            {
                call();
            }
            catch (Exception e)
            {
                World.Faults.Report(binding, $"Button '{SceneObject.PathName()}': handler {binding}", e);
            }
        }

        return true;
    }
}
