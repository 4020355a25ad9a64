using System.Numerics;
using SoundBoard.Platform.UI;

namespace SoundBoard.Platform.Drawing;

// Sorting: per camera, the sort keys, the draw order they give, and every quad in view space in that order.
internal sealed partial class DrawList
{
    private UInt128[] _keys = new UInt128[256];
    private UInt128[] _sortedKeys = new UInt128[256];
    private int[] _sorted = new int[256];
    private UInt128[] _lastKeys = new UInt128[256];
    private int _lastKeyCount = -1;
    private int _lastSortCamera = -1;

    /// <summary>
    /// Sort keys of one camera's sprites and (for the UI camera) UI items, sorted, then the camera's steps and quads
    /// in draw order. A key packs layer, order, UI-over-sprites, distance (farther first) and the gathering index,
    /// which follows the order of making, so ties keep it.
    /// </summary>
    private void PrepareCamera(int cameraIndex, bool withUI)
    {
        Matrix4x4 view = _cameras[cameraIndex].View;
        int n = SortKeys(cameraIndex, view, withUI);

        // A run of quads ends at a UI item; UI items in a row make one run.
        int runStart = _quadCount;
        int uiStart = -1;
        int uiCount = 0;
        for (int e = 0; e < n; e++)
        {
            int index = _sorted[e];
            if (index >= _spriteCount)
            {
                EndQuads(cameraIndex, ref runStart);
                int item = index - _spriteCount;
                if (uiCount > 0 && item == uiStart + uiCount)
                {
                    uiCount++;
                }
                else
                {
                    EndUI(cameraIndex, uiStart, ref uiCount);
                    uiStart = item;
                    uiCount = 1;
                }

                continue;
            }

            EndUI(cameraIndex, uiStart, ref uiCount);
            AddQuad(ref _sprites[index], view);
        }

        EndQuads(cameraIndex, ref runStart);
        EndUI(cameraIndex, uiStart, ref uiCount);
    }

    private void EndQuads(int cameraIndex, ref int runStart)
    {
        if (_quadCount > runStart)
        {
            AddStep(new DrawStep(DrawStepKind.Sprites, cameraIndex, runStart, _quadCount - runStart));
        }

        runStart = _quadCount;
    }

    private void EndUI(int cameraIndex, int uiStart, ref int uiCount)
    {
        if (uiCount > 0)
        {
            AddStep(new DrawStep(DrawStepKind.UI, cameraIndex, uiStart, uiCount));
            uiCount = 0;
        }
    }

    // The camera's sort keys, and the draw order they give in _sorted; the count of entries.
    private int SortKeys(int cameraIndex, in Matrix4x4 view, bool withUI)
    {
        int n = _spriteCount + (withUI ? _ui.Count : 0);
        EnsureKeys(n);
        UInt128[] keys = _keys;
        for (int i = 0; i < _spriteCount; i++)
        {
            ref Gathered g = ref _sprites[i];
            float distance = (g.World.M41 * view.M13) + (g.World.M42 * view.M23) + (g.World.M43 * view.M33) + view.M43;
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
        if (cameraIndex != _lastSortCamera || n != _lastKeyCount || !now.SequenceEqual(_lastKeys.AsSpan(0, n)))
        {
            now.CopyTo(_lastKeys);
            now.CopyTo(_sortedKeys);
            for (int i = 0; i < n; i++)
            {
                _sorted[i] = i;
            }

            Array.Sort(_sortedKeys, _sorted, 0, n);
            _lastKeyCount = n;
            _lastSortCamera = cameraIndex;
        }

        return n;
    }

    private void EnsureKeys(int n)
    {
        if (_keys.Length >= n)
        {
            return;
        }

        // The last order is kept with the last keys: a frame with the same keys draws in it without sorting.
        int size = Math.Max(n, _keys.Length * 2);
        _keys = new UInt128[size];
        _sortedKeys = new UInt128[size];
        Array.Resize(ref _sorted, size);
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

    private void AddQuad(ref Gathered g, in Matrix4x4 view)
    {
        SpriteRenderer sr = g.Renderer;
        Sprite sprite = sr.Sprite;
        Matrix4x4 m = g.World * view;
        float hw = sprite.WorldWidth * 0.5f;
        float hh = sprite.WorldHeight * 0.5f;
        if (_quadCount == _quads.Length)
        {
            Array.Resize(ref _quads, _quadCount * 2);
        }

        _quads[_quadCount++] = new SpriteQuad
        {
            Sprite = sprite,
            Centre = new Vector3(m.M41, m.M42, m.M43),
            Right = new Vector3(m.M11, m.M12, m.M13) * hw,
            Up = new Vector3(m.M21, m.M22, m.M23) * hh,
            Tint = g.Tint,
            FlipX = sr.flipX,
        };
    }
}
