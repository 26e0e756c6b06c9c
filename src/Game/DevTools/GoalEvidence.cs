/*
 * Judges from the running game's static counters and live objects whether the current level's goal
 * was really reached, as a check independent of any announced result.
 */
using System.Numerics;
using brevik.Corvalune.Core;
using brevik.Corvalune.GamePlay;
using Corvalune.Engine.Animation;
using Corvalune.Hosting;

namespace Corvalune.DevTools;

/// <summary>What a win of each goal leaves behind: the goal's counter, or the target the fish reached.</summary>
public static class GoalEvidence
{
    /// <summary>
    /// Needs a started game with a current map; both are dereferenced unchecked. Killing all
    /// enemies takes an empty enemy list and at least one counted kill, so a level that never had
    /// enemies does not qualify. The tank goal ignores z: a fish 1.1 units away counts, one at
    /// exactly 1.2 does not.
    /// </summary>
    public static bool IsMet(HeadlessHost host)
    {
        var game = host.Game!;
        var map = game.levelManager.currentMap!;
        return map.type switch
        {
            LevelTargetType.COLLECTING_WATER => GameBase.CurrentCollectedWater == 1,
            LevelTargetType.COLLECTING_ITEMS => game.currentItems.Count == 0,
            LevelTargetType.KILLING_ALL_ENEMIES => GameBase.CurrentKillingCrab + GameBase.CurrentKillingOctopus >= 1 && game.currentEnemies.Count == 0,
            LevelTargetType.SAVING_PRINCESS_FISH => map.Node.GetComponentInChildren<Cage>()!.Node.GetComponent<Animator>()!.CurrentState == "Open",
            LevelTargetType.BRINGING_FISH_TO_TANK => Vector2.Distance(Flat(game.currentPlayer!.Node.Position), Flat(map.Node.GetComponentInChildren<Tank>()!.Node.Position)) < 1.2f,
            LevelTargetType.BRINGING_FISH_TO_SEA => GameBase.CurrentBringingFishToSea == 1,
            LevelTargetType.COLLECTING_CHEST => GameBase.CurrentCollectedChest == 1,
            _ => false,
        };
    }

    static Vector2 Flat(Vector3 v) => new(v.X, v.Y);
}
