using brevik.Corvalune.Core;

namespace brevik.Corvalune.GamePlay;

/// <summary>
/// The rule of one goal (<see cref="LevelTargetType"/>): what the fish, the enemies and the items
/// report, and when that wins the level. The base rule is the one every goal shares: reports that do
/// not concern the goal change nothing, and a target the fish reaches (cage, tank, sea) ends play.
/// </summary>
public class LevelGoal
{
    public LevelGoal(LevelTargetType type) => Type = type;

    public LevelTargetType Type { get; }

    protected static GameManager Game => GameManager.Instance;

    protected static bool Playing => Game.currentGameState == GameState.PLAYING;

    /// <summary>The fish has counted <paramref name="collected"/> water units in this level.</summary>
    public virtual void OnWaterCollected(PlayerController fish, int collected) { }

    /// <summary>The fish picked <paramref name="item"/> up; its counter is already raised.</summary>
    public virtual void OnItemCollected(PlayerController fish, CollectableItem item) { }

    /// <summary>An enemy of this level died; it is already off <see cref="GameManager.currentEnemies"/>.</summary>
    public virtual void OnEnemyDied(Enemy enemy) { }

    /// <summary>
    /// Whether counting water concerns this goal (units are counted in every state, the win only
    /// while playing).
    /// </summary>
    public virtual bool CountsWater => false;

    /// <summary>
    /// Decides the level once: only while playing, and play ends at that very moment, so a second
    /// report in the same step (a second target, water, lava) finds the level decided.
    /// </summary>
    public static bool TryDecide()
    {
        if (!Playing) return false;
        Game.currentGameState = GameState.END_GAME;
        return true;
    }
}
