using System.Numerics;
using Raylib_cs;
using SoundBoard.Desktop.Host;
using SoundBoard.Platform;
using SoundBoard.Platform.Drawing;
using SoundBoard.Platform.Objects;
using SoundBoard.Platform.UI;
using Camera = SoundBoard.Platform.Drawing.Camera;
using PColor = SoundBoard.Platform.Drawing.Color;
using RColor = Raylib_cs.Color;
using Transform = SoundBoard.Platform.Objects.Transform;

namespace SoundBoard.Desktop.Drawing;

/// <summary>
/// Draws a world into the letterboxed 9:16 view. Cameras draw in increasing depth; the first one's background
/// colour fills the view. Through each camera, sprites of active objects are drawn in sorting order: layer
/// index, sorting order, distance from the camera (farther first), then order of making. The UI canvases are
/// sorted in with the sprites of the main camera (or of the last camera when none is tagged) by their layer
/// and order, so a later layer such as the transition layer covers the UI. Text is drawn at window scale on
/// whole pixels, never through a scaled texture. Everything textured comes from the atlas's few pages, so
/// thousands of sprites of one page make one batch.
/// <para>
/// A frame is prepared first (<see cref="Prepare"/>: gather, sort, every quad's corners and texels) and drawn
/// after (<see cref="DrawPrepared"/>). Preparing yields a signature of what would be on screen, so the host can
/// leave a frame that would equal the last drawn one undrawn. The sort runs only when the sort keys differ from
/// the last frame's; a steady frame allocates nothing.
/// </para>
/// </summary>
public sealed class Renderer : IDisposable
{
    private static readonly RColor s_focusRing = new(255, 170, 0, 255);

    private readonly List<UIDrawItem> _overlay = [];
    private readonly World _world;
    private readonly Atlas _atlas;
    private readonly FontCache _fonts;
    private readonly List<Camera> _cameras = [];
    private readonly List<UIDrawItem> _ui = [];
    private readonly List<Command> _commands = [];
    private Gathered[] _sprites = new Gathered[256];
    private int _spriteCount;
    private readonly SpriteVertexBuffer _quads = new();
    private UInt128[] _keys = new UInt128[256];
    private UInt128[] _sortedKeys = new UInt128[256];
    private int[] _sorted = new int[256];
    private UInt128[] _lastKeys = new UInt128[256];
    private int _lastKeyCount = -1;
    private int _lastCamera = -1;
    private Letterbox _view;
    private int _renderHeight;
    private int _renderWidth;
    private RColor _background;
    private Sprite? _lastSprite;
    private AtlasSource _lastSource;
    private int _lastAtlasVersion = -1;
    private Matrix4x4 _projection;

    // The texts of the last frame's UI items and their hashes, by the item's place in the frame: a text that is
    // the same string as last frame's (strings never change) is not hashed again.
    private string?[] _texts = new string?[16];
    private int[] _textHashes = new int[16];
    private int _textSlot;

    public Renderer(World world, Atlas atlas, FontCache fonts)
    {
        _world = world;
        _atlas = atlas;
        _fonts = fonts;
    }

    /// <summary>Sprites drawn in the last frame, over all cameras.</summary>
    public int SpritesDrawn { get; private set; }

    /// <summary>Signature of the prepared frame: equal signatures put the same picture on screen.</summary>
    public ulong Signature { get; private set; }

    private enum CommandKind : byte
    {
        Quads,
        UI,
        EndCamera,
    }

    private readonly record struct Command(CommandKind Kind, int Start, int Count, int Camera, uint Texture = 0);

    /// <summary>A sprite of an active object, with its world matrix worked out once for every camera.</summary>
    private struct Gathered
    {
        public SpriteRenderer Renderer;
        public Matrix4x4 World;
        public AtlasSource Source;
        public uint Color;
        public int Layer;
        public int Order;
    }

    /// <summary>Prepares and draws the frame; call between BeginDrawing and EndDrawing.</summary>
    public void Draw(Letterbox view, int renderWidth, int renderHeight)
    {
        Prepare(view, renderWidth, renderHeight);
        DrawPrepared();
    }

