namespace brevik.Corvalune.GamePlay;

/// <summary>Won when the last living enemy of the level dies while playing.</summary>
public sealed class KillingAllEnemiesGoal() : LevelGoal(LevelTargetType.KILLING_ALL_ENEMIES)
{
    public override void OnEnemyDied(Enemy enemy)
    {
        if (Game.currentEnemies.Count > 0 || Game.currentPlayer == null || !TryDecide()) return;
        Game.currentPlayer.WinGame(1f, false);
    }
}
