/*
 * Builds one circle shape, positioned by mapping offset through toBody. Setting Radius or Offset
 * calls OnShapeChanged; writing the fields directly does not.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;

namespace Corvalune.Engine.Physics;

/// <summary>A circle; a non-uniform node scale uses its larger axis.</summary>
public sealed class CircleCollider2D : ShapeCollider2D
{
    public float radius = 0.5f;
    public Vector2 offset;

    public float Radius { get => radius; set { radius = value; OnShapeChanged(); } }

    public Vector2 Offset { get => offset; set { offset = value; OnShapeChanged(); } }

    protected override void BuildShapes(Matrix4x4 toBody, float radiusScale, List<Shape> shapes)
    {
        float r = radius * radiusScale;
        // The negated test also stops NaN; a zero, negative or infinite radius likewise adds no
        // shape.
        if (!(r > 0f) || !float.IsFinite(r)) return;
        shapes.Add(new CircleShape(r, density) { Position = Map(offset, toBody) });
    }
}
