/*
 * Tests the level map and the replays started from it, by clicking through a running game. A tile
 * opens its level according to the player's counter: passed levels replay, the current one plays
 * normally, later ones are locked. During a replay GameBase.Store is a ReplayStore that keeps
 * progress away from the profile, and leaving the replay puts the former store back. The tests
 * therefore check the profile after the replay has ended, when GameBase reads the player's own
 * values again.
 */
using brevik.Corvalune.Core;
using brevik.Corvalune.UI;
using Corvalune.Engine.Storage;
using Corvalune.DevTools;
using Corvalune.Game.Tests.UI;

namespace Corvalune.Game.Tests.Catalogue;

/// <summary>The level map shows how far the player has come; a passed level replays for fun, paying nothing and moving nothing.</summary>
public class LevelMapTests
{
    /// <summary>
    /// Home has already loaded a map for the old counter, so PrepareGame must run again once the
    /// counter changes. The wait needs both the map's name and the level being in place.
    /// </summary>
    static UiGame AtLevel(int level)
    {
        var g = new UiGame().Home();
        GameBase.CurrentLevel = level;
        g.Do(g.Game.PrepareGame);
        Assert.True(g.Host.RunUntil(() => g.Game.MapName == $"Level_{Math.Min(level, 5)}" && g.LevelInPlace, 5f));
        return g;
    }

    static PopupLevelMap OpenMap(UiGame g)
    {
        var entry = g.Ui.popupHome.Node.Find("BtnLevelMap")!.GetComponent<CustomButton>()!;
        g.Click(entry);
        var map = g.Ui.popupLevelMap!;
        Assert.True(map.Node.ActiveSelf);
        Assert.False(g.Ui.popupHome.modelOnTopTfs.ActiveSelf);
        // Gives the opening time to settle before a test clicks tiles.
        g.Host.RunSeconds(0.5f);
        return map;
    }

    /// <summary>
    /// Single also fails the test if two tiles carry the same level.
    /// </summary>
    static PopupLevelMapTile Tile(PopupLevelMap map, int level) => map.tiles.Single(t => t.level == level);

    [Fact]
    public void The_map_ticks_the_passed_levels_highlights_the_current_one_and_locks_the_rest()
    {
        using var g = AtLevel(4);
        var map = OpenMap(g);

        Assert.Equal(PopupLevelMap.TilesPerPage * PopupLevelMap.PageCount, map.tiles.Count);
        Assert.Equal("3 levels passed", map.progressText.text);
        Assert.Equal("Levels 1–20", map.pageText.text);
        // The counter stands at 4, so 1 to 3 are passed. Each tile shows one of the three marks,
        // and only the locked ones refuse clicks.
        foreach (var (level, passed, current, locked) in new[] { (1, true, false, false), (3, true, false, false), (4, false, true, false), (5, false, false, true), (120, false, false, true) })
        {
            var tile = Tile(map, level);
            Assert.Equal(level.ToString(), tile.numberText.text);
            Assert.Equal(passed, tile.passedMark.ActiveSelf);
            Assert.Equal(current, tile.currentMark.ActiveSelf);
            Assert.Equal(locked, tile.lockedMark.ActiveSelf);
            Assert.Equal(!locked, tile.button.interactable);
        }
        // Each tile shows the goal of the level it plays, as the HUD does; one past the shipped levels, that of the level standing in.
        var levels = g.Game.gameConfig.levelList;
        // Covers both sides of the catalogue's end. Template ids start at one and the list at
        // zero, hence the subtraction.
        foreach (var level in new[] { 1, 2, 7, levels.Count, levels.Count + 1, 120 })
        {
            var goal = levels[g.Game.levelManager.TemplateIdFor(level) - 1].type;
            Assert.Equal(g.Ui.popupInGame.targets[(int)goal].sprt, Tile(map, level).goalIcon.sprite);
        }

        // A click on a locked tile must do nothing, so the map stays open.
        g.Click(Tile(map, 5).button);
        Assert.True(map.Node.ActiveSelf);
        g.Click(map.Node.Find("body/BtnNext")!.GetComponent<CustomButton>()!);
        Assert.Equal(1, map.snapScroll.CurrentPage);
        Assert.Equal("Levels 21–40", map.pageText.text);
        g.Click(map.Node.Find("body/BtnPrevious")!.GetComponent<CustomButton>()!);
        // The first click went back from page 1 to page 0; this one is made on the first page and
        // must stay there.
        g.Click(map.Node.Find("body/BtnPrevious")!.GetComponent<CustomButton>()!);
        Assert.Equal(0, map.snapScroll.CurrentPage);
        Assert.Equal("Levels 1–20", map.pageText.text);
        g.Host.RunSeconds(0.5f);
        // Turning pages must not have started a level.
        Assert.Equal(GameState.PREPARE, g.Game.currentGameState);

        g.Host.KeyDown(Corvalune.Engine.Input.Key.Escape);
        g.Host.Step();
        g.Host.KeyUp(Corvalune.Engine.Input.Key.Escape);
        g.Host.Step();
        Assert.False(map.Node.ActiveSelf);
        Assert.True(g.Ui.popupHome.modelOnTopTfs.ActiveSelf);
    }

