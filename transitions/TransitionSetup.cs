using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Numerics;
using SoundBoard.Platform;
using SoundBoard.Platform.Animation;
using SoundBoard.Platform.Drawing;
using SoundBoard.Platform.Objects;
using SoundBoard.Platform.Services;
using SoundBoard.Platform.Timing;

namespace SoundBoard.Transitions;

/// <summary>
/// Builds one transition object for a camera: a copy of the order template holding a grid of block copies a
/// little larger than the view, parented to the camera and placed just inside its near plane. Both grid sizes
/// are odd, so the grid has a centre block on the view axis. The setup keeps nothing between calls but the last
/// camera and a stock of blocks made ahead for the next grid; a failed call leaves no copies behind.
/// <para>Making thousands of blocks in the frame that shows the first of them is most of that frame, so after
/// each build (or when asked by <see cref="PrepareTransition"/>) the setup makes as many blocks as that grid
/// held, dormant, a batch a frame, and the next grid of that block template takes them: each is filled in from
/// the configured template as a fresh copy would be, so a grid is the same whichever way its blocks came.</para>
/// </summary>
public sealed class TransitionSetup : Component
{
    /// <summary>Sorting order of every block: the largest the renderer takes, so blocks draw over all else.</summary>
    public const int SortingOrderInFront = 32767;

    /// <summary>Keeps the grid just inside the view volume rather than on the near plane itself.</summary>
    public const float NearPlaneOffset = 1e-5f;

    // The grid is this many view widths wide and at least this many view heights tall, so no edge shows.
    private const float ViewMargin = 1.1f;

    private const float DegreesToRadians = 0.017453292f;

    // The reduced-motion look: the block stays in its cell at full size and only fades, 0 clear to 1 covering.
    private static readonly Curve s_fadeIn = Curve.Linear(0f, 0f, 1f, 1f);

    // Blocks made ahead in each frame: about a millisecond's work here, so a 135 x 241 grid is ready in 16 frames.
    private const int SparesPerFrame = 2048;

    // Stocks of fewer blocks (a board's grid of a hundred or two) are left to the collector's own timing.
    private const int SettledStock = SparesPerFrame;

    // Objects a build makes beside its blocks (the configured block template and the order object), with room to
    // spare: a list grown by one more than its room doubles.
    private const int BesideBlocks = 8;

    private Camera? _camera;
    private CopyStock? _spares;
    private int _sparesWanted;
    private int _componentsPerBlock;
    private bool _making;

    /// <summary>
    /// Builds the transition object, or returns null after logging a warning. The blocks take the direction, the
    /// animation time, the skip setting, the colour and (when given) the sprite; their channels switch on only
    /// for curves that change. With <paramref name="fadeOnly"/> the blocks neither move, scale nor turn: they only
    /// fade, linearly, whatever the template's curves say (the look for players who ask for reduced motion).
    /// </summary>
    public SceneObject? CreateTransition(
        TransitionType type,
        int widthInBlocks,
        float animationTime,
        Sprite? sprite,
        Color color,
        SceneObject? blockTemplate,
        SceneObject? orderTemplate,
        int skipEveryXBlockUpdates,
        Camera? camera,
        bool fadeOnly = false)
    {
        _camera = camera;
        if (!CanBuild(widthInBlocks, blockTemplate, orderTemplate))
        {
            return null;
        }

        // The checks above are the preview's own, so there is a grid.
        TransitionGridSize grid = PreviewGrid(widthInBlocks, _camera)!.Value;
        SceneObject? templateCopy = MakeBlockTemplate(type, animationTime, sprite, color, blockTemplate, skipEveryXBlockUpdates, fadeOnly);

        // Made even when the block template failed, so one call reports every bad template.
        SceneObject? orderObject = MakeOrderObject(orderTemplate);
        if (templateCopy is null || orderObject is null)
        {
            // Nothing refers to a half-made pair: take both copies out of the scene.
            World.Destroy(templateCopy);
            World.Destroy(orderObject);
            return null;
        }

        // Laid out while the order object still stands at the origin with no rotation.
        TransitionOrder order = orderObject.GetComponent<TransitionOrder>()!;
        order.Spares = _spares is not null && _spares.Original == blockTemplate ? _spares : null;
        order.Initialise(grid.Columns, grid.Rows, grid.BlockSize, type, templateCopy, _camera);
        order.Spares = null;
        World.Destroy(templateCopy);
        PlaceInFrontOfCamera(orderObject.Transform, grid.Width);

        // The next grid is most likely this one again.
        StockFor(blockTemplate, grid.Columns * grid.Rows);
        return orderObject;
    }

