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
/// fixed steps and updates.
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
/// keys, so the tap that closed an overlay never lands on the game. Tab (Shift+Tab back) moves keyboard focus
/// among the buttons the pointer could click at their centre, in draw order (so a panel over the board keeps
/// the keyboard from the board too); Enter or Space clicks the focused one; a pointer press takes focus away,
/// so the focus ring shows only while the keyboard is in use.
/// </para>
/// </summary>
public sealed class UISystem
{
    private readonly World _world;
    private readonly List<Canvas> _canvases = [];
    private readonly List<Canvas> _sorted = [];
    private readonly List<HitTarget> _hits = [];
    private readonly List<Button> _buttons = [];
    private readonly List<Vector2> _buttonCentres = [];
    private readonly List<Button> _clicks = [];
    private Button? _hovered;
    private Button? _pressed;
    private Button? _focused;
    private bool _wasBlocked;

    private UISystem(World world)
    {
        _world = world;
        world.Loop.BeforeFrame += OnBeforeFrame;
    }

    private readonly record struct HitTarget(RectF Rect, Button? Button);

    /// <summary>Scale and offset from an element's unscaled layout space to reference pixels.</summary>
    private readonly record struct Mapping(Vector2 Scale, Vector2 Offset)
    {
        public static Mapping Identity => new(Vector2.One, Vector2.Zero);

        public RectF Apply(RectF r) => RectF.FromMinMax((r.Min * Scale) + Offset, (r.Max * Scale) + Offset).Normalized();

        /// <summary>This mapping after a scale by <paramref name="s"/> about <paramref name="p"/>.</summary>
        public Mapping ScaledAbout(Vector2 s, Vector2 p) => new(Scale * s, (Scale * (p - (s * p))) + Offset);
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

    public float ReferenceWidth => _world.Settings.ReferenceWidth > 0f ? _world.Settings.ReferenceWidth : 1080f;

    public float ReferenceHeight => _world.Settings.ReferenceHeight > 0f ? _world.Settings.ReferenceHeight : 1920f;

    /// <summary>The clickable button under the pointer, as of the last frame.</summary>
    public Button? Hovered => _hovered;

    /// <summary>The button a pointer press began on and is still held for, as of the last frame.</summary>
    public Button? Pressed => _pressed;

    public Button? Focused => _focused;

    /// <summary>Enabled top-level canvases, back to front.</summary>
    public IReadOnlyList<Canvas> Canvases
    {
        get
        {
            SortCanvases();
            return _sorted;
        }
    }

    internal void AddCanvas(Canvas canvas)
    {
        if (!_canvases.Contains(canvas))
        {
            _canvases.Add(canvas);
        }
    }

    internal void RemoveCanvas(Canvas canvas) => _canvases.Remove(canvas);

    /// <summary>Gives keyboard focus to a clickable button, or takes it away with null.</summary>
    public void SetFocus(Button? button)
    {
        if (button is not null && !button.IsClickable)
        {
            button = null;
        }

        if (_focused == button)
        {
            return;
        }

        if (_focused is not null)
        {
            _focused.Focused = false;
        }

        _focused = button;
        if (button is not null)
        {
            button.Focused = true;
        }
    }

    /// <summary>An element's rect in reference pixels, y up from the bottom-left, scale included.</summary>
    public RectF GetReferenceRect(UIRect rect) => GetReferenceRect((Component)rect);

    /// <summary>The rect of the element a component sits on (an object without a UIRect fills its parent).</summary>
    public RectF GetReferenceRect(Component element)
    {
        ArgumentNullException.ThrowIfNull(element);
        LayOutUpwards(element.SceneObject, out RectF local, out Mapping map);
        return map.Apply(local);
    }

    /// <summary>An element's rect in view coordinates, 0..1 with y down.</summary>
    public RectF ViewRect(UIRect rect) => ToView(GetReferenceRect(rect));

    public RectF ViewRect(Component element) => ToView(GetReferenceRect(element));

    /// <summary>The centre of an element in view coordinates, where a pointer must be to hit it.</summary>
    public Vector2 ViewPointOf(UIRect rect) => ViewPointOf((Component)rect);

    public Vector2 ViewPointOf(Component element) => ToView(GetReferenceRect(element).Center);

    public Vector2 ToView(Vector2 referencePoint) =>
        new(referencePoint.X / ReferenceWidth, 1f - (referencePoint.Y / ReferenceHeight));

    public Vector2 ToReference(Vector2 viewPoint) =>
        new(viewPoint.X * ReferenceWidth, (1f - viewPoint.Y) * ReferenceHeight);

    public RectF ToView(RectF referenceRect)
    {
        float w = ReferenceWidth;
        float h = ReferenceHeight;
        return new RectF(
            referenceRect.X / w,
            1f - ((referenceRect.Y + referenceRect.Height) / h),
            referenceRect.Width / w,
            referenceRect.Height / h);
    }

    /// <summary>The clickable button a press at this view point would go to now, or null.</summary>
    public Button? ButtonAt(Vector2 viewPoint)
    {
        Refresh();
        return TargetAt(ToReference(viewPoint));
    }

    /// <summary>
    /// Replaces the contents of <paramref name="items"/> with every visible image and text (object active,
    /// component enabled), back to front, laid out as of now.
    /// </summary>
    public void CollectDrawList(List<UIDrawItem> items)
    {
        ArgumentNullException.ThrowIfNull(items);
        items.Clear();
        SortCanvases();
        for (int i = 0; i < _sorted.Count; i++)
        {
            VisitRoot(_sorted[i], items);
        }
    }

    internal static Color Multiply(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    private void OnBeforeFrame(float realDelta)
    {
        Refresh();
        Input input = _world.Input;
        if (input.Blocked)
        {
            SetHovered(null);
            SetPressed(null);
            _wasBlocked = true;
            DropStaleFocus();
            return;
        }

        bool fresh = !_wasBlocked;
        _wasBlocked = false;

        Button? over = input.Pointer is { } point ? TargetAt(ToReference(point)) : null;
        SetHovered(over);

        // Presses and releases in the order they happened, each hit-tested where it happened: a tap that fell
        // between two frames is still a press followed by a release.
        _clicks.Clear();
        IReadOnlyList<PointerEdge> edges = input.PointerEdges;
        for (int i = 0; i < edges.Count; i++)
        {
            PointerEdge edge = edges[i];
            Button? at = edge.At is { } p ? TargetAt(ToReference(p)) : null;
            if (!edge.Down)
            {
                AddClick(Release(at));
            }
            else if (fresh)
            {
                Press(at);
                AddClick(at is { clickOnPress: true } ? at : null);
            }
        }

        DropStaleFocus();
        Button? submitted = null;
        if (fresh)
        {
            if (input.GetKeyDown(KeyCode.Tab))
            {
                MoveFocus(input.GetKey(KeyCode.LeftShift) ? -1 : 1);
            }

            if (_focused is not null && (input.GetKeyDown(KeyCode.Enter) || input.GetKeyDown(KeyCode.Space)))
            {
                submitted = _focused;
            }
        }

        // Handlers last: they may change or destroy anything above.
        for (int i = 0; i < _clicks.Count; i++)
        {
            _clicks[i].Click();
        }

        _clicks.Clear();
        submitted?.Click();
    }

    private void Press(Button? over)
    {
        SetFocus(null);
        SetPressed(over);
    }

    /// <summary>Ends the press; returns the button it clicks, if it is one that clicks on release.</summary>
    private Button? Release(Button? over)
    {
        Button? pressed = _pressed;
        SetPressed(null);
        return pressed is { clickOnPress: false } && pressed == over ? pressed : null;
    }

    private void AddClick(Button? button)
    {
        if (button is not null)
        {
            _clicks.Add(button);
        }
    }

    private void SetHovered(Button? button)
    {
        if (_hovered == button)
        {
            return;
        }

        if (_hovered is not null)
        {
            _hovered.Hovered = false;
        }

        _hovered = button;
        if (button is not null)
        {
            button.Hovered = true;
        }
    }

    private void SetPressed(Button? button)
    {
        if (_pressed == button)
        {
            return;
        }

        if (_pressed is not null)
        {
            _pressed.PressedDown = false;
        }

        _pressed = button;
        if (button is not null)
        {
            button.PressedDown = true;
        }
    }

    // Focus belongs to a button the pointer could click too: shown, clickable and not covered at its centre.
    private void DropStaleFocus()
    {
        if (_focused is not null && !CanFocus(_buttons.IndexOf(_focused)))
        {
            SetFocus(null);
        }
    }

    private bool CanFocus(int index) =>
        index >= 0 && _buttons[index].IsClickable && TargetAt(_buttonCentres[index]) == _buttons[index];

    private void MoveFocus(int direction)
    {
        int count = _buttons.Count;
        int start = _focused is null ? -1 : _buttons.IndexOf(_focused);
        if (start < 0)
        {
            start = direction > 0 ? -1 : count;
        }

        for (int k = 1; k <= count; k++)
        {
            int index = (((start + (direction * k)) % count) + count) % count;
            if (CanFocus(index))
            {
                SetFocus(_buttons[index]);
                return;
            }
        }

        SetFocus(null);
    }

    private Button? TargetAt(Vector2 referencePoint)
    {
        for (int i = _hits.Count - 1; i >= 0; i--)
        {
            HitTarget hit = _hits[i];
            if (hit.Rect.Contains(referencePoint))
            {
                return hit.Button is { IsClickable: true } button ? button : null;
            }
        }

        return null;
    }

    /// <summary>Lays everything out now: the hit targets and the visible buttons in draw order.</summary>
    private void Refresh()
    {
        _hits.Clear();
        _buttons.Clear();
        _buttonCentres.Clear();
        SortCanvases();
        for (int i = 0; i < _sorted.Count; i++)
        {
            VisitRoot(_sorted[i], null);
        }
    }

    private void SortCanvases()
    {
        _sorted.Clear();
        for (int i = 0; i < _canvases.Count; i++)
        {
            Canvas c = _canvases[i];
            if (!c.IsActiveAndEnabled || HasCanvasAbove(c.SceneObject))
            {
                continue;
            }

            // Insertion keeps ties in order of making; there are only a few canvases.
            int at = _sorted.Count;
            while (at > 0 && Before(c, _sorted[at - 1]))
            {
                at--;
            }

            _sorted.Insert(at, c);
        }
    }

    private static bool Before(Canvas a, Canvas b)
    {
        int la = a.SortingLayerIndex;
        int lb = b.SortingLayerIndex;
        if (la != lb)
        {
            return la < lb;
        }

        if (a.sortingOrder != b.sortingOrder)
        {
            return a.sortingOrder < b.sortingOrder;
        }

        return a.SceneObject.CreationIndex < b.SceneObject.CreationIndex;
    }

    private static bool HasCanvasAbove(SceneObject obj)
    {
        for (Transform? t = obj.Transform.Parent; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<Canvas>() is not null)
            {
                return true;
            }
        }

        return false;
    }

    private RectF FullRect => new(0f, 0f, ReferenceWidth, ReferenceHeight);

    /// <summary>Lays out an object through its ancestors; returns whether a canvas is at or above it.</summary>
    private bool LayOutUpwards(SceneObject obj, out RectF local, out Mapping map)
    {
        Transform? parent = obj.Transform.Parent;
        bool isCanvas = obj.GetComponent<Canvas>() is not null;
        if (parent is null)
        {
            local = FullRect;
            map = Mapping.Identity;
            return isCanvas;
        }

        bool above = LayOutUpwards(parent.SceneObject, out RectF parentLocal, out Mapping parentMap);
        if (isCanvas && !above)
        {
            local = FullRect;
            map = Mapping.Identity;
            return true;
        }

        Place(obj, parentLocal, parentMap, out local, out map);
        return above || isCanvas;
    }

    private static void Place(SceneObject obj, RectF parentLocal, Mapping parentMap, out RectF local, out Mapping map)
    {
        UIRect? rect = obj.GetComponent<UIRect>();
        if (rect is null)
        {
            local = parentLocal;
            map = parentMap;
            return;
        }

        local = rect.LayOut(parentLocal);
        Vector3 scale = obj.Transform.LocalScale;
        if (scale.X == 1f && scale.Y == 1f)
        {
            map = parentMap;
            return;
        }

        Vector2 pivotPoint = local.Min + (local.Size * rect.pivot);
        map = parentMap.ScaledAbout(new Vector2(scale.X, scale.Y), pivotPoint);
    }

    private void VisitRoot(Canvas canvas, List<UIDrawItem>? draws) =>
        Visit(canvas.SceneObject, FullRect, Mapping.Identity, canvas, canvas.SortingLayerIndex, null, draws);

    // One walk serves both purposes: with draws it lists draw items, without it records hit targets and buttons.
    private void Visit(SceneObject obj, RectF local, Mapping map, Canvas canvas, int layer, Button? owner, List<UIDrawItem>? draws)
    {
        RectF drawn = map.Apply(local);
        IReadOnlyList<Component> components = obj.Components;
        // The look comes from any button on the object (a disabled one looks disabled); the pointer goes only to
        // an enabled one, else on up to a button above.
        Button? look = null;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Button b && !b.IsDestroyed)
            {
                look = b;
                break;
            }
        }

