using Corvalune.Engine.Liquid;
using Corvalune.Engine.Rendering;
using Corvalune.Engine.Runtime;

namespace Corvalune.Desktop.Liquid;

/// <summary>
/// The game's particle liquid as metaball input. A frozen particle is a grey lump whatever its
/// liquid was, so it is drawn with the stone look; an unknown look key draws as water (the content checker refuses one).
/// </summary>
public sealed class LiquidWorldSource : ILiquidSource
{
    readonly GameRuntime _runtime;

    public LiquidWorldSource(GameRuntime runtime) => _runtime = runtime;

    public float ParticleRadius => _runtime.TryGetSystem<LiquidWorld>()?.ParticleRadius ?? 0.1f;

    public void Collect(LiquidBatch batch)
    {
        var world = _runtime.TryGetSystem<LiquidWorld>();
        if (world == null) return;
        foreach (ref readonly var p in world.LiveParticles)
            batch.Add(p.Frozen ? LiquidLook.Stone : LookOf(p.Look), p.Position, p.Color);
    }

    public static LiquidLook LookOf(string? key) => key switch
    {
        LiquidLooks.Lava => LiquidLook.Lava,
        LiquidLooks.Poison => LiquidLook.Poison,
        LiquidLooks.Stone => LiquidLook.Stone,
        _ => LiquidLook.Water,
    };
}
