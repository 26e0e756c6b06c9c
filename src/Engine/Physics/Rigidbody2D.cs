using System.Numerics;
using Corvalune.Engine.Mathematics;
using Corvalune.Engine.Scenes;
using nkast.Aether.Physics2D.Dynamics;
using AetherBodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using AetherVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Corvalune.Engine.Physics;

/// <summary>
/// A body in the 2D simulation. Colliders on this node and below attach to it. Its node follows the
/// body after every step; moving the node from code moves the body at the start of the next step.
/// Authored fields may be changed at run time: they are applied before each step.
/// </summary>
public sealed class Rigidbody2D : Component
{
    const float MinimumMass = 1e-4f;

    public RigidbodyType2D bodyType;

    /// <summary>Kilograms; wins over the colliders' densities, which only shape the inertia.</summary>
    public float mass = 1f;

    /// <summary>Linear damping per second.</summary>
    public float drag;

    public float angularDrag = 0.05f;

    /// <summary>Multiplies the world's gravity for this body; 0 floats.</summary>
    public float gravityScale = 1f;

    public RigidbodyConstraints2D constraints;

    /// <summary>Continuous collision against other moving bodies too, for small fast things.</summary>
    public bool isBullet;

    bool _simulated = true;
    Vector2 _pendingVelocity;
    float _pendingAngularVelocity;
    Body? _body;
    List<ShapeCollider2D> _attached = new();
    Vector3 _syncedPosition;
    Quaternion _syncedRotation;
    Vector2? _moveTarget;
    AetherVector2 _preStepPosition;
    float _preStepAngle;
    AetherVector2 _moveTargetThisStep;
    AetherVector2 _velocityBeforeMove;
    AetherVector2 _writtenBodyPosition;
    float _writtenBodyAngle;
    bool _restoreVelocityAfterMove;
    float _appliedMass = float.NaN;
    bool _released;

    /// <summary>The Aether body, for solvers that push bodies directly (the liquid). Null until the body exists.</summary>
    public Body? Body => _body;

    /// <summary>Linear velocity at the start of the last step: the speed of impact for contacts that began in it.</summary>
    internal Vector2 PreStepVelocity { get; private set; }

    public RigidbodyType2D BodyType { get => bodyType; set { bodyType = value; ApplySettingsNow(); } }

    public RigidbodyConstraints2D Constraints { get => constraints; set { constraints = value; ApplySettingsNow(); } }

    public float AngularDrag { get => angularDrag; set { angularDrag = value; ApplySettingsNow(); } }

    public float GravityScale { get => gravityScale; set { gravityScale = value; ApplySettingsNow(); } }