    /// <summary>
    /// Makes the blocks of the grid that <see cref="CreateTransition"/> would build for this width, camera and
    /// block template over the coming frames, a batch a frame, so that the call that builds it only fills them
    /// in. Each build does this for its own grid by itself; call it where a game knows its first big grid before
    /// it is needed. Nothing is made for a camera that cannot size a grid or a template that is absent.
    /// </summary>
    public void PrepareTransition(int widthInBlocks, SceneObject? blockTemplate, Camera? camera)
    {
        TransitionGridSize? grid = PreviewGrid(widthInBlocks, camera);
        if (grid is { } g && blockTemplate.IsAlive())
        {
            StockFor(blockTemplate, g.Columns * g.Rows);
        }
    }

    /// <summary>Blocks made ahead and not yet taken by a grid (for tools and tests).</summary>
    internal int SpareBlockCount => _spares?.Count ?? 0;

    /// <summary>Drops the blocks made ahead: they hold only memory and were never live, so nothing runs for them.</summary>
    protected override void OnDestroy() => _spares = null;

    private void StockFor(SceneObject blockTemplate, int blocks)
    {
        if (_spares is null || _spares.Original != blockTemplate)
        {
            _spares = new CopyStock(World, blockTemplate);
        }

        _sparesWanted = blocks;
        _componentsPerBlock = blockTemplate.Components.Count;

        // Room for the next grid's routines beside whatever runs now. The room for its objects and their first
        // starts is made in the next frame: the world's list of objects holds this grid's too, and growing it would
        // make this frame longer.
        World.Reserve(0, blocks);
        if (!_making)
        {
            _making = true;
            StartRoutine(MakeSpares(World.Time.FrameCount));
        }
    }

    private IEnumerator<Wait> MakeSpares(long askedInFrame)
    {
        int reserved = 0;
        try
        {
            while (true)
            {
                // Never in the frame that asked, which has just built a grid: asked between two frames, the next
                // one is that frame too.
                yield return Wait.Frame;
                if (World.Time.FrameCount <= askedInFrame)
                {
                    continue;
                }

                if (_sparesWanted > reserved)
                {
                    reserved = _sparesWanted;
                    int objects = reserved + BesideBlocks;
                    World.Reserve(objects, 0, objects * Math.Max(_componentsPerBlock, 1));
                }

                CopyStock? spares = _spares;

                if (spares is null || !spares.CanStock || spares.Count >= _sparesWanted || spares.Make(Math.Min(SparesPerFrame, _sparesWanted - spares.Count)) == 0)
                {
                    yield break;
                }

                if (spares.Count >= _sparesWanted)
                {
                    Settle(spares);
                    yield break;
                }
            }
        }
        finally
        {
            _making = false;
        }
    }

    // A young collection once a big stock is complete moves it out of the young generation while no grid is being
    // made: left to the collector's own timing, the collection that copies it (tens of milliseconds for a grid of
    // tens of thousands of blocks) falls in whichever frame fills the young generation, and nothing kept that from
    // being the frame that shows the grid. After it, that frame meets a young generation with its budget whole,
    // so it collects nothing, and should it collect, the stock it takes is no longer copied there. (A collection
    // after every batch spreads the copying thinner but holds the blocks of the last grid alive through many more
    // collections: five times the pause in all.)
    private static void Settle(CopyStock? spares)
    {
        if (spares is not null && spares.Count >= SettledStock)
        {
            GC.Collect(0, GCCollectionMode.Forced, blocking: true);
        }
    }

    /// <summary>
    /// The grid <see cref="CreateTransition"/> would build for this width and camera, worked out without making
    /// any block; null when the camera cannot size a grid (absent, or a size or aspect that is not positive).
    /// </summary>
    public static TransitionGridSize? PreviewGrid(int widthInBlocks, Camera? camera)
    {
        if (!camera.IsAlive() || widthInBlocks < 0 || !IsSizable(camera.orthographicSize, camera.aspect))
        {
            return null;
        }

        int columns = MakeOdd(widthInBlocks);
        float blockSize = BlockSizeForWidth(columns, camera.orthographicSize, camera.aspect);
        return new TransitionGridSize(columns, RowCountForBlockSize(blockSize, camera.orthographicSize), blockSize);
    }

    /// <summary>An even number goes up by one; an odd one stays.</summary>
    internal static int MakeOdd(int n) => n + (~n & 1);

    /// <summary>True when the curve changes: more than two keys, or two keys of different values.</summary>
    internal static bool IsCurveUsed(Curve? curve)
    {
        if (curve is null || curve.Length < 2)
        {
            return false;
        }

        if (curve.Length > 2)
        {
            return true;
        }

        // Tangents are not looked at: a two-key curve with equal values counts as constant.
        return curve[0].Value != curve[1].Value;
    }