    /// <summary>Gathers and sorts what the frame shows and works out every quad; draws nothing.</summary>
    public void Prepare(Letterbox view, int renderWidth, int renderHeight)
    {
        _view = view;
        _renderWidth = renderWidth;
        _renderHeight = renderHeight;
        _commands.Clear();
        _quads.Clear();
        _textSlot = 0;
        var signature = new FrameSignature();
        signature.Add(renderWidth);
        signature.Add(renderHeight);
        signature.Add(view.X);
        signature.Add(view.Y);
        signature.Add(view.Width);
        signature.Add(view.Height);
        if (view.IsEmpty)
        {
            Signature = signature.Value;
            return;
        }

        Gather();
        _background = _cameras.Count > 0 ? ToRaylib(_cameras[0].backgroundColor) : RColor.Black;
        _background.A = 255;
        signature.Add(Pack(_background));

        UISystem? ui = _world.GetService<UISystem>();
        if (ui is not null)
        {
            ui.CollectDrawList(_ui);
        }
        else
        {
            _ui.Clear();
        }

        int uiCamera = UICameraIndex();
        for (int c = 0; c < _cameras.Count; c++)
        {
            PrepareCamera(c, c == uiCamera, ref signature);
        }

        if (_cameras.Count == 0 && _ui.Count > 0)
        {
            for (int i = 0; i < _ui.Count; i++)
            {
                _commands.Add(new Command(CommandKind.UI, i, 1, -1));
                AddToSignature(_ui[i], ref signature);
            }
        }

        AddOverlay(ref signature);
        Signature = signature.Value;
    }

    /// <summary>Draws the prepared frame; call between BeginDrawing and EndDrawing.</summary>
    public void DrawPrepared()
    {
        SpritesDrawn = 0;
        Raylib.ClearBackground(RColor.Black);
        if (_view.IsEmpty)
        {
            return;
        }

        _quads.Upload();
        Raylib.BeginScissorMode(_view.X, _view.Y, _view.Width, _view.Height);
        Raylib.DrawRectangle(_view.X, _view.Y, _view.Width, _view.Height, _background);
        Rlgl.DisableBackfaceCulling();
        int inCamera = -1;
        foreach (Command command in _commands)
        {
            switch (command.Kind)
            {
                case CommandKind.Quads:
                    if (inCamera != command.Camera)
                    {
                        BeginCamera(_cameras[command.Camera]);
                        inCamera = command.Camera;
                    }

                    _quads.Draw(command.Start, command.Count, _projection, command.Texture);
                    SpritesDrawn += command.Count;
                    break;
                case CommandKind.UI:
                    if (inCamera >= 0)
                    {
                        EndCamera();
                        inCamera = -1;
                    }

                    DrawUIItem(_ui[command.Start]);
                    break;
                case CommandKind.EndCamera:
                    if (inCamera >= 0)
                    {
                        EndCamera();
                        inCamera = -1;
                    }

                    break;
            }
        }

        for (int i = 0; i < _overlay.Count; i++)
        {
            DrawUIItem(_overlay[i]);
        }

        Rlgl.EnableBackfaceCulling();
        Raylib.EndScissorMode();
    }