    /// <summary>World units per second. Non-finite values are refused (zero, with an error line).</summary>
    public Vector2 velocity
    {
        get => _body != null ? PhysicsWorld.FromAether(_body.LinearVelocity) : _pendingVelocity;
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y))
            {
                ReportNotFinite("velocity");
                value = Vector2.Zero;
            }
            if (!_simulated) return; // an unsimulated body stays at rest
            if (_body != null) _body.LinearVelocity = PhysicsWorld.ToAether(value);
            else _pendingVelocity = value;
        }
    }

    /// <summary>Degrees per second, counter-clockwise.</summary>
    public float angularVelocity
    {
        get => _body != null ? _body.AngularVelocity * EulerAngles.Rad2Deg : _pendingAngularVelocity;
        set
        {
            if (!float.IsFinite(value))
            {
                ReportNotFinite("angular velocity");
                value = 0f;
            }
            if (!_simulated) return;
            if (_body != null) _body.AngularVelocity = value * EulerAngles.Deg2Rad;
            else _pendingAngularVelocity = value;
        }
    }

    /// <summary>
    /// Off: the body leaves the simulation (no contacts, nothing moves it, velocity zero) and its node
    /// may be moved freely; on again: it continues from wherever the node is.
    /// </summary>
    public bool simulated
    {
        get => _simulated;
        set
        {
            if (_simulated == value) return;
            _simulated = value;
            if (!value)
            {
                _pendingVelocity = Vector2.Zero;
                _pendingAngularVelocity = 0f;
            }
            if (_body != null) PhysicsWorld.Of(Runtime).Apply(UpdateEnabled);
        }
    }

    /// <summary>World position of the body. Setting it teleports body and node at once.</summary>
    public Vector2 position
    {
        get => _body != null ? PhysicsWorld.FromAether(_body.Position) : new Vector2(Node.Position.X, Node.Position.Y);
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y)) { ReportNotFinite("position"); return; }
            var p = Node.Position;
            Node.Position = new Vector3(value, p.Z);
            if (_body == null) return;
            var world = PhysicsWorld.Of(Runtime);
            if (world.World.IsLocked) world.Apply(() => TeleportToNode(keepAngle: true));
            else TeleportToNode(keepAngle: true); // the conveyor does this every step: no closure
        }
    }

    /// <summary>Rotation about z in degrees. Setting it turns body and node at once.</summary>
    public float rotation
    {
        get => _body != null ? _body.Rotation * EulerAngles.Rad2Deg : EulerAngles.ZDegrees(Node.Rotation);
        set
        {
            if (!float.IsFinite(value)) { ReportNotFinite("rotation"); return; }
            Node.Rotation = WithZ(Node.Rotation, value * EulerAngles.Deg2Rad);
            if (_body != null) PhysicsWorld.Of(Runtime).Apply(() => TeleportToNode(keepAngle: false));
        }
    }

    public void AddForce(Vector2 force)
    {
        if (!IsFinite(force)) { ReportNotFinite("force"); return; }
        if (_body != null && _simulated) _body.ApplyForce(PhysicsWorld.ToAether(force));
    }

    public void AddImpulse(Vector2 impulse)
    {
        if (!IsFinite(impulse)) { ReportNotFinite("impulse"); return; }
        if (_body != null && _simulated) _body.ApplyLinearImpulse(PhysicsWorld.ToAether(impulse));
    }

    /// <summary>An impulse at a world point, which also spins the body.</summary>
    public void AddImpulse(Vector2 impulse, Vector2 point)
    {
        if (!IsFinite(impulse) || !IsFinite(point)) { ReportNotFinite("impulse"); return; }
        if (_body != null && _simulated) _body.ApplyLinearImpulse(PhysicsWorld.ToAether(impulse), PhysicsWorld.ToAether(point));
    }

    /// <summary>
    /// Moves the body to <paramref name="target"/> during the next step. A kinematic body travels
    /// there with a velocity so it pushes what it meets; other bodies are placed there.
    /// </summary>
    public void MovePosition(Vector2 target)
    {
        if (!IsFinite(target)) { ReportNotFinite("move target"); return; }
        _moveTarget = target;
    }

    protected internal override void OnEnable() => PhysicsWorld.Of(Runtime).Apply(Activate);

    protected internal override void OnDisable() => PhysicsWorld.Of(Runtime).Apply(UpdateEnabled);

    protected internal override void OnDestroy()
    {
        _released = true;
        PhysicsWorld.Of(Runtime).Apply(Release);
    }

    protected internal override void OnCloned()
    {
        _body = null;
        _attached = new List<ShapeCollider2D>();
        _moveTarget = null;
        _appliedMass = float.NaN;
    }

    // ---- used by colliders and the world ----

    /// <summary>Creates the body at the node's pose on first need (a collider may wake before its body).</summary>
    internal Body? EnsureBody()
    {
        if (_body != null) return _body;
        if (_released || IsDestroyed || Node.IsDestroyed) return null;
        var world = PhysicsWorld.Of(Runtime);
        var pos = Node.Position;
        var rot = Node.Rotation;
        _body = world.World.CreateBody(new AetherVector2(pos.X, pos.Y), ZRadians(rot), ToAether(bodyType));
        _body.Tag = this;
        _body.Enabled = false;
        RememberSync();
        ApplySettings();
        _body.LinearVelocity = PhysicsWorld.ToAether(_pendingVelocity);
        _body.AngularVelocity = _pendingAngularVelocity * EulerAngles.Deg2Rad;
        world.Register(this);
        return _body;
    }

    internal void OnColliderAttached(ShapeCollider2D collider)
    {
        if (!_attached.Contains(collider)) _attached.Add(collider);
        RefreshMass();
    }

    internal void OnColliderDetached(ShapeCollider2D collider)
    {
        _attached.Remove(collider);
        RefreshMass();
    }

    /// <summary>Before the step: take code moves of the node, apply authored fields, note the pose.</summary>
    internal void BeforeStep(float dt, AetherVector2 gravity)
    {
        var body = _body!;
        if (Node.Position != _syncedPosition || Node.Rotation != _syncedRotation)
            TeleportToNode(keepAngle: Node.Rotation == _syncedRotation);
        ApplySettings();
        if (!body.Enabled) return;
        if (!IsSane(body))
        {
            // Set on the Aether body directly (the liquid does that); stop it before the solver spreads it.
            ReportNotFinite("pose or velocity");
            ResetMotion(body, _writtenBodyPosition, _writtenBodyAngle);
        }

        if (_moveTarget is { } target)
        {
            _moveTarget = null;
            var t = PhysicsWorld.ToAether(target);
            if (body.BodyType == AetherBodyType.Kinematic)
            {
                _velocityBeforeMove = body.LinearVelocity;
                _restoreVelocityAfterMove = true;
                _moveTargetThisStep = t;
                body.LinearVelocity = (t - body.Position) * (1f / dt);
            }
            else
            {
                body.SetTransform(t, body.Rotation);
            }
        }

        if (body.BodyType == AetherBodyType.Dynamic && gravityScale != 0f && gravityScale != 1f)
            body.ApplyForce(gravity * (body.Mass * (gravityScale - 1f)));

        var v = body.LinearVelocity;
        if ((constraints & RigidbodyConstraints2D.FreezePositionX) != 0) v.X = 0f;
        if ((constraints & RigidbodyConstraints2D.FreezePositionY) != 0) v.Y = 0f;
        if (v != body.LinearVelocity) body.LinearVelocity = v;

        _preStepPosition = body.Position;
        _preStepAngle = body.Rotation;
        PreStepVelocity = PhysicsWorld.FromAether(body.LinearVelocity);
    }

    /// <summary>After the step: keep frozen axes, stop bad numbers, and move the node to the body.</summary>
    internal void AfterStep()
    {
        var body = _body!;
        if (!body.Enabled || body.BodyType == AetherBodyType.Static) return;

        if (_restoreVelocityAfterMove)
        {
            _restoreVelocityAfterMove = false;
            body.SetTransform(_moveTargetThisStep, body.Rotation);
            body.LinearVelocity = _velocityBeforeMove;
        }

        if (!IsSane(body))
        {
            ReportNotFinite("pose or velocity from the solver");
            ResetMotion(body, _preStepPosition, _preStepAngle);
        }

        if ((constraints & RigidbodyConstraints2D.FreezePosition) != 0)
        {
            var p = body.Position;
            var v = body.LinearVelocity;
            if ((constraints & RigidbodyConstraints2D.FreezePositionX) != 0) { p.X = _preStepPosition.X; v.X = 0f; }
            if ((constraints & RigidbodyConstraints2D.FreezePositionY) != 0) { p.Y = _preStepPosition.Y; v.Y = 0f; }
            if (p != body.Position) body.SetTransform(p, body.Rotation);
            body.LinearVelocity = v;
        }

        var bp = body.Position;
        if (bp == _writtenBodyPosition && body.Rotation == _writtenBodyAngle) return; // resting: the node is already there
        Node.Position = new Vector3(bp.X, bp.Y, Node.Position.Z);
        Node.Rotation = WithZ(Node.Rotation, body.Rotation);
        RememberSync();
    }

    /// <summary>Node and body agree now; a later difference on the node side is a move by code.</summary>
    void RememberSync()
    {
        _syncedPosition = Node.Position;
        _syncedRotation = Node.Rotation;
        _writtenBodyPosition = _body!.Position;
        _writtenBodyAngle = _body.Rotation;
    }

    // ---- internals ----

    void Activate()
    {
        if (!IsActiveAndEnabled) return;
        if (EnsureBody() == null) return;
        UpdateEnabled();
        ReclaimColliders();
    }

    void UpdateEnabled()
    {
        if (_body == null) return;
        bool on = _simulated && IsActiveAndEnabled;
        if (!_simulated)
        {
            _body.LinearVelocity = AetherVector2.Zero;
            _body.AngularVelocity = 0f;
        }
        if (_body.Enabled != on) _body.Enabled = on;
    }

    /// <summary>True once the component is being destroyed: colliders must look further up for a body.</summary>
    internal bool IsReleased => _released;

    void Release()
    {
        if (_body == null) return;
        var world = PhysicsWorld.Of(Runtime);
        world.Unregister(this);
        if (_body.World != null) world.World.Remove(_body);
        _body = null;
        var orphans = _attached.ToArray();
        _attached.Clear();
        foreach (var c in orphans) c.Reattach();
    }

    /// <summary>Colliders below that woke before this body attached elsewhere; they belong here now.</summary>
    void ReclaimColliders()
    {
        foreach (var c in Node.GetComponentsInChildren<ShapeCollider2D>(includeInactive: true))
            if (c.IsActiveAndEnabled && c.AttachedRigidbody != this && c.FindRigidbody() == this)
                c.Reattach();
    }

    void TeleportToNode(bool keepAngle)
    {
        if (_body == null) return;
        var pos = Node.Position;
        _body.SetTransform(new AetherVector2(pos.X, pos.Y), keepAngle ? _body.Rotation : ZRadians(Node.Rotation));
        if (_body.BodyType != AetherBodyType.Static) _body.Awake = true;
        RememberSync();
    }

    void ApplySettingsNow()
    {
        if (_body == null) return;
        PhysicsWorld.Of(Runtime).Apply(ApplySettings);
    }

    void ApplySettings()
    {
        var body = _body;
        if (body == null) return;
        bool massDirty = false;
        var type = ToAether(bodyType);
        if (body.BodyType != type) { body.BodyType = type; massDirty = true; }
        bool fixedRotation = (constraints & RigidbodyConstraints2D.FreezeRotation) != 0;
        if (body.FixedRotation != fixedRotation) { body.FixedRotation = fixedRotation; massDirty = true; }
        if (body.LinearDamping != drag) body.LinearDamping = drag;
        if (body.AngularDamping != angularDrag) body.AngularDamping = angularDrag;
        if (body.IsBullet != isBullet) body.IsBullet = isBullet;
        bool ignoreGravity = gravityScale == 0f;
        if (body.IgnoreGravity != ignoreGravity) body.IgnoreGravity = ignoreGravity;
        if (massDirty || _appliedMass != mass) RefreshMass();
    }

    /// <summary>Aether derives mass from fixture densities; the authored mass wins, keeping the shape's inertia proportions.</summary>
    void RefreshMass()
    {
        var body = _body;
        if (body == null || body.World?.IsLocked == true) return;
        _appliedMass = mass;
        if (body.BodyType != AetherBodyType.Dynamic) return;
        body.ResetMassData();
        float target = MathF.Max(MinimumMass, float.IsFinite(mass) ? mass : 1f);
        float m0 = body.Mass;
        var c = body.LocalCenter;
        float c2 = c.X * c.X + c.Y * c.Y;
        float centralInertia = body.Inertia - m0 * c2;
        body.Mass = target;
        if (m0 > 0f && centralInertia > 0f && !body.FixedRotation)
            body.Inertia = centralInertia * (target / m0) + target * c2;
    }

    void ReportNotFinite(string what)
    {
        var log = Node?.Scene?.Runtime.Log;
        log?.Error($"Rigidbody2D on '{Node?.Name}': non-finite {what} reset to zero");
    }

    static void ResetMotion(Body body, AetherVector2 position, float angle)
    {
        if (!float.IsFinite(position.X) || !float.IsFinite(position.Y)) position = AetherVector2.Zero;
        body.SetTransform(position, float.IsFinite(angle) ? angle : 0f);
        body.LinearVelocity = AetherVector2.Zero;
        body.AngularVelocity = 0f;
    }

    static bool IsSane(Body b) =>
        float.IsFinite(b.Position.X) && float.IsFinite(b.Position.Y) && float.IsFinite(b.Rotation)
        && float.IsFinite(b.LinearVelocity.X) && float.IsFinite(b.LinearVelocity.Y) && float.IsFinite(b.AngularVelocity);

    static bool IsFinite(Vector2 v) => float.IsFinite(v.X) && float.IsFinite(v.Y);

    static AetherBodyType ToAether(RigidbodyType2D t) => t switch
    {
        RigidbodyType2D.Kinematic => AetherBodyType.Kinematic,
        RigidbodyType2D.Static => AetherBodyType.Static,
        _ => AetherBodyType.Dynamic,
    };

    internal static float ZRadians(Quaternion q)
    {
        if (MathF.Abs(q.X) < 1e-6f && MathF.Abs(q.Y) < 1e-6f) return 2f * MathF.Atan2(q.Z, q.W);
        return EulerAngles.ZDegrees(q) * EulerAngles.Deg2Rad;
    }

    /// <summary>The rotation with its z angle replaced, keeping any tilt about x and y.</summary>
    internal static Quaternion WithZ(Quaternion q, float radians)
    {
        if (MathF.Abs(q.X) < 1e-6f && MathF.Abs(q.Y) < 1e-6f) return Quaternion.CreateFromAxisAngle(Vector3.UnitZ, radians);
        var e = EulerAngles.FromQuaternion(q);
        return EulerAngles.ToQuaternion(e.X, e.Y, radians * EulerAngles.Rad2Deg);
    }
}
