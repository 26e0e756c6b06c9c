/*
 * Pins down the contract of PopupBase and how the game's screens take turns. The first tests
 * attach a RecordingPopup to a booted UiGame and check hook order, the hide callback and
 * placement. The later ones follow the built-in screens from home through play to a win or loss,
 * including delays, sounds and the coin label. Most assertions depend on exactly how many frames
 * have run, so an added or removed Step can change what a test proves.
 */
using System.Numerics;
using brevik.Corvalune.Core;
using Corvalune.Engine.Scenes;

namespace Corvalune.Game.Tests.UI;

public class PopupFrameworkTests
{
    /// <summary>
    /// Puts the new popup beside the home screen under the same parent. With worldPositionStays
    /// false it keeps its local transform instead of its world position.
    /// </summary>
    static RecordingPopup AddPopup(UiGame g)
    {
        var node = new Node("Recording");
        var popup = node.AddComponent<RecordingPopup>();
        node.SetParent(g.Ui.popupHome.Node.Parent, worldPositionStays: false);
        return popup;
    }

    [Fact]
    public void A_new_popup_hides_itself_and_show_and_hide_run_their_hooks_around_the_switch()
    {
        using var g = new UiGame().Home();
        var popup = AddPopup(g);
        Assert.False(popup.Node.ActiveSelf);
        // Both hooks fire while the popup is being set up, before any Show: OnHiding sees the node
        // still on, OnHidden sees it off.
        Assert.Equal(["OnHiding:on", "OnHidden:off"], popup.Calls);

        // Drops the two entries left by setup, so the next list holds only this Show and Hide.
        popup.Calls.Clear();
        int hidden = 0;
        popup.Show(() => hidden++);
        popup.Hide();
        Assert.Equal(["OnShowing:off", "OnShown:on", "OnHiding:on", "OnHidden:off"], popup.Calls);
        Assert.Equal(1, hidden);
    }

    [Fact]
    public void A_stored_callback_survives_an_empty_show_and_runs_once_per_hide_until_replaced()
    {
        using var g = new UiGame().Home();
        var popup = AddPopup(g);
        var runs = new List<string>();
        popup.Show(() => runs.Add("first"));
        // Passing null keeps the earlier callback instead of clearing it. The second Hide below
        // runs it again although the popup is already hidden, which gives first, first, second.
        popup.Show(null);
        popup.Hide();
        popup.Hide();
        popup.Show(() => runs.Add("second"));
        popup.Hide();
        Assert.Equal(["first", "first", "second"], runs);
    }

    [Fact]
    public void Show_moves_the_popup_to_the_target_position()
    {
        using var g = new UiGame().Home();
        var popup = AddPopup(g);
        g.Ui.popupTargetPosition.Position = new Vector3(120f, -45f, 0f);
        popup.Show(null);
        Assert.Equal(new Vector3(120f, -45f, 0f), popup.Node.Position);
    }

    [Fact]
    public void The_booted_game_shows_only_the_home_screen_and_the_coin_total()
    {
        using var g = new UiGame();
        g.Host.Step();
        GameBase.TotalMoney = 0;
        g.Home();
        var ui = g.Ui;
        Assert.True(ui.popupHome.Node.ActiveSelf);
        Assert.False(ui.popupInGame.Node.ActiveSelf);
        Assert.False(ui.popupEndgameWin.Node.ActiveSelf);
        Assert.False(ui.popupEndgamLose.Node.ActiveSelf);
        Assert.False(ui.debugPanel.ActiveSelf);
        Assert.True(ui.textTotalMoney.Node.Parent!.ActiveSelf);
        g.Host.Step(60);
        Assert.Empty(g.Host.Errors);
    }

    [Fact]
    public void Start_swaps_home_for_the_hud_and_hides_the_coin_bar()
    {
        using var g = new UiGame().Playing();
        Assert.False(g.Ui.popupHome.Node.ActiveSelf);
        Assert.True(g.Ui.popupInGame.Node.ActiveSelf);
        Assert.False(g.Ui.textTotalMoney.Node.Parent!.ActiveSelf);
        Assert.Contains("level_started", g.EventNames);
    }

    [Theory]
    [InlineData(EndGameType.WIN, "popupEndgameWin", new[] { "BG_SOUND_DEFAULT:False", "WIN:True" })]
    [InlineData(EndGameType.LOSE, "popupEndgamLose", new[] { "BG_SOUND_DEFAULT:False", "LOSE:False" })]
    public void A_zero_delay_result_shows_on_the_next_step_with_the_sound_on_the_right_side_of_the_show(EndGameType type, string screen, string[] sounds)
    {
        using var g = new UiGame().Playing();
        var popup = screen == "popupEndgameWin" ? g.Ui.popupEndgameWin : g.Ui.popupEndgamLose;
        // Forgets the sounds of booting and starting the level, leaving only those of the result.
        g.Audio.Played.Clear();
        // Evaluated as each clip starts, so the suffix tells whether the result screen was already
        // up. WIN:True means the sound follows the show; LOSE:False means it comes before.
        g.Audio.Note = () => popup.Node.ActiveSelf.ToString();

        g.Game.EndGame(type, 0f);
        Assert.Equal(GameState.END_GAME, g.Game.currentGameState);
        // Even with a zero delay the state changes at once but the screens swap only on the next
        // step.
        Assert.False(popup.Node.ActiveSelf);
        Assert.True(g.Ui.popupInGame.Node.ActiveSelf);

        g.Host.Step();
        Assert.True(popup.Node.ActiveSelf);
        Assert.False(g.Ui.popupInGame.Node.ActiveSelf);
        Assert.True(g.Ui.textTotalMoney.Node.Parent!.ActiveSelf);
        Assert.Equal(sounds, g.Audio.Played.Where(s => !s.StartsWith("CLICK", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_result_waits_its_delay()
    {
        using var g = new UiGame().Playing();
        g.Game.EndGame(EndGameType.LOSE, 0.75f);
        g.Host.RunSeconds(0.7f);
        Assert.False(g.Ui.popupEndgamLose.Node.ActiveSelf);
        // Brings the total to about 0.8 seconds, just past the 0.75 delay; the check before it
        // stood at 0.7.
        g.Host.RunSeconds(0.1f);
        Assert.True(g.Ui.popupEndgamLose.Node.ActiveSelf);
        Assert.False(g.Ui.popupEndgameWin.Node.ActiveSelf);
    }

    [Theory]
    [InlineData(-150, 850)]
    [InlineData(0, 1000)]
    [InlineData(240, 1240)]
    public void A_coin_change_counts_the_coin_label_to_the_new_total(int change, int total)
    {
        using var g = new UiGame().Home();
        GameBase.TotalMoney = 1000;
        // Starts the label at the same 1000 as the stored total, so a change of -150 has to count
        // down to 850.
        g.Ui.textTotalMoney.SetValue(1000);
        g.Game.MoneyChange(change);
        // Value jumps to the target immediately, while DisplayedValue is only required to arrive
        // within the second that follows.
        Assert.Equal(total, g.Ui.textTotalMoney.Value);
        g.Host.RunSeconds(1f);
        Assert.Equal(total, g.Ui.textTotalMoney.DisplayedValue);
        Assert.Equal(total.ToString(System.Globalization.CultureInfo.InvariantCulture), g.Ui.textTotalMoney.Node.GetComponent<Corvalune.Engine.UI.Text>()!.text);
    }
}
