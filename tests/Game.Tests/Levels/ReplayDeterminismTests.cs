/*
 * Plays the same dig in two fresh games and compares a hash of particle positions and liveness,
 * the fish, the remaining sand and the game state.
 */
using Corvalune.DevTools;
using brevik.Corvalune.Core;
using Corvalune.Engine.Liquid;
using Corvalune.Game.Tests.Support;

namespace Corvalune.Game.Tests.Levels;

public class ReplayDeterminismTests
{
    /// <summary>Plays level 2's dig for a fixed number of frames and hashes where everything ended up.</summary>
    static ulong ReplayHash()
    {
        using var p = new PlayingLevel(level: 2);
        LevelSolution.Play(p.Host, LevelSolution.Load(2).Strokes);
        p.Host.Step(120);
        ulong hash = 14695981039346656037UL;
        // FNV-1a steps, folding in a float's 32 raw bits at a time and wrapping on overflow. Exact
        // bits count, so the smallest drift changes the hash, and so does the order of the Mix
        // calls.
        void Mix(float v)
        {
            hash ^= (uint)BitConverter.SingleToInt32Bits(v);
            hash *= 1099511628211UL;
        }
        foreach (var spawner in p.Game.levelManager.currentMap!.Node.GetComponentsInChildren<LiquidSpawner>())
            foreach (var particle in spawner.Particles)
            {
                Mix(particle.Node.Position.X);
                Mix(particle.Node.Position.Y);
                Mix(particle.IsLive ? 1f : 0f);
            }
        Mix(p.Fish.Node.Position.X);
        Mix(p.Fish.Node.Position.Y);
        Mix((float)p.Game.levelManager.destructibleTerrain!.SandArea);
        Mix((int)p.Game.currentGameState);
        return hash;
    }

    [Fact]
    public void TheSameDigGivesTheSameLevelEveryTime() => Assert.Equal(ReplayHash(), ReplayHash());
}
