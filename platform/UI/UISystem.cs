using System.Numerics;
using SoundBoard.Platform.Drawing;
using SoundBoard.Platform.Inputs;
using SoundBoard.Platform.Objects;
using SoundBoard.Platform.Services;
using SoundBoard.Platform.Timing;

namespace SoundBoard.Platform.UI;

/// <summary>
/// Lays out the world's canvases, hit-tests the pointer and drives buttons and keyboard focus. It runs once per
/// frame right after input is polled (<see cref="FrameLoop.BeforeFrame"/>), so handlers run before the frame's
/// fixed steps and updates. Each pass has its own class: <see cref="UILayout"/> (canvases and rects),
/// <see cref="UIHitTesting"/>, <see cref="UIFocus"/>, <see cref="UIPointer"/> and <see cref="UIDrawList"/>.
/// <para>
/// Draw order: canvases by sorting layer index, then sorting order, then order of making; within a canvas,
/// hierarchy order, a parent before its children and later siblings over earlier ones. The pointer goes to the
/// topmost element under it that catches the pointer (an image, a raycast text, or a button); the nearest
/// enabled button at or above that element gets it. So a panel over a button keeps the pointer from it, and a
/// non-clickable button swallows it.
/// </para>
/// <para>
/// A click is a press and a release over the same clickable button; a release elsewhere cancels. A button that
/// clicks on press (<see cref="Button.clickOnPress"/>) is clicked as the press begins, once however long it is
/// held, and its release does nothing. Each press and release is hit-tested where it happened. While input is
/// blocked (an advert) nothing is hovered or pressed, and the frame after a block ends ignores new presses and
/// keys, so the tap that closed an overlay never lands on the game. While only holders block it (a transition),
/// the buttons of canvases that answer while blocked (<see cref="Canvas.answersWhileBlocked"/>) still take the
/// pointer, and nothing else does. Tab (Shift+Tab back) moves keyboard focus
/// among the buttons the pointer could click at their centre, in draw order (so a panel over the board keeps
/// the keyboard from the board too); Enter or Space clicks the focused one; a pointer press takes focus away,
/// so the focus ring shows only while the keyboard is in use.
/// </para>
/// </summary>
internal sealed class UISystem
{
    private readonly World _world;
    private readonly UILayout _layout;
    private readonly UIHitTesting _hits;
    private readonly UIFocus _focus;
    private readonly UIPointer _pointer;
    private readonly UIDrawList _drawList;
    private readonly List<Button> _clicks = [];
    private bool _wasBlocked;
    private bool _hitsFromFrame;

    private UISystem(World world)
    {
        _world = world;
        _layout = new UILayout(world);
        _hits = new UIHitTesting(_layout);
        _focus = new UIFocus(_hits);
        _pointer = new UIPointer(_layout, _hits, _focus);
        _drawList = new UIDrawList(_layout);
        world.Loop.BeforeFrame += OnBeforeFrame;
    }

    /// <summary>The world's UI system, made and registered on first call.</summary>
    public static UISystem Install(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        UISystem? existing = world.GetService<UISystem>();
        if (existing is not null)
        {
            return existing;
        }

        var ui = new UISystem(world);
        world.SetService(ui);
        return ui;
    }

    public float ReferenceWidth => _layout.ReferenceWidth;

    public float ReferenceHeight => _layout.ReferenceHeight;

    /// <summary>The clickable button under the pointer, as of the last frame.</summary>
    public Button? Hovered => _pointer.Hovered;

    /// <summary>The button a pointer press began on and is still held for, as of the last frame.</summary>
    public Button? Pressed => _pointer.Pressed;

    public Button? Focused => _focus.Focused;

    /// <summary>Enabled top-level canvases, back to front.</summary>
    public IReadOnlyList<Canvas> Canvases
    {
        get
        {
            _layout.SortCanvases();
            return _layout.Sorted;
        }
    }

    internal void AddCanvas(Canvas canvas) => _layout.AddCanvas(canvas);

    internal void RemoveCanvas(Canvas canvas) => _layout.RemoveCanvas(canvas);

