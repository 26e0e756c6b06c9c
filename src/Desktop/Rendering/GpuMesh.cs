using System.Numerics;
using Raylib_cs;
using EngineMesh = Corvalune.Engine.Rendering.Mesh;

namespace Corvalune.Desktop.Rendering;

/// <summary>
/// One engine mesh on the GPU as plain (non-indexed) triangles, so no 65,535-vertex index limit:
/// the fill with white vertices, then the rim quads along the outlines in the rim colour.
/// </summary>
public sealed class GpuMesh : IDisposable
{
    Mesh _mesh;

    GpuMesh(Mesh mesh, int version, GpuMeshLook look)
    {
        _mesh = mesh;
        Version = version;
        Look = look;
    }

    public int Version { get; }

    public GpuMeshLook Look { get; }

    public Mesh Mesh => _mesh;

    /// <summary>Frame on which it was last drawn, for dropping meshes that left the scene.</summary>
    public long LastUsed { get; set; }

    public long Bytes => (long)_mesh.VertexCount * (3 * 4 + 2 * 4 + 4);

    public static GpuMesh Upload(EngineMesh source, GpuMeshLook look)
    {
        float edgeWidth = look.EdgeWidth, scale = look.TextureScale;
        var vertices = source.Vertices;
        var triangles = source.Triangles;
        var uv = source.Uv;
        int rimSegments = 0;
        if (edgeWidth > 0f)
            foreach (var line in source.Outlines) rimSegments += Math.Max(0, line.Length - 1);
        int count = triangles.Length + rimSegments * 6;

        var mesh = new Mesh(Math.Max(3, count), Math.Max(1, count / 3));
        mesh.AllocVertices();
        mesh.AllocTexCoords();
        mesh.AllocColors();
        var pos = mesh.VerticesAs<Vector3>();
        var tex = mesh.TexCoordsAs<Vector2>();
        var col = mesh.ColorsAs<Raylib_cs.Color>();
        int n = 0;
        var white = new Raylib_cs.Color(255, 255, 255, 255);
        for (int i = 0; i < triangles.Length; i++, n++)
        {
            int v = triangles[i];
            pos[n] = new Vector3(vertices[v], 0f);
            tex[n] = new Vector2(uv[v].X, -uv[v].Y) * scale;
            col[n] = white;
        }
        if (rimSegments > 0)
        {
            float half = edgeWidth * 0.5f;
            var edge = RenderColor.Premultiplied(look.Edge);
            foreach (var line in source.Outlines)
                for (int i = 0; i + 1 < line.Length; i++)
                    n = RimQuad(line[i], line[i + 1], half, edge, scale, pos, tex, col, n);
        }
        for (; n < pos.Length; n++) { pos[n] = default; tex[n] = default; col[n] = default; }
        Raylib.UploadMesh(ref mesh, false);
        return new GpuMesh(mesh, source.Version, look);
    }

    /// <summary>A segment widened both ways and stretched by half the width at each end, so joints have no gaps.</summary>
    static int RimQuad(Vector2 a, Vector2 b, float half, Raylib_cs.Color edge, float scale, Span<Vector3> pos, Span<Vector2> tex, Span<Raylib_cs.Color> col, int n)
    {
        var d = b - a;
        float length = d.Length();
        if (length < 1e-6f) d = Vector2.UnitX; else d /= length;
        var normal = new Vector2(-d.Y, d.X) * half;
        var along = d * half;
        var p0 = a - along + normal;
        var p1 = a - along - normal;
        var p2 = b + along - normal;
        var p3 = b + along + normal;
        Span<Vector2> quad = [p0, p1, p2, p0, p2, p3];
        foreach (var p in quad)
        {
            pos[n] = new Vector3(p, 0f);
            tex[n] = new Vector2(p.X, -p.Y) * scale;
            col[n] = edge;
            n++;
        }
        return n;
    }

    public void Dispose()
    {
        Raylib.UnloadMesh(_mesh);
        _mesh = default;
    }
}
