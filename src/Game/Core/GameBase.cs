using System.Globalization;
using Corvalune.Engine.Storage;

/// <summary>
/// The player's persistent profile. Every accessor is one read or write of the store, with no cache, so a
/// write is seen at once everywhere. The key texts, encodings and defaults are the save format: never change them.
/// Booleans are stored as 1 / 0 and read as true exactly when the stored value is 1.
/// </summary>
public class GameBase
{
    public const string CURRENT_LEVEL = "CURRENT_LEVEL";
    public const string CURRENT_SKIN = "CURRENT_SKIN";
    public const string TOTAL_MONEY = "TOTAL_MONEY";
    public const string SETTING_SOUND_FX = "SETTING_SOUND_FX";
    public const string SETTING_SOUND_BG = "SETTING_SOUND_BG";
    public const string SETTING_VIBRATION = "SETTING_VIBRATION";
    public const string SETTING_COLOR_BLIND = "SETTING_COLOR_BLIND";
    public const string DAILY_REWARD_TODAY_COLLECTED = "DAILY_REWARD_TODAY_COLLECTED";
    public const string DAILY_REWARD_LAST_DATE = "DAILY_REWARD_LAST_DATE";
    public const string DAILY_REWARD_DAY_COUNT = "DAILY_REWARD_DAY_COUNT";
    public const string CASTLE_LAST_OPENING_WORLD_INDEX = "CASTLE_LAST_OPENING_WORLD_INDEX";
    public const string CURRENT_UPGRADE_CASTLE_ITEM_COUNT = "CURRENT_UPGRADE_CASTLE_ITEM_COUNT";
    public const string CURRENT_COLLECTED_WATER = "CURRENT_COLLECTED_WATER";
    public const string CURRENT_BRING_FISH_TO_SEA = "CURRENT_BRING_FISH_TO_SEA";
    public const string CURRENT_KILLING_OCTOPUS = "CURRENT_KILLING_OCTOPUS";
    public const string CURRENT_KILLING_CRAB = "CURRENT_KILLING_CRAB";
    public const string CURRENT_COLLECTED_CHEST = "CURRENT_COLLECTED_CHEST";
    public const string CURRENT_COLLECTED_CROWN = "CURRENT_COLLECTED_CROWN";
    public const string CURRENT_COLLECTED_STAR = "CURRENT_COLLECTED_STAR";
    public const string CURRENT_COLLECTED_SEASHELL = "CURRENT_COLLECTED_SEASHELL";
    public const string CURRENT_COLLECTED_KEY = "CURRENT_COLLECTED_KEY";
    public const string CURRENT_COLLECTED_PEARN = "CURRENT_COLLECTED_PEARN";
    public const string CURRENT_COLLECTED_CONCH = "CURRENT_COLLECTED_CONCH";

    const string OwnedSkinPattern = "OWNED_SKIN{0}";
    const string CollectedCastleProcessPattern = "COLLECTED_CASTLE_PROCESS_{0}";
    const string CollectedCastleItemPattern = "COLLECTED_CASTLE_ITEM_{0}_{1}_";
    const string CollectedAchievementPattern = "COLLECTED_ACHIEVEMENT{0}";

    static IKeyValueStore? _store;
    static int _savingTogether;

    /// <summary>The store behind every accessor; the host sets it before the first scene runs.</summary>
    public static IKeyValueStore Store
    {
        get => _store ?? throw new InvalidOperationException("GameBase.Store is not set: the host sets the profile store at start.");
        set => _store = value;
    }

    public static int CurrentLevel { get => Get(CURRENT_LEVEL, 1); set => Set(CURRENT_LEVEL, value); }

    public static int SelectingSkin { get => Get(CURRENT_SKIN, 1); set => Set(CURRENT_SKIN, value); }

    public static int TotalMoney { get => Get(TOTAL_MONEY, 0); set => SetFlushed(TOTAL_MONEY, value); }

    public static bool FxSoundSetting { get => GetBool(SETTING_SOUND_FX, true); set => SetBool(SETTING_SOUND_FX, value); }

    public static bool BgSoundSetting { get => GetBool(SETTING_SOUND_BG, true); set => SetBool(SETTING_SOUND_BG, value); }

    public static bool VibrationSetting { get => GetBool(SETTING_VIBRATION, true); set => SetBool(SETTING_VIBRATION, value); }

    /// <summary>Lava and poison carry a pattern as well as their colour.</summary>
    public static bool ColorBlindSetting { get => GetBool(SETTING_COLOR_BLIND, false); set => SetBool(SETTING_COLOR_BLIND, value); }

    public static bool dailyRewardTodayIsCollected { get => GetBool(DAILY_REWARD_TODAY_COLLECTED, false); set => SetBool(DAILY_REWARD_TODAY_COLLECTED, value); }

    /// <summary>
    /// The local date of the last claim as yyyymmdd (20261224). Profiles from before held only the
    /// day of the month (1 to 31); the calendar migrates such a value once when it reads it.
    /// </summary>
    public static int DailyRewardLastDateCollected { get => Get(DAILY_REWARD_LAST_DATE, 1); set => Set(DAILY_REWARD_LAST_DATE, value); }

