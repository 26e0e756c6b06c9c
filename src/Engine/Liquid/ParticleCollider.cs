using Corvalune.Engine.Physics;

namespace Corvalune.Engine.Liquid;

/// <summary>
/// The collider a liquid particle shows to the rest of the game: what a trigger handler receives as
/// "other" when a particle touches it. It has no physics fixture; the liquid solver moves it.
/// </summary>
public sealed class ParticleCollider : Collider2D
{
    public float radius;

    /// <summary>The particle this collider belongs to.</summary>
    public LiquidParticle Particle { get; internal set; } = null!;
}
