/*
 * Tests the castle screen, where coins buy levels for the buildings of three worlds. A test puts
 * coins, item levels or the chosen world into the static GameBase profile, opens the screen from
 * home, and shows the building or world panel. A build changes the profile at once, while the map
 * picture and the buttons wait for a hammer animation. Most checks therefore compare three things:
 * the stored numbers, the row in the panel and the item on the map. World, item and row indices
 * start at zero.
 */
using System.Numerics;
using brevik.Corvalune.UI;
using Corvalune.Engine.Scenes;
using Corvalune.Engine.UI;
using Corvalune.Game.Tests.UI;

namespace Corvalune.Game.Tests.Castle;

public class CastleTests
{
    /// <summary>
    /// Goes through the home screen's own handler, so it also serves to reopen the castle after
    /// Hide.
    /// </summary>
    static PopupCastle Open(UiGame g)
    {
        g.Do(g.Ui.popupHome.OnClickBtnKingdom);
        return g.Ui.popupCastle;
    }

    /// <summary>
    /// Children of a row, as the tests read them: 0 affordable look, 1 unaffordable look, 2 current
    /// picture, 3 next picture, 4 price or completed text, 7 progress bar with stars.
    /// </summary>
    static Node Row(PopupCastle c, int e) => c.buildingGroupElements.GetChild(e);

    static Node MapItem(PopupCastle c, int world, int e) => c.mapBuildingGroup.GetChild(world).GetChild(e);

    /// <summary>
    /// The level is the one already held, so level 0 gives the price of the first build.
    /// </summary>
    static int Price(PopupCastle c, int world, int e, int level) => c.castleConfig.worlds[world].items[e].itemDetails[level].moneyValue;

    /// <summary>
    /// Invokes the handler directly, without a pointer, so the row need not be reachable on screen.
    /// </summary>
    static void Press(UiGame g, PopupCastle c, int e) => g.Do(() => Row(c, e).GetComponent<CustomButton>()!.onClick.Invoke());

    [Fact]
    public void A_fresh_profile_shows_world_one_empty_and_every_row_at_level_zero()
    {
        using var g = new UiGame().Home();
        var castle = Open(g);
        Assert.False(g.Ui.popupHome.modelOnTopTfs.ActiveSelf);
        Assert.True(castle.mapBuildingGroup.GetChild(0).ActiveSelf);
        Assert.False(castle.mapBuildingGroup.GetChild(1).ActiveSelf);
        g.Do(castle.ShowBuildingPanel);
        for (int e = 0; e < 5; e++)
        {
            Assert.False(MapItem(castle, 0, e).ActiveSelf);
            var row = Row(castle, e);
            Assert.Equal(new Vector3(-229f, 15f, 0f), row.GetChild(2).LocalPosition);
            // An unbuilt item already shows its level 1 picture in the row, with no next picture
            // beside it, while its map item stays hidden.
            Assert.Equal($"castle_0_{e}_1", row.GetChild(2).GetComponent<Image>()!.sprite);
            Assert.False(row.GetChild(3).ActiveSelf);
            Assert.Equal(Price(castle, 0, e, 0).ToString(System.Globalization.CultureInfo.InvariantCulture), row.GetChild(4).GetComponentInChildren<Text>()!.text);
            Assert.Equal(0f, row.GetChild(7).GetChild(0).GetComponent<Image>()!.fillAmount);
            Assert.False(row.GetChild(0).ActiveSelf); // no coins: the unaffordable look
            Assert.True(row.GetChild(1).ActiveSelf);
        }
    }