    /// <summary>Gives keyboard focus to a clickable button, or takes it away with null.</summary>
    public void SetFocus(Button? button) => _focus.Set(button);

    /// <summary>An element's rect in reference pixels, y up from the bottom-left, scale included.</summary>
    public RectF GetReferenceRect(UIRect rect) => GetReferenceRect((Component)rect);

    /// <summary>The rect of the element a component sits on (an object without a UIRect fills its parent).</summary>
    public RectF GetReferenceRect(Component element)
    {
        ArgumentNullException.ThrowIfNull(element);
        return _layout.ReferenceRectOf(element.SceneObject);
    }

    /// <summary>An element's rect in view coordinates, 0..1 with y down.</summary>
    public RectF ViewRect(UIRect rect) => ToView(GetReferenceRect(rect));

    public RectF ViewRect(Component element) => ToView(GetReferenceRect(element));

    /// <summary>The centre of an element in view coordinates, where a pointer must be to hit it.</summary>
    public Vector2 ViewPointOf(UIRect rect) => ViewPointOf((Component)rect);

    public Vector2 ViewPointOf(Component element) => ToView(GetReferenceRect(element).Center);

    public Vector2 ToView(Vector2 referencePoint) => _layout.ToView(referencePoint);

    public Vector2 ToReference(Vector2 viewPoint) => _layout.ToReference(viewPoint);

    public RectF ToView(RectF referenceRect) => _layout.ToView(referenceRect);

    /// <summary>The clickable button a press at this view point would go to now, or null.</summary>
    public Button? ButtonAt(Vector2 viewPoint)
    {
        _hits.Refresh();
        return _hits.TargetAt(ToReference(viewPoint));
    }

    /// <summary>
    /// Replaces the contents of <paramref name="items"/> with every visible image and text (object active,
    /// component enabled), back to front, laid out as of now.
    /// </summary>
    public void CollectDrawList(List<UIDrawItem> items)
    {
        ArgumentNullException.ThrowIfNull(items);
        _drawList.Collect(items);
    }

    /// <summary>
    /// The UI's part of a prepared frame: as <see cref="CollectDrawList"/>, and the same walk lays out where the
    /// pointer lands, which the next frame's input is then tested against. What the pointer meets is what is on
    /// screen, and a still frame walks the UI once rather than twice.
    /// </summary>
    internal void CollectFrame(List<UIDrawItem> items)
    {
        _hits.Reset();
        _drawList.Collect(items, _hits);
        _hitsFromFrame = true;
    }

    internal static Color Multiply(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    private void OnBeforeFrame(float realDelta)
    {
        // Without a frame prepared since the last step (headless, say), the layout is walked now.
        if (!_hitsFromFrame)
        {
            _hits.Refresh();
        }

        _hitsFromFrame = false;
        Input input = _world.Input;
        if (input.Blocked)
        {
            _wasBlocked = true;
            _focus.DropStale();
            if (input.OverlayBlocked || !_hits.AnyAnswersWhileBlocked)
            {
                _pointer.Release();
                return;
            }

            // A transition holds the input: only the way out drawn over it answers, and the keyboard waits.
            _clicks.Clear();
            _pointer.Track(input, acceptPresses: true, _clicks, blockedOnly: true);
            RunClicks(null);
            return;
        }

        bool fresh = !_wasBlocked;
        _wasBlocked = false;

        _clicks.Clear();
        _pointer.Track(input, acceptPresses: fresh, _clicks);

        _focus.DropStale();
        Button? submitted = null;
        if (fresh)
        {
            if (input.GetKeyDown(KeyCode.Tab))
            {
                _focus.Move(input.GetKey(KeyCode.LeftShift) ? -1 : 1);
            }

            if (_focus.Focused is not null && (input.GetKeyDown(KeyCode.Enter) || input.GetKeyDown(KeyCode.Space)))
            {
                submitted = _focus.Focused;
            }
        }

        RunClicks(submitted);
    }

    // Handlers last: they may change or destroy anything above.
    private void RunClicks(Button? submitted)
    {
        for (int i = 0; i < _clicks.Count; i++)
        {
            _clicks[i].Click();
        }

        _clicks.Clear();
        submitted?.Click();
    }
}