    /// <summary>
    /// The map has 120 tiles and moves on by whole pages of 20, just far enough to include the
    /// current level: 121 gives 21 to 140, and 241 gives 141 to 260.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(120, 1)]
    [InlineData(121, 21)]
    [InlineData(140, 21)]
    [InlineData(241, 141)]
    public void The_map_keeps_the_current_level_on_its_pages(int counter, int first) =>
        Assert.Equal(first, PopupLevelMap.FirstLevelShown(counter));

    [Fact]
    public void A_won_replay_pays_nothing_moves_nothing_and_play_then_starts_the_current_level()
    {
        using var g = AtLevel(4);
        var map = OpenMap(g);
        g.Click(Tile(map, 2).button);
        // The tile starts the replay behind a fade, so the map name and the state are checked only
        // once it is over.
        g.CompleteFade();

        Assert.Equal("Level_2", g.Game.MapName);
        Assert.True(g.Game.IsReplaying);
        Assert.Equal(GameState.PLAYING, g.Game.currentGameState);
        Assert.Equal("Level 2", g.Ui.popupInGame.titleText.text);
        Assert.False(g.Ui.popupInGame.videoBtn.Node.ActiveSelf);

        // Plays the stored strokes that solve level 2, so the win comes from the game's own rules.
        LevelSolution.Play(g.Host, LevelSolution.Load(2).Strokes);
        var win = g.Ui.popupEndgameWin;
        Assert.True(g.Host.RunUntil(() => win.Node.ActiveSelf, 20f), "the replay was not won");
        Assert.Equal("Level 2\ncompleted!", win.titleText.text);
        Assert.False(win.videoBtn.Node.Parent!.ActiveSelf);
        Assert.False(win.addingMoneyText!.Node.Parent!.ActiveSelf);
        Assert.True(win.replayNote!.ActiveSelf);
        g.Game.MoneyChange(40); // what a chest would pay during a replay
        // Leaves time for a payout to arrive, so the zero balance below means none was made.
        g.Host.RunSeconds(1f);

        g.Click(g.Ui.popupEndgameWin.Node.Find("Card/BtnContinue")!.GetComponent<CustomButton>()!);
        Assert.True(g.Host.RunUntil(() => g.Game.MapName == "Level_4" && g.LevelInPlace, 5f));
        Assert.False(g.Game.IsReplaying);
        // The former store must be back before the profile is read, or the checks below would see
        // the replay's values.
        Assert.IsNotType<ReplayStore>(GameBase.Store);
        Assert.True(g.Ui.popupHome.Node.ActiveSelf);
        Assert.Equal(4, GameBase.CurrentLevel);
        Assert.Equal(0, GameBase.TotalMoney);
        Assert.Equal(0, GameBase.CurrentCollectedWater);
        Assert.DoesNotContain(g.EventNames, e => e is "level_started" or "level_completed");

        // Play after a replay is an ordinary game of level 4, so the video button hidden during
        // the replay is shown again.
        g.Click(g.Ui.popupHome.Node.Find("BtnStart")!.GetComponent<CustomButton>()!);
        Assert.Equal(GameState.PLAYING, g.Game.currentGameState);
        Assert.Equal("Level 4", g.Ui.popupInGame.titleText.text);
        Assert.True(g.Ui.popupInGame.videoBtn.Node.ActiveSelf);
    }

