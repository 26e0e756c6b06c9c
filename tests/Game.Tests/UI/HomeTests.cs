/*
 * Checks the home screen: the fish model on top, the start button, the Enter key and the entries
 * that open other screens. Model requests go through UpdateModelOnTop, which loads over several
 * steps, so the tests wait on IsLoadingModel or on the number of visible copies. The remaining
 * tests click buttons or send keys and look at the game state and the active popups.
 */
using brevik.Corvalune.Core;
using Corvalune.Engine.Input;
using Corvalune.Engine.Rendering;

namespace Corvalune.Game.Tests.UI;

public class HomeTests
{
    /// <summary>
    /// Counts active copies only. A replaced copy is hidden first and removed later, so for a while
    /// ChildCount can be higher than this.
    /// </summary>
    static int Visible(UiGame g) => g.Ui.popupHome.modelOnTopTfs.Children.Count(c => c.ActiveSelf);

    [Fact]
    public void The_home_screen_shows_one_copy_of_the_selected_fish_drawn_by_the_canvas()
    {
        using var g = new UiGame().Home();
        Assert.True(g.Host.RunUntil(() => Visible(g) == 1, 2f));
        var copy = g.Ui.popupHome.modelOnTopTfs.Children.Single(c => c.ActiveSelf);
        Assert.Equal(System.Numerics.Vector3.One, copy.LocalScale);
        Assert.All(copy.GetComponentsInChildren<Renderer>(includeInactive: true), r => Assert.Equal(RenderLayers.UI, r.Node.Layer));
    }

    [Fact]
    public void A_request_during_a_load_is_dropped()
    {
        using var g = new UiGame().Home();
        Assert.True(g.Host.RunUntil(() => !g.Ui.popupHome.IsLoadingModel && Visible(g) == 1, 2f));
        int children = g.Ui.popupHome.modelOnTopTfs.ChildCount;
        // Both requests are made in one go, so the second arrives while the first is loading. One
        // extra child, not two, proves that it was dropped and not queued.
        g.Do(() =>
        {
            g.Ui.popupHome.UpdateModelOnTop(1);
            g.Ui.popupHome.UpdateModelOnTop(1);
        });
        Assert.True(g.Host.RunUntil(() => !g.Ui.popupHome.IsLoadingModel, 2f));
        Assert.Equal(children + 1, g.Ui.popupHome.modelOnTopTfs.ChildCount);
        Assert.Equal(1, Visible(g));
        // After this wait the hidden earlier copies are gone and only the new one is left.
        g.Host.RunSeconds(1.2f);
        Assert.Equal(1, g.Ui.popupHome.modelOnTopTfs.ChildCount);
    }

    [Fact]
    public void A_failed_load_is_logged_and_does_not_block_the_next_one()
    {
        using var g = new UiGame().Home();
        Assert.True(g.Host.RunUntil(() => !g.Ui.popupHome.IsLoadingModel, 2f));
        // There is no model 99 to load, so the load fails with an error naming Player_99 and no
        // fish is visible. IsLoadingModel must still fall back to false, or the drop rule would
        // block each later request.
        g.Do(() => g.Ui.popupHome.UpdateModelOnTop(99));
        Assert.True(g.Host.RunUntil(() => !g.Ui.popupHome.IsLoadingModel, 2f));
        Assert.Contains(g.Host.Errors, e => e.Contains("Player_99", StringComparison.Ordinal));
        Assert.Equal(0, Visible(g));

        g.Do(() => g.Ui.popupHome.UpdateModelOnTop(1));
        Assert.True(g.Host.RunUntil(() => Visible(g) == 1, 2f));
    }

    [Fact]
    public void The_start_button_starts_the_level()
    {
        using var g = new UiGame().Home();
        // The button is looked up by its node name, so renaming the node breaks this test.
        g.Click(g.Ui.popupHome.Node.Find("BtnStart")!.GetComponent<CustomButton>()!);
        Assert.Equal(GameState.PLAYING, g.Game.currentGameState);
        Assert.True(g.Ui.popupInGame.Node.ActiveSelf);
    }

    [Fact]
    public void Enter_presses_start_on_home_and_continue_on_a_result_screen()
    {
        using var g = new UiGame(noFill: true).Home();
        g.Host.KeyDown(Key.Enter);
        g.Host.Step();
        g.Host.KeyUp(Key.Enter);
        Assert.Equal(GameState.PLAYING, g.Game.currentGameState);

        g.Game.EndGame(EndGameType.WIN, 0f);
        // The result screen gets two steps to open before Enter is pressed again, this time to
        // mean continue.
        g.Host.Step(2);
        g.Host.KeyDown(Key.Enter);
        g.Host.Step();
        g.Host.KeyUp(Key.Enter);
        g.CompleteFade();
        Assert.Equal(2, GameBase.CurrentLevel);
        Assert.Equal(GameState.PLAYING, g.Game.currentGameState);
    }

    [Fact]
    public void Each_meta_entry_opens_its_screen_with_the_fish_put_aside_until_it_closes()
    {
        using var g = new UiGame().Home();
        var entries = g.Ui.popupHome.Node.Find("MetaEntries")!;
        // Pairs the node name of each entry button with the screen it must open. The name also
        // serves as the failure message, so a failing pair can be told apart.
        var screens = new (string Entry, brevik.Corvalune.UI.PopupBase Screen)[]
        {
            ("BtnDailyReward", g.Ui.popupDailyReward),
            ("BtnSetting", g.Ui.popupSetting),
            ("BtnAchievement", g.Ui.popupAchivement),
            ("BtnCoinShop", g.Ui.popupCoinShop),
            ("BtnShop", g.Ui.popupShop),
            ("BtnKingdom", g.Ui.popupCastle),
        };
        // The pairs share one game, so each round has to end back on home with the fish visible
        // before the next entry can be clicked.
        foreach (var (entry, screen) in screens)
        {
            g.Click(entries.Find(entry)!.GetComponent<CustomButton>()!);
            Assert.True(screen.Node.ActiveSelf, entry);
            Assert.False(g.Ui.popupHome.modelOnTopTfs.ActiveSelf);
            g.Host.KeyDown(Key.Escape);
            g.Host.Step();
            g.Host.KeyUp(Key.Escape);
            // This step lets the release of Escape arrive, so the next round's key press counts as
            // a new one.
            g.Host.Step();
            Assert.False(screen.Node.ActiveSelf, entry);
            Assert.True(g.Ui.popupHome.modelOnTopTfs.ActiveSelf);
            Assert.True(g.Ui.popupHome.Node.ActiveSelf);
        }
    }
}
