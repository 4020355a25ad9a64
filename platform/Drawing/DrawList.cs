using System.Numerics;
using System.Runtime.InteropServices;
using SoundBoard.Platform.Objects;
using SoundBoard.Platform.UI;
using Transform = SoundBoard.Platform.Objects.Transform;

namespace SoundBoard.Platform.Drawing;

/// <summary>
/// What a frame shows, gathered and put in draw order, for a backend to draw as it stands. Cameras draw in
/// increasing depth (ties in order of making); the first one's background colour fills the view. Through each
/// camera, the sprites of active objects come in sorting order: layer index, sorting order, distance from the
/// camera (farther first), then order of making. The UI canvases are sorted in with the sprites of the main camera
/// (or of the last camera when none is tagged) by their layer and order, over the sprites of the same layer and
/// order, so a later layer such as the transition layer covers the UI. Without a camera the UI is drawn alone.
/// The overlay (the simulated adverts) comes after everything.
/// <para>
/// <see cref="Prepare"/> works a frame out: the <see cref="Steps"/> in order, the <see cref="Quads"/> in view space
/// and the <see cref="UIItems"/>. The sort runs only when a sort key changed, and a prepared frame that equals the
/// last one keeps its <see cref="Version"/>, so a backend can leave a still picture as it is. A steady frame
/// allocates nothing.
/// </para>
/// </summary>
internal sealed partial class DrawList
{
    private readonly World _world;
    private readonly List<Camera> _cameraComponents = [];
    private readonly List<Camera> _sortedCameras = [];
    private readonly List<Candidate> _candidates = [];
    private int _walkedShape;
    private bool _walked;
    private DrawCamera[] _cameras = new DrawCamera[4];
    private DrawCamera[] _lastCameras = new DrawCamera[4];
    private int _cameraCount;
    private int _lastCameraCount;
    private Gathered[] _sprites = new Gathered[256];
    private int _spriteCount;
    private SpriteQuad[] _quads = new SpriteQuad[256];
    private SpriteQuad[] _lastQuads = new SpriteQuad[256];
    private int _quadCount;
    private int _lastQuadCount;
    private DrawStep[] _steps = new DrawStep[16];
    private DrawStep[] _lastSteps = new DrawStep[16];
    private int _stepCount;
    private int _lastStepCount;
    private List<UIDrawItem> _ui = [];
    private List<UIDrawItem> _lastUI = [];
    private List<UIDrawItem> _overlay = [];
    private List<UIDrawItem> _lastOverlay = [];
    private Color _background;
    private bool _prepared;

    /// <summary>A draw list of <paramref name="world"/>'s frames.</summary>
    public DrawList(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        _world = world;
    }

    /// <summary>The cameras of the prepared frame, in drawing order.</summary>
    public ReadOnlySpan<DrawCamera> Cameras => _cameras.AsSpan(0, _cameraCount);

    /// <summary>The prepared frame's runs, in drawing order.</summary>
    public ReadOnlySpan<DrawStep> Steps => _steps.AsSpan(0, _stepCount);

    /// <summary>Every quad of the prepared frame, each camera's in its drawing order.</summary>
    public ReadOnlySpan<SpriteQuad> Quads => _quads.AsSpan(0, _quadCount);

    /// <summary>The UI's images and texts, back to front (see <see cref="UISystem.CollectDrawList"/>).</summary>
    public IReadOnlyList<UIDrawItem> UIItems => _ui;

    /// <summary>What is drawn over everything, back to front (see <see cref="IOverlayView"/>).</summary>
    public IReadOnlyList<UIDrawItem> Overlay => _overlay;

    /// <summary>The colour that fills the view first: the first camera's background, opaque; black without one.</summary>
    public Color Background => _background;

    /// <summary>Sprites in the prepared frame, over all cameras.</summary>
    public int SpriteCount => _quadCount;

    /// <summary>Goes up with every prepared frame that differs from the one before it.</summary>
    public long Version { get; private set; }

    /// <summary>Sprites a frame can hold without growing the list's storage.</summary>
    public int SpriteRoom => _sprites.Length;

