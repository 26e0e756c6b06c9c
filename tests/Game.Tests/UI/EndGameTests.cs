/*
 * Covers the win and lose screens, from the end of a level through the optional reward video to
 * the next level. Result ends the level with a fixed reward and returns the popup that opened,
 * WatchVideo takes the video path, and continue then runs through the fade. The tests compare the
 * level counter, the coins, the number of level loads and the reported events before and after.
 * The last test checks the reward draw without a game.
 */
using brevik.Corvalune.Core;
using brevik.Corvalune.UI;
using brevik.Corvalune.Utils;
using Corvalune.Engine.Rendering;

namespace Corvalune.Game.Tests.UI;

public class EndGameTests
{
    /// <summary>
    /// Equal bounds take the chance out of the reward: 40 and 40 pay 80. Only the level counter is
    /// overwritten, so the loaded map stays the one the game was already playing, and the two can
    /// differ.
    /// </summary>
    static PopupEndGame Result(UiGame g, EndGameType type, int counter = 1, int reward = 40)
    {
        g.Game.gameConfig.WinningMoneyMin = reward;
        g.Game.gameConfig.WinningMoneyMax = reward;
        GameBase.CurrentLevel = counter;
        g.Game.EndGame(type, 0f);
        g.Host.Step();
        var popup = type == EndGameType.WIN ? g.Ui.popupEndgameWin : g.Ui.popupEndgamLose;
        Assert.True(popup.Node.ActiveSelf);
        return popup;
    }

    /// <summary>
    /// The log gets such a line for a level load, so the difference between two counts tells how
    /// many loads happened in between.
    /// </summary>
    static int Loads(UiGame g) => g.Host.Log.Count(l => l.StartsWith("GET LEVEL WITH ID", StringComparison.Ordinal));

    static void WatchVideo(UiGame g, PopupEndGame popup, bool loaded)
    {
        if (!loaded)
        {
            // The button is disabled without a video; its handler grants the reward at once.
            g.Host.Step();
            Assert.False(popup.videoBtn.interactable);
            popup.OnClickBtnVideo();
            Assert.False(popup.videoBtn.Node.Parent!.ActiveSelf);
            return;
        }
        // Both conditions are awaited, because the button may follow the loaded flag only on a
        // later step.
        Assert.True(g.Host.RunUntil(() => g.Game.videoRewardIsLoaded && popup.videoBtn.interactable, 3f));
        g.Click(popup.videoBtn);
        Assert.False(popup.videoBtn.Node.Parent!.ActiveSelf);
        Assert.True(g.Ads.IsShowing);
        // The reward is earned while the ad is still showing and the ad is closed afterwards, each
        // followed by a step so the game can react.
        g.Ads.EarnNow();
        g.Host.Step();
        g.Ads.Close();
        g.Host.Step();
    }

    /// <summary>
    /// With the reward fixed at 40, a plain win pays 2 x 40 = 80 and a win with video 5 x 80 = 400.
    /// A loss pays nothing, and the video buys the next level instead: the counter goes from 1 to
    /// 2, where without it level 1 is played again.
    /// </summary>
    [Theory]
    [InlineData(EndGameType.WIN, false, false, 2, 80, "level_completed", "on_skip_reward")]
    [InlineData(EndGameType.WIN, true, true, 2, 400, "on_click_x5_reward", null)]
    [InlineData(EndGameType.LOSE, false, false, 1, 0, "level_failed", "on_skip_reward")]
    [InlineData(EndGameType.LOSE, true, false, 2, 0, "level_skipped", null)]
    [InlineData(EndGameType.LOSE, true, true, 2, 0, "level_skipped", null)]
    public void Continue_plays_the_level_and_grants_the_coins_of_the_table(EndGameType type, bool video, bool loadedVideo, int next, int coins, string reported, string? declined)
    {
        using var g = new UiGame(noFill: !loadedVideo).Playing();
        GameBase.TotalMoney = 100;
        var popup = Result(g, type);
        if (video) WatchVideo(g, popup, loadedVideo);
        g.Click(popup.Node.Find("Card/BtnContinue")!.GetComponent<CustomButton>()!);
        g.CompleteFade();

        Assert.Equal(next, GameBase.CurrentLevel);
        Assert.Equal(next, g.Game.levelManager.CurrentRealLevelId);
        Assert.Equal(100 + coins, GameBase.TotalMoney);
        Assert.Equal(GameState.PLAYING, g.Game.currentGameState);
        Assert.True(g.Ui.popupInGame.Node.ActiveSelf);
        Assert.False(popup.Node.ActiveSelf);
        Assert.Contains(reported, g.EventNames);
        // Continue is pressed in the video rows too, so this shows that taking the video keeps
        // continue from also reporting a declined reward.
        Assert.Equal(declined != null, g.EventNames.Contains("on_skip_reward"));
    }

