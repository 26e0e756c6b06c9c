/*
 * Checks the records behind the daily reward and achievement screens, and the look and motion that
 * the menu popups and their buttons share. The two theories build configs in memory and call
 * Validate directly, so they need no running game. The other tests boot a headless UiGame to the
 * home screen and drive its popups by method calls. A bad record must surface as a
 * ContentException whose Field is the path of the offending entry.
 */
using brevik.Corvalune.GamePlay;
using brevik.Corvalune.UI;
using Corvalune.Engine.Content;

namespace Corvalune.Game.Tests.UI;

public class MetaContentTests
{
    const string File = "content/Config/X.json";

    static DailyRewardElement Day(RewardType type, int value) => new() { rewardType = type, value = value };

    static DailyRewardConfig Week(params DailyRewardElement[] days) => new() { rewardList = days.ToList() };

    /// <summary>
    /// One instance shared by every slot that uses it. The faults below replace array slots and
    /// never edit this element, so the other days stay valid.
    /// </summary>
    static readonly DailyRewardElement Coins = Day(RewardType.MONEY, 100);

    public static TheoryData<string, string> DailyProblems => new()
    {
        { "six", "rewardList" },
        { "skin99", "rewardList[3].value" },
        { "negative", "rewardList[1].value" },
    };

    [Theory]
    [MemberData(nameof(DailyProblems))]
    public void A_bad_calendar_is_one_error_naming_the_field(string fault, string field)
    {
        var days = Enumerable.Repeat(Coins, 7).ToArray();
        if (fault == "six") days = days[..6];
        if (fault == "skin99") days[3] = Day(RewardType.SKIN, 99);
        if (fault == "negative") days[1] = Day(RewardType.MONEY, -5);
        // The predicate decides which skin ids exist: it accepts up to 12, so 99 in slot 3 fails
        // as rewardList[3].value.
        var error = Assert.Throws<ContentException>(() => Week(days).Validate(File, skin => skin <= 12));
        Assert.Equal(field, error.Field);
        Assert.Equal(File, error.File);
    }

    [Theory]
    [InlineData(0, 10, "achivements[0].condition")]
    [InlineData(5, -1, "achivements[0].value")]
    public void A_bad_achievement_is_one_error_naming_the_field(int condition, int value, string field)
    {
        // Each case breaks one number and keeps the other acceptable, so the reported field can
        // only come from the broken one.
        var config = new AchivementConfig { achivements = [new AchivementElement { type = AchivementElementType.LEVEL, condition = condition, value = value }] };
        Assert.Equal(field, Assert.Throws<ContentException>(() => config.Validate(File)).Field);
    }

    [Fact]
    public void The_shipped_records_pass_and_a_short_calendar_shows_its_extra_days_empty()
    {
        using var g = new UiGame().Home();
        Assert.Empty(g.Host.Errors);
        Assert.True(g.Ui.popupDailyReward.config.rewardList.Count >= DailyRewardCalendar.Days);
        Assert.NotEmpty(g.Ui.popupAchivement.config.achivements);

        var popup = g.Ui.popupDailyReward;
        // Day 7 lies beyond the three configured entries, so elements[6], the seventh cell, has no
        // record to draw from. Its text must be blank and both claim buttons off, without an
        // error.
        GameBase.DailyRewardDayCount = 7;
        popup.config = Week(Coins, Coins, Coins);
        popup.Show(null);
        Assert.Empty(g.Host.Errors);
        Assert.Equal("", popup.elements[6].GetChild(4).GetComponent<Corvalune.Engine.UI.Text>()!.text);
        Assert.False(popup.btnClaim.Node.ActiveSelf);
        Assert.False(popup.btnVideo.Node.Parent!.ActiveSelf);
    }

    [Fact]
    public void Every_meta_screen_grows_its_body_in_from_nine_tenths()
    {
        using var g = new UiGame().Home();
        foreach (var screen in new PopupBase[] { g.Ui.popupDailyReward, g.Ui.popupAchivement, g.Ui.popupSetting, g.Ui.popupCoinShop })
        {
            screen.Show(null);
            var body = screen.Node.Find(PopupBase.BodyName)!;
            // No frame has run since Show, so Show itself must set the starting scale.
            Assert.Equal(PopupBase.BodyEntranceFrom, body.LocalScale.X, 3);
            g.Host.RunSeconds(PopupBase.BodyEntranceSeconds + 0.05f);
            Assert.Equal(1f, body.LocalScale.X, 3);
            screen.Hide();
        }
    }

    [Fact]
    public void A_pressed_button_shows_its_pressed_look_until_released()
    {
        using var g = new UiGame().Home();
        var start = g.Ui.popupHome.Node.Find("BtnStart")!.GetComponent<CustomButton>()!;
        start.OnStartScale();
        Assert.Equal("button_green_pressed", start.image!.sprite);
        start.OnScaleEnd();
        Assert.Equal("button_green", start.image!.sprite);
        // Disabled outranks pressed: a press after this must leave the sprite unchanged.
        start.SetDisable();
        start.OnStartScale();
        Assert.Equal("button_disabled", start.image!.sprite);
    }
}
