namespace brevik.Corvalune.GamePlay;

/// <summary>Won when the fish has counted the level's (else the configured) number of water units while playing.</summary>
public sealed class CollectingWaterGoal() : LevelGoal(LevelTargetType.COLLECTING_WATER)
{
    public override bool CountsWater => true;

    public override void OnWaterCollected(PlayerController fish, int collected)
    {
        int target = Game.levelManager.currentMap is { targetAmountWater: > 0 } level ? level.targetAmountWater : Game.gameConfig.targetAmountWater;
        if (collected < target || !TryDecide()) return;
        GameBase.CurrentCollectedWater += 1;
        fish.WinGame(0.25f, false);
    }
}