    [Fact]
    public void The_first_build_after_opening_hammers_five_times_then_shows_the_new_picture_and_the_buttons()
    {
        using var g = new UiGame().Home();
        var castle = Open(g);
        // The balance is set to exactly the price, which must be enough and must leave 0.
        int price = Price(castle, 0, 2, 0);
        GameBase.SaveTogether(() => GameBase.TotalMoney = price);
        g.Do(castle.ShowBuildingPanel);
        Assert.True(Row(castle, 2).GetChild(0).ActiveSelf);
        Press(g, castle, 2);

        // The coins, the item's level, the world's build count and the upgrade count all change on
        // the press, before the hammer has finished.
        Assert.Equal(0, GameBase.TotalMoney);
        Assert.Equal(1, GameBase.GetCollectedCastleItem(0, 2));
        Assert.Equal(1, GameBase.GetCollectedCastleProccess(0));
        Assert.Equal(1, GameBase.CurrentUpgradeCastleItemCount);
        Assert.False(castle.buildPanel.ActiveSelf);
        Assert.False(castle.btnBuild.ActiveSelf);
        Assert.True(castle.bua.Node.ActiveSelf);
        Assert.False(MapItem(castle, 0, 2).ActiveSelf); // the picture waits for the hammer
        // The event counts from one: world 0, item 2 is reported as 1_3.
        Assert.Contains("buildingCastle(buildingCastle=build-1_3)", g.Events);

        // After four strikes the buttons are still hidden; the fifth has to bring them back within
        // a second.
        Assert.True(g.Host.RunUntil(() => castle.bua.FireTimes == 4, 4f));
        Assert.False(castle.btnBuild.ActiveSelf);
        Assert.True(g.Host.RunUntil(() => castle.btnBuild.ActiveSelf, 1f));
        Assert.True(castle.btnMap.ActiveSelf);
        Assert.False(castle.bua.Node.ActiveSelf);
        Assert.True(castle.fxHouseSmoke.ActiveSelf);
        Assert.Equal(MapItem(castle, 0, 2).LocalPosition, castle.fxHouseSmoke.LocalPosition);
        Assert.True(MapItem(castle, 0, 2).ActiveSelf);
        Assert.Equal("castle_0_2_1", MapItem(castle, 0, 2).GetComponent<Image>()!.sprite);
    }

    /// <summary>
    /// The bar fills by a quarter for each level after the first: level 2 gives (2 - 1) / 4 = 0.25,
    /// level 5 gives 1.
    /// </summary>
    [Theory]
    [InlineData(1, 0f, "castle_0_0_1", "castle_0_0_2")]
    [InlineData(2, 0.25f, "castle_0_0_2", "castle_0_0_3")]
    [InlineData(5, 1f, "castle_0_0_5", null)]
    [InlineData(9, 1f, "castle_0_0_5", null)] // edited profile: read as completed
    public void A_row_shows_its_level(int stored, float fill, string current, string? next)
    {
        using var g = new UiGame().Home();
        GameBase.SaveTogether(() =>
        {
            GameBase.SetCollectedCastleItem(0, 0, stored);
            GameBase.TotalMoney = 100_000;
        });
        var castle = Open(g);
        g.Do(castle.ShowBuildingPanel);
        var row = Row(castle, 0);
        int stars = Math.Min(stored, 5);
        Assert.Equal(fill, row.GetChild(7).GetChild(0).GetComponent<Image>()!.fillAmount, 3);
        // Children 1 to 5 are the empty stars and 6 to 10 the full ones, so exactly one of each
        // pair is active. At level 2, children 6 and 7 show with 3, 4 and 5.
        for (int k = 1; k <= 5; k++)
        {
            Assert.Equal(stars < k, row.GetChild(7).GetChild(k).ActiveSelf);
            Assert.Equal(stars >= k, row.GetChild(7).GetChild(k + 5).ActiveSelf);
        }
        Assert.Equal(current, row.GetChild(2).GetComponent<Image>()!.sprite);
        Assert.Equal(next != null, row.GetChild(3).ActiveSelf);
        if (next != null) Assert.Equal(next, row.GetChild(3).GetComponent<Image>()!.sprite);
        Assert.Equal(current, MapItem(castle, 0, 0).GetComponent<Image>()!.sprite);
        // A completed row ignores the press: no coins go, and a stored 9 stays 9 although it is
        // shown as 5. With no next picture, the current one moves from x -229 to -120.
        if (stars == 5)
        {
            Assert.Equal("Completed!", row.GetChild(4).GetComponentInChildren<Text>()!.text);
            Assert.Equal(new Vector3(-120f, 15f, 0f), row.GetChild(2).LocalPosition);
            Press(g, castle, 0);
            Assert.Equal(stored, GameBase.GetCollectedCastleItem(0, 0));
            Assert.Equal(100_000, GameBase.TotalMoney);
        }
    }

