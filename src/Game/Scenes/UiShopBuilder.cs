/*
 * Builds the skin shop popup as a node tree under the given canvas and returns its PopupShop
 * component with the fields assigned. Build lays out the card and hands the scroller area to
 * BuildPages, which fills it with tiles and adds the dots and arrows. Both of these are tied to
 * one PageScroller: the arrows ask it to turn, and its page event repaints the dots. Nothing is
 * remembered here between calls, so a second call makes a second popup.
 */
using System.Numerics;
using brevik.Corvalune.Core;
using brevik.Corvalune.GamePlay;
using brevik.Corvalune.UI;
using Corvalune.Engine.Content;
using Corvalune.Engine.Logging;
using Corvalune.Engine.Rendering;
using Corvalune.Engine.Scenes;
using Corvalune.Engine.UI;
using static brevik.Corvalune.Scenes.UiWidgets;

namespace brevik.Corvalune.Scenes;

/// <summary>
/// The skin shop: a card with the chosen fish on top, two pages of skin tiles (three by two) that
/// scroll and snap, the coins-for-video button and a close button.
/// </summary>
public static class UiShopBuilder
{
    /// <summary>
    /// BuildPages derives a tile's cell from these two, but its offsets suit only three columns and
    /// two rows: column 1 is the centred one, and each row after the first lands at y = -155.
    /// </summary>
    public const int Columns = 3;
    public const int Rows = 2;
    public const int TilesPerPage = Columns * Rows;
    public const int Pages = 2;
    public const float ModelScale = 300f;

    static readonly Color Silhouette = new(0.13f, 0.2f, 0.31f, 0.85f);

    public static PopupShop Build(Node canvas, IAssetLoader content, Log log)
    {
        var node = Stretch(canvas, "PopupShop");
        var shop = node.AddComponent<PopupShop>();
        shop.shopConfig = ConfigRecords.Load<ShopConfig>(content, log, ShopConfig.Key, (c, file) => c.Validate(file, content));
        shop.tilesPerPage = TilesPerPage;
        node.AddComponent<EscapeAction>().onEscape.AddListener(shop.Hide);

        // Covers the whole canvas and takes raycasts, so clicks beside the card do not reach the
        // screen behind the popup.
        UiWidgets.Image(node, null, new Color(0.01f, 0.04f, 0.09f, 0.62f), raycast: true);
        shop.body = Rect(node, PopupBase.BodyName, new Vector2(0f, -60f), new Vector2(980f, 1560f));
        Panel(shop.body);

        var ribbon = Rect(shop.body, "Ribbon", new Vector2(0f, 740f), new Vector2(700f, 160f));
        UiWidgets.Image(ribbon, "ribbon_win", Color.White).preserveAspect = true;
        Label(ribbon, "Caption", "Fish skins", new Vector2(0f, 14f), new Vector2(520f, 90f), 60f, Color.White, bold: true);
        var close = Button(shop.body, "BtnClose", Center, new Vector2(420f, 700f), new Vector2(130f, 130f), "button_orange", shop.Hide);
        Icon(close.Node, "Icon", "icon_close", new Vector2(0f, 4f), 76f);

        var halo = Rect(shop.body, "Halo", new Vector2(0f, 430f), new Vector2(520f, 520f));
        UiWidgets.Image(halo, "halo", new Color(1f, 1f, 1f, 0.9f)).preserveAspect = true;
        shop.modelOnTopTfs = Rect(shop.body, "ModelOnTop", new Vector2(0f, 430f), Vector2.Zero);
        shop.modelOnTopTfs.LocalScale = new Vector3(ModelScale);

        shop.previewText = Label(shop.body, "Preview", "", new Vector2(0f, 230f), new Vector2(800f, 70f), 48f, Ink, bold: true);

        BuildPages(shop, Rect(shop.body, "Scroller", new Vector2(0f, -150f), new Vector2(920f, 640f)));

        var video = Rect(shop.body, "VideoGroup", new Vector2(0f, -650f), new Vector2(620f, 150f));
        shop.videoBtn = Button(video, "BtnVideo", Center, Vector2.Zero, new Vector2(620f, 150f), "button_blue", shop.OnClickBtnVideo);
        Icon(shop.videoBtn.Node, "Icon", "icon_video", new Vector2(-220f, 2f), 86f);
        Icon(shop.videoBtn.Node, "Coin", "coin", new Vector2(-90f, 2f), 72f);
        Label(shop.videoBtn.Node, "Plus", "+", new Vector2(-22f, 4f), new Vector2(50f, 100f), 70f, Color.White, bold: true);
        // Left-aligned from x = 0 (110 less half of 220), so a longer amount grows away from the
        // plus sign.
        shop.videoRewardValueText = Label(shop.videoBtn.Node, "Amount", "10", new Vector2(110f, 4f), new Vector2(220f, 100f), 70f, Color.White, bold: true, TextAnchor.MiddleLeft);
        FetchIcon(shop.videoBtn, new Vector2(280f, 50f));
        return shop;
    }

