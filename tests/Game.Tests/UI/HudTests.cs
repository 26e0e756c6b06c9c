/*
 * Checks the in-game display: the frame of five level slots, the home, restart and skip buttons,
 * and how the skip button follows the video state. The frame tests swap in a made-up catalogue,
 * set the level ids by hand and call Show, so no level has to be loaded. The button tests run in a
 * playing game and call the handlers, then wait for the fade and compare the map, state and
 * events.
 */
using brevik.Corvalune.Core;
using brevik.Corvalune.GamePlay;
using brevik.Corvalune.UI;
using brevik.Corvalune.Utils;
using Corvalune.Engine.UI;

namespace Corvalune.Game.Tests.UI;

public class HudTests
{
    /// <summary>A catalogue of 110 levels whose goal cycles through the seven types.</summary>
    static List<Level> Catalogue() =>
        Enumerable.Range(1, 110).Select(id => new Level { type = (LevelTargetType)(id % 7) }).ToList();

    /// <summary>
    /// Turns the five slots into one string: child 0 of a slot marks the current level and child 2
    /// a passed one. A slot with both marks becomes '!', which appears in no expected string, so
    /// that clash fails the test.
    /// </summary>
    static string Marks(PopupInGame hud)
    {
        var marks = new char[PopupInGame.FrameSize];
        for (int j = 0; j < marks.Length; j++)
        {
            var slot = hud.targetGroup.GetChild(j);
            bool current = slot.GetChild(0).ActiveSelf, passed = slot.GetChild(2).ActiveSelf;
            marks[j] = current && passed ? '!' : current ? 'C' : passed ? 'P' : '.';
        }
        return new string(marks);
    }

    /// <summary>
    /// Groups start at 1, 6, 11 and so on, so level 110 sits last in the group from 106. In the
    /// last row the counter is 111 while the loaded level is 11: the frame goes by the loaded level
    /// and the title by the counter.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 1, "C....")]
    [InlineData(5, 5, 1, "PPPPC")]
    [InlineData(6, 6, 6, "C....")]
    [InlineData(110, 110, 106, "PPPPC")]
    [InlineData(11, 111, 11, "C....")]
    public void The_frame_shows_the_group_of_five_around_the_loaded_level(int realId, int counter, int first, string marks)
    {
        using var g = new UiGame().Home();
        g.Game.gameConfig = new GameConfig { levelList = Catalogue() };
        g.Game.levelManager.CurrentRealLevelId = realId;
        GameBase.CurrentLevel = counter;
        var hud = g.Ui.popupInGame;

        hud.Show(null);

        Assert.Equal($"Level {counter}", hud.titleText.text);
        // The log line counts from zero, so the group that starts at level 106 is logged as 105.
        Assert.Contains($"Target levels frame will be from {first - 1}", g.Host.Log);
        Assert.Equal(marks, Marks(hud));
        for (int j = 0; j < PopupInGame.FrameSize; j++)
        {
            var icon = hud.targetGroup.GetChild(j).GetChild(1).GetComponent<Image>()!;
            // Slot j stands for level first + j, whose goal in the catalogue is its id modulo 7.
            // For first = 106 the first slot gives 106 % 7 = 1, so it must show the sprite of
            // targets[1].
            Assert.Equal(hud.targets[(first + j) % 7].sprt, icon.sprite);
            Assert.True(icon.Enabled);
        }
    }

    [Fact]
    public void The_goal_icons_follow_the_goal_types_and_a_level_missing_from_the_catalogue_shows_an_empty_slot()
    {
        using var g = new UiGame().Home();
        var hud = g.Ui.popupInGame;
        // The goal type is used as an index into targets, so the entries must stand in the order
        // of the enum values. A swapped pair would show wrong icons without any error.
        Assert.Equal(Enum.GetValues<LevelTargetType>(), hud.targets.Select(t => t.type));
        Assert.Equal("goal_water", hud.targets[(int)LevelTargetType.COLLECTING_WATER].sprt);

        // The catalogue ends at level 3 but the frame covers 1 to 5, so the icons of slots 4 and 5
        // must be switched off.
        g.Game.gameConfig = new GameConfig { levelList = Catalogue().Take(3).ToList() };
        g.Game.levelManager.CurrentRealLevelId = 2;
        hud.Show(null);
        var shown = Enumerable.Range(0, 5).Select(j => hud.targetGroup.GetChild(j).GetChild(1).GetComponent<Image>()!.Enabled);
        Assert.Equal([true, true, true, false, false], shown);
    }

    /// <summary>
    /// Crosses two states with three buttons, which gives six cases.
    /// </summary>
    public static TheoryData<GameState, string> IgnoredPresses()
    {
        var data = new TheoryData<GameState, string>();
        foreach (var state in new[] { GameState.PREPARE, GameState.END_GAME })
            foreach (var button in new[] { "home", "restart", "skip" })
                data.Add(state, button);
        return data;
    }

