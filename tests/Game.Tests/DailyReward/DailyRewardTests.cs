/*
 * Plays the daily reward popup in a headless UI game whose clock the test sets by hand. Each test
 * builds a Calendar, writes the stored reward state through the static GameBase properties, opens
 * the popup and then reads its tiles, buttons and saved values. The state has to be written before
 * the popup opens, since opening is what migrates, clamps or advances it. Moving the clock has a
 * visible effect only after UpdateContent or a fresh Open.
 */
using brevik.Corvalune.UI;
using Corvalune.Engine.UI;
using Corvalune.Game.Tests.Profile;
using Corvalune.Game.Tests.UI;

namespace Corvalune.Game.Tests.DailyReward;

public class DailyRewardTests
{
    /// <summary>
    /// Bundles one game with its clock and reads the popup by day number. Days count from 1 while
    /// the elements array counts from 0, hence the day - 1 in each lookup.
    /// </summary>
    sealed class Calendar : IDisposable
    {
        public Calendar()
        {
            Game = new UiGame(noFill: true).Home();
            // The clock is registered before the popup is opened, so its first look at the date
            // already uses the test's date.
            Game.Runtime.Services.Set<TimeProvider>(Clock);
        }

        public UiGame Game { get; }

        public LocalClock Clock { get; } = new();

        public PopupDailyReward Popup => Game.Ui.popupDailyReward;

        /// <summary>
        /// One frame is stepped after Show so the popup has been through an update before a test
        /// reads or clicks it.
        /// </summary>
        public void Open()
        {
            Popup.Show(null);
            Game.Host.Step();
        }

        /// <summary>
        /// The tile's state is read from fixed child positions: child 5 marks a collected day,
        /// child 0 a claimable one and child 4 carries the amount. Reordering a tile's children
        /// breaks these helpers.
        /// </summary>
        public bool Collected(int day) => Popup.elements[day - 1].GetChild(5).ActiveSelf;

        public bool Claimable(int day) => Popup.elements[day - 1].GetChild(0).ActiveSelf;

        public string Amount(int day) => Popup.elements[day - 1].GetChild(4).GetComponent<Text>()!.text;

        public void ClaimPlain() => Game.Click(Popup.btnClaim);

        public void Dispose() => Game.Dispose();
    }

    [Fact]
    public void A_claim_on_the_same_date_a_month_later_still_advances_the_calendar()
    {
        using var c = new Calendar();
        c.Clock.SetDate(2026, 3, 5);
        c.Open();
        c.ClaimPlain();
        Assert.True(c.Collected(1));

        // Both dates have day number 5, so only a stored value with month and year can tell them
        // apart. The calendar moves to day 2, yet the last collected date stays 20260305 because
        // nothing has been claimed in April.
        c.Clock.SetDate(2026, 4, 5);
        c.Popup.UpdateContent();
        Assert.True(c.Claimable(2));
        Assert.False(c.Collected(2));
        Assert.Equal(20260305, GameBase.DailyRewardLastDateCollected);
    }

    [Theory]
    [InlineData(5, 2026, 3, 5, 1)] // old value is today's day: still claimed today
    [InlineData(4, 2026, 3, 5, 2)] // yesterday: advances
    [InlineData(31, 2026, 3, 1, 2)] // the 31st of the month before
    public void An_old_day_of_month_value_is_migrated_once(int oldDay, int year, int month, int day, int expectedDay)
    {
        // Old profiles hold a bare day number such as 4, where the present form is a full date
        // such as 20260304. After opening, the value must decode to a date with the same day
        // number that is not later than today. Which month it falls in is not asserted.
        using var c = new Calendar();
        GameBase.DailyRewardDayCount = 1;
        GameBase.dailyRewardTodayIsCollected = true;
        GameBase.DailyRewardLastDateCollected = oldDay;
        c.Clock.SetDate(year, month, day);
        c.Open();
        Assert.Equal(expectedDay, GameBase.DailyRewardDayCount);
        Assert.True(DailyRewardCalendar.TryDecode(GameBase.DailyRewardLastDateCollected, out var stored));
        Assert.Equal(oldDay, stored.Day);
        Assert.True(stored <= new DateOnly(year, month, day));
    }

