/*
 * Checks the shop's price list and the castle table, first as shipped and then broken in one place
 * at a time. Validate throws a ContentException whose Field is the path to the bad value, while
 * ConfigRecords.Load logs the problem and still returns a record. Most tests read the shipped
 * content through one shared loader; the bad price file test writes its own temporary content
 * folder. The broken castle rows edit the record that LoadRecord returns, so they rely on every
 * load giving a fresh one. The last test shortens the table inside a running game and looks at the
 * screen.
 */
using brevik.Corvalune.Core;
using brevik.Corvalune.GamePlay;
using Corvalune.Engine.Content;
using Corvalune.Engine.Logging;
using Corvalune.Hosting;

namespace Corvalune.Game.Tests.Shop;

/// <summary>The shop and castle tables as shipped pass their checks; broken copies fail with the field that is wrong.</summary>
public sealed class ContentRecordTests
{
    static readonly JsonTemplateLoader Content = new(ContentLocator.Find(), new Log(), new ComponentTypeRegistry(typeof(GameBase).Assembly));

    /// <summary>
    /// Assert.Throws accepts this exact type only and returns the exception, so callers can go on
    /// to read Field and File.
    /// </summary>
    static ContentException Problem(Action validate) => Assert.Throws<ContentException>(validate);

    [Fact]
    public void The_shipped_tables_are_complete()
    {
        var shop = Content.LoadRecord<ShopConfig>(ShopConfig.Key);
        shop.Validate("shop", Content);
        Assert.True(shop.costList.Count >= 12);
        var castle = Content.LoadRecord<CastleConfig>(CastleConfig.Key);
        castle.Validate("castle", 5);
        Assert.Equal(3, castle.worlds.Count);
        var pictures = castle.worlds.SelectMany(w => w.items).SelectMany(i => i.itemDetails).Select(l => l.sprt).ToList();
        // 75 is 3 worlds × 5 items × 5 levels, so each level of each item has a picture of its
        // own.
        Assert.Equal(75, pictures.Distinct().Count());
        Assert.All(pictures, key => Assert.True(File.Exists(Path.Combine(Content.Root, "sprites", key + ".svg")), key));
        // Skins count from 1 and prices from 0, so costList[0] belongs to fish_1. Every priced
        // skin needs three drawings: plain, lava and poison.
        Assert.All(Enumerable.Range(1, shop.costList.Count), skin =>
            Assert.All(new[] { "", "_lava", "_poison" }, look => Assert.True(File.Exists(Path.Combine(Content.Root, "sprites", $"fish_{skin}{look}.svg")), $"fish_{skin}{look}")));
    }

    [Theory]
    [InlineData("worlds", "worlds")]
    [InlineData("items", "worlds[1].items")]
    [InlineData("levels", "worlds[0].items[2].itemDetails")]
    [InlineData("price", "worlds[2].items[4].itemDetails[3].moneyValue")]
    [InlineData("picture", "worlds[0].items[0].itemDetails[0].sprt")]
    public void A_broken_castle_table_names_its_field(string broken, string field)
    {
        var castle = Content.LoadRecord<CastleConfig>(CastleConfig.Key);
        // Each case does one kind of damage, with indexes counted from zero. A list of the wrong
        // length is reported as the list itself, as in worlds[1].items, while a bad price or
        // picture is reported down to the single value.
        switch (broken)
        {
            case "worlds": castle.worlds.RemoveAt(2); break;
            case "items": castle.worlds[1].items.RemoveAt(0); break;
            case "levels": castle.worlds[0].items[2].itemDetails.RemoveAt(4); break;
            case "price": castle.worlds[2].items[4].itemDetails[3].moneyValue = -5; break;
            case "picture": castle.worlds[0].items[0].itemDetails[0].sprt = ""; break;
        }
        // The path is only a label that comes back in ex.File; what is checked is the edited
        // record in memory.
        var ex = Problem(() => castle.Validate("content/Config/CastleConfig.json", 5));
        Assert.Equal(field, ex.Field);
        Assert.Equal("content/Config/CastleConfig.json", ex.File);
    }

    [Theory]
    [InlineData(13, 500, "costList[12]")] // skin 13 has no fish
    [InlineData(3, -1, "costList[2]")]
    public void A_broken_price_list_names_its_field(int count, int lastPrice, string field)
    {
        // The last price is the odd one. Count 13 gives twelve prices of 100 and then 500 at index
        // 12, and count 3 gives 100, 100, -1 with the bad value at index 2.
        var shop = new ShopConfig { costList = [.. Enumerable.Repeat(100, count - 1), lastPrice] };
        Assert.Equal(field, Problem(() => shop.Validate("shop", Content)).Field);
    }

    [Theory]
    [InlineData("{ \"costList\": [0, 10, 20, 30] }", 4, "costList[3]")]        // Player_4 is missing in this folder
    [InlineData("{ \"costList\": [0, 10], \"videoRewardValue\": -3 }", 2, "videoRewardValue")]
    [InlineData("{ \"costList\": 12 }", 0, "costList")]                           // unreadable: defaults, the loader's line
    public void A_bad_price_file_is_one_error_naming_it_and_the_shop_gets_what_can_be_read(string json, int prices, string field)
    {
        var folder = Directory.CreateTempSubdirectory("corvalune-records-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(folder, "Config"));
            Directory.CreateDirectory(Path.Combine(folder, "Characters"));
            File.WriteAllText(Path.Combine(folder, "Config", "ShopConfig.json"), json);
            // Only skins 1 to 3 get a character file, so a fourth price has no fish and fails as
            // costList[3].
            for (int skin = 1; skin <= 3; skin++) File.WriteAllText(Path.Combine(folder, "Characters", $"Player_{skin}.json"), "{}");
            var sink = new CapturingLogSink();
            var log = new Log(sink);
            var content = new JsonTemplateLoader(folder, log, new ComponentTypeRegistry(typeof(GameBase).Assembly));
            var shop = ConfigRecords.Load<ShopConfig>(content, log, ShopConfig.Key, (c, file) => c.Validate(file, content));
            // A failed check does not empty the record: the first row keeps all 4 prices and the
            // second both of its prices. Only the unreadable third row falls back to none.
            Assert.Equal(prices, shop.costList.Count);
            var error = Assert.Single(sink.Errors);
            Assert.Contains("content/Config/ShopConfig.json", error, StringComparison.Ordinal);
            // The closing quote and colon are part of the match, so a row expecting costList is
            // not satisfied by an error about costList[3].
            Assert.True(error.Contains($"{field}':", StringComparison.Ordinal), error);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_short_castle_table_is_one_error_and_the_screen_shows_what_it_has()
    {
        using var game = new UI.UiGame().Home();
        var castle = game.Ui.popupCastle;
        // World 0 keeps 5 - 2 = 3 items. World 2 is removed whole, and asking for its count must
        // give 0 and not throw.
        castle.castleConfig.worlds[0].items.RemoveRange(3, 2);
        castle.castleConfig.worlds.RemoveAt(2);
        Assert.Equal(3, castle.ItemCount(0));
        Assert.Equal(0, castle.ItemCount(2));
        // The last opened world now points at the removed one, so the castle screen opens on a
        // world that has no data.
        GameBase.SaveTogether(() => GameBase.CastleLastOpeningWorldIndex = 2);
        game.Do(game.Ui.popupHome.OnClickBtnKingdom);
        game.Do(castle.ShowBuildingPanel);
        Assert.False(castle.buildingGroupElements.GetChild(0).ActiveSelf);
        Assert.Empty(game.Host.Errors);
    }
}
