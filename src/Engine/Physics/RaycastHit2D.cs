using System.Numerics;

namespace Corvalune.Engine.Physics;

/// <summary>The nearest collider a ray met, where, and how far along the ray (in world units).</summary>
public readonly record struct RaycastHit2D(Collider2D Collider, Vector2 Point, Vector2 Normal, float Distance);