    [Fact]
    public void A_lost_replay_is_tried_again_and_home_leaves_it()
    {
        using var g = AtLevel(3);
        var map = OpenMap(g);
        g.Click(Tile(map, 2).button);
        g.CompleteFade();
        // These strokes lose the level on purpose.
        LevelSolution.Play(g.Host, LevelSolution.Load(2).Wrong);
        var lose = g.Ui.popupEndgamLose;
        Assert.True(g.Host.RunUntil(() => lose.Node.ActiveSelf, 20f), "the careless dig did not lose");
        Assert.Equal("Level 2\nfailed!", lose.titleText.text);
        Assert.False(lose.videoBtn.Node.Parent!.ActiveSelf);
        Assert.True(lose.replayNote!.ActiveSelf);

        // After a loss the button restarts the same level, still as a replay, rather than going
        // home.
        g.Click(lose.Node.Find("Card/BtnContinue")!.GetComponent<CustomButton>()!);
        g.CompleteFade();
        Assert.Equal("Level_2", g.Game.MapName);
        Assert.True(g.Game.IsReplaying);
        Assert.Equal(GameState.PLAYING, g.Game.currentGameState);

        g.Ui.popupInGame.OnClickBtnHome();
        Assert.False(g.Game.IsReplaying);
        // The replay ends at once, but the current level's map still has to load, hence the wait.
        Assert.True(g.Host.RunUntil(() => g.Game.MapName == "Level_3" && g.LevelInPlace, 5f));
        Assert.Equal(3, GameBase.CurrentLevel);
    }

    [Fact]
    public void The_current_tile_plays_like_play_and_a_level_not_passed_cannot_be_replayed()
    {
        using var g = AtLevel(3);
        // Refused are the current level, one not reached yet and one below the first; none may
        // leave the game replaying.
        Assert.False(g.Game.ReplayLevel(3));
        Assert.False(g.Game.ReplayLevel(9));
        Assert.False(g.Game.ReplayLevel(0));
        Assert.False(g.Game.IsReplaying);

        var map = OpenMap(g);
        // No fade to complete here: level 3 is already in place, so the game is playing right
        // after the click.
        g.Click(Tile(map, 3).button);
        Assert.False(map.Node.ActiveSelf);
        Assert.False(g.Game.IsReplaying);
        Assert.Equal(GameState.PLAYING, g.Game.currentGameState);
        Assert.Equal("Level_3", g.Game.MapName);
        Assert.False(g.Game.ReplayLevel(1)); // only from the home screen
    }

    [Fact]
    public void The_replay_profile_holds_the_counter_and_lifetime_counters_and_writes_the_rest_through()
    {
        using var g = new UiGame().Home();
        var real = GameBase.Store;
        // Wraps the profile's store: held keys are kept and read back in the wrapper, and the
        // others go through to the store inside.
        var replay = new ReplayStore(real);
        replay.SetInt(GameBase.CURRENT_LEVEL, 9);
        replay.SetInt(GameBase.CURRENT_COLLECTED_WATER, 5);
        replay.SetInt(GameBase.CURRENT_KILLING_CRAB, 2);
        replay.SetInt(GameBase.CURRENT_BRING_FISH_TO_SEA, 1);
        replay.SetInt(GameBase.SETTING_SOUND_FX, 0);

        Assert.Equal(9, replay.GetInt(GameBase.CURRENT_LEVEL, 1));
        Assert.Equal(5, replay.GetInt(GameBase.CURRENT_COLLECTED_WATER, 0));
        // The replay wrote 9, so 1 here shows that the counter did not reach the profile.
        Assert.Equal(1, real.GetInt(GameBase.CURRENT_LEVEL, 1));
        Assert.False(real.HasKey(GameBase.CURRENT_COLLECTED_WATER));
        Assert.False(real.HasKey(GameBase.CURRENT_KILLING_CRAB));
        Assert.False(real.HasKey(GameBase.CURRENT_BRING_FISH_TO_SEA));
        // The default passed is 1, so 0 can only come from the value written through.
        Assert.Equal(0, real.GetInt(GameBase.SETTING_SOUND_FX, 1));
        // Skin and castle upgrades are not held, so changes to them during a replay are kept.
        Assert.False(ReplayStore.IsHeld(GameBase.CURRENT_SKIN));
        Assert.False(ReplayStore.IsHeld(GameBase.CURRENT_UPGRADE_CASTLE_ITEM_COUNT));
        Assert.IsAssignableFrom<IKeyValueStore>(replay.Inner);
    }
}
