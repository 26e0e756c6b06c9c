using brevik.Corvalune.Core;

namespace brevik.Corvalune.GamePlay;

/// <summary>The rule of each goal; a new goal is one entry here and one rule class.</summary>
public static class LevelGoals
{
    static readonly Dictionary<LevelTargetType, LevelGoal> Rules = new()
    {
        [LevelTargetType.COLLECTING_WATER] = new CollectingWaterGoal(),
        [LevelTargetType.COLLECTING_ITEMS] = new CollectingItemsGoal(LevelTargetType.COLLECTING_ITEMS),
        [LevelTargetType.KILLING_ALL_ENEMIES] = new KillingAllEnemiesGoal(),
        [LevelTargetType.SAVING_PRINCESS_FISH] = new LevelGoal(LevelTargetType.SAVING_PRINCESS_FISH),
        [LevelTargetType.BRINGING_FISH_TO_TANK] = new LevelGoal(LevelTargetType.BRINGING_FISH_TO_TANK),
        [LevelTargetType.BRINGING_FISH_TO_SEA] = new LevelGoal(LevelTargetType.BRINGING_FISH_TO_SEA),
        [LevelTargetType.COLLECTING_CHEST] = new CollectingItemsGoal(LevelTargetType.COLLECTING_CHEST),
    };

    static readonly LevelGoal None = new((LevelTargetType)(-1));

    public static LevelGoal For(LevelTargetType type) => Rules.TryGetValue(type, out var rule) ? rule : None;

    /// <summary>The rule of the level in play; between levels a rule that decides nothing.</summary>
    public static LevelGoal Current =>
        GameManager.Instance?.levelManager?.currentMap is { } map ? For(map.type) : None;
}
