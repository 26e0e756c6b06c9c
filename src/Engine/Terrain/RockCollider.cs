using Corvalune.Engine.Physics;

namespace Corvalune.Engine.Terrain;

/// <summary>Tag of every rock fixture, so contacts and queries lead to the rock's node.</summary>
public sealed class RockCollider : Collider2D
{
}
