/*
 * Plays the skin shop in a headless game: buying, previewing, selecting, paging, the rewarded
 * video and a skin unlocked from outside. Tests set coins or owned skins through GameBase, open
 * the shop with Open, click a tile, and run the host until the model or the level has caught up. A
 * result is then checked in several places that must agree: the stored profile, the look of the
 * tile, the model above the tiles and the fish in the level. Models and levels change over later
 * frames, which is why most checks on them sit behind RunUntil.
 */
using brevik.Corvalune.UI;
using Corvalune.Engine.UI;
using Corvalune.Game.Tests.UI;

namespace Corvalune.Game.Tests.Shop;

public class ShopTests
{
    static PopupShop Open(UiGame g)
    {
        var shop = g.Ui.popupShop;
        g.Do(g.Ui.popupHome.OnClickBtnShop);
        // ShownModelSkin is 0 until the first model is in place, so tests that get the shop back
        // can rely on a model being shown.
        Assert.True(g.Host.RunUntil(() => shop.ShownModelSkin != 0, 2f));
        return shop;
    }

    /// <summary>
    /// Skin ids start at 1 and tiles at 0, so skin 8 is elements[7].
    /// </summary>
    static CustomButton TileButton(PopupShop shop, int skin) => shop.elements[skin - 1].GetComponent<CustomButton>()!;

    /// <summary>
    /// Reads which of the tile's four children are active, in order. True, true, false, false is
    /// the selected skin; false, true, false, false is owned but not selected; false, false, true,
    /// true is locked, with the price text under child 3.
    /// </summary>
    static bool[] Looks(PopupShop shop, int skin) => [.. Enumerable.Range(0, 4).Select(i => shop.elements[skin - 1].GetChild(i).ActiveSelf)];

    /// <summary>
    /// Reads currentPlayer without a null check, so tests that have just changed the skin wait for
    /// LevelInPlace first.
    /// </summary>
    static string FishInLevel(UiGame g) => g.Game.currentPlayer!.Node.Name;

    [Fact]
    public void A_fresh_profile_shows_skin_one_selected_and_every_other_skin_locked_with_its_price()
    {
        using var g = new UiGame().Home();
        var shop = Open(g);
        Assert.Equal(12, shop.ShownSkins);
        Assert.Equal([true, true, false, false], Looks(shop, 1));
        for (int skin = 2; skin <= 12; skin++)
        {
            Assert.Equal([false, false, true, true], Looks(shop, skin));
            var price = shop.elements[skin - 1].GetChild(3).GetComponentInChildren<Text>()!.text;
            Assert.Equal(shop.shopConfig.costList[skin - 1].ToString(System.Globalization.CultureInfo.InvariantCulture), price);
        }
        Assert.Equal(1, shop.ShownModelSkin);
        Assert.Equal(0, shop.snapScroll.CurrentPage);
        Assert.False(g.Ui.popupHome.modelOnTopTfs.ActiveSelf);
    }

    [Theory]
    [InlineData(0, 3, true)]    // coins exactly the price: bought, nothing left
    [InlineData(700, 3, true)]
    [InlineData(-1, 3, false)]  // one short: only a preview
    public void Tapping_a_locked_skin_buys_it_when_the_coins_allow_and_previews_it_otherwise(int coinsOverPrice, int skin, bool bought)
    {
        using var g = new UiGame().Home();
        // The price comes from the shipped table and the rows hold only the distance from it, so
        // changing a price does not break them.
        int price = g.Ui.popupShop.shopConfig.costList[skin - 1];
        // A purchase takes the full price and leaves the surplus; with one coin short nothing is
        // taken, and price - 1 remains.
        int coinsAfter = bought ? coinsOverPrice : price + coinsOverPrice;
        GameBase.SaveTogether(() => GameBase.TotalMoney = price + coinsOverPrice);
        var shop = Open(g);
        g.Click(TileButton(shop, skin));
        // The model follows the tap in both cases. Only a purchase also changes the selected skin
        // and the fish in the level.
        Assert.True(g.Host.RunUntil(() => shop.ShownModelSkin == skin, 2f));

        Assert.Equal(coinsAfter, GameBase.TotalMoney);
        Assert.Equal(bought, GameBase.GetOwnedSkin(skin) == 1);
        Assert.Equal(bought ? skin : 1, GameBase.SelectingSkin);
        Assert.Equal(bought ? [true, true, false, false] : [false, false, true, true], Looks(shop, skin));
        Assert.True(g.Host.RunUntil(() => g.LevelInPlace, 2f));
        Assert.Equal($"Player_{(bought ? skin : 1)}(Clone)", FishInLevel(g));
        Assert.Equal(bought, g.Events.Contains($"buySkin(buySkin=buy-skin-{skin})"));
        Assert.Equal(bought ? "" : $"{price} coins to unlock", shop.previewText!.text);
    }

    [Fact]
    public void Selecting_an_owned_skin_changes_the_fish_and_the_home_model_after_closing()
    {
        using var g = new UiGame().Home();
        GameBase.SaveTogether(() => GameBase.SetOwnedSkin(5, true));
        var shop = Open(g);
        g.Click(TileButton(shop, 5));
        // The popup's model and the level are replaced separately, so the wait covers both and
        // also the name of the new fish.
        Assert.True(g.Host.RunUntil(() => shop.ShownModelSkin == 5 && g.LevelInPlace && FishInLevel(g) == "Player_5(Clone)", 2f));
        Assert.Equal(5, GameBase.SelectingSkin);
        Assert.Equal([false, true, false, false], Looks(shop, 1));

        g.Do(shop.Hide);
        Assert.True(g.Ui.popupHome.modelOnTopTfs.ActiveSelf);
        // The home screen loads its own model again after the shop closes, so the check waits for
        // an active copy and for the loading to end.
        Assert.True(g.Host.RunUntil(() => g.Ui.popupHome.modelOnTopTfs.Children.Any(c => c.ActiveSelf && c.Name.StartsWith("Model", StringComparison.Ordinal)) && !g.Ui.popupHome.IsLoadingModel, 2f));
    }

