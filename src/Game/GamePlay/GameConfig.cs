namespace brevik.Corvalune.GamePlay;

/// <summary>The game's configuration record: level list, water target and coin ranges (content/Config/GameConfig.json).</summary>
public sealed class GameConfig
{
    /// <summary>Development override: when set, every prepare plays a copy of this level.</summary>
    public Level? debugLevel;

    public int targetAmountWater = 15;

    public int WinningMoneyMax = 20;

    public int WinningMoneyMin = 30;

    public int OpeningChestAmountMin = 20;

    public int OpeningChestAmountMax = 40;

    /// <summary>Entry k - 1 is the template of level id k (the play scene fills it from the level files); the HUD reads each level's goal from it.</summary>
    public List<Level> levelList = new();
}