    [Fact]
    public void The_win_labels_show_the_doubled_draw_and_five_times_that()
    {
        using var g = new UiGame().Playing();
        var popup = Result(g, EndGameType.WIN, reward: 40);
        // The labels get a second to reach their final figures before DisplayedValue is read.
        g.Host.RunSeconds(1f);
        Assert.Equal(80, popup.addingValue);
        Assert.Equal(80, popup.addingMoneyText!.DisplayedValue);
        Assert.Equal(400, popup.addingMoneyByVideoText!.DisplayedValue);
    }

    [Fact]
    public void A_lost_level_skipped_by_video_reports_the_advanced_counter_with_the_failed_map()
    {
        using var g = new UiGame(noFill: true).Playing();
        var popup = Result(g, EndGameType.LOSE, counter: 7);
        Assert.Equal("Level 7\nfailed!", popup.titleText.text);
        popup.OnClickBtnVideo();
        Assert.Equal(8, GameBase.CurrentLevel);
        // The counter was set to 7 while the map stayed Level_1. The video raises the counter
        // before the event goes out, so the event carries 8 together with the map that was lost.
        Assert.Contains(g.Events, e => e.StartsWith("level_skipped(level_name=8, level=Level_1,", StringComparison.Ordinal));
    }

    [Fact]
    public void A_second_continue_during_the_fade_grants_nothing()
    {
        using var g = new UiGame(noFill: true).Playing();
        GameBase.TotalMoney = 0;
        var popup = Result(g, EndGameType.WIN, counter: 7, reward: 25);
        Assert.Equal("Level 7\ncompleted!", popup.titleText.text);
        int loads = Loads(g);

        // The popup is still up three steps into the fade, so the second call reaches a live
        // screen. One grant moves level 7 to 8 and pays 2 x 25 = 50; a second would show in the
        // counter, coins, events or loads.
        popup.OnClickBtnContinue();
        g.Host.Step(3);
        Assert.True(popup.Node.ActiveSelf);
        popup.OnClickBtnContinue();
        g.CompleteFade();

        Assert.Equal(8, GameBase.CurrentLevel);
        Assert.Equal(50, GameBase.TotalMoney);
        Assert.Single(g.EventNames, n => n == "on_skip_reward");
        Assert.Equal(loads + 1, Loads(g));
    }

    [Fact]
    public void A_new_showing_offers_the_video_again_and_replaces_the_model_copy()
    {
        using var g = new UiGame(noFill: true).Playing();
        var popup = Result(g, EndGameType.WIN);
        popup.OnClickBtnVideo();
        // Shown again without being closed first, the popup must bring back the video offer hidden
        // by the handler, and must replace the earlier model copy instead of adding another.
        popup.Show(null);
        Assert.True(popup.videoBtn.Node.Parent!.ActiveSelf);
        Assert.Equal(1, popup.playerTransformParent.ChildCount);

        var copy = popup.playerTransformParent.GetChild(0);
        var renderers = copy.GetComponentsInChildren<Renderer>(includeInactive: true);
        Assert.NotEmpty(renderers);
        // Inactive renderers are checked as well, since one left on another layer would go wrong
        // only once it was switched on.
        Assert.All(renderers, r => Assert.Equal(RenderLayers.UI, r.Node.Layer));
        Assert.All(renderers, r => Assert.Same(g.Game.currentPlayer!.normalMat, r.material));
        Assert.Equal(System.Numerics.Vector3.One, copy.LocalScale);
    }

    /// <summary>
    /// The larger bound is exclusive and the order of the bounds doesn't matter: 50 and 100 draw 50
    /// to 99, which doubles to 100 to 198. Bounds of 50 and 51 leave only 50, and equal bounds
    /// return that value instead of failing on an empty range.
    /// </summary>
    [Theory]
    [InlineData(40, 40, 80, 80)]
    [InlineData(50, 51, 100, 100)]
    [InlineData(100, 50, 100, 198)]
    [InlineData(50, 100, 100, 198)]
    public void The_reward_is_twice_a_uniform_draw_below_the_larger_bound(int min, int max, int lowest, int highest)
    {
        // The fixed seed makes the run repeatable, and 2000 draws over at most 50 values are
        // enough to meet both ends.
        var random = new Random(7);
        var draws = Enumerable.Range(0, 2000).Select(_ => PopupEndGame.DrawReward(min, max, random)).ToList();
        Assert.Equal(lowest, draws.Min());
        Assert.Equal(highest, draws.Max());
        Assert.All(draws, d => Assert.Equal(0, d % 2));
    }
}
