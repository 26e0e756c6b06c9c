/*
 * Turns the physics world's fixtures into flat geometry that SolidResolver can push particles out
 * of. Refresh walks the enabled bodies, and Add writes one proxy per accepted fixture, sending its
 * corners through AddVertex into arrays shared by all shapes. A proxy finds its own corners by
 * Start and Count, while a circle keeps centre and radius in the proxy itself. Refresh also
 * discards the impulses held in the proxies, so ApplyImpulses has to run before the next Refresh.
 */
using Corvalune.Engine.Physics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;

namespace Corvalune.Engine.Liquid;

/// <summary>
/// Everything the static edge cache does not hold, gathered fresh each step: circles and polygons
/// of any body, edges and chains of moving bodies, and every sensor. There are few of these, so a
/// rebuild per step is cheaper than tracking their motion.
/// </summary>
internal sealed class SolidShapes
{
    /// <summary>
    /// Only the first Count entries are valid, and their indices hold only until the next Refresh.
    /// </summary>
    public ShapeProxy[] Items = new ShapeProxy[32];
    public int Count;

    /// <summary>World-space vertices (and, for polygons, outward face normals) of all shapes.</summary>
    public float[] VX = new float[256], VY = new float[256], NX = new float[256], NY = new float[256];
    int _vertexCount;

    public void Refresh(World world)
    {
        // Last step's proxies hold bodies and colliders; a removed level must not stay reachable through them.
        Array.Clear(Items, 0, Count);
        Count = 0;
        _vertexCount = 0;
        var bodies = world.BodyList;
        for (int b = 0; b < bodies.Count; b++)
        {
            var body = bodies[b];
            if (!body.Enabled) continue;
            bool isStatic = body.BodyType == BodyType.Static;
            var fixtures = body.FixtureList;
            for (int f = 0; f < fixtures.Count; f++)
            {
                var fixture = fixtures[f];
                bool edges = fixture.Shape is ChainShape or EdgeShape;
                if (isStatic && edges && !fixture.IsSensor) continue; // in the static cache
                Add(fixture, body);
            }
        }
    }

    void Add(Fixture fixture, Body body)
    {
        if (Count == Items.Length) Array.Resize(ref Items, Count * 2);
        var xf = body.GetTransform();
        // Taken after the resize above, since a reference into the old array would lose every
        // write made through it.
        ref var s = ref Items[Count];
        // The slot may hold a rejected shape's leftovers; clearing it also starts the impulse sums
        // JX, JY and JA at zero.
        s = default;
        s.Body = body;
        s.Owner = fixture.Tag as Collider2D;
        s.Sensor = fixture.IsSensor;
        s.Dynamic = body.BodyType == BodyType.Dynamic;
        var center = body.WorldCenter;
        s.CenterX = center.X;
        s.CenterY = center.Y;
        s.Start = _vertexCount;
        switch (fixture.Shape)
        {
            case CircleShape circle:
                {
                    var c = Transform.Multiply(circle.Position, ref xf);
                    s.Kind = ShapeKind.Circle;
                    s.CX = c.X;
                    s.CY = c.Y;
                    s.Radius = circle.Radius;
                    s.MinX = c.X - circle.Radius; s.MaxX = c.X + circle.Radius;
                    s.MinY = c.Y - circle.Radius; s.MaxY = c.Y + circle.Radius;
                    break;
                }
            case PolygonShape polygon:
                {
                    s.Kind = ShapeKind.Polygon;
                    var v = polygon.Vertices;
                    var n = polygon.Normals;
                    for (int i = 0; i < v.Count; i++)
                    {
                        var p = Transform.Multiply(v[i], ref xf);
                        // Normals are directions, so they take the body's rotation but not its
                        // position.
                        var normal = Complex.Multiply(n[i], ref xf.q);
                        AddVertex(p, normal);
                    }
                    break;
                }
            case EdgeShape edge:
                s.Kind = ShapeKind.Segments;
                AddVertex(Transform.Multiply(edge.Vertex1, ref xf), default);
                AddVertex(Transform.Multiply(edge.Vertex2, ref xf), default);
                break;
            case ChainShape chain:
                {
                    s.Kind = ShapeKind.Segments;
                    var v = chain.Vertices;
                    // A chain of n edges needs n + 1 points, hence the inclusive bound: ChildCount
                    // 3 emits points 0 to 3, and with only three vertices the last index wraps to
                    // 0 and closes the loop.
                    for (int i = 0; i <= chain.ChildCount && v.Count > 0; i++) AddVertex(Transform.Multiply(v[i % v.Count], ref xf), default);
                    break;
                }
            default:
                return;
        }
        s.Count = _vertexCount - s.Start;
        if (s.Kind != ShapeKind.Circle)
        {
            // Inverted bounds, so the first vertex replaces both ends.
            s.MinX = s.MinY = float.MaxValue;
            s.MaxX = s.MaxY = float.MinValue;
            for (int i = s.Start; i < _vertexCount; i++)
            {
                s.MinX = MathF.Min(s.MinX, VX[i]); s.MaxX = MathF.Max(s.MaxX, VX[i]);
                s.MinY = MathF.Min(s.MinY, VY[i]); s.MaxY = MathF.Max(s.MaxY, VY[i]);
            }
        }
        // One NaN or infinite bound makes the whole sum non-finite. Returning before Count
        // advances drops the shape, and the next Add reuses its slot.
        if (!float.IsFinite(s.MinX + s.MinY + s.MaxX + s.MaxY) || (s.Kind != ShapeKind.Circle && s.Count < 2)) return;
        Count++;
    }

    void AddVertex(Vector2 p, Vector2 normal)
    {
        // All four arrays grow together because one index addresses a corner and its normal.
        if (_vertexCount == VX.Length)
        {
            int size = _vertexCount * 2;
            Array.Resize(ref VX, size);
            Array.Resize(ref VY, size);
            Array.Resize(ref NX, size);
            Array.Resize(ref NY, size);
        }
        VX[_vertexCount] = p.X;
        VY[_vertexCount] = p.Y;
        NX[_vertexCount] = normal.X;
        NY[_vertexCount] = normal.Y;
        _vertexCount++;
    }

    /// <summary>Hands the particles' pushes to the dynamic bodies; they act in the next physics step.</summary>
    public void ApplyImpulses()
    {
        for (int i = 0; i < Count; i++)
        {
            ref var s = ref Items[i];
            if (!s.Dynamic || (s.JX == 0f && s.JY == 0f && s.JA == 0f)) continue;
            // A non-finite impulse is dropped whole, as it would spoil the body's velocity. The
            // sums are not cleared here, so a second call before Refresh would apply them again.
            if (!float.IsFinite(s.JX + s.JY + s.JA)) continue;
            s.Body.ApplyLinearImpulse(new Vector2(s.JX, s.JY));
            s.Body.ApplyAngularImpulse(s.JA);
        }
    }
}