    // The checks that keep the sizing finite and the copies possible. Each failure has its own text.
    [MemberNotNullWhen(true, nameof(_camera))]
    private bool CanBuild(int widthInBlocks, [NotNullWhen(true)] SceneObject? blockTemplate, [NotNullWhen(true)] SceneObject? orderTemplate)
    {
        if (!_camera.IsAlive())
        {
            Log.Warning(KitNames.SetupNoCamera);
            return false;
        }

        float o = _camera.orthographicSize;
        float a = _camera.aspect;
        if (!IsSizable(o, a))
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture, KitNames.SetupBadCameraFormat, o, a));
            return false;
        }

        if (widthInBlocks < 0)
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture, KitNames.SetupNegativeWidthFormat, widthInBlocks));
            return false;
        }

        if (!blockTemplate.IsAlive())
        {
            Log.Warning(KitNames.SetupNoBlockTemplate);
            return false;
        }

        if (!orderTemplate.IsAlive())
        {
            Log.Warning(KitNames.SetupNoOrderTemplate);
            return false;
        }

        return true;
    }

    private static bool IsSizable(float orthographicSize, float aspect) =>
        orthographicSize > 0f && aspect > 0f && !float.IsInfinity(orthographicSize) && !float.IsInfinity(aspect);

    private static float BlockSizeForWidth(int columns, float o, float a) => ((o + o) * a * ViewMargin) / columns;

    private static int RowCountForBlockSize(float blockSize, float o) => MakeOdd((int)MathF.Ceiling(((o + o) * ViewMargin) / blockSize));

    private SceneObject? MakeBlockTemplate(TransitionType type, float animationTime, Sprite? sprite, Color color, SceneObject blockTemplate, int skip, bool fadeOnly)
    {
        SceneObject copy = World.Instantiate(blockTemplate, Transform.Position, Quaternion.Identity);
        ParentToSetupParent(copy.Transform);
        TransitionBlock? block = copy.GetComponent<TransitionBlock>();
        if (block is null)
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture, KitNames.SetupBlockTemplateWithoutBlockFormat, blockTemplate.Name));
            World.Destroy(copy);
            return null;
        }

        block._animationTime = animationTime;
        block._transitionType = type;
        block._skipEveryXBlockUpdates = skip;

        // Constant curves cost nothing per step: their channels are not even evaluated.
        block._useScale = IsCurveUsed(block._xScaleOverTime) || IsCurveUsed(block._yScaleOverTime);
        block._usePosition = IsCurveUsed(block._xPositionOverTime) || IsCurveUsed(block._yPositionOverTime);
        block._useRotation = IsCurveUsed(block._rotationOverTime);
        block._useAlpha = IsCurveUsed(block._alphaOverTime);
        if (fadeOnly)
        {
            block._useScale = false;
            block._usePosition = false;
            block._useRotation = false;
            block._useAlpha = true;
            block._alphaOverTime = s_fadeIn;
        }

        SpriteRenderer? renderer = copy.GetComponent<SpriteRenderer>();
        if (renderer is null)
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture, KitNames.SetupBlockTemplateWithoutRendererFormat, blockTemplate.Name));
            World.Destroy(copy);
            return null;
        }

        renderer.sortingLayerName = World.Settings.LastSortingLayer;
        renderer.sortingOrder = SortingOrderInFront;
        renderer.color = color;
        if (sprite is not null)
        {
            renderer.sprite = sprite;
        }

        return copy;
    }

    private SceneObject? MakeOrderObject(SceneObject orderTemplate)
    {
        SceneObject copy = World.Instantiate(orderTemplate, Vector3.Zero, Quaternion.Identity);
        if (copy.GetComponent<TransitionOrder>() is null)
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture, KitNames.SetupOrderTemplateWithoutOrderFormat, orderTemplate.Name));
            World.Destroy(copy);
            return null;
        }

        return copy;
    }

    private void ParentToSetupParent(Transform t) => t.SetParent(Transform.Parent, keepWorldPose: true);

    private void PlaceInFrontOfCamera(Transform t, float gridWidth)
    {
        Transform c = _camera!.Transform;
        t.SetParent(c, keepWorldPose: true);
        t.Position = c.Position + (c.Forward * (_camera.nearClipPlane + NearPlaneOffset));
        t.Rotation = c.Rotation;
        t.LocalScale = PerspectiveScale(gridWidth);
    }

    private Vector3 PerspectiveScale(float gridWidth)
    {
        Camera cam = _camera!;
        if (cam.orthographic)
        {
            // An orthographic grid keeps its world size; the order follows zooming itself.
            return Vector3.One;
        }

        float d = cam.nearClipPlane + NearPlaneOffset;
        float s = ((d + d) * MathF.Tan(cam.fieldOfView * 0.5f * DegreesToRadians) * cam.aspect * ViewMargin) / gridWidth;
        return new Vector3(s, s, 1f);
    }
}
