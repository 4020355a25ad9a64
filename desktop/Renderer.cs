/*
 * Draw is the entry point for each frame: it stores the view, gathers the active cameras and
 * sprites, fetches the UI list, then draws through each camera and puts adverts on top.
 * DrawThrough turns sprites and UI items into sortable entries and switches between two drawing
 * states as it walks them: sprites go out as quads in the camera's eye space, UI in window pixels.
 * The lists and the entry array are fields that are refilled and reused, so the helpers rely on
 * Draw having run its steps in order.
 */
using System.Numerics;
using Raylib_cs;
using SoundBoard.Platform;
using SoundBoard.Platform.Drawing;
using SoundBoard.Platform.Objects;
using SoundBoard.Platform.Services;
using SoundBoard.Platform.UI;
using Camera = SoundBoard.Platform.Drawing.Camera;
using PColor = SoundBoard.Platform.Drawing.Color;
using RColor = Raylib_cs.Color;
using Transform = SoundBoard.Platform.Objects.Transform;

namespace SoundBoard.Desktop;

/// <summary>
/// Draws a world into the letterboxed 9:16 view. Cameras draw in increasing depth; the first one's background
/// colour fills the view. Through each camera, sprites of active objects are drawn in sorting order: layer
/// index, sorting order, distance from the camera (farther first), then order of making. The UI canvases are
/// sorted in with the sprites of the main camera (or of the last camera when none is tagged) by their layer
/// and order, so a later layer such as the transition layer covers the UI. Text is drawn at window scale on
/// whole pixels, never through a scaled texture. Everything textured comes from one atlas, so thousands of
/// sprites make one batch.
/// </summary>
public sealed class Renderer
{
    private static readonly RColor s_focusRing = new(255, 170, 0, 255);

    // The advert's countdown, made once rather than as a new string every frame it shows.
    private static readonly string[] s_countdown = ["0", "1", "2", "3", "4", "5", "6", "7", "8", "9"];

    private readonly World _world;
    private readonly Atlas _atlas;
    private readonly FontCache _fonts;
    /// <summary>
    /// Sorted by depth once Gather has run; the background and the choice of UI camera depend on
    /// that order.
    /// </summary>
    private readonly List<Camera> _cameras = [];
    private readonly List<SpriteRenderer> _sprites = [];
    private readonly List<UIDrawItem> _ui = [];
    /// <summary>
    /// Only the first _entryCount elements belong to the current camera; what lies beyond is left
    /// over from earlier use.
    /// </summary>
    private Entry[] _entries = new Entry[256];
    private int _entryCount;
    private Letterbox _view;
    /// <summary>
    /// Used to turn y over for the viewport and to restore the window's projection after a camera.
    /// </summary>
    private int _renderHeight;
    private int _renderWidth;

    public Renderer(World world, Atlas atlas, FontCache fonts)
    {
        _world = world;
        _atlas = atlas;
        _fonts = fonts;
    }

    /// <summary>Sprites drawn in the last frame, over all cameras.</summary>
    public int SpritesDrawn { get; private set; }

    /// <summary>
    /// The sort keys of one thing to draw. Index points into _ui when IsUI is set and into _sprites
    /// otherwise; Distance stays 0 for UI.
    /// </summary>
    private struct Entry
    {
        public int Layer;
        public int Order;
        public float Distance;
        public long Sequence;
        public int Index;
        public bool IsUI;
    }

    /// <summary>
    /// Array.Sort does not keep equal elements in order, so the comparison goes on until two
    /// different entries can no longer tie.
    /// </summary>
    private readonly struct EntryOrder : IComparer<Entry>
    {
        public int Compare(Entry a, Entry b)
        {
            int c = a.Layer.CompareTo(b.Layer);
            if (c != 0)
            {
                return c;
            }

            c = a.Order.CompareTo(b.Order);
            if (c != 0)
            {
                return c;
            }

            // UI of a layer and order goes over its sprites; within the UI the list's own order holds.
            c = a.IsUI.CompareTo(b.IsUI);
            if (c != 0)
            {
                return c;
            }

            if (!a.IsUI)
            {
                // The operands are swapped to sort downwards: a sprite at distance 12 is drawn
                // before one at 5, which then covers it.
                c = b.Distance.CompareTo(a.Distance);
                if (c != 0)
                {
                    return c;
                }
            }

            // For sprites this is the object's creation index, for UI the position in the list.
            c = a.Sequence.CompareTo(b.Sequence);

            // Two renderers on one object share its making order: keep their gathering order.
            return c != 0 ? c : a.Index.CompareTo(b.Index);
        }
    }

