using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace SoundBoard.Desktop.Drawing;

/// <summary>
/// The frame's sprite quads in one vertex buffer of our own, filled in managed memory, sent to the GPU in one
/// upload and drawn a camera's run at a time with the library's default shader, as indexed triangles (the
/// software rasteriser shades each corner once that way; unindexed triangles cost it four times as long).
/// Feeding the same quads through the immediate-mode calls costs nine native calls per sprite, which at
/// thousands of sprites is most of a frame's CPU time; this costs a handful per run.
/// </summary>
internal sealed unsafe class SpriteVertexBuffer : IDisposable
{
    public const int VerticesPerQuad = 4;

    // Indices are 16-bit: one draw reaches at most this many quads (65,536 vertices).
    private const int QuadsPerDraw = 16384;

    private const int GlFloat = 5126;
    private const int GlUnsignedByte = 5121;

    private SpriteVertex[] _vertices = new SpriteVertex[VerticesPerQuad * 256];
    private int _quadCount;
    private int _gpuCapacity;
    private uint _vao;
    private uint _vbo;
    private uint _ebo;

    /// <summary>One corner: position in eye space, texel coordinates, colour bytes (r, g, b, a from the low byte).</summary>
    [StructLayout(LayoutKind.Sequential)]
    public struct SpriteVertex
    {
        public Vector3 Position;
        public float U;
        public float V;
        public uint Color;
    }

    public int QuadCount => _quadCount;

    public void Clear() => _quadCount = 0;

    /// <summary>
    /// Room for this many quads, in managed memory and on the GPU, so the frame that first holds that many grows
    /// neither; call where the GPU may be used. The quads added so far are kept (the next upload sends them all).
    /// Room that is there already is kept.
    /// </summary>
    public void Reserve(int quads)
    {
        int vertices = quads * VerticesPerQuad;
        if (vertices > _vertices.Length)
        {
            Array.Resize(ref _vertices, vertices);
        }

        if (vertices > _gpuCapacity)
        {
            Create(vertices);
        }
    }

    /// <summary>Adds a quad from its corners: top-left, bottom-left, bottom-right, top-right.</summary>
    public void Add(Vector3 tl, Vector3 bl, Vector3 br, Vector3 tr, float u0, float v0, float u1, float v1, uint color)
    {
        int at = _quadCount * VerticesPerQuad;
        if (at + VerticesPerQuad > _vertices.Length)
        {
            Array.Resize(ref _vertices, _vertices.Length * 2);
        }

        Span<SpriteVertex> v = _vertices.AsSpan(at, VerticesPerQuad);
        v[0] = new SpriteVertex { Position = tl, U = u0, V = v0, Color = color };
        v[1] = new SpriteVertex { Position = bl, U = u0, V = v1, Color = color };
        v[2] = new SpriteVertex { Position = br, U = u1, V = v1, Color = color };
        v[3] = new SpriteVertex { Position = tr, U = u1, V = v0, Color = color };
        _quadCount++;
    }

    /// <summary>Sends every quad added since <see cref="Clear"/> to the GPU.</summary>
    public void Upload()
    {
        int count = _quadCount * VerticesPerQuad;
        if (count == 0)
        {
            return;
        }

        if (count > _gpuCapacity)
        {
            Create(Math.Max(Math.Max(count, _vertices.Length), _gpuCapacity * 2));
        }

        fixed (SpriteVertex* data = _vertices)
        {
            Rlgl.UpdateVertexBuffer(_vbo, data, count * sizeof(SpriteVertex), 0);
        }
    }

