/*
 * Turns a rectangle into polygon shapes in body space, through ConvexPieces. The Size and Offset
 * setters call OnShapeChanged after storing, which a direct write to the fields does not.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using Vertices = nkast.Aether.Physics2D.Common.Vertices;

namespace Corvalune.Engine.Physics;

/// <summary>A rectangle of <see cref="size"/> (full width and height) centred on <see cref="offset"/>.</summary>
public sealed class BoxCollider2D : ShapeCollider2D
{
    public Vector2 size = Vector2.One;
    public Vector2 offset;

    public Vector2 Size { get => size; set { size = value; OnShapeChanged(); } }

    public Vector2 Offset { get => offset; set { offset = value; OnShapeChanged(); } }

    protected override void BuildShapes(Matrix4x4 toBody, float radiusScale, List<Shape> shapes)
    {
        var h = size * 0.5f;
        // Mapping each corner lets toBody rotate or skew the box. Size (2, 1) at offset (1, 0)
        // spans x 0 to 2 and y -0.5 to 0.5 before mapping.
        var corners = new Vertices(4)
        {
            Map(offset + new Vector2(-h.X, -h.Y), toBody),
            Map(offset + new Vector2(h.X, -h.Y), toBody),
            Map(offset + new Vector2(h.X, h.Y), toBody),
            Map(offset + new Vector2(-h.X, h.Y), toBody),
        };
        // A zero size yields no pieces, hence no shape.
        foreach (var piece in ConvexPieces.Split(corners))
            shapes.Add(new PolygonShape(piece, density));
    }
}