    /// <summary>Draws the frame; call between BeginDrawing and EndDrawing.</summary>
    public void Draw(Letterbox view, int renderWidth, int renderHeight)
    {
        _view = view;
        _renderWidth = renderWidth;
        _renderHeight = renderHeight;
        // Reset before the early return, so a frame with an empty view reports 0 and not the
        // previous count.
        SpritesDrawn = 0;
        // Clears the whole window, which blackens the bars beside the view; the scissor set later
        // keeps the rest of the drawing inside it.
        Raylib.ClearBackground(RColor.Black);
        if (view.IsEmpty)
        {
            return;
        }

        Gather();
        Raylib.BeginScissorMode(view.X, view.Y, view.Width, view.Height);
        RColor background = _cameras.Count > 0 ? ToRaylib(_cameras[0].backgroundColor) : RColor.Black;
        // Forced opaque, so a camera colour with low alpha does not let the black show through.
        background.A = 255;
        Raylib.DrawRectangle(view.X, view.Y, view.Width, view.Height, background);

        UISystem? ui = _world.GetService<UISystem>();
        if (ui is not null)
        {
            ui.CollectDrawList(_ui);
        }
        else
        {
            // Without this, items gathered in an earlier frame would be drawn again.
            _ui.Clear();
        }

        // With no cameras this is -1, which matches no index in the loop; the UI is then drawn by
        // DrawUIOnly.
        int uiCamera = UICameraIndex();
        // A sprite mirrored by a negative scale has its corners in the opposite order and would
        // vanish with culling on.
        Rlgl.DisableBackfaceCulling();
        for (int c = 0; c < _cameras.Count; c++)
        {
            DrawThrough(_cameras[c], c == uiCamera);
        }

        if (_cameras.Count == 0)
        {
            DrawUIOnly();
        }

        // Comes after every camera so that no sprite or UI item covers an advert.
        DrawAdvertising();
        Rlgl.EnableBackfaceCulling();
        Raylib.EndScissorMode();
    }

