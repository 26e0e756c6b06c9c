/*
 * Compares the pairs touching now with those from the previous call and queues the differences in
 * a ContactBuffer. Collect stamps each touching pair with the step number, then reports ends for
 * tracked pairs left unstamped, and after them begins for new pairs. Report queues two messages
 * per change, one for each collider. Collect belongs after each world step, since it sees only
 * what touches at that moment.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;

namespace Corvalune.Engine.Physics;

/// <summary>
/// Turns Aether's touching contacts into one begin and one end per overlapping collider pair,
/// however many fixtures the two share and however often Aether re-reports them. Reads the
/// contact list after the step, so nothing is reported mid-solve and the order is the world's.
/// </summary>
internal sealed class ContactTracker
{
    /// <summary>
    /// The bodies and IsTrigger are fixed at the first touch; Point and NormalAToB keep the last
    /// measurement, which is what an end report carries.
    /// </summary>
    sealed class PairState(ColliderPair pair, Body bodyA, Body bodyB, bool isTrigger)
    {
        public readonly ColliderPair Pair = pair;
        public readonly Body BodyA = bodyA;
        public readonly Body BodyB = bodyB;
        public readonly bool IsTrigger = isTrigger;
        public int SeenInStep;
        public Vector2 Point;
        public Vector2 NormalAToB;
    }

    readonly Dictionary<ColliderPair, PairState> _live = new();
    /// <summary>
    /// Holds the same pairs as _live between calls, in the order they began, so ends are reported
    /// in that order.
    /// </summary>
    List<PairState> _order = new();
    List<PairState> _kept = new();
    readonly List<PairState> _begun = new();
    int _step;

    /// <summary>Pairs overlapping after the last step.</summary>
    public int LiveCount => _live.Count;

    public void Collect(World world, ContactBuffer buffer)
    {
        _step++;
        foreach (var contact in world.ContactList)
        {
            if (!contact.IsTouching) continue;
            var fa = contact.FixtureA;
            var fb = contact.FixtureB;
            if (fa.Tag is not Collider2D a || fb.Tag is not Collider2D b || ReferenceEquals(a, b)) continue;
            // A disabled body's pair goes unstamped and therefore ends below.
            if (!fa.Body.Enabled || !fb.Body.Enabled) continue;
            var key = new ColliderPair(a, b);
            if (_live.TryGetValue(key, out var state))
            {
                // Two colliders sharing three touching contacts are measured once per step, from
                // the first.
                if (state.SeenInStep == _step) continue;
                state.SeenInStep = _step;
                // The key matches either way round, so this contact may name the two colliders in
                // the opposite order to the stored pair.
                if (!state.IsTrigger) Measure(state, contact, ReferenceEquals(state.Pair.A, a));
                continue;
            }
            state = new PairState(key, fa.Body, fb.Body, fa.IsSensor || fb.IsSensor) { SeenInStep = _step };
            if (!state.IsTrigger) Measure(state, contact, sameOrder: true);
            _live.Add(key, state);
            _begun.Add(state);
        }

        _kept.Clear();
        foreach (var state in _order)
        {
            if (state.SeenInStep == _step) { _kept.Add(state); continue; }
            _live.Remove(state.Pair);
            Report(state, buffer, begin: false);
        }
        foreach (var state in _begun)
        {
            _kept.Add(state);
            Report(state, buffer, begin: true);
        }
        _begun.Clear();
        (_order, _kept) = (_kept, _order);
    }

    static void Measure(PairState state, nkast.Aether.Physics2D.Dynamics.Contacts.Contact contact, bool sameOrder)
    {
        contact.GetWorldManifold(out var normal, out var points);
        // With no points the middle between the two bodies stands in; two points such as (0, 0)
        // and (2, 0) give (1, 0).
        int count = contact.Manifold.PointCount;
        var point = count switch
        {
            0 => (state.BodyA.Position + state.BodyB.Position) * 0.5f,
            1 => points[0],
            _ => (points[0] + points[1]) * 0.5f,
        };
        state.Point = PhysicsWorld.FromAether(point);
        var n = PhysicsWorld.FromAether(normal);
        state.NormalAToB = sameOrder ? n : -n;
    }

    static void Report(PairState s, ContactBuffer buffer, bool begin)
    {
        var (a, b) = (s.Pair.A, s.Pair.B);
        if (s.IsTrigger)
        {
            if (begin) { buffer.TriggerEnter(a, b); buffer.TriggerEnter(b, a); }
            else { buffer.TriggerExit(a, b); buffer.TriggerExit(b, a); }
            return;
        }
        // Impact speed for a begin (the solver has already stopped the bodies); the current one at the end.
        var va = Velocity(s.BodyA, begin);
        var vb = Velocity(s.BodyB, begin);
        // Each side gets the other's velocity minus its own: with A moving at (0, -3) and B at
        // rest, forA carries (0, 3).
        var forA = new Collision2D(b, a, s.Point, -s.NormalAToB, vb - va);
        var forB = new Collision2D(a, b, s.Point, s.NormalAToB, va - vb);
        if (begin) { buffer.CollisionEnter(a, forA); buffer.CollisionEnter(b, forB); }
        else { buffer.CollisionExit(a, forA); buffer.CollisionExit(b, forB); }
    }

    /// <summary>
    /// A body whose Tag is not a Rigidbody2D gives its current velocity even for a begin.
    /// </summary>
    static Vector2 Velocity(Body body, bool beforeStep) =>
        beforeStep && body.Tag is Rigidbody2D rb ? rb.PreStepVelocity : PhysicsWorld.FromAether(body.LinearVelocity);
}
