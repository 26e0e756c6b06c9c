using Corvalune.Engine.Effects;
using Corvalune.Engine.Liquid;
using Corvalune.Engine.Rendering;
using Corvalune.Engine.Scenes;

/// <summary>Particle-collision handler of a lava spawner: a touched particle solidifies into a grey lump with a puff of steam.</summary>
public sealed class LavaEvents : Component
{
    public bool feverMode;

    public ParticleEmitter?[] steamP = [];

    /// <summary>Authored physics material of solid lava; nothing reads it.</summary>
    public string? solidLavaMaterial;

    protected override void Start()
    {
        if (steamP.Length == 0 || steamP[0] == null) return;
        for (int k = 1; k < steamP.Length; k++)
            steamP[k] = Runtime.Instantiate(steamP[0]!.Node).GetComponent<ParticleEmitter>();
    }

    public void OnCollideLava(Node p1, Node p2)
    {
        if (p1.Tag == p2.Tag || !p1.CompareTag("Metaball_liquid") || !p2.CompareTag("Player")) return;
        var particle = p2.GetComponent<LiquidParticle>();
        if (particle != null)
        {
            if (feverMode) particle.SetLifeTime(0.2f);
            particle.SetSpriteColor(Color.Grey * 0.6f);
            particle.SetHighDensity();
            particle.Freeze();
            particle.RemoveGlow();
        }
        foreach (var steam in steamP)
        {
            if (steam == null || steam.IsPlaying) continue;
            steam.Node.Position = p1.Position;
            steam.Play();
            break;
        }
    }
}