    /// <summary>
    /// The rows fit (skin - 1) / perPage in whole numbers: skin 6 of 6 per page is still on page 0,
    /// and skin 7 starts page 1. Id 0 is no skin and must still give the first page.
    /// </summary>
    [Theory]
    [InlineData(1, 6, 0)]
    [InlineData(6, 6, 0)]
    [InlineData(7, 6, 1)]
    [InlineData(12, 6, 1)]
    [InlineData(9, 9, 0)]
    [InlineData(10, 9, 1)]
    [InlineData(0, 6, 0)]
    public void The_page_of_a_skin_follows_from_its_id_and_the_tiles_per_page(int skin, int perPage, int page) =>
        Assert.Equal(page, PopupShop.PageOf(skin, perPage));

    [Theory]
    [InlineData(7, 7, 1)]
    [InlineData(6, 6, 0)]
    [InlineData(99, 1, 0)] // no such fish: skin 1 stands in
    public void The_shop_opens_on_the_page_of_the_selected_skin(int stored, int shown, int page)
    {
        using var g = new UiGame();
        // The stored skin is written before Home is called, so the first opening of the shop
        // already meets it.
        GameBase.SaveTogether(() =>
        {
            GameBase.SetOwnedSkin(stored, true);
            GameBase.SelectingSkin = stored;
        });
        g.Home();
        var shop = Open(g);
        Assert.Equal(page, shop.snapScroll.CurrentPage);
        Assert.Equal(shown, shop.ShownModelSkin);
        Assert.True(shop.elements[shown - 1].GetChild(0).ActiveSelf);
        Assert.Equal($"Player_{shown}(Clone)", FishInLevel(g));
    }

    [Fact]
    public void Only_the_newest_model_request_is_shown_and_no_older_copy_stays()
    {
        using var g = new UiGame().Home();
        var shop = Open(g);
        // The three requests follow each other with no frame between them. The last one is not the
        // highest id, so the test tells the newest request from the largest number.
        g.Do(() =>
        {
            shop.UpdateModelOnTop(2);
            shop.UpdateModelOnTop(4);
            shop.UpdateModelOnTop(3);
        });
        Assert.True(g.Host.RunUntil(() => shop.ShownModelSkin == 3, 2f));
        // The extra frames give a slower, older request time to arrive and wrongly replace the
        // model or leave a second copy.
        g.Host.Step(10);
        Assert.Equal(3, shop.ShownModelSkin);
        var copy = Assert.Single(shop.modelOnTopTfs.Children);
        Assert.Contains(copy.GetComponentsInChildren<Corvalune.Engine.Rendering.SpriteRenderer>(includeInactive: true), r => r.sprite == "fish_3");
    }

    [Fact]
    public void Tiles_without_a_price_keep_their_look_and_get_no_listener()
    {
        using var g = new UiGame().Home();
        var shop = g.Ui.popupShop;
        // Taking two prices from index 10 leaves skins 11 and 12 with a tile but no price.
        shop.shopConfig.costList.RemoveRange(10, 2);
        Open(g);
        Assert.Equal(10, shop.ShownSkins);
        Assert.Equal([false, false, true, true], Looks(shop, 11)); // as built
        // Tile 11 serves as the baseline, so listeners a tile has by itself do not matter; a
        // priced tile has exactly one more. The same must hold after the second opening, or one
        // tap would act twice.
        Assert.Equal(TileButton(shop, 11).onClick.ListenerCount + 1, TileButton(shop, 2).onClick.ListenerCount);
        Open(g);
        Assert.Equal(TileButton(shop, 11).onClick.ListenerCount + 1, TileButton(shop, 2).onClick.ListenerCount);
    }

    [Fact]
    public void The_video_button_grants_its_coins_once_per_watched_video()
    {
        using var g = new UiGame(adLoadDelay: 0.1f).Home();
        var shop = Open(g);
        Assert.True(g.Host.RunUntil(() => g.Game.videoRewardIsLoaded, 3f));
        g.Do(shop.OnClickBtnVideo);
        // The reward is earned while the video is still up and the video closes afterwards, yet
        // the total must hold one grant only.
        g.Ads.EarnNow();
        g.Host.Step();
        g.Ads.Close();
        g.Host.Step(2);
        Assert.Equal(shop.shopConfig.videoRewardValue, GameBase.TotalMoney);
        Assert.Contains("on_click_button_adding_1k_money", g.EventNames);
        Assert.Equal("50", shop.videoRewardValueText.text);
    }

    [Fact]
    public void A_skin_won_elsewhere_is_owned_and_selected_in_one_step()
    {
        using var g = new UiGame().Home();
        var shop = Open(g);
        var tile = shop.elements[7].GetComponent<SkinListElement>()!;
        // This runs the tile's own unlock without a tap or a price, and must leave the same state
        // as a purchase: owned, selected and worn in the level.
        g.Do(tile.OnUnlockMe);
        Assert.True(tile.IsUnlockedMe());
        Assert.True(tile.IsSelectingMe());
        Assert.Equal([true, true, false, false], Looks(shop, 8));
        Assert.True(g.Host.RunUntil(() => g.LevelInPlace && FishInLevel(g) == "Player_8(Clone)", 3f));
    }
}