    /// <summary>Gathers, sorts and works out the frame as the world stands now; draws nothing.</summary>
    public void Prepare()
    {
        // Room the world asked for is made now, before the frame that fills it.
        if (_world.SpriteRoom > _sprites.Length)
        {
            Reserve(_world.SpriteRoom);
        }

        Swap(ref _cameras, ref _lastCameras, ref _cameraCount, ref _lastCameraCount);
        Swap(ref _quads, ref _lastQuads, ref _quadCount, ref _lastQuadCount);
        Swap(ref _steps, ref _lastSteps, ref _stepCount, ref _lastStepCount);
        (_ui, _lastUI) = (_lastUI, _ui);
        (_overlay, _lastOverlay) = (_lastOverlay, _overlay);
        Color lastBackground = _background;

        Gather();
        _background = _cameraCount > 0 ? _cameras[0].Camera.backgroundColor with { A = 1f } : Color.Black;

        UISystem? ui = _world.GetService<UISystem>();
        if (ui is not null)
        {
            ui.CollectFrame(_ui);
        }
        else
        {
            _ui.Clear();
        }

        int uiCamera = UICameraIndex();
        for (int c = 0; c < _cameraCount; c++)
        {
            PrepareCamera(c, c == uiCamera);
        }

        if (_cameraCount == 0 && _ui.Count > 0)
        {
            AddStep(new DrawStep(DrawStepKind.UI, -1, 0, _ui.Count));
        }

        _overlay.Clear();
        _world.GetService<IOverlayView>()?.CollectOverlay(_overlay);

        if (!_prepared || !SameAsLast(lastBackground))
        {
            Version++;
        }

        _prepared = true;
    }

    private bool SameAsLast(Color lastBackground) =>
        _background == lastBackground
        && Cameras.SequenceEqual(_lastCameras.AsSpan(0, _lastCameraCount))
        && Steps.SequenceEqual(_lastSteps.AsSpan(0, _lastStepCount))
        && Quads.SequenceEqual(_lastQuads.AsSpan(0, _lastQuadCount))
        && SameItems(_ui, _lastUI)
        && SameItems(_overlay, _lastOverlay);

    private static bool SameItems(List<UIDrawItem> now, List<UIDrawItem> last)
    {
        if (now.Count != last.Count)
        {
            return false;
        }

        for (int i = 0; i < now.Count; i++)
        {
            if (!LooksTheSame(now[i], last[i]))
            {
                return false;
            }
        }

        return true;
    }

    // What an item puts on screen; the element and canvas it came from do not matter.
    private static bool LooksTheSame(in UIDrawItem a, in UIDrawItem b) =>
        a.Kind == b.Kind
        && a.ViewRect == b.ViewRect
        && a.Color == b.Color
        && a.HasFocus == b.HasFocus
        && ReferenceEquals(a.Sprite, b.Sprite)
        && a.FontSize == b.FontSize
        && a.Alignment == b.Alignment
        && string.Equals(a.Text, b.Text, StringComparison.Ordinal);

    /// <summary>Room for this many sprites in every store a frame fills; what the stores hold is kept.</summary>
    public void Reserve(int sprites)
    {
        _candidates.EnsureCapacity(sprites);
        Grow(ref _sprites, sprites);
        Grow(ref _quads, sprites);
        Grow(ref _lastQuads, sprites);
        EnsureKeys(sprites);
    }

    private static void Grow<T>(ref T[] array, int size)
    {
        if (array.Length < size)
        {
            Array.Resize(ref array, size);
        }
    }

    private static void Swap<T>(ref T[] now, ref T[] last, ref int count, ref int lastCount)
    {
        (now, last) = (last, now);
        lastCount = count;
        count = 0;
    }

    private void AddStep(DrawStep step)
    {
        if (_stepCount == _steps.Length)
        {
            Array.Resize(ref _steps, _stepCount * 2);
        }

        _steps[_stepCount++] = step;
    }

    private void Gather()
    {
        ObjectRegistry objects = _world.Objects;
        if (!_walked || objects.ShapeVersion != _walkedShape)
        {
            Walk();
            _walkedShape = objects.ShapeVersion;
            _walked = true;
        }

        GatherSprites(objects.PoseVersion);
        GatherCameras();
    }

