using Corvalune.Engine.Logging;
using Corvalune.Engine.Scenes;

namespace Corvalune.Engine.Physics;

/// <summary>
/// Contact begins and ends collected while the physics and liquid solvers step, dispatched after
/// the step so handlers may freely enable, disable, move or destroy things.
/// </summary>
public sealed class ContactBuffer
{
    enum Kind { TriggerEnter, TriggerExit, CollisionEnter, CollisionExit }

    readonly record struct Pending(Kind Kind, Collider2D Self, Collider2D Other, Collision2D? Collision);

    readonly Log _log;
    List<Pending> _pending = new();
    List<Pending> _dispatching = new();
    readonly List<Component> _scratch = new();

    public ContactBuffer(Log log) => _log = log;

    public int PendingCount => _pending.Count;

    /// <summary>Reports to <paramref name="self"/>'s node that <paramref name="other"/> entered a trigger overlap.</summary>
    public void TriggerEnter(Collider2D self, Collider2D other) => _pending.Add(new(Kind.TriggerEnter, self, other, null));

    public void TriggerExit(Collider2D self, Collider2D other) => _pending.Add(new(Kind.TriggerExit, self, other, null));

    public void CollisionEnter(Collider2D self, Collision2D collision) => _pending.Add(new(Kind.CollisionEnter, self, collision.Collider, collision));

    public void CollisionExit(Collider2D self, Collision2D collision) => _pending.Add(new(Kind.CollisionExit, self, collision.Collider, collision));

    /// <summary>Delivers everything collected so far; reports raised by handlers go out in the next dispatch.</summary>
    public void Dispatch()
    {
        (_pending, _dispatching) = (_dispatching, _pending);
        foreach (var p in _dispatching)
        {
            var node = p.Self.Node;
            if (node == null || node.IsDestroyed || p.Self.IsDestroyed) continue;
            _scratch.Clear();
            node.GetComponents(_scratch);
            foreach (var c in _scratch)
            {
                if (!c.IsActiveAndEnabled) continue;
                try
                {
                    switch (p.Kind)
                    {
                        case Kind.TriggerEnter: c.OnTriggerEnter2D(p.Other); break;
                        case Kind.TriggerExit: c.OnTriggerExit2D(p.Other); break;
                        case Kind.CollisionEnter: c.OnCollisionEnter2D(p.Collision!); break;
                        case Kind.CollisionExit: c.OnCollisionExit2D(p.Collision!); break;
                    }
                }
                catch (Exception ex)
                {
                    _log.Exception(ex, $"{c.GetType().Name} contact handler on '{node.Name}'");
                }
            }
        }
        _dispatching.Clear();
    }
}
