using System.Numerics;
using Corvalune.Engine.Runtime;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using AetherWorld = nkast.Aether.Physics2D.Dynamics.World;
using AetherVector2 = nkast.Aether.Physics2D.Common.Vector2;
using AetherTransform = nkast.Aether.Physics2D.Common.Transform;

namespace Corvalune.Engine.Physics;

/// <summary>
/// The 2D physics world of a runtime. Every Aether fixture's <c>Tag</c> is the <see cref="Collider2D"/>
/// that owns it, so contacts and queries lead back to nodes.
/// Each fixed step: queued changes are applied, code moves of nodes reach their bodies, the world
/// steps, nodes follow their bodies, and contact begins and ends go to the runtime's contact buffer.
/// </summary>
public sealed class PhysicsWorld : IFixedStepSystem
{
    public static readonly Vector2 DefaultGravity = new(0f, -9.81f);

    readonly List<Rigidbody2D> _bodies = new();
    readonly List<ShapeCollider2D> _followers = new();
    readonly ContactTracker _contacts = new();
    List<Action> _deferred = new();
    List<Action> _applying = new();

    PhysicsWorld(GameRuntime runtime)
    {
        Runtime = runtime;
        World = new AetherWorld(new AetherVector2(DefaultGravity.X, DefaultGravity.Y));
    }

    public static PhysicsWorld Of(GameRuntime runtime) => runtime.GetOrAddSystem(r => new PhysicsWorld(r));

    public GameRuntime Runtime { get; }

    public AetherWorld World { get; }

    public int FixedOrder => 0;

    public Vector2 Gravity
    {
        get => FromAether(World.Gravity);
        set => World.Gravity = ToAether(value);
    }

    /// <summary>Rigid bodies currently in the world.</summary>
    public int BodyCount => _bodies.Count;

    /// <summary>Collider pairs overlapping after the last step.</summary>
    public int OverlapCount => _contacts.LiveCount;

    public void FixedStep(float dt)
    {
        ApplyDeferred();
        var gravity = World.Gravity;
        for (int i = 0; i < _bodies.Count; i++) _bodies[i].BeforeStep(dt, gravity);
        for (int i = 0; i < _followers.Count; i++) _followers[i].FollowNode();
        World.Step(dt);
        ApplyDeferred();
        for (int i = 0; i < _bodies.Count; i++) _bodies[i].AfterStep();
        _contacts.Collect(World, Runtime.Contacts);
    }

    /// <summary>
    /// Runs a change of bodies or fixtures now, or after the current step when the world is locked
    /// (Aether throws on changes from inside its own callbacks).
    /// </summary>
    public void Apply(Action change)
    {
        if (World.IsLocked) _deferred.Add(change);
        else change();
    }

    // ---- queries ----

    /// <summary>The first collider whose shape contains <paramref name="point"/>; edges and chains contain nothing.</summary>
    public Collider2D? OverlapPoint(Vector2 point, bool includeTriggers = true)
    {
        var p = ToAether(point);
        var box = new AABB(p, p);
        Collider2D? found = null;
        World.QueryAABB(f =>
        {
            if (f.Tag is not Collider2D c || !Accepts(f, includeTriggers) || !f.TestPoint(ref p)) return true;
            found = c;
            return false;
        }, ref box);
        return found;
    }

    /// <summary>The first collider touching the circle.</summary>
    public Collider2D? OverlapCircle(Vector2 center, float radius, bool includeTriggers = true)
    {
        Collider2D? found = null;
        VisitCircle(center, radius, includeTriggers, c => { found = c; return false; });
        return found;
    }

    /// <summary>Every collider touching the circle, once each, added to <paramref name="results"/>; returns how many.</summary>
    public int OverlapCircleAll(Vector2 center, float radius, List<Collider2D> results, bool includeTriggers = true)
    {
        int before = results.Count;
        VisitCircle(center, radius, includeTriggers, c =>
        {
            if (!results.Contains(c, ReferenceEqualityComparer.Instance)) results.Add(c);
            return true;
        });
        return results.Count - before;
    }

    /// <summary>The nearest collider along the ray within <paramref name="distance"/>, or null.</summary>
    public RaycastHit2D? Raycast(Vector2 origin, Vector2 direction, float distance, bool includeTriggers = true)
    {
        if (!(distance > 0f) || direction.LengthSquared() < 1e-12f || !float.IsFinite(distance)) return null;
        var dir = Vector2.Normalize(direction);
        RaycastHit2D? best = null;
        float bestFraction = float.MaxValue;
        World.RayCast((f, point, normal, fraction) =>
        {
            if (f.Tag is not Collider2D c || !Accepts(f, includeTriggers)) return -1f;
            if (fraction < bestFraction)
            {
                bestFraction = fraction;
                best = new RaycastHit2D(c, FromAether(point), FromAether(normal), fraction * distance);
            }
            return fraction;
        }, ToAether(origin), ToAether(origin + dir * distance));
        return best;
    }

    public static AetherVector2 ToAether(Vector2 v) => new(v.X, v.Y);

    public static Vector2 FromAether(AetherVector2 v) => new(v.X, v.Y);

    // ---- bookkeeping for bodies and colliders ----

    internal void Register(Rigidbody2D body) => _bodies.Add(body);

    internal void Unregister(Rigidbody2D body) => _bodies.Remove(body);

    internal void RegisterFollower(ShapeCollider2D collider) => _followers.Add(collider);

    internal void UnregisterFollower(ShapeCollider2D collider) => _followers.Remove(collider);

    /// <summary>
    /// Wakes the bodies near a fixture that appeared or moved without the solver's knowledge; Aether
    /// never evaluates contacts of sleeping bodies, so a trigger enabled around one would stay silent.
    /// </summary>
    internal void WakeBodiesNear(Fixture fixture)
    {
        for (int child = 0; child < fixture.Shape.ChildCount; child++)
        {
            fixture.GetAABB(out var box, child);
            World.QueryAABB(other =>
            {
                if (other.Body != fixture.Body && other.Body.BodyType != BodyType.Static && !other.Body.Awake) other.Body.Awake = true;
                return true;
            }, ref box);
        }
    }

    void ApplyDeferred()
    {
        while (_deferred.Count > 0)
        {
            (_deferred, _applying) = (_applying, _deferred);
            foreach (var change in _applying)
            {
                try { change(); }
                catch (Exception ex) { Runtime.Log.Exception(ex, "a queued physics change"); }
            }
            _applying.Clear();
        }
    }

    void VisitCircle(Vector2 center, float radius, bool includeTriggers, Func<Collider2D, bool> visit)
    {
        if (!(radius > 0f) || !float.IsFinite(radius)) return;
        var circle = new CircleShape(radius, 0f);
        var circleXf = new AetherTransform(ToAether(center), 0f);
        var box = new AABB(ToAether(center - new Vector2(radius)), ToAether(center + new Vector2(radius)));
        World.QueryAABB(f =>
        {
            if (f.Tag is not Collider2D c || !Accepts(f, includeTriggers)) return true;
            f.Body.GetTransform(out var bodyXf);
            for (int child = 0; child < f.Shape.ChildCount; child++)
                if (Collision.TestOverlap(circle, 0, f.Shape, child, ref circleXf, ref bodyXf))
                    return visit(c);
            return true;
        }, ref box);
    }

    static bool Accepts(Fixture f, bool includeTriggers) =>
        f.Body.Enabled && (includeTriggers || !f.IsSensor);
}