    // Tiles of a grid share their parent: its world matrix is worked out once for all of them. A pose is worked
    // out again only after some pose was written.
    private void GatherSprites(int poses)
    {
        Transform? lastParent = null;
        Matrix4x4 lastParentWorld = Matrix4x4.Identity;
        _spriteCount = 0;
        Span<Candidate> candidates = CollectionsMarshal.AsSpan(_candidates);
        for (int i = 0; i < candidates.Length; i++)
        {
            ref Candidate candidate = ref candidates[i];
            SpriteRenderer sr = candidate.Renderer;
            if (sr.color.A <= 0f)
            {
                continue;
            }

            if (candidate.PosedAt != poses || !candidate.Posed)
            {
                Transform t = sr.Transform;
                Transform? parent = t.Parent;
                Matrix4x4 world = t.LocalMatrix;
                if (parent is not null)
                {
                    if (!ReferenceEquals(parent, lastParent))
                    {
                        lastParent = parent;
                        lastParentWorld = parent.LocalToWorld;
                    }

                    world *= lastParentWorld;
                }

                candidate.World = world;
                candidate.PosedAt = poses;
                candidate.Posed = true;
            }

            if (!ReferenceEquals(candidate.LayerName, sr.sortingLayerName))
            {
                candidate.LayerName = sr.sortingLayerName;
                candidate.Layer = sr.SortingLayerIndex;
            }

            if (_spriteCount == _sprites.Length)
            {
                Array.Resize(ref _sprites, _sprites.Length * 2);
            }

            (byte r, byte g, byte b, byte a) = sr.color.ToBytes();
            _sprites[_spriteCount++] = new Gathered
            {
                Renderer = sr,
                World = candidate.World,
                Tint = (uint)(r | (g << 8) | (b << 16) | (a << 24)),
                Layer = candidate.Layer,
                Order = sr.sortingOrder,
            };
        }

    }

    private void GatherCameras()
    {
        // Stable: equal depths keep the order of making.
        List<Camera> cameras = _sortedCameras;

        // Written over in place: a list's clear and range copy cost more than the handful of cameras they move.
        CollectionsMarshal.SetCount(cameras, _cameraComponents.Count);
        CollectionsMarshal.AsSpan(_cameraComponents).CopyTo(CollectionsMarshal.AsSpan(cameras));
        for (int i = 1; i < cameras.Count; i++)
        {
            Camera key = cameras[i];
            int j = i - 1;
            while (j >= 0 && cameras[j].depth > key.depth)
            {
                cameras[j + 1] = cameras[j];
                j--;
            }

            cameras[j + 1] = key;
        }

        if (_cameras.Length < cameras.Count)
        {
            _cameras = new DrawCamera[Math.Max(cameras.Count, _cameras.Length * 2)];
            Array.Resize(ref _lastCameras, _cameras.Length);
        }

        for (int i = 0; i < cameras.Count; i++)
        {
            _cameras[i] = Snapshot(cameras[i]);
        }

        _cameraCount = cameras.Count;
    }

    // The enabled sprite renderers and cameras of active objects, in order of making.
    private void Walk()
    {
        _candidates.Clear();
        _cameraComponents.Clear();
        foreach (SceneObject o in _world.LiveObjects)
        {
            if (!o.ActiveInHierarchy)
            {
                continue;
            }

            IReadOnlyList<Component> components = o.Components;
            for (int i = 0; i < components.Count; i++)
            {
                Component c = components[i];
                if (c is SpriteRenderer sr && sr.Enabled)
                {
                    _candidates.Add(new Candidate { Renderer = sr });
                }
                else if (c is Camera cam && cam.Enabled)
                {
                    _cameraComponents.Add(cam);
                }
            }
        }
    }

    private DrawCamera Snapshot(Camera camera)
    {
        Transform t = camera.Transform;
        Matrix4x4 pose = Matrix4x4.CreateFromQuaternion(t.Rotation) * Matrix4x4.CreateTranslation(t.Position);
        if (!Matrix4x4.Invert(pose, out Matrix4x4 view))
        {
            view = Matrix4x4.Identity;
        }

        return new DrawCamera
        {
            Camera = camera,
            View = view,
            Orthographic = camera.orthographic,
            OrthographicSize = camera.orthographicSize,
            FieldOfView = camera.fieldOfView,
            Aspect = camera.aspect > 0f ? camera.aspect : _world.Screen.ViewAspect,
            Near = camera.nearClipPlane,
            Far = camera.farClipPlane,
        };
    }

    private int UICameraIndex()
    {
        for (int i = 0; i < _cameraCount; i++)
        {
            if (_cameras[i].Camera.SceneObject.Tag == Camera.MainCameraTag)
            {
                return i;
            }
        }

        return _cameraCount - 1;
    }

    /// <summary>An enabled sprite renderer of an active object, with what was last worked out for it.</summary>
    private struct Candidate
    {
        public SpriteRenderer Renderer;
        public Matrix4x4 World;
        public int PosedAt;
        public bool Posed;
        public string? LayerName;
        public int Layer;
    }

    /// <summary>A sprite of an active object, with its world matrix worked out once for every camera.</summary>
    private struct Gathered
    {
        public SpriteRenderer Renderer;
        public Matrix4x4 World;
        public uint Tint;
        public int Layer;
        public int Order;
    }
}
