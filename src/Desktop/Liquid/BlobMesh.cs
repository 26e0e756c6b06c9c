using System.Numerics;
using System.Runtime.InteropServices;
using Corvalune.Desktop.Rendering;
using Raylib_cs;

namespace Corvalune.Desktop.Liquid;

/// <summary>
/// The blobs of one field as a vertex buffer drawn in one call: the quads are written into managed
/// memory and uploaded at once, instead of nine calls into the GL layer per particle, which cost
/// more than the drawing itself at twenty thousand particles. Positions are written in clip space,
/// so the default shader draws them with an identity transform.
/// </summary>
internal sealed class BlobMesh : IDisposable
{
    const int GlFloat = 0x1406, GlUnsignedByte = 0x1401;
    const int VerticesPerBlob = 6;
    // Where rlgl binds the attributes of every shader it links, the default one included.
    const uint PositionLocation = 0, TexCoordLocation = 1, ColorLocation = 3;

    [StructLayout(LayoutKind.Sequential)]
    struct Vertex
    {
        public float X, Y, U, V;
        public Raylib_cs.Color Color;
    }

    Vertex[] _vertices = [];
    uint _vao, _vbo;
    int _capacity;

    /// <summary>GPU bytes of the vertex buffer.</summary>
    public unsafe long Bytes => _vao == 0 ? 0 : (long)_capacity * sizeof(Vertex);

    /// <summary>
    /// Draws one blob of radius <paramref name="r"/> (world units) per position into the current
    /// target, <paramref name="scale"/> mapping world offsets from <paramref name="center"/> to clip space.
    /// </summary>
    public unsafe void Draw(ReadOnlySpan<Vector2> positions, ReadOnlySpan<Engine.Rendering.Color> colors, float r, Vector2 center, Vector2 scale, uint texture)
    {
        int count = positions.Length * VerticesPerBlob;
        if (!Ensure(count)) return;
        var v = _vertices;
        float rx = r * scale.X, ry = r * scale.Y;
        for (int i = 0, o = 0; i < positions.Length; i++, o += VerticesPerBlob)
        {
            var p = (positions[i] - center) * scale;
            var c = RenderColor.Straight(colors[i]);
            c.A = 255;
            // Two triangles; texture v runs down the blob as it did with the quads.
            v[o] = new Vertex { X = p.X - rx, Y = p.Y + ry, U = 0f, V = 0f, Color = c };
            v[o + 1] = new Vertex { X = p.X - rx, Y = p.Y - ry, U = 0f, V = 1f, Color = c };
            v[o + 2] = new Vertex { X = p.X + rx, Y = p.Y - ry, U = 1f, V = 1f, Color = c };
            v[o + 3] = v[o];
            v[o + 4] = v[o + 2];
            v[o + 5] = new Vertex { X = p.X + rx, Y = p.Y + ry, U = 1f, V = 0f, Color = c };
        }
        // Whatever rlgl has batched goes first, with the state it was batched under.
        Rlgl.DrawRenderBatchActive();
        fixed (Vertex* data = v) Rlgl.UpdateVertexBuffer(_vbo, data, count * sizeof(Vertex), 0);
        uint shader = Rlgl.GetShaderIdDefault();
        int* locs = Rlgl.GetShaderLocsDefault();
        Rlgl.EnableShader(shader);
        Rlgl.SetUniformMatrix(locs[(int)ShaderLocationIndex.MatrixMvp], Matrix4x4.Identity);
        var white = Vector4.One;
        Rlgl.SetUniform(locs[(int)ShaderLocationIndex.ColorDiffuse], &white, (int)ShaderUniformDataType.Vec4, 1);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(texture);
        int slot = 0;
        Rlgl.SetUniform(locs[(int)ShaderLocationIndex.MapAlbedo], &slot, (int)ShaderUniformDataType.Int, 1);
        Rlgl.EnableVertexArray(_vao);
        Rlgl.DrawVertexArray(0, count);
        Rlgl.DisableVertexArray();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
    }

    /// <summary>Room for <paramref name="count"/> vertices, on the CPU and the GPU; false when the buffer could not be made.</summary>
    unsafe bool Ensure(int count)
    {
        if (count <= _capacity) return _vao != 0;
        Dispose();
        _capacity = Math.Max(count, _capacity * 2);
        _vertices = new Vertex[_capacity];
        _vao = Rlgl.LoadVertexArray();
        if (_vao == 0) return false;
        Rlgl.EnableVertexArray(_vao);
        _vbo = Rlgl.LoadVertexBuffer(null, _capacity * sizeof(Vertex), true);
        int stride = sizeof(Vertex);
        Attribute(PositionLocation, 2, GlFloat, false, stride, 0);
        Attribute(TexCoordLocation, 2, GlFloat, false, stride, 8);
        Attribute(ColorLocation, 4, GlUnsignedByte, true, stride, 16);
        Rlgl.DisableVertexArray();
        return true;
    }

    static void Attribute(uint location, int size, int type, bool normalized, int stride, int offset)
    {
        Rlgl.SetVertexAttribute(location, size, type, normalized, stride, offset);
        Rlgl.EnableVertexAttribute(location);
    }

    public void Dispose()
    {
        if (_vbo != 0) Rlgl.UnloadVertexBuffer(_vbo);
        if (_vao != 0) Rlgl.UnloadVertexArray(_vao);
        _vbo = _vao = 0;
    }
}
