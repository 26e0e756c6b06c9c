using Corvalune.Engine.Physics;
using nkast.Aether.Physics2D.Dynamics;

namespace Corvalune.Engine.Liquid;

/// <summary>
/// One fixture of the physics world as the liquid sees it this step: world-space geometry, whether
/// it pushes (solid) or only reports (sensor), and the impulse the particles gave it.
/// </summary>
internal struct ShapeProxy
{
    public ShapeKind Kind;
    public bool Sensor;
    public bool Dynamic;
    public Body Body;
    public Collider2D? Owner;
    public float MinX, MinY, MaxX, MaxY;
    public float CX, CY, Radius;
    public int Start, Count;
    public float CenterX, CenterY;
    public float JX, JY, JA;
}