    /// <summary>
    /// Any name other than home or restart presses skip.
    /// </summary>
    static void Press(PopupInGame hud, string button)
    {
        switch (button)
        {
            case "home": hud.OnClickBtnHome(); break;
            case "restart": hud.OnClickBtnRestart(); break;
            default: hud.OnClickBtnSkip(); break;
        }
    }

    [Theory]
    [MemberData(nameof(IgnoredPresses))]
    public void The_buttons_do_nothing_outside_play(GameState state, string button)
    {
        using var g = new UiGame(noFill: true).Playing();
        // The state is forced while the level and its display are still up, so the state alone can
        // make the handlers refuse.
        g.Game.currentGameState = state;
        int loads = g.Host.Log.Count(l => l.StartsWith("GET LEVEL", StringComparison.Ordinal));

        g.Do(() => Press(g.Ui.popupInGame, button));
        // A second gives a wrongly accepted press time to show itself as a fade or a reload.
        g.Host.RunSeconds(1f);

        Assert.Equal(state, g.Game.currentGameState);
        Assert.Equal(1, GameBase.CurrentLevel);
        Assert.False(Fading.Instance.NeedFadeOut);
        Assert.Equal(loads, g.Host.Log.Count(l => l.StartsWith("GET LEVEL", StringComparison.Ordinal)));
        Assert.DoesNotContain("level_skipped", g.EventNames);
    }

    [Fact]
    public void Home_while_playing_goes_back_to_the_home_screen_with_the_same_level()
    {
        using var g = new UiGame().Playing();
        var before = g.Game.levelManager.currentMap!;
        g.Do(g.Ui.popupInGame.OnClickBtnHome);
        Assert.Equal(GameState.PREPARE, g.Game.currentGameState);
        // The state turns to PREPARE at once, but the map is replaced later, so the test waits for
        // a different map object and then a second more for the screens to settle.
        Assert.True(g.Host.RunUntil(() => g.Game.levelManager.currentMap != before, 3f));
        g.Host.RunSeconds(1f);
        Assert.True(g.Ui.popupHome.Node.ActiveSelf);
        Assert.False(g.Ui.popupInGame.Node.ActiveSelf);
        Assert.Equal(GameState.PREPARE, g.Game.currentGameState);
    }

    [Fact]
    public void Restart_replays_the_same_level_through_the_fade()
    {
        using var g = new UiGame().Playing();
        var before = g.Game.levelManager.currentMap;
        g.Ui.popupInGame.OnClickBtnRestart();
        g.CompleteFade();
        // The level id stays 1, so only a different map object proves that the level was really
        // built again.
        Assert.NotSame(before, g.Game.levelManager.currentMap);
        Assert.Equal(1, g.Game.levelManager.CurrentRealLevelId);
        Assert.Equal(GameState.PLAYING, g.Game.currentGameState);
        Assert.True(g.Ui.popupInGame.Node.ActiveSelf);
    }

    [Fact]
    public void Skip_without_a_loaded_video_reports_the_old_level_advances_and_plays_the_next()
    {
        using var g = new UiGame(noFill: true).Playing();
        g.Ui.popupInGame.OnClickBtnSkip();
        Assert.Equal(2, GameBase.CurrentLevel);
        // The event names level 1 although the counter is already 2 when it is checked. The skip
        // on the lose screen differs here: it reports the counter after the advance.
        Assert.Contains(g.Events, e => e.StartsWith("level_skipped(level_name=1, level=Level_1,", StringComparison.Ordinal));
        g.CompleteFade();
        Assert.Equal(2, g.Game.levelManager.CurrentRealLevelId);
        Assert.Equal("Level 2", g.Ui.popupInGame.titleText.text);
        Assert.Equal(GameState.PLAYING, g.Game.currentGameState);
    }

    [Fact]
    public void The_skip_button_follows_the_video_state_while_the_hud_is_shown()
    {
        // The delayed ad leaves time to see the button disabled with its waiting mark on, before
        // the video arrives.
        using var g = new UiGame(adLoadDelay: 1f).Playing();
        var skip = g.Ui.popupInGame.videoBtn;
        g.Host.Step();
        Assert.False(skip.interactable);
        Assert.True(skip.fetchIcon!.ActiveSelf);
        Assert.True(g.Host.RunUntil(() => g.Game.videoRewardIsLoaded, 3f));
        // The button picks up the loaded flag on a step, not at the moment the flag changes.
        g.Host.Step();
        Assert.True(skip.interactable);
        Assert.False(skip.fetchIcon.ActiveSelf);
    }
}
