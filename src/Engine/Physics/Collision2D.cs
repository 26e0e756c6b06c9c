using System.Numerics;
using Corvalune.Engine.Scenes;

namespace Corvalune.Engine.Physics;

/// <summary>A collision report: <see cref="Collider"/> is the other object's collider.</summary>
public sealed record Collision2D(Collider2D Collider, Collider2D OtherCollider, Vector2 Point, Vector2 Normal, Vector2 RelativeVelocity)
{
    public Node Node => Collider.Node;
}
