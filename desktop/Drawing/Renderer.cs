using System.Numerics;
using Raylib_cs;
using SoundBoard.Desktop.Host;
using SoundBoard.Platform;
using SoundBoard.Platform.Drawing;
using SoundBoard.Platform.UI;
using RColor = Raylib_cs.Color;

namespace SoundBoard.Desktop.Drawing;

/// <summary>
/// Draws a world's prepared frames (<see cref="DrawList"/>: what is shown and in which order) into the letterboxed
/// 9:16 view. Text is drawn at window scale on whole pixels, never through a scaled texture. Everything textured
/// comes from the atlas's few pages, so thousands of sprites of one page make one batch.
/// <para>
/// A frame is prepared first (<see cref="Prepare"/>: the draw list, then every quad's corners and texels) and drawn
/// after (<see cref="DrawPrepared"/>). Preparing yields a signature of what would be on screen, so the host can
/// leave a frame that would equal the last drawn one undrawn; a frame whose draw list, atlas and view are those
/// of the last is not worked out again. A steady frame allocates nothing.
/// </para>
/// </summary>
internal sealed partial class Renderer : IDisposable
{
    private static readonly RColor s_focusRing = new(255, 170, 0, 255);

    private readonly World _world;
    private readonly Atlas _atlas;
    private readonly FontCache _fonts;
    private readonly DrawList _list;
    private readonly List<Command> _commands = [];
    private readonly SpriteVertexBuffer _quads = new();
    private Letterbox _view;
    private int _renderHeight;
    private int _renderWidth;
    private RColor _background;
    private Sprite? _lastSprite;
    private AtlasSource _lastSource;
    private int _lastAtlasVersion = -1;
    private long _builtVersion = -1;
    private int _builtAtlasVersion = -1;
    private Matrix4x4 _projection;

    /// <summary>A renderer of <paramref name="world"/>'s frames, drawing sprites from <paramref name="atlas"/>.</summary>
    public Renderer(World world, Atlas atlas, FontCache fonts)
    {
        _world = world;
        _atlas = atlas;
        _fonts = fonts;
        _list = new DrawList(world);
    }

    /// <summary>Sprites drawn in the last frame, over all cameras.</summary>
    public int SpritesDrawn { get; private set; }

    /// <summary>Signature of the prepared frame: equal signatures put the same picture on screen.</summary>
    public ulong Signature { get; private set; }

    /// <summary>The frame as the engine prepared it, as of the last <see cref="Prepare"/>.</summary>
    public DrawList DrawList => _list;

    private enum CommandKind : byte
    {
        Quads,
        UI,
        EndCamera,
    }

    private readonly record struct Command(CommandKind Kind, int Start, int Count, int Camera, uint Texture = 0);

    /// <summary>Prepares and draws the frame; call between BeginDrawing and EndDrawing.</summary>
    public void Draw(Letterbox view, int renderWidth, int renderHeight)
    {
        Prepare(view, renderWidth, renderHeight);
        DrawPrepared();
    }

    /// <summary>Has the engine prepare the frame, then works out every quad; draws nothing.</summary>
    public void Prepare(Letterbox view, int renderWidth, int renderHeight)
    {
        var signature = new FrameSignature();
        signature.Add(renderWidth);
        signature.Add(renderHeight);
        signature.Add(view.X);
        signature.Add(view.Y);
        signature.Add(view.Width);
        signature.Add(view.Height);
        bool sameView = view == _view && renderWidth == _renderWidth && renderHeight == _renderHeight;
        _view = view;
        _renderWidth = renderWidth;
        _renderHeight = renderHeight;
        if (view.IsEmpty)
        {
            _commands.Clear();
            _quads.Clear();
            _builtVersion = -1;
            Signature = signature.Value;
            return;
        }

        _list.Prepare();
        _quads.Reserve(_list.SpriteRoom);
        if (!sameView || _list.Version != _builtVersion || _atlas.Version != _builtAtlasVersion)
        {
            Build();
            _builtVersion = _list.Version;
            _builtAtlasVersion = _atlas.Version;
        }

        signature.Add((uint)_list.Version);
        signature.Add((uint)(_list.Version >> 32));
        signature.Add(_builtAtlasVersion);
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
        ReadOnlySpan<DrawCamera> cameras = _list.Cameras;
        IReadOnlyList<UIDrawItem> ui = _list.UIItems;
        int inCamera = -1;
        foreach (Command command in _commands)
        {
            switch (command.Kind)
            {
                case CommandKind.Quads:
                    if (inCamera != command.Camera)
                    {
                        BeginCamera(cameras[command.Camera]);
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

                    for (int i = command.Start; i < command.Start + command.Count; i++)
                    {
                        DrawUIItem(ui[i]);
                    }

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

        IReadOnlyList<UIDrawItem> overlay = _list.Overlay;
        for (int i = 0; i < overlay.Count; i++)
        {
            DrawUIItem(overlay[i]);
        }

        Rlgl.EnableBackfaceCulling();
        Raylib.EndScissorMode();
    }

    private void BeginCamera(in DrawCamera camera)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(_view.X, _renderHeight - _view.Y - _view.Height, _view.Width, _view.Height);
        float aspect = camera.Aspect;
        double near = Math.Max(1e-4, camera.Near);
        double far = Math.Max(near + 1e-3, camera.Far);
        Matrix4x4 projection;
        if (camera.Orthographic)
        {
            double h = Math.Max(1e-4f, camera.OrthographicSize);
            double w = h * aspect;
            projection = Raymath.MatrixOrtho(-w, w, -h, h, near, far);
        }
        else
        {
            double fov = Math.Clamp(camera.FieldOfView, 1f, 179f) * Math.PI / 180.0;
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

    private Rectangle ToWindow(float x, float y, float w, float h) =>
        new(_view.X + (x * _view.Width), _view.Y + (y * _view.Height), w * _view.Width, h * _view.Height);
}
