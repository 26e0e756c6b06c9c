/*
 * Covers what must hold around the end of a level: progress saved before the result screen
 * appears, the dead fish keeping its material, and the HUD buttons showing when they are unusable
 * or worth pressing. Each test starts from UiGame.Playing and then calls game methods or sends
 * input, stepping the host so the screens catch up.
 */
using brevik.Corvalune.Core;
using Corvalune.Engine.Input;
using Corvalune.Engine.Rendering;

namespace Corvalune.Game.Tests.UI;

public class ResultMendsTests
{
    [Fact]
    public void A_won_level_and_its_coins_are_kept_when_the_game_closes_on_the_result_screen()
    {
        using var g = new UiGame(noFill: true).Playing();
        GameBase.CurrentLevel = 3;
        GameBase.TotalMoney = 10;
        // Equal bounds leave no randomness in the payout. Here the win adds 40, so 10 + 40 = 50 is
        // stored.
        g.Game.gameConfig.WinningMoneyMin = 20;
        g.Game.gameConfig.WinningMoneyMax = 20;
        g.Game.EndGame(EndGameType.WIN, 2f);
        // Reads the committed rows while the two-second delay is still pending, so the save cannot
        // depend on the result screen.
        var rows = Profile.ProfileFile.CommittedRows(g.ProfilePath);
        Assert.Equal(4, rows["CURRENT_LEVEL"]);
        Assert.Equal(50, rows["TOTAL_MONEY"]);

        g.Host.RunSeconds(2.2f);
        var popup = g.Ui.popupEndgameWin;
        // The title names the level just won, although CurrentLevel has already moved on to 4.
        Assert.Equal("Level 3\ncompleted!", popup.titleText.text);
        Assert.Equal(40, popup.addingValue);
        g.Host.RunSeconds(1f);
        // The video's label is the total it grants.
        Assert.Equal("Get 200", popup.addingMoneyByVideoText!.Node.GetComponent<Corvalune.Engine.UI.Text>()!.text);
        popup.OnClickBtnVideo();
        // The 200 is a total that includes the 40 already paid, so the click adds 160 to 50. No ad
        // fills in this test, yet the grant comes at once.
        Assert.Equal(10 + 200, GameBase.TotalMoney);
        Press(g, Key.Escape);
        g.CompleteFade();
        Assert.Equal(4, GameBase.CurrentLevel);
        Assert.Equal(210, GameBase.TotalMoney);
    }

    [Fact]
    public void The_lost_fish_keeps_the_look_it_died_with()
    {
        using var g = new UiGame().Playing();
        g.Game.currentPlayer!.OnHitLava(new Corvalune.Engine.Scenes.Node("Lava") { Tag = "Trap_Lava" });
        Assert.True(g.Host.RunUntil(() => g.Ui.popupEndgamLose.Node.ActiveSelf, 5f));
        var copy = g.Ui.popupEndgamLose.playerTransformParent.GetChild(0);
        Assert.All(copy.GetComponentsInChildren<Renderer>(includeInactive: true), r => Assert.Same(g.Game.currentPlayer!.deadByLavaMath, r.material));
    }

    [Fact]
    public void Home_and_restart_look_disabled_while_they_ignore_clicks()
    {
        using var g = new UiGame().Playing();
        var hud = g.Ui.popupInGame;
        g.Host.Step();
        Assert.True(hud.btnHome.interactable);
        // Collecting the target amount settles the level, and the step after it lets the HUD
        // update its buttons.
        for (int i = 0; i < g.Game.gameConfig.targetAmountWater; i++) g.Game.currentPlayer!.OnCollectWater();
        g.Host.Step();
        Assert.False(hud.btnHome.interactable);
        Assert.False(hud.btnRestart.interactable);
        Assert.Equal("button_disabled", hud.btnRestart.image!.sprite);
    }

    [Fact]
    public void Restart_pulses_after_a_dig_and_a_quiet_spell_without_ending_the_level()
    {
        using var g = new UiGame().Playing();
        var hud = g.Ui.popupInGame;
        // Waiting alone must not start the pulse; only a dig followed by quiet does.
        g.Host.RunSeconds(hud.quietSeconds + 1f);
        Assert.False(hud.IsRestartPulsing);

        var centre = new System.Numerics.Vector2(540f, 1500f);
        g.Host.PointerMove(centre);
        g.Host.PointerDown(centre);
        g.Host.Step(3);
        g.Host.PointerUp(centre);
        Assert.True(g.Host.RunUntil(() => hud.IsRestartPulsing, 30f));
        Assert.Equal(GameState.PLAYING, g.Game.currentGameState);
    }

    /// <summary>
    /// Holds the key for one frame and releases it in the next, so the game sees both changes.
    /// </summary>
    static void Press(UiGame g, Key key)
    {
        g.Host.KeyDown(key);
        g.Host.Step();
        g.Host.KeyUp(key);
        g.Host.Step();
    }
}
