using System.Numerics;
using Corvalune.Engine.Runtime;
using AetherWorld = nkast.Aether.Physics2D.Dynamics.World;
using AetherVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Corvalune.Engine.Physics;

/// <summary>
/// The 2D physics world of a runtime. Every Aether fixture's <c>Tag</c> is the <see cref="Collider2D"/>
/// that owns it, so contacts and queries lead back to nodes.
/// </summary>
public sealed class PhysicsWorld : IFixedStepSystem
{
    public static readonly Vector2 DefaultGravity = new(0f, -9.81f);

    PhysicsWorld(GameRuntime runtime)
    {
        Runtime = runtime;
        World = new AetherWorld(new AetherVector2(DefaultGravity.X, DefaultGravity.Y));
    }

    public static PhysicsWorld Of(GameRuntime runtime) => runtime.GetOrAddSystem(r => new PhysicsWorld(r));

    public GameRuntime Runtime { get; }

    public AetherWorld World { get; }

    public int FixedOrder => 0;

    public void FixedStep(float dt) => World.Step(dt);

    public static AetherVector2 ToAether(Vector2 v) => new(v.X, v.Y);

    public static Vector2 FromAether(AetherVector2 v) => new(v.X, v.Y);
}
