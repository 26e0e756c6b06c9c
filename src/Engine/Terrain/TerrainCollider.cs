using Corvalune.Engine.Physics;

namespace Corvalune.Engine.Terrain;

/// <summary>Tag of every sand fixture, so contacts and queries lead to the terrain's node.</summary>
public sealed class TerrainCollider : Collider2D
{
}
