using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using Vertices = nkast.Aether.Physics2D.Common.Vertices;

namespace Corvalune.Engine.Physics;

/// <summary>
/// A simple polygon (one path, concave allowed) in local space. It is split into convex pieces
/// first, because Aether would otherwise replace it by its convex hull.
/// </summary>
public sealed class PolygonCollider2D : ShapeCollider2D
{
    public Vector2[] points = [];
    public Vector2 offset;

    public int pathCount => 1;

    public Vector2 Offset { get => offset; set { offset = value; OnShapeChanged(); } }

    public Vector2[] GetPath(int index)
    {
        ArgumentOutOfRangeException.ThrowIfNotEqual(index, 0);
        return (Vector2[])points.Clone();
    }

    public void SetPath(int index, Vector2[] path)
    {
        ArgumentOutOfRangeException.ThrowIfNotEqual(index, 0);
        points = (Vector2[])path.Clone();
        OnShapeChanged();
    }

    protected override void BuildShapes(Matrix4x4 toBody, float radiusScale, List<Shape> shapes)
    {
        var outline = new Vertices(points.Length);
        foreach (var p in points) outline.Add(Map(offset + p, toBody));
        var pieces = ConvexPieces.Split(outline);
        if (pieces.Count == 0 && points.Length > 0)
            Runtime.Log.Error($"PolygonCollider2D on '{Node.Name}': the outline of {points.Length} points is not a simple polygon; no collision");
        foreach (var piece in pieces)
            shapes.Add(new PolygonShape(piece, density));
    }
}