    private void Gather()
    {
        _cameras.Clear();
        _sprites.Clear();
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
                    _sprites.Add(sr);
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
            // An insertion sort, because List.Sort may reorder equal depths. The strict comparison
            // below stops at an equal depth, which keeps the earlier camera first.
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

    /// <summary>
    /// Takes the first tagged camera in depth order, so with two tagged ones the shallower gets the
    /// UI.
    /// </summary>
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

    private void DrawThrough(Camera camera, bool withUI)
    {
        Matrix4x4 toEye = EyeMatrix(camera);
        _entryCount = 0;
        for (int i = 0; i < _sprites.Count; i++)
        {
            SpriteRenderer sr = _sprites[i];
            // Fully transparent sprites are left out before sorting and are not counted in
            // SpritesDrawn.
            if (sr.color.A <= 0f)
            {
                continue;
            }

            Vector3 p = Vector3.Transform(sr.Transform.Position, toEye);
            // Eye space looks along -z, so a sprite 10 units ahead has z = -10 and distance 10.
            // This is depth along the view, not the straight line to the camera.
            Add(new Entry
            {
                Layer = sr.SortingLayerIndex,
                Order = sr.sortingOrder,
                Distance = -p.Z,
                Sequence = sr.SceneObject.CreationIndex,
                Index = i,
            });
        }

        // Only one camera gets the UI, otherwise each item would be drawn once per camera.
        if (withUI)
        {
            for (int i = 0; i < _ui.Count; i++)
            {
                UIDrawItem item = _ui[i];
                Add(new Entry { Layer = item.SortingLayerIndex, Order = item.SortingOrder, Sequence = i, Index = i, IsUI = true });
            }
        }

        Array.Sort(_entries, 0, _entryCount, default(EntryOrder));

        // Tracks which state is active, so neighbouring sprites share one begin and end. The order
        // sprite, sprite, UI, sprite opens the camera twice.
        bool inCamera = false;
        for (int e = 0; e < _entryCount; e++)
        {
            ref Entry entry = ref _entries[e];
            if (entry.IsUI)
            {
                if (inCamera)
                {
                    // UI is placed in window pixels, so the camera's projection has to be gone
                    // before the item is drawn.
                    EndCamera();
                    inCamera = false;
                }

                DrawUIItem(_ui[entry.Index]);
            }
            else
            {
                if (!inCamera)
                {
                    BeginCamera(camera);
                    inCamera = true;
                }

                EmitSprite(_sprites[entry.Index], toEye);
            }
        }

        // A list that ends with a sprite leaves the camera open; the next camera and the adverts
        // need the window state back.
        if (inCamera)
        {
            EndCamera();
        }
    }

    private void DrawUIOnly()
    {
        for (int i = 0; i < _ui.Count; i++)
        {
            DrawUIItem(_ui[i]);
        }
    }

    private void Add(in Entry entry)
    {
        if (_entryCount == _entries.Length)
        {
            // Grows 256, 512, 1024 and so on, and keeps its size for later frames.
            Array.Resize(ref _entries, _entries.Length * 2);
        }

        _entries[_entryCount++] = entry;
    }

    /// <summary>
    /// World to the drawing library's eye space: the camera's inverse pose, then z mirrored, because our
    /// cameras look along their +z and the projection expects the view along -z.
    /// </summary>
    private static Matrix4x4 EyeMatrix(Camera camera)
    {
        // Vectors are rows here, so the left matrix applies first: rotate, then move. The camera
        // object's scale is left out on purpose of the pose, which holds only rotation and
        // position.
        Transform t = camera.Transform;
        Matrix4x4 pose = Matrix4x4.CreateFromQuaternion(t.Rotation) * Matrix4x4.CreateTranslation(t.Position);
        if (!Matrix4x4.Invert(pose, out Matrix4x4 inverse))
        {
            // Keeps drawing from the origin when the pose has no inverse, instead of using an
            // unusable matrix.
            inverse = Matrix4x4.Identity;
        }

        return inverse * Matrix4x4.CreateScale(1f, 1f, -1f);
    }

    private void BeginCamera(Camera camera)
    {
        // Sends out what is already queued; otherwise it would be drawn with this camera's
        // viewport and matrices.
        Rlgl.DrawRenderBatchActive();
        // The viewport counts y from the bottom: in a window 800 high, a view at y 0 and 600 high
        // starts at 200.
        Rlgl.Viewport(_view.X, _renderHeight - _view.Y - _view.Height, _view.Width, _view.Height);
        // A camera aspect of 0 or less means that the screen's own aspect is used.
        float aspect = camera.aspect > 0f ? camera.aspect : _world.Screen.ViewAspect;
        // Near stays above zero and far beyond near, since both projections divide by their
        // difference.
        double near = Math.Max(1e-4, camera.nearClipPlane);
        double far = Math.Max(near + 1e-3, camera.farClipPlane);
        Matrix4x4 projection;
        if (camera.orthographic)
        {
            // The size is half the height: 5 with an aspect of 0.5625 shows 10 units by 5.625.
            double h = Math.Max(1e-4f, camera.orthographicSize);
            double w = h * aspect;
            projection = Raymath.MatrixOrtho(-w, w, -h, h, near, far);
        }
        else
        {
            // Degrees to radians, kept off 0 and 180, where the tangent in the projection breaks
            // down.
            double fov = Math.Clamp(camera.fieldOfView, 1f, 179f) * Math.PI / 180.0;
            projection = Raymath.MatrixPerspective(fov, aspect, near, far);
        }

        Rlgl.SetMatrixProjection(projection);
        // EmitSprite has already brought its corners into eye space, so the model view must add
        // nothing.
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.SetTexture(_atlas.Texture.Id);
        // The quad list stays open until EndCamera, so only EmitSprite may draw in between.
        Rlgl.Begin(DrawMode.Quads);
    }

    private void EndCamera()
    {
        Rlgl.End();
        Rlgl.SetTexture(0);
        // The sprites must be flushed while the camera's viewport and matrices are still set; only
        // then is the window state restored.
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(0, 0, _renderWidth, _renderHeight);
        // Puts back one unit per pixel with y running down, which rectangles and text are placed
        // in.
        Rlgl.SetMatrixProjection(Raymath.MatrixOrtho(0, _renderWidth, _renderHeight, 0, 0, 1));
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
    }

    private void EmitSprite(SpriteRenderer sr, in Matrix4x4 toEye)
    {
        Sprite sprite = sr.Sprite;
        // The first two rows of the product are the sprite's x and y axes in eye space and the
        // fourth is its position, so the corners need no further matrix work.
        Matrix4x4 m = sr.Transform.LocalToWorld * toEye;
        // Half sizes, because the quad is centred on the object's position.
        float hw = sprite.WorldWidth * 0.5f;
        float hh = sprite.WorldHeight * 0.5f;
        var centre = new Vector3(m.M41, m.M42, m.M43);
        var ax = new Vector3(m.M11, m.M12, m.M13) * hw;
        var ay = new Vector3(m.M21, m.M22, m.M23) * hh;

        Rectangle src = _atlas.SourceOf(sprite);
        float tw = _atlas.Texture.Width;
        float th = _atlas.Texture.Height;
        // Atlas pixels become fractions: a source at x 64, 32 wide, in an atlas of 1024 runs from
        // 0.0625 to 0.09375.
        float u0 = src.X / tw;
        float u1 = (src.X + src.Width) / tw;
        float v0 = src.Y / th;
        float v1 = (src.Y + src.Height) / th;
        // Only the texture is turned round; the corners keep their places and order.
        if (sr.flipX)
        {
            (u0, u1) = (u1, u0);
        }

        (byte r, byte g, byte b, byte a) = sr.color.ToBytes();
        // Makes room for the whole quad before its first vertex, so that it is not split between
        // two batches.
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.Color4ub(r, g, b, a);

        // Counter-clockwise seen from the camera: top-left, bottom-left, bottom-right, top-right.
        Vertex(centre - ax + ay, u0, v0);
        Vertex(centre - ax - ay, u0, v1);
        Vertex(centre + ax - ay, u1, v1);
        Vertex(centre + ax + ay, u1, v0);
        SpritesDrawn++;
    }

    private static void Vertex(Vector3 p, float u, float v)
    {
        // The coordinate has to be set first, because the vertex call takes whichever one is
        // current.
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    /// <summary>
    /// Takes fractions of the view: x 0.25 in a view that starts at 100 and is 400 wide lands at
    /// 200.
    /// </summary>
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
            Raylib.DrawTexturePro(_atlas.Texture, _atlas.SourceOf(item.Sprite), dest, Vector2.Zero, 0f, ToRaylib(item.Color));
            if (item.HasFocus)
            {
                // Keyboard users need to see which button Enter or Space will press.
                float ring = MathF.Max(2f, MathF.Round(_view.Height * 0.004f));
                // The outline is drawn inwards from its rectangle, so growing it by the ring's
                // width on each side keeps it off the image.
                var around = new Rectangle(dest.X - ring, dest.Y - ring, dest.Width + (2f * ring), dest.Height + (2f * ring));
                Raylib.DrawRectangleLinesEx(around, ring, s_focusRing);
            }

            return;
        }

        if (string.IsNullOrEmpty(item.Text))
        {
            return;
        }

        // Font sizes are given for the reference height: 40 at a reference of 1280 becomes 20 in a
        // view 640 high. The floor of 1 avoids dividing by zero.
        float scale = _view.Height / Math.Max(1f, _world.Settings.ReferenceHeight);
        DrawText(item.Text, item.FontSize * scale, dest, item.Alignment, ToRaylib(item.Color));
    }

