using System.Numerics;
using SoundBoard.Platform.Objects;

namespace SoundBoard.Platform.UI;

/// <summary>
/// The canvases of a world and where their elements land: canvases sorted back to front, every element laid out
/// against its parent in reference pixels, and one walk over the shown elements in draw order for the passes
/// that need them (<see cref="UIHitTesting"/>, <see cref="UIDrawList"/>).
/// </summary>
internal sealed class UILayout
{
    private readonly World _world;
    private readonly List<Canvas> _canvases = [];
    private readonly List<Canvas> _sorted = [];

    public UILayout(World world)
    {
        _world = world;
    }

    public float ReferenceWidth => _world.Settings.ReferenceWidth > 0f ? _world.Settings.ReferenceWidth : 1080f;

    public float ReferenceHeight => _world.Settings.ReferenceHeight > 0f ? _world.Settings.ReferenceHeight : 1920f;

    /// <summary>Enabled top-level canvases, back to front, as of the last <see cref="SortCanvases"/>.</summary>
    public List<Canvas> Sorted => _sorted;

    private RectF FullRect => new(0f, 0f, ReferenceWidth, ReferenceHeight);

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

    public void AddCanvas(Canvas canvas)
    {
        if (!_canvases.Contains(canvas))
        {
            _canvases.Add(canvas);
        }
    }

    public void RemoveCanvas(Canvas canvas) => _canvases.Remove(canvas);

    /// <summary>The rect of the element a component sits on (an object without a UIRect fills its parent).</summary>
    public RectF ReferenceRectOf(SceneObject obj)
    {
        LayOutUpwards(obj, out RectF local, out Mapping map);
        return map.Apply(local);
    }

    /// <summary>Sorts the canvases, then visits every shown element of each, back to front.</summary>
    public void Walk(IUIElementVisitor visitor)
    {
        SortCanvases();
        for (int i = 0; i < _sorted.Count; i++)
        {
            Canvas canvas = _sorted[i];
            Visit(canvas.SceneObject, FullRect, Mapping.Identity, canvas, canvas.SortingLayerIndex, null, visitor);
        }
    }

    public void SortCanvases()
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

    private static void Visit(SceneObject obj, RectF local, Mapping map, Canvas canvas, int layer, Button? owner, IUIElementVisitor visitor)
    {
        // The look comes from any button on the object (a disabled one looks disabled); the pointer goes only to
        // an enabled one, else on up to a button above.
        ReadOnlySpan<Component> components = obj.ComponentSpan;
        Button? look = null;
        bool raycast = false;
        for (int i = 0; i < components.Length; i++)
        {
            Component c = components[i];
            if (c.IsDestroyed)
            {
                continue;
            }

            if (c is Button b)
            {
                look ??= b;
            }
            else if (c.Enabled)
            {
                raycast |= c is Image { raycastTarget: true } or Text { raycastTarget: true };
            }
        }

        bool enabledButton = look is { Enabled: true };
        if (enabledButton)
        {
            owner = look;
        }

        visitor.Visit(new UIElement
        {
            Object = obj,
            Drawn = map.Apply(local),
            ScaleY = map.Scale.Y,
            Canvas = canvas,
            SortingLayerIndex = layer,
            Look = look,
            Owner = owner,
            CatchesPointer = enabledButton || raycast,
        });

        Transform t = obj.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            SceneObject child = t.ChildAt(i).SceneObject;
            if (child.IsDestroyed || !child.ActiveSelf)
            {
                continue;
            }

            Place(child, local, map, out RectF childLocal, out Mapping childMap);
            Visit(child, childLocal, childMap, canvas, layer, owner, visitor);
        }
    }

    /// <summary>Scale and offset from an element's unscaled layout space to reference pixels.</summary>
    private readonly record struct Mapping(Vector2 Scale, Vector2 Offset)
    {
        public static Mapping Identity => new(Vector2.One, Vector2.Zero);

        public RectF Apply(RectF r) => RectF.FromMinMax((r.Min * Scale) + Offset, (r.Max * Scale) + Offset).Normalized();

        /// <summary>This mapping after a scale by <paramref name="s"/> about <paramref name="p"/>.</summary>
        public Mapping ScaledAbout(Vector2 s, Vector2 p) => new(Scale * s, (Scale * (p - (s * p))) + Offset);
    }
}
