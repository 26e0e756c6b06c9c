using Corvalune.Engine.Liquid;
using Corvalune.Engine.Physics;
using Corvalune.Engine.Scenes;

/// <summary>
/// A sink: every liquid particle that hits this node's solid shape is removed. Particles report
/// touching a solid shape as a trigger contact, so that is where they are caught.
/// </summary>
public sealed class DeleteParticles : Component
{
    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (Node.GetComponent<Collider2D>() is { isTrigger: false }) other.Node.GetComponent<LiquidParticle>()?.Deactivate();
    }

    protected override void OnCollisionEnter2D(Collision2D collision) => collision.Collider.Node.GetComponent<LiquidParticle>()?.Deactivate();
}
