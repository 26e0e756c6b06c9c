/*
 * Tests the achievement popup inside a running game at its home screen. Each test sets counters in
 * the static GameBase profile, opens the popup with a short table of its own, then checks the rows
 * and the saved states. An entry's index in the table is also the index of its saved state. Rows
 * are read by child position: 0, 1 and 2 show for ready, collecting and collected, and 3 to 5 hold
 * title, progress and reward.
 */
using brevik.Corvalune.UI;
using Corvalune.Engine.Scenes;
using Corvalune.Engine.UI;
using Corvalune.Game.Tests.Profile;
using Corvalune.Game.Tests.UI;

namespace Corvalune.Game.Tests.Achievements;

public class AchievementTests
{
    /// <summary>
    /// The table goes in before Show, which builds the rows from it. A test may call this again to
    /// see the rows built anew.
    /// </summary>
    static PopupAchivement Open(UiGame g, params AchivementElement[] table)
    {
        var popup = g.Ui.popupAchivement;
        popup.config.achivements = table.ToList();
        popup.Show(null);
        g.Host.Step();
        return popup;
    }

    static AchivementElement Entry(AchivementElementType type, int condition, int value = 50) => new() { type = type, condition = condition, value = value };

    static string Text(Node row, int child) => row.GetChild(child).GetComponent<Text>()!.text;

    /// <summary>
    /// Progress is the current level less one, capped at the condition: level 40 has 39 passed and
    /// reads 10/10.
    /// </summary>
    [Theory]
    [InlineData(10, "9/10", AchievementState.COLLECTING)] // level 10 reached, not yet won
    [InlineData(11, "10/10", AchievementState.GETTING_REWARS)] // level 10 won
    [InlineData(40, "10/10", AchievementState.GETTING_REWARS)]
    public void Pass_level_counts_the_levels_passed(int currentLevel, string progress, AchievementState state)
    {
        using var g = new UiGame().Home();
        GameBase.CurrentLevel = currentLevel;
        var popup = Open(g, Entry(AchivementElementType.LEVEL, 10));
        var row = popup.spawnedElements.Single();
        Assert.Equal("Pass level 10", Text(row, 3));
        Assert.Equal(progress, Text(row, 4));
        Assert.Equal(state, GameBase.GetCollectedAchievement(0));
        Assert.Equal(state == AchievementState.GETTING_REWARS, row.GetChild(0).ActiveSelf);
    }

    [Fact]
    public void Collecting_a_ready_row_pays_once_commits_with_the_coins_and_turns_it_collected()
    {
        using var g = new UiGame().Home();
        GameBase.TotalMoney = 5;
        GameBase.CurrentCollectedWater = 25;
        var popup = Open(g, Entry(AchivementElementType.LEVEL, 99), Entry(AchivementElementType.COLLECT_WATER, 20, value: 70));
        var ready = popup.spawnedElements[1];
        Assert.Equal("20/20", Text(ready, 4));
        Assert.Equal("+70", Text(ready, 5));

        g.Click(ready.GetComponent<CustomButton>()!);
        Assert.Equal(75, GameBase.TotalMoney);
        // Reads what was committed to the profile file, so the new state and the coins must both
        // have reached it.
        var rows = ProfileFile.CommittedRows(g.ProfilePath);
        Assert.Equal((int)AchievementState.COLLECTED, rows["COLLECTED_ACHIEVEMENT1"]);
        Assert.Equal(75, rows["TOTAL_MONEY"]);

        // Fetched again, so the check holds even if collecting replaced the row.
        var collected = popup.spawnedElements[1];
        Assert.True(collected.GetChild(2).ActiveSelf);
        Assert.Equal(PopupAchivement.CollectedColor, collected.GetComponent<Image>()!.color);
        g.Click(collected.GetComponent<CustomButton>()!);
        Assert.Equal(75, GameBase.TotalMoney);
        Assert.Equal(2, popup.spawnedElements.Count);
    }

    [Fact]
    public void A_ready_row_stays_ready_though_the_counter_falls_and_an_edited_state_reads_as_collecting()
    {
        using var g = new UiGame().Home();
        GameBase.CurrentCollectedStar = 3;
        Open(g, Entry(AchivementElementType.COLLECT_STAR, 3), Entry(AchivementElementType.COLLECT_STAR, 50));
        // The first opening saved row 0 as ready at 3 of 3; the second must keep that with the
        // counter at 0.
        GameBase.CurrentCollectedStar = 0;
        GameBase.SetCollectedAchievement(1, (AchievementState)9);
        var popup = Open(g, Entry(AchivementElementType.COLLECT_STAR, 3), Entry(AchivementElementType.COLLECT_STAR, 50));
        Assert.True(popup.spawnedElements[0].GetChild(0).ActiveSelf);
        Assert.True(popup.spawnedElements[1].GetChild(1).ActiveSelf);
        Assert.False(popup.spawnedElements[1].GetComponent<CustomButton>()!.interactable);
    }
}
