/*
 * Records the contact callbacks of one node in the order they arrive, so tests can compare whole
 * sequences or count a single event. Entering collisions are also kept as objects, for checks on
 * normals and velocities.
 */
using Corvalune.Engine.Physics;
using Corvalune.Engine.Scenes;

namespace Corvalune.Engine.Tests.Physics;

/// <summary>Writes every contact callback of its node as "Kind:otherNode".</summary>
sealed class ContactRecorder : Component
{
    public readonly List<string> Events = new();
    public readonly List<Collision2D> Collisions = new();
    /// <summary>
    /// Lets a test act from inside the callback. It runs after the event is logged, so the entry
    /// exists even if the action disables the collider.
    /// </summary>
    public Action<Collider2D>? OnTriggerEnter;

    public int Count(string e) => Events.Count(x => x == e);

    protected internal override void OnTriggerEnter2D(Collider2D other)
    {
        Events.Add("TriggerEnter:" + other.Node.Name);
        OnTriggerEnter?.Invoke(other);
    }

    protected internal override void OnTriggerExit2D(Collider2D other) => Events.Add("TriggerExit:" + other.Node.Name);

    protected internal override void OnCollisionEnter2D(Collision2D collision)
    {
        Events.Add("CollisionEnter:" + collision.Node.Name);
        Collisions.Add(collision);
    }

    protected internal override void OnCollisionExit2D(Collision2D collision) => Events.Add("CollisionExit:" + collision.Node.Name);
}