    /// <summary>Lines centred vertically in the rectangle, aligned across; at the font's own size on whole pixels.</summary>
    private void DrawText(string text, float pixelSize, Rectangle dest, TextAlign align, RColor colour)
    {
        // Never below 1, so a tiny view still asks for a usable font size.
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
        // The block of lines is centred as a whole: 3 lines of 20 in a height of 100 start 20
        // below the top.
        float top = dest.Y + ((dest.Height - (lineHeight * lines.Length)) * 0.5f);
        for (int i = 0; i < lines.Length; i++)
        {
            DrawLine(font, lines[i], size, dest, top + (i * lineHeight), align, colour);
        }
    }

    private static void DrawLine(Font font, string line, int size, Rectangle dest, float y, TextAlign align, RColor colour)
    {
        // Measured with the same size and spacing as it is drawn with; if they differed, centred
        // and right-aligned lines would shift.
        Vector2 measured = Raylib.MeasureTextEx(font, line, size, 0f);
        float x = align switch
        {
            TextAlign.Left => dest.X,
            TextAlign.Right => dest.X + dest.Width - measured.X,
            _ => dest.X + ((dest.Width - measured.X) * 0.5f),
        };
        Raylib.DrawTextEx(font, line, new Vector2(MathF.Round(x), MathF.Round(y)), size, 0f, colour);
    }

