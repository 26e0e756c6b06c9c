/*
 * Plays the first stroke of level 4's solution and counts particles before and after the water
 * meets the lava.
 */
using Corvalune.DevTools;
using brevik.Corvalune.Core;
using Corvalune.Engine.Liquid;
using Corvalune.Game.Tests.Support;

namespace Corvalune.Game.Tests.Liquids;

public class LiquidMeetingTests
{
    [Fact]
    public void WaterPouredOnLavaRemovesBothInEqualNumbersWithSmoke()
    {
        using var p = new PlayingLevel(level: 4);
        var spawners = p.Game.levelManager.currentMap!.Node.GetComponentsInChildren<LiquidSpawner>();
        var water = spawners.Single(s => s.Node.Name == "Water");
        var lava = spawners.Single(s => s.Node.Name == "Lava");
        // Counted before the stroke: if lava starts with 30 live particles, water must end with
        // exactly 30 fewer.
        int water0 = water.LiveCount, lava0 = lava.LiveCount;
        int waterTotal = water.LiveCount + water.PooledCount;
        int smokes = 0;

        LevelSolution.Play(p.Host, [LevelSolution.Load(4).Strokes[0]]);
        for (int i = 0; i < 240; i++)
        {
            p.Host.Step();
            // Keeps the peak over the frames, since smoke may be gone by the last one.
            smokes = Math.Max(smokes, p.Host.Runtime.Scenes.ActiveScene!.RootNodes.Count(n => n.Name == "Smoke(Clone)"));
        }

        Assert.Equal(0, lava.LiveCount);
        Assert.Equal(lava0, water0 - water.LiveCount);
        Assert.True(smokes > 0);
        // Water taken out of play must return to the pool, leaving the total unchanged.
        Assert.Equal(waterTotal, water.LiveCount + water.PooledCount);
        Assert.Equal(GameState.PLAYING, p.Game.currentGameState);
    }
}
