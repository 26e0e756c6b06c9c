namespace Corvalune.Desktop.Liquid;

/// <summary>Live liquid particles for the metaball renderer, copied into a reused batch each frame.</summary>
public interface ILiquidSource
{
    /// <summary>Particle radius in world units; the soft blobs are drawn a few radii wide.</summary>
    float ParticleRadius { get; }

    void Collect(LiquidBatch batch);
}