    public static int DailyRewardDayCount { get => Get(DAILY_REWARD_DAY_COUNT, 1); set => Set(DAILY_REWARD_DAY_COUNT, value); }

    public static int CastleLastOpeningWorldIndex { get => Get(CASTLE_LAST_OPENING_WORLD_INDEX, 0); set => SetFlushed(CASTLE_LAST_OPENING_WORLD_INDEX, value); }

    public static int CurrentUpgradeCastleItemCount { get => Get(CURRENT_UPGRADE_CASTLE_ITEM_COUNT, 0); set => Set(CURRENT_UPGRADE_CASTLE_ITEM_COUNT, value); }

    public static int CurrentCollectedWater { get => Get(CURRENT_COLLECTED_WATER, 0); set => Set(CURRENT_COLLECTED_WATER, value); }

    public static int CurrentBringingFishToSea { get => Get(CURRENT_BRING_FISH_TO_SEA, 0); set => Set(CURRENT_BRING_FISH_TO_SEA, value); }

    public static int CurrentKillingOctopus { get => Get(CURRENT_KILLING_OCTOPUS, 0); set => Set(CURRENT_KILLING_OCTOPUS, value); }

    public static int CurrentKillingCrab { get => Get(CURRENT_KILLING_CRAB, 0); set => Set(CURRENT_KILLING_CRAB, value); }

    public static int CurrentCollectedChest { get => Get(CURRENT_COLLECTED_CHEST, 0); set => Set(CURRENT_COLLECTED_CHEST, value); }

    public static int CurrentCollectedCrown { get => Get(CURRENT_COLLECTED_CROWN, 0); set => Set(CURRENT_COLLECTED_CROWN, value); }

    public static int CurrentCollectedStar { get => Get(CURRENT_COLLECTED_STAR, 0); set => Set(CURRENT_COLLECTED_STAR, value); }

    public static int CurrentCollectedSeaShell { get => Get(CURRENT_COLLECTED_SEASHELL, 0); set => Set(CURRENT_COLLECTED_SEASHELL, value); }

    public static int CurrentCollectedKey { get => Get(CURRENT_COLLECTED_KEY, 0); set => Set(CURRENT_COLLECTED_KEY, value); }

    public static int CurrentCollectedPearl { get => Get(CURRENT_COLLECTED_PEARN, 0); set => Set(CURRENT_COLLECTED_PEARN, value); }

    public static int CurrentCollectedConch { get => Get(CURRENT_COLLECTED_CONCH, 0); set => Set(CURRENT_COLLECTED_CONCH, value); }

    /// <summary>The raw stored value: callers treat exactly 1 as owned.</summary>
    public static int GetOwnedSkin(int skinIndex) => Get(Key(OwnedSkinPattern, skinIndex), 0);

    public static void SetOwnedSkin(int skinIndex, bool isOwned) => Set(Key(OwnedSkinPattern, skinIndex), isOwned ? 1 : 0);

    public static int GetCollectedCastleProccess(int worldIndex) => Get(Key(CollectedCastleProcessPattern, worldIndex), 0);

    public static void SetCollectedCastleProccess(int worldIndex, int stars) => SetFlushed(Key(CollectedCastleProcessPattern, worldIndex), stars);

    public static int GetCollectedCastleItem(int worldIndex, int itemIndex) => Get(Key(CollectedCastleItemPattern, worldIndex, itemIndex), 0);

    public static void SetCollectedCastleItem(int worldIndex, int itemIndex, int stars) =>
        SetFlushed(Key(CollectedCastleItemPattern, worldIndex, itemIndex), stars);

    public static AchievementState GetCollectedAchievement(int index) =>
        (AchievementState)Get(Key(CollectedAchievementPattern, index), (int)AchievementState.COLLECTING);

    public static void SetCollectedAchievement(int index, AchievementState state) => Set(Key(CollectedAchievementPattern, index), (int)state);

    /// <summary>
    /// Runs <paramref name="writes"/> as one commit, so a kill at any moment keeps all of them or none:
    /// a grant and what it buys. Earlier pending writes are committed first, and the flushes of the
    /// accessors inside wait for the one at the end.
    /// </summary>
    public static void SaveTogether(Action writes)
    {
        var store = Store;
        if (_savingTogether == 0) store.Flush();
        _savingTogether++;
        try { writes(); }
        finally { _savingTogether--; }
        if (_savingTogether == 0) store.Flush();
    }

    static int Get(string key, int defaultValue) => Store.GetInt(key, defaultValue);

    static void Set(string key, int value) => Store.SetInt(key, value);

    static void SetFlushed(string key, int value)
    {
        var store = Store;
        store.SetInt(key, value);
        if (_savingTogether == 0) store.Flush();
    }

    static bool GetBool(string key, bool defaultValue) => Get(key, defaultValue ? 1 : 0) == 1;

    static void SetBool(string key, bool value) => Set(key, value ? 1 : 0);

    static string Key(string pattern, int index) => string.Format(CultureInfo.InvariantCulture, pattern, index);

    static string Key(string pattern, int first, int second) => string.Format(CultureInfo.InvariantCulture, pattern, first, second);
}
