/*
 * Pins down the save format behind GameBase: key texts, defaults, stored values and which setters
 * commit at once. Two tables pair each key with a getter and setter, and the theories run the same
 * checks over each row. GameBase.Store is static, so the constructor points it at a store on this
 * test's own profile file and Dispose clears it again. Values are checked through GameBase,
 * through the store directly and through the rows already committed to the file.
 */
using System.Reflection;
using Corvalune.Engine.Storage;

namespace Corvalune.Game.Tests.Profile;

public sealed class GameBaseTests : IDisposable
{
    /// <summary>
    /// Written is the value the test stores. The usual 2 differs from both defaults in use, 0 and
    /// 1, so a setter that does nothing is caught. Owned skins use 1 because their setter takes a
    /// bool, made by v == 1, and 2 would arrive as false.
    /// </summary>
    sealed record IntEntry(string Key, int Default, Func<int> Get, Action<int> Set, bool Flushes, int Written = 2);

    /// <summary>
    /// Has no flush flag, because the boolean test expects that none of these setters commits.
    /// </summary>
    sealed record BoolEntry(string Key, bool Default, Func<bool> Get, Action<bool> Set);

    // The save format, written out by hand: key text, default, and whether the setter flushes.
    static readonly Dictionary<string, IntEntry> IntEntries = new()
    {
        ["CurrentLevel"] = new("CURRENT_LEVEL", 1, () => GameBase.CurrentLevel, v => GameBase.CurrentLevel = v, false),
        ["SelectingSkin"] = new("CURRENT_SKIN", 1, () => GameBase.SelectingSkin, v => GameBase.SelectingSkin = v, false),
        ["TotalMoney"] = new("TOTAL_MONEY", 0, () => GameBase.TotalMoney, v => GameBase.TotalMoney = v, true),
        ["DailyRewardLastDateCollected"] = new("DAILY_REWARD_LAST_DATE", 1, () => GameBase.DailyRewardLastDateCollected, v => GameBase.DailyRewardLastDateCollected = v, false),
        ["DailyRewardDayCount"] = new("DAILY_REWARD_DAY_COUNT", 1, () => GameBase.DailyRewardDayCount, v => GameBase.DailyRewardDayCount = v, false),
        ["CastleLastOpeningWorldIndex"] = new("CASTLE_LAST_OPENING_WORLD_INDEX", 0, () => GameBase.CastleLastOpeningWorldIndex, v => GameBase.CastleLastOpeningWorldIndex = v, true),
        ["CurrentUpgradeCastleItemCount"] = new("CURRENT_UPGRADE_CASTLE_ITEM_COUNT", 0, () => GameBase.CurrentUpgradeCastleItemCount, v => GameBase.CurrentUpgradeCastleItemCount = v, false),
        ["CurrentCollectedWater"] = new("CURRENT_COLLECTED_WATER", 0, () => GameBase.CurrentCollectedWater, v => GameBase.CurrentCollectedWater = v, false),
        ["CurrentBringingFishToSea"] = new("CURRENT_BRING_FISH_TO_SEA", 0, () => GameBase.CurrentBringingFishToSea, v => GameBase.CurrentBringingFishToSea = v, false),
        ["CurrentKillingOctopus"] = new("CURRENT_KILLING_OCTOPUS", 0, () => GameBase.CurrentKillingOctopus, v => GameBase.CurrentKillingOctopus = v, false),
        ["CurrentKillingCrab"] = new("CURRENT_KILLING_CRAB", 0, () => GameBase.CurrentKillingCrab, v => GameBase.CurrentKillingCrab = v, false),
        ["CurrentCollectedChest"] = new("CURRENT_COLLECTED_CHEST", 0, () => GameBase.CurrentCollectedChest, v => GameBase.CurrentCollectedChest = v, false),
        ["CurrentCollectedCrown"] = new("CURRENT_COLLECTED_CROWN", 0, () => GameBase.CurrentCollectedCrown, v => GameBase.CurrentCollectedCrown = v, false),
        ["CurrentCollectedStar"] = new("CURRENT_COLLECTED_STAR", 0, () => GameBase.CurrentCollectedStar, v => GameBase.CurrentCollectedStar = v, false),
        ["CurrentCollectedSeaShell"] = new("CURRENT_COLLECTED_SEASHELL", 0, () => GameBase.CurrentCollectedSeaShell, v => GameBase.CurrentCollectedSeaShell = v, false),
        ["CurrentCollectedKey"] = new("CURRENT_COLLECTED_KEY", 0, () => GameBase.CurrentCollectedKey, v => GameBase.CurrentCollectedKey = v, false),
        ["CurrentCollectedPearl"] = new("CURRENT_COLLECTED_PEARN", 0, () => GameBase.CurrentCollectedPearl, v => GameBase.CurrentCollectedPearl = v, false),
        ["CurrentCollectedConch"] = new("CURRENT_COLLECTED_CONCH", 0, () => GameBase.CurrentCollectedConch, v => GameBase.CurrentCollectedConch = v, false),
        ["OwnedSkin(12)"] = new("OWNED_SKIN12", 0, () => GameBase.GetOwnedSkin(12), v => GameBase.SetOwnedSkin(12, v == 1), false, Written: 1),
        ["OwnedSkin(1000)"] = new("OWNED_SKIN1000", 0, () => GameBase.GetOwnedSkin(1000), v => GameBase.SetOwnedSkin(1000, v == 1), false, Written: 1),
        ["CastleProccess(0)"] = new("COLLECTED_CASTLE_PROCESS_0", 0, () => GameBase.GetCollectedCastleProccess(0), v => GameBase.SetCollectedCastleProccess(0, v), true),
        ["CastleItem(1, 3)"] = new("COLLECTED_CASTLE_ITEM_1_3_", 0, () => GameBase.GetCollectedCastleItem(1, 3), v => GameBase.SetCollectedCastleItem(1, 3, v), true),
        ["CastleItem(2, 10)"] = new("COLLECTED_CASTLE_ITEM_2_10_", 0, () => GameBase.GetCollectedCastleItem(2, 10), v => GameBase.SetCollectedCastleItem(2, 10, v), true),
        ["CastleItem(21, 1)"] = new("COLLECTED_CASTLE_ITEM_21_1_", 0, () => GameBase.GetCollectedCastleItem(21, 1), v => GameBase.SetCollectedCastleItem(21, 1, v), true),
        ["Achievement(0)"] = new("COLLECTED_ACHIEVEMENT0", 0, () => (int)GameBase.GetCollectedAchievement(0), v => GameBase.SetCollectedAchievement(0, (AchievementState)v), false),
        ["Achievement(11)"] = new("COLLECTED_ACHIEVEMENT11", 0, () => (int)GameBase.GetCollectedAchievement(11), v => GameBase.SetCollectedAchievement(11, (AchievementState)v), false),
    };