    static void BuildPages(PopupShop shop, Node scrollerNode)
    {
        // Fully transparent, but a raycast target, so a drag that starts in a gap between tiles
        // still lands on the scroller.
        UiWidgets.Image(scrollerNode, null, new Color(0f, 0f, 0f, 0f), raycast: true);
        scrollerNode.AddComponent<RectMask>();
        shop.snapScroll = scrollerNode.AddComponent<PageScroller>();
        var pages = Stretch(scrollerNode, "Pages");
        shop.snapScroll.content = pages.GetComponent<RectTransform>();
        for (int p = 0; p < Pages; p++)
        {
            var page = Stretch(pages, "Page" + p);
            for (int i = 0; i < TilesPerPage; i++)
            {
                int c = i % Columns, r = i / Columns;
                // Index 4 on page 1 gives column 1, row 1, so skin 1 * 6 + 4 + 1 = 11 at (0,
                // -155). Tiles are added in id order. Three 270-wide tiles at a step of 290 take
                // 850 of the scroller's 920 units.
                shop.elements.Add(Tile(page, p * TilesPerPage + i + 1, new Vector2((c - 1) * 290f, r == 0 ? 155f : -155f)));
            }
        }

        var dots = new Image[Pages];
        // Dots and arrows hang on the scroller's parent, so the mask does not clip them and they
        // stay put while the pages move. Subtracting 0.5 centres exactly two dots, at x = -25 and
        // 25.
        for (int p = 0; p < Pages; p++)
            dots[p] = UiWidgets.Image(Rect(scrollerNode.Parent!, "Dot" + p, new Vector2((p - 0.5f) * 50f, -495f), new Vector2(26f)), "coin", Color.White);
        void ShowPage(int page)
        {
            for (int p = 0; p < Pages; p++) dots[p].color = p == page ? Color.White : new Color(0.55f, 0.62f, 0.7f, 0.6f);
        }
        // Paints the first state directly, since the listener runs only when the page changes.
        ShowPage(0);
        shop.snapScroll.onPageChanged.AddListener(ShowPage);

        var scroller = shop.snapScroll;
        var left = Button(scrollerNode.Parent!, "BtnPrevious", Center, new Vector2(-150f, -495f), new Vector2(96f, 80f), "button_grey", () => Turn(scroller, -1));
        Icon(left.Node, "Icon", "icon_arrow_left", new Vector2(0f, 3f), 52f);
        var right = Button(scrollerNode.Parent!, "BtnNext", Center, new Vector2(150f, -495f), new Vector2(96f, 80f), "button_grey", () => Turn(scroller, +1));
        Icon(right.Node, "Icon", "icon_arrow_right", new Vector2(0f, 3f), 52f);
    }

    static void Turn(PageScroller scroller, int by)
    {
        // The inner Max keeps the upper bound at 0 when there are no pages; Math.Clamp throws if
        // its maximum is below its minimum. On the last of two pages, +1 gives Clamp(2, 0, 1) = 1,
        // so no turn is requested.
        int page = Math.Clamp(scroller.CurrentPage + by, 0, Math.Max(0, scroller.PageCount - 1));
        if (page != scroller.CurrentPage) scroller.GoToPage(page);
    }

    /// <summary>Children: 0 selected frame, 1 owned look, 2 locked look, 3 price group.</summary>
    static Node Tile(Node page, int skinId, Vector2 position)
    {
        var tile = Rect(page, "Skin" + skinId, position, new Vector2(270f, 290f));
        var back = UiWidgets.Image(tile, "tile", Color.White, raycast: true);
        back.type = ImageType.Sliced;
        back.sliceBorder = new Vector4(40f);
        var button = tile.AddComponent<CustomButton>();
        button.targetGraphic = back;
        button.scaleValue = 1.05f;

        // The four groups are created in the order of the child indexes above, so a new child
        // belongs after them.
        var selected = Stretch(tile, "Selected");
        var frame = UiWidgets.Image(selected, "frame_gold", Color.White);
        frame.type = ImageType.Sliced;
        frame.sliceBorder = new Vector4(40f);
        Icon(selected, "Check", "mark_passed", new Vector2(100f, 110f), 76f);

        var owned = Stretch(tile, "Owned");
        Icon(owned, "Fish", $"fish_{skinId}", new Vector2(0f, 14f), 220f);

        var locked = Stretch(tile, "Locked");
        Icon(locked, "Fish", $"fish_{skinId}", new Vector2(0f, 30f), 210f).color = Silhouette;
        Icon(locked, "Lock", "icon_lock", new Vector2(0f, 34f), 84f);

        var price = Rect(tile, "Price", new Vector2(0f, -100f), new Vector2(230f, 70f));
        Icon(price, "Coin", "coin", new Vector2(-62f, 0f), 58f);
        Label(price, "Amount", "0", new Vector2(34f, 2f), new Vector2(140f, 64f), 50f, Ink, bold: true);

        // Built locked: a tile the price list leaves out keeps this look.
        selected.SetActive(false);
        owned.SetActive(false);

        var element = tile.AddComponent<SkinListElement>();
        element.skinId = skinId;
        element.selected = selected;
        // The owned look is the active one and the locked look the inactive one; the price group
        // is assigned to no field here.
        element.active = owned;
        element.inActive = locked;
        return tile;
    }
}