    [Fact]
    public void Day_seven_claimed_wraps_to_day_one_and_a_week_away_advances_one_day_only()
    {
        // Day 7 was claimed on 1 March and the popup opens on 9 March. The eight days away count
        // as one step, so 7 wraps to 1 and the collected marks of the past week are cleared.
        using var c = new Calendar();
        GameBase.DailyRewardDayCount = 7;
        GameBase.dailyRewardTodayIsCollected = true;
        GameBase.DailyRewardLastDateCollected = 20260301;
        c.Clock.SetDate(2026, 3, 9);
        c.Open();
        Assert.Equal(1, GameBase.DailyRewardDayCount);
        Assert.True(c.Claimable(1));
        Assert.All(Enumerable.Range(1, 7), d => Assert.False(c.Collected(d)));

        c.ClaimPlain();
        // Repeated updates on the claim date must not advance the day; the next step comes on 20
        // March, and again only by one although 11 days have passed.
        for (int i = 0; i < 3; i++) c.Popup.UpdateContent();
        Assert.Equal(1, GameBase.DailyRewardDayCount);
        c.Clock.SetDate(2026, 3, 20);
        c.Popup.UpdateContent();
        Assert.Equal(2, GameBase.DailyRewardDayCount);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(12, 7)]
    [InlineData(-3, 1)]
    public void A_stored_day_outside_the_week_is_clamped(int stored, int shown)
    {
        // Values below the week become 1 and values above it become 7, and the clamped day is
        // written back as well as shown.
        using var c = new Calendar();
        GameBase.DailyRewardDayCount = stored;
        c.Open();
        Assert.Equal(shown, GameBase.DailyRewardDayCount);
        Assert.True(c.Claimable(shown));
    }

    [Theory]
    [InlineData(false, 100)]
    [InlineData(true, 500)]
    public void A_money_day_grants_its_value_plainly_or_five_fold_and_the_labels_agree(bool video, int granted)
    {
        using var c = new Calendar();
        // Starting from 10 coins shows that the reward is added and does not replace the balance:
        // 110 after a plain claim, 510 after the video one.
        GameBase.TotalMoney = 10;
        // The first day's reward is replaced before opening so that the labels and the grant both
        // come from a known value of 100.
        c.Popup.config.rewardList[0] = new DailyRewardElement { rewardType = RewardType.MONEY, value = 100 };
        c.Open();
        Assert.Equal("+100", c.Amount(1));
        Assert.Equal("+500", c.Popup.btnVideo.Node.GetComponentInChildren<Text>()!.text);
        if (video) c.Popup.btnVideo.onClick.Invoke();
        else c.ClaimPlain();
        Assert.Equal(10 + granted, GameBase.TotalMoney);
        Assert.True(c.Collected(1));
        Assert.False(c.Popup.btnClaim.Node.ActiveSelf);
        // The video button is checked through its parent node, while the plain claim button is
        // checked on its own node.
        Assert.False(c.Popup.btnVideo.Node.Parent!.ActiveSelf);
        Assert.True(c.Popup.comeBackNote!.ActiveSelf);
    }

    [Fact]
    public void A_skin_day_is_claimed_from_its_tile_and_selects_the_skin()
    {
        using var c = new Calendar();
        // Day 4 gives a skin, so the amount label is empty, the plain claim button is hidden and
        // the other button reads "Get it".
        GameBase.DailyRewardDayCount = 4;
        c.Open();
        Assert.Equal("", c.Amount(4));
        Assert.True(c.Popup.elements[3].GetChild(2).ActiveSelf);
        Assert.False(c.Popup.btnClaim.Node.ActiveSelf);
        Assert.Equal("Get it", c.Popup.btnVideo.Node.GetComponentInChildren<Text>()!.text);

        // The click lands on the tile itself; it must both mark skin 2 as owned and make it the
        // selected one.
        c.Game.Click(c.Popup.elements[3].GetComponent<CustomButton>()!);
        Assert.Equal(1, GameBase.GetOwnedSkin(2));
        Assert.Equal(2, GameBase.SelectingSkin);
        Assert.True(c.Collected(4));
    }

    [Fact]
    public void The_claim_flags_and_the_coins_are_committed_together_at_once()
    {
        using var c = new Calendar();
        c.Open();
        c.ClaimPlain();
        // The rows are read from the profile file while the game is still running, so a save made
        // on shutdown cannot account for them. The flag, the date and the coins must all be there
        // already.
        var rows = ProfileFile.CommittedRows(c.Game.ProfilePath);
        Assert.Equal(1, rows[GameBase.DAILY_REWARD_TODAY_COLLECTED]);
        Assert.Equal(DailyRewardCalendar.Encode(DateOnly.FromDateTime(c.Clock.Now.DateTime)), rows[GameBase.DAILY_REWARD_LAST_DATE]);
        Assert.Equal(100, rows[GameBase.TOTAL_MONEY]);
    }
}