    static readonly Dictionary<string, BoolEntry> BoolEntries = new()
    {
        ["FxSoundSetting"] = new("SETTING_SOUND_FX", true, () => GameBase.FxSoundSetting, v => GameBase.FxSoundSetting = v),
        ["BgSoundSetting"] = new("SETTING_SOUND_BG", true, () => GameBase.BgSoundSetting, v => GameBase.BgSoundSetting = v),
        ["VibrationSetting"] = new("SETTING_VIBRATION", true, () => GameBase.VibrationSetting, v => GameBase.VibrationSetting = v),
        ["ColorBlindSetting"] = new("SETTING_COLOR_BLIND", false, () => GameBase.ColorBlindSetting, v => GameBase.ColorBlindSetting = v),
        ["dailyRewardTodayIsCollected"] = new("DAILY_REWARD_TODAY_COLLECTED", false, () => GameBase.dailyRewardTodayIsCollected, v => GameBase.dailyRewardTodayIsCollected = v),
    };

    /// <summary>
    /// Passes only the names, which xUnit can serialise and list as separate cases; the delegates
    /// are looked up inside the test.
    /// </summary>
    public static TheoryData<string> IntAccessors => new(IntEntries.Keys);

    public static TheoryData<string> BoolAccessors => new(BoolEntries.Keys);

    readonly ProfileFile _file = new();
    readonly SqliteKeyValueStore _store;

    /// <summary>
    /// xUnit builds a new instance for each case, so each starts with a newly opened store.
    /// </summary>
    public GameBaseTests()
    {
        _store = _file.Open();
        GameBase.Store = _store;
    }

    /// <summary>
    /// Detaches the static reference first, then closes the store before the file it was opened
    /// from.
    /// </summary>
    public void Dispose()
    {
        GameBase.Store = null!;
        _store.Dispose();
        _file.Dispose();
    }

