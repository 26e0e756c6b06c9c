/// <summary>What an achievement counts; the value is stored in content, never renumber.</summary>
public enum AchivementElementType
{
    LEVEL = 0,
    MONEY = 1,
    COLLECT_WATER = 2,
    BRING_TO_SEA = 3,
    COLLECT_SHELL = 4,
    COLLECT_STAR = 5,
    COLLECT_KEY = 6,
    COLLECT_CROWN = 7,
    COLLECT_PEARL = 8,
    COLLECT_CONCH = 9,
    KILL_CRAB = 10,
    KILL_OCTOPUS = 11,
    OPEN_CHEST = 12,
    UPGRADE_ITEM_IN_CASTLE = 13,
}
