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
internal sealed partial class Renderer : IDisposable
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
}