    [Theory]
    [MemberData(nameof(IntAccessors))]
    public void IntegerEntryHasItsDefaultKeyTextAndFlushRule(string accessor)
    {
        var entry = IntEntries[accessor];

        Assert.Equal(entry.Default, entry.Get());
        // Checked between the read and the first write: reading a default must not create the key.
        Assert.False(_store.HasKey(entry.Key));

        entry.Set(entry.Written);
        // The fallback -1 is never a written value here, so a missing or misspelt key cannot pass
        // as a match.
        Assert.Equal(entry.Written, _store.GetInt(entry.Key, -1));
        Assert.Equal(entry.Written, entry.Get());
        // Looks for the key of each integer row and expects to find just this one, so a setter
        // that also writes another listed key fails, as do two rows sharing a key.
        Assert.Equal([entry.Key], IntEntries.Values.Select(e => e.Key).Where(_store.HasKey));
        // Read straight after the setter with no flush from the test: a row with Flushes true must
        // already be in the file, and one with false must not.
        Assert.Equal(entry.Flushes, _file.CommittedRows().ContainsKey(entry.Key));
    }

    [Theory]
    [MemberData(nameof(BoolAccessors))]
    public void BooleanEntryIsTrueExactlyWhenStoredAsOne(string accessor)
    {
        var entry = BoolEntries[accessor];

        Assert.Equal(entry.Default, entry.Get());
        Assert.False(_store.HasKey(entry.Key));

        entry.Set(true);
        Assert.Equal(1, _store.GetInt(entry.Key, -1));
        Assert.True(entry.Get());
        entry.Set(false);
        Assert.Equal(0, _store.GetInt(entry.Key, -1));
        Assert.False(entry.Get());

        // Written past the setter, since it only takes a bool. A getter testing for non-zero would
        // return true for these; only 1 may count as true, even for settings whose default is
        // true.
        foreach (var stored in new[] { 2, -1, int.MaxValue })
        {
            _store.SetInt(entry.Key, stored);
            Assert.False(entry.Get());
        }
        // Neither the setters nor the direct SetInt calls above may have committed anything.
        Assert.Empty(_file.CommittedRows());
    }

    [Fact]
    public void OwnedSkinReadsTheRawStoredInteger()
    {
        // 2 must come back as 2, where a boolean getter would give false.
        _store.SetInt("OWNED_SKIN3", 2);
        Assert.Equal(2, GameBase.GetOwnedSkin(3));
    }

    [Fact]
    public void EveryFixedKeyIsAConstantNamedLikeItsText()
    {
        // IsLiteral selects const fields and leaves out static readonly ones. The cast means a
        // public const of another type than string would make this test throw.
        var constants = typeof(GameBase).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.IsLiteral)
            .ToDictionary(f => f.Name, f => (string)f.GetRawConstantValue()!);
        // Drops keys built from an index, such as OWNED_SKIN12, which have no constant of their
        // own. CURRENT_COLLECTED_WATER stays, as it only contains COLLECTED_ and does not start
        // with it. A new public key constant therefore needs a row in one of the tables.
        var fixedKeys = IntEntries.Values.Select(e => e.Key).Concat(BoolEntries.Values.Select(e => e.Key))
            .Where(k => !k.StartsWith("OWNED_SKIN") && !k.StartsWith("COLLECTED_"));

        Assert.All(constants, c => Assert.Equal(c.Key, c.Value));
        Assert.Equal(fixedKeys.Order(), constants.Keys.Order());
    }

    /// <summary>
    /// These numbers are in saved profiles, so renumbering the enum would change what an existing
    /// save means.
    /// </summary>
    [Theory]
    [InlineData(0, AchievementState.COLLECTING)]
    [InlineData(1, AchievementState.GETTING_REWARS)]
    [InlineData(2, AchievementState.COLLECTED)]
    public void AchievementStatesHaveTheirStoredValues(int stored, AchievementState state)
    {
        _store.SetInt("COLLECTED_ACHIEVEMENT4", stored);
        Assert.Equal(state, GameBase.GetCollectedAchievement(4));
    }

    [Fact]
    public void AnUnsetStoreFailsWithAClearMessage()
    {
        // Only the static reference is cleared; Dispose still closes the store through _store.
        GameBase.Store = null!;
        var error = Assert.Throws<InvalidOperationException>(() => GameBase.CurrentLevel);
        Assert.Contains("GameBase.Store", error.Message);
    }
}
