using System.Numerics;
using Corvalune.Engine.Rendering;
using Corvalune.Engine.Scenes;

namespace Corvalune.Engine.Liquid;

/// <summary>
/// Handle of one pooled liquid particle on its node. The solver owns the state; these operations
/// change it in place. Deactivating the node (or <see cref="Deactivate"/>) returns the particle to
/// its spawner's pool.
/// </summary>
public sealed class LiquidParticle : Component
{
    internal LiquidWorld? World;
    internal int Slot = -1;
    internal int PoolIndex;

    public LiquidSpawner? Spawner { get; internal set; }

    public ParticleCollider Collider { get; internal set; } = null!;

    /// <summary>True while the particle is out of the pool and in the liquid.</summary>
    public bool IsLive => World != null && World.Store.Live[Slot];

    public Vector2 Position => World == null ? Vector2.Zero : new(World.Store.X[Slot], World.Store.Y[Slot]);

    /// <summary>World units per second; a non-finite value is taken as zero so it cannot spread.</summary>
    public Vector2 Velocity
    {
        get => World == null ? Vector2.Zero : new(World.Store.VX[Slot], World.Store.VY[Slot]);
        set
        {
            if (World == null) return;
            bool ok = float.IsFinite(value.X) && float.IsFinite(value.Y);
            World.Store.VX[Slot] = ok ? value.X : 0f;
            World.Store.VY[Slot] = ok ? value.Y : 0f;
        }
    }

    /// <summary>False: the solver leaves the particle alone (a tween may move the node) and it raises no contacts.</summary>
    public bool Simulated
    {
        get => World == null || World.Store.Simulated[Slot];
        set => World?.SetSimulated(Slot, value);
    }

    public Color Color => World == null || Spawner == null ? Color.White : World.ColorOf(Slot);

    public bool Glow => World != null && World.Store.Glow[Slot];

    public bool IsFrozen => World != null && World.Store.Frozen[Slot];

    /// <summary>Hidden, still, unfrozen and back in the pool.</summary>
    public void Deactivate()
    {
        if (Node.ActiveSelf) Node.SetActive(false);
        else World?.Release(Slot);
    }

    /// <summary>Ten times heavier: it sinks through and shoves ordinary particles.</summary>
    public void SetHighDensity()
    {
        if (World != null) World.Store.Mass[Slot] = World.Settings.HighDensityMassFactor;
    }

    /// <summary>Fixed in place; other particles collide with it as with a solid lump.</summary>
    public void Freeze()
    {
        if (World == null) return;
        World.Store.Frozen[Slot] = true;
        World.Store.VX[Slot] = World.Store.VY[Slot] = 0f;
    }

    public void RemoveGlow()
    {
        if (World != null) World.Store.Glow[Slot] = false;
    }

    /// <summary>Deactivates the particle after <paramref name="seconds"/> of play.</summary>
    public void SetLifeTime(float seconds)
    {
        if (World == null || float.IsNaN(seconds)) return;
        World.Store.SetLife(Slot, seconds);
    }

    /// <summary>Its own colour from now on, instead of following the spawner's fill colour.</summary>
    public void SetSpriteColor(Color color)
    {
        if (World == null) return;
        World.Store.Color[Slot] = color;
        World.Store.OwnColor[Slot] = true;
        World.MarkDrawDirty();
    }

    protected internal override void OnEnable() => World?.OnParticleEnabled(Slot);

    protected internal override void OnDisable() => World?.Release(Slot);

    protected internal override void OnCloned()
    {
        World = null;
        Slot = -1;
        Spawner = null;
    }
}
