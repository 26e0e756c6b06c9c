using System.Numerics;

namespace Corvalune.Engine.Rendering;

/// <summary>
/// Triangles built at run time (terrain blocks, rock). Positions are in the owning node's local
/// space, triangles counter-clockwise with y up. <see cref="Version"/> grows on every change so a
/// back end re-uploads only meshes that changed.
/// </summary>
public sealed class Mesh
{
    public Vector2[] Vertices { get; private set; } = [];

    /// <summary>Three vertex indices per triangle.</summary>
    public int[] Triangles { get; private set; } = [];

    /// <summary>One per vertex, in world units; the renderer's texture scale turns them into texture coordinates.</summary>
    public Vector2[] Uv { get; private set; } = [];

    /// <summary>Open polylines along cut edges, drawn as a darker rim; a closed ring repeats its first point at the end.</summary>
    public Vector2[][] Outlines { get; private set; } = [];

    public int Version { get; private set; }

    public int TriangleCount => Triangles.Length / 3;

    public void Set(Vector2[] vertices, int[] triangles, Vector2[] uv, Vector2[][] outlines)
    {
        if (triangles.Length % 3 != 0) throw new ArgumentException("triangle indices come in threes", nameof(triangles));
        if (uv.Length != vertices.Length) throw new ArgumentException("one uv per vertex", nameof(uv));
        Vertices = vertices;
        Triangles = triangles;
        Uv = uv;
        Outlines = outlines;
        Version++;
    }

    /// <summary>Replaces only the rim, keeping the triangles (a neighbour's change can expose or hide an edge).</summary>
    public void SetOutlines(Vector2[][] outlines)
    {
        Outlines = outlines;
        Version++;
    }

    /// <summary>Sum of the triangles' areas, in squared local units.</summary>
    public double Area()
    {
        double sum = 0;
        for (int i = 0; i < Triangles.Length; i += 3)
        {
            var a = Vertices[Triangles[i]];
            var b = Vertices[Triangles[i + 1]];
            var c = Vertices[Triangles[i + 2]];
            sum += ((double)(b.X - a.X) * (c.Y - a.Y) - (double)(b.Y - a.Y) * (c.X - a.X)) * 0.5;
        }
        return sum;
    }
}