    /// <summary>Draws uploaded quads with a projection (eye space to clip space) and the atlas texture.</summary>
    public void Draw(int firstQuad, int quadCount, Matrix4x4 projection, uint texture)
    {
        if (quadCount <= 0 || _vao == 0)
        {
            return;
        }

        // Whatever the library still holds goes first, so the order on screen stays the order of drawing.
        Rlgl.DrawRenderBatchActive();
        int* locs = Rlgl.GetShaderLocsDefault();
        Rlgl.EnableShader(Rlgl.GetShaderIdDefault());
        Rlgl.SetUniformMatrix(locs[(int)ShaderLocationIndex.MatrixMvp], projection);
        Vector4 white = Vector4.One;
        Rlgl.SetUniform(locs[(int)ShaderLocationIndex.ColorDiffuse], &white, (int)ShaderUniformDataType.Vec4, 1);
        int slot = 0;
        Rlgl.SetUniform(locs[(int)ShaderLocationIndex.MapDiffuse], &slot, (int)ShaderUniformDataType.Int, 1);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(texture);
        Rlgl.EnableVertexArray(_vao);
        for (int first = firstQuad; first < firstQuad + quadCount; first += QuadsPerDraw)
        {
            int n = Math.Min(QuadsPerDraw, firstQuad + quadCount - first);
            PointAttributes(locs, first * VerticesPerQuad);
            Rlgl.DrawVertexArrayElements(0, n * 6, null);
        }

        Rlgl.DisableVertexArray();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
    }

    public void Dispose() => Release();

    private void Create(int vertices)
    {
        Release();
        int* locs = Rlgl.GetShaderLocsDefault();
        _vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(_vao);
        _vbo = Rlgl.LoadVertexBuffer(null, vertices * sizeof(SpriteVertex), true);
        PointAttributes(locs, 0);
        Rlgl.EnableVertexAttribute((uint)locs[(int)ShaderLocationIndex.VertexPosition]);
        Rlgl.EnableVertexAttribute((uint)locs[(int)ShaderLocationIndex.VertexTexcoord01]);
        Rlgl.EnableVertexAttribute((uint)locs[(int)ShaderLocationIndex.VertexColor]);

        // Two triangles per quad, the same for every run of quads.
        ushort[] indices = new ushort[QuadsPerDraw * 6];
        for (int q = 0; q < QuadsPerDraw; q++)
        {
            int v = q * 4;
            int i = q * 6;
            indices[i] = (ushort)v;
            indices[i + 1] = (ushort)(v + 1);
            indices[i + 2] = (ushort)(v + 2);
            indices[i + 3] = (ushort)v;
            indices[i + 4] = (ushort)(v + 2);
            indices[i + 5] = (ushort)(v + 3);
        }

        fixed (ushort* data = indices)
        {
            _ebo = Rlgl.LoadVertexBufferElement(data, indices.Length * sizeof(ushort), false);
        }

        Rlgl.DisableVertexArray();
        _gpuCapacity = vertices;
    }

    // Attributes start at a vertex, so a run past the reach of 16-bit indices starts over at index 0.
    private void PointAttributes(int* locs, int firstVertex)
    {
        int stride = sizeof(SpriteVertex);
        int at = firstVertex * stride;
        Rlgl.EnableVertexBuffer(_vbo);
        Rlgl.SetVertexAttribute((uint)locs[(int)ShaderLocationIndex.VertexPosition], 3, GlFloat, false, stride, at);
        Rlgl.SetVertexAttribute((uint)locs[(int)ShaderLocationIndex.VertexTexcoord01], 2, GlFloat, false, stride, at + 12);
        Rlgl.SetVertexAttribute((uint)locs[(int)ShaderLocationIndex.VertexColor], 4, GlUnsignedByte, true, stride, at + 20);
    }

    private void Release()
    {
        if (_vao != 0)
        {
            Rlgl.UnloadVertexArray(_vao);
            _vao = 0;
        }

        if (_vbo != 0)
        {
            Rlgl.UnloadVertexBuffer(_vbo);
            _vbo = 0;
        }

        if (_ebo != 0)
        {
            Rlgl.UnloadVertexBuffer(_ebo);
            _ebo = 0;
        }

        _gpuCapacity = 0;
    }
}