    private void Gather()
    {
        _cameras.Clear();
        _spriteCount = 0;

        // Tiles of a grid share their parent: its world matrix is worked out once for all of them.
        Transform? lastParent = null;
        Matrix4x4 lastParentWorld = Matrix4x4.Identity;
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
                    if (sr.color.A <= 0f)
                    {
                        continue;
                    }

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

                    if (_spriteCount == _sprites.Length)
                    {
                        Array.Resize(ref _sprites, _sprites.Length * 2);
                    }

                    (byte r, byte g, byte b, byte a) = sr.color.ToBytes();
                    _sprites[_spriteCount++] = new Gathered
                    {
                        Renderer = sr,
                        World = world,
                        Source = SourceOf(sr.Sprite),
                        Color = (uint)(r | (g << 8) | (b << 16) | (a << 24)),
                        Layer = sr.SortingLayerIndex,
                        Order = sr.sortingOrder,
                    };
                }
                else if (c is Camera cam && cam.Enabled)
                {
                    _cameras.Add(cam);
                }
            }
        }

        // Stable: equal depths keep the order of making.
        for (int i = 1; i < _cameras.Count; i++)
        {
            Camera key = _cameras[i];
            int j = i - 1;
            while (j >= 0 && _cameras[j].depth > key.depth)
            {
                _cameras[j + 1] = _cameras[j];
                j--;
            }

            _cameras[j + 1] = key;
        }
    }

    // Most sprites in a big frame are the same sprite (a grid's tiles): skip the atlas lookup for a repeat.
    private AtlasSource SourceOf(Sprite sprite)
    {
        if (!ReferenceEquals(sprite, _lastSprite) || _atlas.Version != _lastAtlasVersion)
        {
            _lastSource = _atlas.SourceOf(sprite);
            _lastSprite = sprite;
            _lastAtlasVersion = _atlas.Version;
        }

        return _lastSource;
    }

    private int UICameraIndex()
    {
        for (int i = 0; i < _cameras.Count; i++)
        {
            if (_cameras[i].SceneObject.Tag == Camera.MainCameraTag)
            {
                return i;
            }
        }

        return _cameras.Count - 1;
    }

    /// <summary>
    /// Sort keys of one camera's sprites and (for the UI camera) UI items, sorted, then the camera's commands and
    /// quads in draw order. A key packs layer, order, UI-over-sprites, distance (farther first) and the gathering
    /// index, which follows the order of making, so ties keep it.
    /// </summary>
    private void PrepareCamera(int cameraIndex, bool withUI, ref FrameSignature signature)
    {
        Camera camera = _cameras[cameraIndex];
        Matrix4x4 toEye = EyeMatrix(camera);
        AddToSignature(camera, toEye, ref signature);

        int n = _spriteCount + (withUI ? _ui.Count : 0);
        EnsureKeys(n);
        UInt128[] keys = _keys;
        for (int i = 0; i < _spriteCount; i++)
        {
            ref Gathered g = ref _sprites[i];
            float distance = -((g.World.M41 * toEye.M13) + (g.World.M42 * toEye.M23) + (g.World.M43 * toEye.M33) + toEye.M43);
            keys[i] = Key(g.Layer, g.Order, isUI: false, SortableFarFirst(distance), i);
        }

        if (withUI)
        {
            for (int i = 0; i < _ui.Count; i++)
            {
                UIDrawItem item = _ui[i];
                keys[_spriteCount + i] = Key(item.SortingLayerIndex, item.SortingOrder, isUI: true, 0u, i);
            }
        }

        // The order only changes when a key does: a still or merely moving scene keeps last frame's order.
        ReadOnlySpan<UInt128> now = keys.AsSpan(0, n);
        if (cameraIndex != _lastCamera || n != _lastKeyCount || !now.SequenceEqual(_lastKeys.AsSpan(0, n)))
        {
            now.CopyTo(_lastKeys);
            now.CopyTo(_sortedKeys);
            for (int i = 0; i < n; i++)
            {
                _sorted[i] = i;
            }

            Array.Sort(_sortedKeys, _sorted, 0, n);
            _lastKeyCount = n;
            _lastCamera = cameraIndex;
        }

        // A run of quads ends at a UI item and where the next quad is on another page of the atlas.
        int runStart = -1;
        uint runTexture = 0;
        for (int e = 0; e < n; e++)
        {
            int index = _sorted[e];
            if (index >= _spriteCount)
            {
                if (runStart >= 0)
                {
                    _commands.Add(new Command(CommandKind.Quads, runStart, _quads.QuadCount - runStart, cameraIndex, runTexture));
                    runStart = -1;
                }

                int item = index - _spriteCount;
                _commands.Add(new Command(CommandKind.UI, item, 1, cameraIndex));
                AddToSignature(_ui[item], ref signature);
                continue;
            }

            uint texture = _sprites[index].Source.Texture.Id;
            if (runStart >= 0 && texture != runTexture)
            {
                _commands.Add(new Command(CommandKind.Quads, runStart, _quads.QuadCount - runStart, cameraIndex, runTexture));
                runStart = -1;
            }

            if (runStart < 0)
            {
                runStart = _quads.QuadCount;
                runTexture = texture;
            }

            AddQuad(ref _sprites[index], toEye, ref signature);
        }

        if (runStart >= 0)
        {
            _commands.Add(new Command(CommandKind.Quads, runStart, _quads.QuadCount - runStart, cameraIndex, runTexture));
        }

        _commands.Add(new Command(CommandKind.EndCamera, 0, 0, cameraIndex));
    }

    private void EnsureKeys(int n)
    {
        if (_keys.Length >= n)
        {
            return;
        }

        int size = Math.Max(n, _keys.Length * 2);
        _keys = new UInt128[size];
        _sortedKeys = new UInt128[size];
        _sorted = new int[size];
        Array.Resize(ref _lastKeys, size);
    }

    private static UInt128 Key(int layer, int order, bool isUI, uint distance, int index)
    {
        ulong high = ((ulong)(uint)(Math.Clamp(layer, short.MinValue, short.MaxValue) + 0x8000) << 48)
            | ((ulong)(uint)(Math.Clamp(order, short.MinValue, short.MaxValue) + 0x8000) << 32)
            | (isUI ? 1UL << 31 : 0UL)
            | (distance >> 1);
        ulong low = ((ulong)(distance & 1u) << 63) | (uint)index;
        return new UInt128(high, low);
    }

    /// <summary>Greater distances give smaller keys, so farther sprites sort first.</summary>
    private static uint SortableFarFirst(float distance)
    {
        uint bits = BitConverter.SingleToUInt32Bits(-distance);
        return (bits & 0x8000_0000u) != 0 ? ~bits : bits | 0x8000_0000u;
    }

    private void AddQuad(ref Gathered g, in Matrix4x4 toEye, ref FrameSignature signature)
    {
        SpriteRenderer sr = g.Renderer;
        Sprite sprite = sr.Sprite;
        Matrix4x4 m = g.World * toEye;
        float hw = sprite.WorldWidth * 0.5f;
        float hh = sprite.WorldHeight * 0.5f;
        Rectangle src = g.Source.Rect;
        float tw = g.Source.Texture.Width;
        float th = g.Source.Texture.Height;
        float u0 = src.X / tw;
        float u1 = (src.X + src.Width) / tw;
        if (sr.flipX)
        {
            (u0, u1) = (u1, u0);
        }

        var centre = new Vector3(m.M41, m.M42, m.M43);
        Vector3 ax = new Vector3(m.M11, m.M12, m.M13) * hw;
        Vector3 ay = new Vector3(m.M21, m.M22, m.M23) * hh;
        float v0 = src.Y / th;
        float v1 = (src.Y + src.Height) / th;
        uint colour = g.Color;

        // The quad covers the part of the sprite the page holds: -1 to 1 across (left to right, mirrored when
        // flipped) and down (top to bottom).
        float left = (2f * g.Source.Left) - 1f;
        float right = (2f * g.Source.Right) - 1f;
        if (sr.flipX)
        {
            (left, right) = (-right, -left);
        }

        float top = 1f - (2f * g.Source.Top);
        float bottom = 1f - (2f * g.Source.Bottom);

        // Counter-clockwise seen from the camera: top-left, bottom-left, bottom-right, top-right.
        _quads.Add(centre + (ax * left) + (ay * top), centre + (ax * left) + (ay * bottom), centre + (ax * right) + (ay * bottom),
            centre + (ax * right) + (ay * top), u0, v0, u1, v1, colour);

        signature.Add(centre.X);
        signature.Add(centre.Y);
        signature.Add(centre.Z);
        signature.Add(ax.X);
        signature.Add(ax.Y);
        signature.Add(ax.Z);
        signature.Add(ay.X);
        signature.Add(ay.Y);
        signature.Add(ay.Z);
        signature.Add(u0);
        signature.Add(u1);
        signature.Add(v0);
        signature.Add(v1);
        signature.Add(colour);
        signature.Add(g.Source.Texture.Id);
    }

    private static void AddToSignature(Camera camera, in Matrix4x4 toEye, ref FrameSignature signature)
    {
        signature.Add(camera.orthographic);
        signature.Add(camera.orthographicSize);
        signature.Add(camera.fieldOfView);
        signature.Add(camera.aspect);
        signature.Add(camera.nearClipPlane);
        signature.Add(camera.farClipPlane);
        signature.Add(toEye.M11);
        signature.Add(toEye.M12);
        signature.Add(toEye.M13);
        signature.Add(toEye.M21);
        signature.Add(toEye.M22);
        signature.Add(toEye.M23);
        signature.Add(toEye.M31);
        signature.Add(toEye.M32);
        signature.Add(toEye.M33);
        signature.Add(toEye.M41);
        signature.Add(toEye.M42);
        signature.Add(toEye.M43);
    }

    private void AddToSignature(in UIDrawItem item, ref FrameSignature signature)
    {
        signature.Add((int)item.Kind);
        signature.Add(item.ViewRect.X);
        signature.Add(item.ViewRect.Y);
        signature.Add(item.ViewRect.Width);
        signature.Add(item.ViewRect.Height);
        signature.Add(Pack(ToRaylib(item.Color)));
        signature.Add(item.HasFocus);
        if (item.Kind == UIDrawKind.Image)
        {
            AtlasSource source = _atlas.SourceOf(item.Sprite);
            Rectangle src = source.Rect;
            signature.Add(source.Texture.Id);
            signature.Add(src.X);
            signature.Add(src.Y);
            signature.Add(src.Width);
            signature.Add(src.Height);
        }
        else
        {
            signature.Add(TextHash(item.Text));
            signature.Add(item.FontSize);
            signature.Add((int)item.Alignment);
        }
    }

    private int TextHash(string? text)
    {
        int slot = _textSlot++;
        if (slot == _texts.Length)
        {
            Array.Resize(ref _texts, slot * 2);
            Array.Resize(ref _textHashes, slot * 2);
        }

        if (!ReferenceEquals(_texts[slot], text))
        {
            _texts[slot] = text;
            _textHashes[slot] = text is null ? 0 : string.GetHashCode(text, StringComparison.Ordinal);
        }

        return _textHashes[slot];
    }

    /// <summary>
    /// World to the drawing library's eye space: the camera's inverse pose, then z mirrored, because our
    /// cameras look along their +z and the projection expects the view along -z.
    /// </summary>
    private static Matrix4x4 EyeMatrix(Camera camera)
    {
        Transform t = camera.Transform;
        Matrix4x4 pose = Matrix4x4.CreateFromQuaternion(t.Rotation) * Matrix4x4.CreateTranslation(t.Position);
        if (!Matrix4x4.Invert(pose, out Matrix4x4 inverse))
        {
            inverse = Matrix4x4.Identity;
        }

        return inverse * Matrix4x4.CreateScale(1f, 1f, -1f);
    }

    private void BeginCamera(Camera camera)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(_view.X, _renderHeight - _view.Y - _view.Height, _view.Width, _view.Height);
        float aspect = camera.aspect > 0f ? camera.aspect : _world.Screen.ViewAspect;
        double near = Math.Max(1e-4, camera.nearClipPlane);
        double far = Math.Max(near + 1e-3, camera.farClipPlane);
        Matrix4x4 projection;
        if (camera.orthographic)
        {
            double h = Math.Max(1e-4f, camera.orthographicSize);
            double w = h * aspect;
            projection = Raymath.MatrixOrtho(-w, w, -h, h, near, far);
        }
        else
        {
            double fov = Math.Clamp(camera.fieldOfView, 1f, 179f) * Math.PI / 180.0;
            projection = Raymath.MatrixPerspective(fov, aspect, near, far);
        }

        _projection = projection;
    }

    private void EndCamera()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(0, 0, _renderWidth, _renderHeight);
        Rlgl.SetMatrixProjection(Raymath.MatrixOrtho(0, _renderWidth, _renderHeight, 0, 0, 1));
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
    }

    /// <summary>Frees the vertex buffer; call before the window closes.</summary>
    public void Dispose() => _quads.Dispose();

    private static uint Pack(RColor c) => (uint)(c.R | (c.G << 8) | (c.B << 16) | (c.A << 24));

    private Rectangle ToWindow(float x, float y, float w, float h) =>
        new(_view.X + (x * _view.Width), _view.Y + (y * _view.Height), w * _view.Width, h * _view.Height);

    private void DrawUIItem(in UIDrawItem item)
    {
        if (item.Color.A <= 0f)
        {
            return;
        }

        RectF r = item.ViewRect;
        Rectangle dest = ToWindow(r.X, r.Y, r.Width, r.Height);
        if (item.Kind == UIDrawKind.Image)
        {
            AtlasSource source = _atlas.SourceOf(item.Sprite);
            var part = new Rectangle(dest.X + (source.Left * dest.Width), dest.Y + (source.Top * dest.Height),
                (source.Right - source.Left) * dest.Width, (source.Bottom - source.Top) * dest.Height);
            Raylib.DrawTexturePro(source.Texture, source.Rect, part, Vector2.Zero, 0f, ToRaylib(item.Color));
            if (item.HasFocus)
            {
                // Keyboard users need to see which button Enter or Space will press.
                float ring = MathF.Max(2f, MathF.Round(_view.Height * 0.004f));
                var around = new Rectangle(dest.X - ring, dest.Y - ring, dest.Width + (2f * ring), dest.Height + (2f * ring));
                Raylib.DrawRectangleLinesEx(around, ring, s_focusRing);
            }

            return;
        }

        if (string.IsNullOrEmpty(item.Text))
        {
            return;
        }

        float scale = _view.Height / Math.Max(1f, _world.Settings.ReferenceHeight);
        DrawText(item.Text, item.FontSize * scale, dest, item.Alignment, ToRaylib(item.Color));
    }

    /// <summary>Lines centred vertically in the rectangle, aligned across; at the font's own size on whole pixels.</summary>
    private void DrawText(string text, float pixelSize, Rectangle dest, TextAlign align, RColor colour)
    {
        int size = Math.Max(1, (int)MathF.Round(pixelSize));
        _fonts.Require(text);
        Font font = _fonts.Get(size);

        // Most texts are one line: draw them as they are rather than splitting a new array every frame.
        if (!text.Contains('\n'))
        {
            DrawLine(font, text, size, dest, dest.Y + ((dest.Height - size) * 0.5f), align, colour);
            return;
        }

        string[] lines = text.Split('\n');
        float lineHeight = size;
        float top = dest.Y + ((dest.Height - (lineHeight * lines.Length)) * 0.5f);
        for (int i = 0; i < lines.Length; i++)
        {
            DrawLine(font, lines[i], size, dest, top + (i * lineHeight), align, colour);
        }
    }

    private static void DrawLine(Font font, string line, int size, Rectangle dest, float y, TextAlign align, RColor colour)
    {
        Vector2 measured = Raylib.MeasureTextEx(font, line, size, 0f);
        float x = align switch
        {
            TextAlign.Left => dest.X,
            TextAlign.Right => dest.X + dest.Width - measured.X,
            _ => dest.X + ((dest.Width - measured.X) * 0.5f),
        };
        Raylib.DrawTextEx(font, line, new Vector2(MathF.Round(x), MathF.Round(y)), size, 0f, colour);
    }

    // What the world draws over everything (the simulated adverts), drawn last.
    private void AddOverlay(ref FrameSignature signature)
    {
        _overlay.Clear();
        _world.GetService<IOverlayView>()?.CollectOverlay(_overlay);
        for (int i = 0; i < _overlay.Count; i++)
        {
            AddToSignature(_overlay[i], ref signature);
        }
    }

    private static RColor ToRaylib(PColor c)
    {
        (byte r, byte g, byte b, byte a) = c.ToBytes();
        return new RColor(r, g, b, a);
    }
}