    private void DrawAdvertising()
    {
        SimulatedAdvertising? ads = _world.GetService<SimulatedAdvertising>();
        if (ads is null)
        {
            return;
        }

        string label = ads.TestMode ? AdvertLayout.TestLabel : "Advert";
        if (ads.BannerVisible)
        {
            ViewRect b = AdvertLayout.Banner;
            Rectangle dest = ToWindow(b.X, b.Y, b.Width, b.Height);
            Raylib.DrawRectangleRec(dest, new RColor(40, 40, 48, 255));
            Raylib.DrawRectangleLinesEx(dest, Math.Max(1f, dest.Height * 0.05f), new RColor(250, 200, 60, 255));
            DrawText(label, dest.Height * 0.5f, dest, TextAlign.Center, RColor.White);
        }

        // Drawn after the banner, so the advert covers it wherever the two overlap.
        if (ads.AdvertVisible)
        {
            ViewRect a = AdvertLayout.Advert;
            Rectangle dest = ToWindow(a.X, a.Y, a.Width, a.Height);
            Raylib.DrawRectangleRec(dest, new RColor(24, 24, 36, 255));
            DrawText(label, _view.Height * 0.05f, dest, TextAlign.Center, RColor.White);

            ViewRect c = AdvertLayout.CloseButton;
            Rectangle close = ToWindow(c.X, c.Y, c.Width, c.Height);
            float wait = ads.SecondsUntilClosable;
            bool closable = wait <= 0f;
            Raylib.DrawRectangleRec(close, closable ? new RColor(230, 230, 230, 255) : new RColor(90, 90, 100, 255));
            // Rounded up so that the count does not reach 0 before the advert can be closed: 0.2
            // seconds left still shows 1.
            int seconds = (int)MathF.Ceiling(wait);
            // Waits of 10 seconds or more fall outside the prepared strings and are formatted each
            // frame.
            string mark = closable ? "X"
                : seconds < s_countdown.Length ? s_countdown[seconds]
                : seconds.ToString(System.Globalization.CultureInfo.InvariantCulture);
            DrawText(mark, close.Height * 0.6f, close, TextAlign.Center, closable ? RColor.Black : RColor.White);
        }
    }

    private static RColor ToRaylib(PColor c)
    {
        (byte r, byte g, byte b, byte a) = c.ToBytes();
        return new RColor(r, g, b, a);
    }
}
