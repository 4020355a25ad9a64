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

// Sorting and quads: per camera, the sort keys, the draw order, every quad's corners and texels, and the signature.
internal sealed partial class Renderer
{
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

        int n = SortKeys(cameraIndex, toEye, withUI);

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

    // The camera's sort keys, and the draw order they give in _sorted; the count of entries.
    private int SortKeys(int cameraIndex, in Matrix4x4 toEye, bool withUI)
    {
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

        return n;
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
}
