/*
 * Drives the developer panel through its keys, its coin field and its level field. Input is
 * written to a field's text and the matching Debug method is called, as a button would do.
 * Accepted input closes the panel and takes effect, while refused input leaves the panel open with
 * a reason in the status text and the game's values untouched.
 */
using brevik.Corvalune.Core;
using brevik.Corvalune.Utils;
using Corvalune.Engine.Input;

namespace Corvalune.Game.Tests.UI;

public class DeveloperPanelTests
{
    /// <summary>
    /// The key is held for one step and released for another, so the next press starts from a
    /// released key.
    /// </summary>
    static void Press(UiGame g, Key key)
    {
        g.Host.KeyDown(key);
        g.Host.Step();
        g.Host.KeyUp(key);
        g.Host.Step();
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void F2_opens_the_panel_only_in_development_builds_and_Escape_closes_it(bool development, bool opens)
    {
        using var g = new UiGame(development).Home();
        Press(g, Key.F2);
        Assert.Equal(opens, g.Ui.debugPanel.ActiveSelf);
        Press(g, Key.Escape);
        Assert.False(g.Ui.debugPanel.ActiveSelf);
    }

    [Theory]
    [InlineData("-50", 950, false)]
    [InlineData("250", 1250, false)]
    [InlineData("abc", 1000, true)]
    [InlineData("", 1000, true)]
    [InlineData("-", 1000, true)]
    public void Adding_coins_takes_a_signed_whole_number_and_keeps_the_panel_open_on_anything_else(string text, int total, bool stays)
    {
        using var g = new UiGame(development: true).Home();
        GameBase.TotalMoney = 1000;
        // TotalMoney is assigned directly, so the label is brought to the same 1000 by hand. Both
        // must then end on the same figure: "-50" gives 950, and "abc" leaves 1000.
        g.Ui.textTotalMoney.SetValue(1000);
        g.Ui.debugPanel.SetActive(true);
        g.Ui.debugAddingMoneyText.text = text;
        g.Ui.DebugAddingMoney();
        Assert.Equal(total, GameBase.TotalMoney);
        Assert.Equal(total, g.Ui.textTotalMoney.Value);
        Assert.Equal(stays, g.Ui.debugPanel.ActiveSelf);
        Assert.Equal(stays, g.Ui.debugStatusText!.text.Contains("not a whole number", StringComparison.Ordinal));
    }

    [Fact]
    public void A_level_jump_goes_through_the_fade_and_a_bad_number_changes_nothing()
    {
        using var g = new UiGame(development: true).Playing();
        g.Ui.debugPanel.SetActive(true);
        g.Ui.debugLevelIndexText.text = "3x";
        g.Ui.DebugTestLevel();
        Assert.True(g.Ui.debugPanel.ActiveSelf);
        // No pending fade-out means that "3x" was refused before the fade began, not read as 3.
        Assert.False(Fading.Instance.NeedFadeOut);
        Assert.Equal(1, GameBase.CurrentLevel);

        g.Ui.debugLevelIndexText.text = "3";
        g.Ui.DebugTestLevel();
        Assert.False(g.Ui.debugPanel.ActiveSelf);
        // The panel closes at once, but the jump is judged only after the fade, when level 3 has
        // been loaded and is in play.
        g.CompleteFade();
        Assert.Equal(3, GameBase.CurrentLevel);
        Assert.Equal(3, g.Game.levelManager.CurrentRealLevelId);
        Assert.Equal(GameState.PLAYING, g.Game.currentGameState);
    }

    /// <summary>
    /// With 1000 coins, -1001 would leave -1 and 2147483000 would give 2147484000, which is more
    /// than an int can hold. Exactly -1000 is accepted, because a total of 0 is allowed.
    /// </summary>
    [Theory]
    [InlineData("-1001", 1000, "would leave -1 coins; the total cannot go below 0")]
    [InlineData("-10500", 1000, "the total cannot go below 0")]
    [InlineData("2147483000", 1000, "past 2147483647 coins")]
    [InlineData("-1000", 0, null)]
    public void Coins_that_would_take_the_total_below_zero_are_refused_with_the_reason(string text, int total, string? reason)
    {
        using var g = new UiGame(development: true).Home();
        GameBase.TotalMoney = 1000;
        g.Ui.debugPanel.SetActive(true);
        g.Ui.debugAddingMoneyText.text = text;
        g.Ui.DebugAddingMoney();
        Assert.Equal(total, GameBase.TotalMoney);
        // A null reason marks the accepted row, where the panel must close.
        Assert.Equal(reason != null, g.Ui.debugPanel.ActiveSelf);
        if (reason != null) Assert.Contains(reason, g.Ui.debugStatusText!.text);
    }

    /// <summary>
    /// Both values are whole numbers, so they pass the parsing and must be stopped by the lower
    /// bound of 1, with a message of its own.
    /// </summary>
    [Theory]
    [InlineData("0")]
    [InlineData("-3")]
    public void Level_numbers_below_1_are_refused_and_the_level_stays(string text)
    {
        using var g = new UiGame(development: true).Playing();
        g.Ui.debugPanel.SetActive(true);
        g.Ui.debugLevelIndexText.text = text;
        g.Ui.DebugTestLevel();
        Assert.True(g.Ui.debugPanel.ActiveSelf);
        Assert.Contains("levels start at 1", g.Ui.debugStatusText!.text);
        Assert.False(Fading.Instance.NeedFadeOut);
        Assert.Equal(1, GameBase.CurrentLevel);
    }

    [Fact]
    public void The_reason_goes_once_a_valid_value_is_typed_and_stays_while_it_is_still_wrong()
    {
        using var g = new UiGame(development: true).Home();
        g.Ui.debugPanel.SetActive(true);
        g.Ui.debugLevelIndexText.text = "0";
        g.Ui.DebugTestLevel();
        Assert.NotEqual("", g.Ui.debugStatusText!.text);

        g.Ui.debugAddingMoneyText.text = "5"; // the other field: not the one refused
        Assert.NotEqual("", g.Ui.debugStatusText.text);
        // A lone minus sign is still no number, so the reason stays up.
        g.Ui.debugLevelIndexText.text = "-";
        Assert.NotEqual("", g.Ui.debugStatusText.text);
        // Typing alone clears the reason: DebugTestLevel is not called again and no step runs, so
        // the check hangs on the change of the text. The panel stays open because nothing was
        // submitted.
        g.Ui.debugLevelIndexText.text = "4";
        Assert.Equal("", g.Ui.debugStatusText.text);
        Assert.True(g.Ui.debugPanel.ActiveSelf);
    }
}
