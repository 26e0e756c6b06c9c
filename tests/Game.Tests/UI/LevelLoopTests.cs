/*
 * Plays the whole loop from home through level one, the win screen and continue to level two. The
 * first test reaches the goal by calling the collect method and then reads the stored profile,
 * while the second replays recorded strokes so that the dig itself has to win. Both run without
 * reward videos, so continue pays the plain reward.
 */
using Corvalune.DevTools;
using brevik.Corvalune.Core;
using Corvalune.Engine.Logging;
using Corvalune.Engine.Storage;

namespace Corvalune.Game.Tests.UI;

public class LevelLoopTests
{
    [Fact]
    public void Boot_home_start_win_continue_plays_level_two_with_the_coins_stored()
    {
        using var g = new UiGame(noFill: true).Home();
        var ui = g.Ui;
        g.Click(ui.popupHome.Node.Find("BtnStart")!.GetComponent<CustomButton>()!);
        Assert.Equal(GameState.PLAYING, g.Game.currentGameState);
        Assert.Equal("Level 1", ui.popupInGame.titleText.text);

        // Collecting exactly the configured amount ends the game on the last call, without any
        // digging.
        for (int i = 0; i < g.Game.gameConfig.targetAmountWater; i++) g.Game.currentPlayer!.OnCollectWater();
        Assert.Equal(GameState.END_GAME, g.Game.currentGameState);
        // The win screen must still be hidden two seconds after the win and open within the next
        // one, which pins its delay to between two and three seconds.
        g.Host.RunSeconds(2f);
        Assert.False(ui.popupEndgameWin.Node.ActiveSelf);
        Assert.True(g.Host.RunUntil(() => ui.popupEndgameWin.Node.ActiveSelf, 1f));
        Assert.Equal("Level 1\ncompleted!", ui.popupEndgameWin.titleText.text);
        int reward = ui.popupEndgameWin.addingValue;
        var config = g.Game.gameConfig;
        // The reward is twice a draw between the two bounds. Min and Max are used because the
        // config may hold the bounds in either order.
        Assert.InRange(reward, 2 * Math.Min(config.WinningMoneyMin, config.WinningMoneyMax), 2 * Math.Max(config.WinningMoneyMin, config.WinningMoneyMax));

        g.Click(ui.popupEndgameWin.Node.Find("Card/BtnContinue")!.GetComponent<CustomButton>()!);
        g.CompleteFade();
        Assert.Equal(GameState.PLAYING, g.Game.currentGameState);
        Assert.Equal(2, g.Game.levelManager.CurrentRealLevelId);
        Assert.Equal("Level_2", g.Game.MapName);
        Assert.Equal("Level 2", ui.popupInGame.titleText.text);
        // The total equals the reward alone, which holds only because the run starts with no
        // coins.
        Assert.Equal(reward, ui.textTotalMoney.Value);
        Assert.Empty(g.Host.Errors);

        // Saving gets time to finish, and the values are then read from the profile on disk, so
        // coins or levels held only in memory would fail here.
        g.Host.RunSeconds(1.5f);
        Assert.Equal(2, Profile.ProfileFile.CommittedValue(g.ProfilePath, GameBase.CURRENT_LEVEL));
        Assert.Equal(reward, Profile.ProfileFile.CommittedValue(g.ProfilePath, GameBase.TOTAL_MONEY));
    }

    [Fact]
    public void The_recorded_dig_wins_level_one_through_the_real_pointer_and_continue_plays_level_two()
    {
        using var g = new UiGame(noFill: true).Home();
        var ui = g.Ui;
        g.Host.RunSeconds(1.5f);
        g.Click(ui.popupHome.Node.Find("BtnStart")!.GetComponent<CustomButton>()!);
        Assert.Equal(GameState.PLAYING, g.Game.currentGameState);

        // The strokes belong to level 1 and are played through the host's pointer, so a change to
        // that level's map or to the digging can make this recording miss its goal.
        LevelSolution.Play(g.Host, LevelSolution.Load(1).Strokes);
        Assert.True(g.Host.RunUntil(() => ui.popupEndgameWin.Node.ActiveSelf, 20f), "the dig did not win");
        Assert.Equal(1, GameBase.CurrentCollectedWater);
        int reward = ui.popupEndgameWin.addingValue;

        g.Click(ui.popupEndgameWin.Node.Find("Card/BtnContinue")!.GetComponent<CustomButton>()!);
        g.CompleteFade();
        Assert.Equal(GameState.PLAYING, g.Game.currentGameState);
        Assert.Equal("Level_2", g.Game.MapName);
        Assert.Equal(2, GameBase.CurrentLevel);
        Assert.Equal(reward, GameBase.TotalMoney);
        Assert.Empty(g.Host.Errors);
    }
}
