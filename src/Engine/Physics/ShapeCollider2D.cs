using System.Numerics;
using Corvalune.Engine.Mathematics;
using Corvalune.Engine.Scenes;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using AetherVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Corvalune.Engine.Physics;

/// <summary>
/// A collider that builds Aether fixtures from its own shape. It attaches to the nearest
/// <see cref="Rigidbody2D"/> on its node or above (placed relative to that body, scaled by the
/// node's lossy scale), or to a static body of its own that follows the node when code moves it.
/// Disabling it removes its fixtures; enabling it builds them again.
/// </summary>
public abstract class ShapeCollider2D : Collider2D
{
    public float friction = 0.4f;

    /// <summary>Restitution: 0 stops dead, 1 bounces back at full speed.</summary>
    public float bounciness;

    /// <summary>Spreads the body's mass over its colliders (centre of mass, inertia).</summary>
    public float density = 1f;

    List<Fixture> _fixtures = new();
    Rigidbody2D? _rigidbody;
    Body? _ownBody;
    bool _isAttached;
    Vector3 _followedPosition;
    Quaternion _followedRotation;

    /// <summary>The body this collider moves with; null when it stands on its own static body.</summary>
    public Rigidbody2D? AttachedRigidbody => _rigidbody;

    /// <summary>The fixtures built for the current shape (several for a concave polygon).</summary>
    public IReadOnlyList<Fixture> Fixtures => _fixtures;

    /// <summary>Adds the shapes in body space: <paramref name="toBody"/> maps local points, <paramref name="radiusScale"/> scales radii.</summary>
    protected abstract void BuildShapes(Matrix4x4 toBody, float radiusScale, List<Shape> shapes);

    protected internal override void OnEnable() => PhysicsWorld.Of(Runtime).Apply(Attach);

    protected internal override void OnDisable() => PhysicsWorld.Of(Runtime).Apply(Detach);

    protected internal override void OnCloned()
    {
        _fixtures = new List<Fixture>();
        _rigidbody = null;
        _ownBody = null;
        _isAttached = false;
    }

    protected override void OnShapeChanged()
    {
        if (IsActiveAndEnabled) PhysicsWorld.Of(Runtime).Apply(Reattach);
    }

    internal Rigidbody2D? FindRigidbody()
    {
        for (var n = Node; n != null; n = n.Parent)
        {
            var rb = n.GetComponent<Rigidbody2D>();
            if (rb != null && !rb.IsReleased) return rb;
        }
        return null;
    }

    internal void Reattach()
    {
        Detach();
        Attach();
    }

    /// <summary>Own static body only: follow the node when code moved it.</summary>
    internal void FollowNode()
    {
        if (_ownBody == null) return;
        var pos = Node.Position;
        var rot = Node.Rotation;
        if (pos == _followedPosition && rot == _followedRotation) return;
        _ownBody.SetTransform(new AetherVector2(pos.X, pos.Y), Rigidbody2D.ZRadians(rot));
        _followedPosition = pos;
        _followedRotation = rot;
        WakeNeighbours(PhysicsWorld.Of(Runtime));
    }

    void WakeNeighbours(PhysicsWorld world)
    {
        foreach (var f in _fixtures)
            if (f.Body.Enabled) world.WakeBodiesNear(f);
    }

    void Attach()
    {
        if (_isAttached || !IsActiveAndEnabled) return;
        var world = PhysicsWorld.Of(Runtime);
        var rb = FindRigidbody();
        var body = rb?.EnsureBody();
        Node frameNode;
        if (rb != null && body != null)
        {
            _rigidbody = rb;
            frameNode = rb.Node;
        }
        else
        {
            _followedPosition = Node.Position;
            _followedRotation = Node.Rotation;
            _ownBody = world.World.CreateBody(new AetherVector2(_followedPosition.X, _followedPosition.Y), Rigidbody2D.ZRadians(_followedRotation), BodyType.Static);
            world.RegisterFollower(this);
            body = _ownBody;
            frameNode = Node;
        }
        _isAttached = true;

        var shapes = new List<Shape>();
        var scale = Node.LossyScale;
        BuildShapes(PortableMath.Multiply(Node.LocalToWorld, InverseFrame(frameNode)), MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y)), shapes);
        foreach (var shape in shapes)
        {
            var f = body.CreateFixture(shape);
            f.Tag = this;
            f.IsSensor = isTrigger;
            f.Friction = friction;
            f.Restitution = bounciness;
            _fixtures.Add(f);
        }
        _rigidbody?.OnColliderAttached(this);
        WakeNeighbours(world);
    }

    void Detach()
    {
        if (!_isAttached) return;
        _isAttached = false;
        foreach (var f in _fixtures)
            if (f.Body is { World: not null } b) b.Remove(f);
        _fixtures.Clear();
        if (_ownBody != null)
        {
            var world = PhysicsWorld.Of(Runtime);
            world.UnregisterFollower(this);
            if (_ownBody.World != null) world.World.Remove(_ownBody);
            _ownBody = null;
        }
        var rb = _rigidbody;
        _rigidbody = null;
        rb?.OnColliderDetached(this);
    }

    /// <summary>World → body space of a body standing on <paramref name="node"/> (position and z rotation, no scale).</summary>
    static Matrix4x4 InverseFrame(Node node)
    {
        var p = node.Position;
        return PortableMath.Multiply(Matrix4x4.CreateTranslation(-p.X, -p.Y, 0f), Matrix4x4.CreateRotationZ(-Rigidbody2D.ZRadians(node.Rotation)));
    }

    protected static AetherVector2 Map(Vector2 local, Matrix4x4 toBody)
    {
        var v = PortableMath.Transform(new Vector3(local, 0f), toBody);
        return new AetherVector2(v.X, v.Y);
    }
}
