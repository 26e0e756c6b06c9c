/*
 * Builds the daily reward card and gives the popup its tiles in day order. Build places six equal
 * tiles by index, adds the wide last one, then sets the claim button, the video group and the
 * come-back note along the bottom. Tile makes both shapes, working out from the size which layout
 * to use, and gives every tile the same children in the same order.
 */
using System.Globalization;
using System.Numerics;
using brevik.Corvalune.GamePlay;
using brevik.Corvalune.UI;
using Corvalune.Engine.Rendering;
using Corvalune.Engine.Scenes;
using Corvalune.Engine.UI;
using static brevik.Corvalune.Scenes.UiWidgets;

namespace brevik.Corvalune.Scenes;

/// <summary>The calendar card: six day tiles in two rows, the wide seventh day, and the two claim buttons.</summary>
public static class UiDailyRewardBuilder
{
    /// <summary>
    /// With tiles placed 290 apart across and 320 down, this size leaves gaps of 30 and 20 units.
    /// </summary>
    static readonly Vector2 TileSize = new(260f, 300f);

    static readonly Color Gold = Color.FromHex("#ffd54a");

    /// <summary>The field art's corners, small enough for tiles much smaller than the panel art.</summary>
    static readonly Vector4 FieldBorder = new(30f);

    public static PopupDailyReward Build(Node canvas, DailyRewardConfig config)
    {
        var root = UiMetaCard.Root(canvas, "PopupDailyReward");
        var popup = root.AddComponent<PopupDailyReward>();
        popup.config = config;
        popup.body = UiMetaCard.Frame(root, "Daily reward", new Vector2(960f, 1480f), popup.Hide);

        for (int i = 0; i < DailyRewardCalendar.Days - 1; i++)
        {
            // i % 3 picks the column and i / 3, an integer division, the row. Index 4 gives column
            // 1 and row 1, so x 0 and y 80.
            var position = new Vector2((i % 3 - 1) * 290f, 400f - i / 3 * 320f);
            popup.elements.Add(Tile(popup.body, i, position, TileSize));
        }
        // Appended after the loop so that elements[i] stays the tile of day i + 1.
        popup.elements.Add(Tile(popup.body, DailyRewardCalendar.Days - 1, new Vector2(0f, -270f), new Vector2(840f, 240f)));

        popup.btnClaim = Button(popup.body, "BtnClaim", Center, new Vector2(-215f, -560f), new Vector2(380f, 160f), "button_green", () => { });
        Caption(popup.btnClaim, "Claim", 64f, new Vector2(0f, 4f));

        var group = Rect(popup.body, "VideoGroup", new Vector2(215f, -560f), new Vector2(400f, 160f));
        popup.btnVideo = Button(group, "BtnVideo", Center, Vector2.Zero, new Vector2(400f, 160f), "button_blue", () => { });
        Label(popup.btnVideo.Node, "Caption", "+0", new Vector2(40f, 4f), new Vector2(260f, 100f), 62f, Color.White, bold: true);
        Icon(popup.btnVideo.Node, "Icon", "icon_video", new Vector2(-130f, 4f), 80f);
        FetchIcon(popup.btnVideo, new Vector2(170f, 54f));
        // The note sits at the same height as both claim buttons and overlaps them, so it is an
        // alternative to them; the popup keeps its node, not the text.
        popup.comeBackNote = Label(popup.body, "ComeBack", "Come back tomorrow!", new Vector2(0f, -560f), new Vector2(820f, 100f), 60f, Ink, bold: true).Node;
        return popup;
    }

    /// <summary>Children in the order the screen reads them: highlight, coin, skin, day, amount, collected.</summary>
    static Node Tile(Node body, int index, Vector2 position, Vector2 size)
    {
        // The shape follows from the size: 260 by 300 is a normal tile, 840 by 240 the wide one.
        bool wide = size.X > size.Y;
        var tile = Rect(body, "Day" + (index + 1).ToString(CultureInfo.InvariantCulture), position, size);
        var back = UiWidgets.Image(tile, "field", UiMetaCard.Inset, raycast: true);
        back.type = ImageType.Sliced;
        back.sliceBorder = FieldBorder;
        var button = tile.AddComponent<CustomButton>();
        button.targetGraphic = back;

        // Added first, which makes it child 0 and keeps it behind the icons and texts that follow.
        var highlight = Stretch(tile, "Highlight");
        var glow = UiWidgets.Image(highlight, "field", Gold);
        glow.type = ImageType.Sliced;
        glow.sliceBorder = FieldBorder;

        // A coin sits beside its amount; a skin, which has no amount, takes the middle.
        Icon(tile, "Coin", "coin", wide ? new Vector2(-120f, -10f) : new Vector2(0f, -10f), wide ? 150f : 120f);
        Icon(tile, "Skin", "fish_1", new Vector2(0f, wide ? -28f : -10f), wide ? 180f : 170f);
        // Measured from the top edge, so the 64-unit label starts 12 units below it in either
        // shape: y is 106 on a 300-high tile and 76 on a 240-high one.
        Label(tile, "Day", "Day 1", new Vector2(0f, size.Y * 0.5f - 44f), new Vector2(size.X - 20f, 64f), 46f, Ink, bold: true);
        Label(tile, "Amount", "+0", wide ? new Vector2(140f, -10f) : new Vector2(0f, -size.Y * 0.5f + 50f), new Vector2(wide ? 360f : size.X - 20f, 70f), wide ? 72f : 50f, Ink, bold: true);
        Icon(tile, "Collected", "mark_passed", new Vector2(0f, -10f), 130f);
        return tile;
    }
}