    /// <summary>
    /// Each build is worth 4 percent, so 13 builds give 52. The first mark is off at 4 and on at 8,
    /// the second is off at 8 and on at 52, the third is off at 52 and on at 76.
    /// </summary>
    [Theory]
    [InlineData(1, 4, false, false, false)]
    [InlineData(2, 8, true, false, false)]
    [InlineData(13, 52, true, true, false)]
    [InlineData(19, 76, true, true, true)]
    public void The_world_panel_marks_a_worlds_completion(int builds, int percent, bool first, bool second, bool third)
    {
        using var g = new UiGame().Home();
        GameBase.SaveTogether(() => GameBase.SetCollectedCastleProccess(1, builds));
        var castle = Open(g);
        g.Do(castle.ShowWorldPanel);
        Assert.Equal(percent, PopupCastle.Progress(builds));
        // Child 1 of the panel belongs to world index 1, the one whose builds were set.
        var marks = castle.worldPanel.GetChild(1).GetChild(0);
        Assert.Equal([first, second, third], [marks.GetChild(1).ActiveSelf, marks.GetChild(2).ActiveSelf, marks.GetChild(3).ActiveSelf]);
    }

    [Theory]
    [InlineData(2, 2)]
    [InlineData(7, 2)]  // edited profile: clamped
    [InlineData(-3, 0)]
    public void Choosing_a_world_shows_its_map(int chosen, int shown)
    {
        using var g = new UiGame().Home();
        GameBase.SaveTogether(() => GameBase.CastleLastOpeningWorldIndex = chosen);
        var castle = Open(g);
        Assert.Equal(shown, castle.lastOpeningWorldIndex);
        // Exactly one of the three maps may be active.
        for (int w = 0; w < 3; w++) Assert.Equal(w == shown, castle.mapBuildingGroup.GetChild(w).ActiveSelf);
        g.Do(() => castle.OnSelectWorld(1));
        // Choosing a world saves it to the profile as well as switching the map and closing the
        // panel.
        Assert.Equal(1, GameBase.CastleLastOpeningWorldIndex);
        Assert.True(castle.mapBuildingGroup.GetChild(1).ActiveSelf);
        Assert.False(castle.worldPanel.ActiveSelf);
    }

    [Fact]
    public void The_buttons_come_back_when_the_hammer_cannot_play()
    {
        using var g = new UiGame().Home();
        var castle = Open(g);
        GameBase.SaveTogether(() => GameBase.TotalMoney = 10_000);
        g.Runtime.Destroy(castle.bua.GetComponent<Corvalune.Engine.Animation.Animator>()!);
        // The step lets the destruction take effect. With the skeleton gone too, no strike can end
        // the build, so the press itself must bring back the buttons and the picture.
        g.Host.Step();
        castle.bua.skeleton = null;
        g.Do(castle.ShowBuildingPanel);
        Press(g, castle, 0);
        Assert.True(castle.btnBuild.ActiveSelf);
        Assert.True(castle.btnMap.ActiveSelf);
        Assert.True(MapItem(castle, 0, 0).ActiveSelf);
        Assert.Equal(1, GameBase.GetCollectedCastleItem(0, 0));
    }

    [Fact]
    public void Closing_mid_build_keeps_the_build_and_the_buttons_are_there_on_return()
    {
        using var g = new UiGame().Home();
        var castle = Open(g);
        GameBase.SaveTogether(() => GameBase.TotalMoney = 10_000);
        g.Do(castle.ShowBuildingPanel);
        Press(g, castle, 4);
        // Long enough for the hammer to have started but not finished when the screen is hidden.
        g.Host.RunSeconds(0.6f);
        g.Do(castle.Hide);
        Assert.True(g.Ui.popupHome.modelOnTopTfs.ActiveSelf);
        Open(g);
        // The interrupted animation is not resumed: the screen opens with the finished picture,
        // and the level bought is kept.
        Assert.True(castle.btnBuild.ActiveSelf);
        Assert.False(castle.bua.Node.ActiveSelf);
        Assert.True(MapItem(castle, 0, 4).ActiveSelf);
        Assert.Equal(1, GameBase.GetCollectedCastleItem(0, 4));
    }
}