        Button? button = look is { Enabled: true } ? look : null;

        if (button is not null)
        {
            owner = button;
            if (draws is null)
            {
                _buttons.Add(button);
                _buttonCentres.Add(drawn.Center);
            }
        }

        bool catches = button is not null;
        for (int i = 0; i < components.Count; i++)
        {
            Component c = components[i];
            if (!c.Enabled || c.IsDestroyed)
            {
                continue;
            }

            if (c is Image image)
            {
                catches |= image.raycastTarget;
                draws?.Add(new UIDrawItem
                {
                    Kind = UIDrawKind.Image,
                    SortingLayerIndex = layer,
                    SortingOrder = canvas.sortingOrder,
                    Rect = drawn,
                    ViewRect = ToView(drawn),
                    Sprite = look is null ? image.sprite ?? Sprite.WhiteSquare : look.CurrentSprite,
                    Color = look is null ? image.color : Multiply(image.color, look.CurrentTint),
                    HasFocus = look is { Focused: true },
                    Element = image,
                    Canvas = canvas,
                });
            }
            else if (c is Text text)
            {
                catches |= text.raycastTarget;
                draws?.Add(new UIDrawItem
                {
                    Kind = UIDrawKind.Text,
                    SortingLayerIndex = layer,
                    SortingOrder = canvas.sortingOrder,
                    Rect = drawn,
                    ViewRect = ToView(drawn),
                    Color = text.color,
                    Text = text.text,
                    FontSize = text.fontSize * MathF.Abs(map.Scale.Y),
                    Alignment = text.alignment,
                    HasFocus = look is { Focused: true },
                    Element = text,
                    Canvas = canvas,
                });
            }
        }

        if (draws is null && catches)
        {
            _hits.Add(new HitTarget(drawn, owner));
        }

        Transform t = obj.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            SceneObject child = t.Children[i].SceneObject;
            if (child.IsDestroyed || !child.ActiveSelf)
            {
                continue;
            }

            Place(child, local, map, out RectF childLocal, out Mapping childMap);
            Visit(child, childLocal, childMap, canvas, layer, owner, draws);
        }
    }
}
