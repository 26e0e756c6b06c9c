/*
 * Turns a list of local points into one Aether edge or chain; the base class calls BuildShapes on
 * every attach, and SetPoints and the Offset setter cause a re-attach through OnShapeChanged.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using Vertices = nkast.Aether.Physics2D.Common.Vertices;
using AetherVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Corvalune.Engine.Physics;

/// <summary>An open chain of line segments through <see cref="points"/> (local space); it has no inside.</summary>
public sealed class EdgeCollider2D : ShapeCollider2D
{
    /// <summary>
    /// Writing this field or its elements directly rebuilds nothing; the fixtures keep the old
    /// shape until the next attach.
    /// </summary>
    public Vector2[] points = [new(-0.5f, 0f), new(0.5f, 0f)];
    public Vector2 offset;

    public Vector2 Offset { get => offset; set { offset = value; OnShapeChanged(); } }

    public int pointCount => points.Length;

    public void SetPoints(Vector2[] path)
    {
        points = (Vector2[])path.Clone();
        OnShapeChanged();
    }

    protected override void BuildShapes(Matrix4x4 toBody, float radiusScale, List<Shape> shapes)
    {
        var chain = new Vertices(points.Length);
        foreach (var p in points)
        {
            var v = Map(offset + p, toBody);
            // A dropped point leaves no gap: A, NaN, B becomes the segment A to B.
            if (!float.IsFinite(v.X) || !float.IsFinite(v.Y)) continue;
            if (chain.Count > 0 && ConvexPieces.Near(chain[^1], v)) continue;
            chain.Add(v);
        }
        // With fewer than two points left no shape is added, so the collider attaches without
        // fixtures; false keeps the chain's ends unjoined.
        if (chain.Count == 2) shapes.Add(new EdgeShape(chain[0], chain[1]));
        else if (chain.Count > 2) shapes.Add(new ChainShape(chain, false));
    }
}
