using System.Numerics;
using Corvalune.Engine.Scenes;

namespace brevik.Corvalune.Core;

/// <summary>
/// Spawns short-lived effects at a world position. Copies sit at the root of the play scene, not
/// under the level, so each lives exactly its lifetime even when the level is replaced meanwhile.
/// </summary>
public sealed class FxManager : Component
{
    const float SmokeLifetime = 2f;
    const float BombLifetime = 2f;
    const float DirtLifetime = 3f;
    const float SharkBiteLifetime = 2f;

    public Node fxSmoke = null!;

    public Node fxBomb = null!;

    public Node durtVfx = null!;

    public Node sharkBiteVfx = null!;

    public void SpawnFxSmoke(Vector3 position) => Spawn(fxSmoke, position, SmokeLifetime);

    public void SpawnBomb(Vector3 position) => Spawn(fxBomb, position, BombLifetime);

    public void SpawnDurtVfx(Vector3 position) => Spawn(durtVfx, position, DirtLifetime);

    public void SpawnSharkBiteVfx(Vector3 position) => Spawn(sharkBiteVfx, position, SharkBiteLifetime);

    void Spawn(Node template, Vector3 position, float lifetime)
    {
        var copy = Runtime.Instantiate(template, position, Quaternion.Identity);
        Runtime.Destroy(copy, lifetime);
    }
}
