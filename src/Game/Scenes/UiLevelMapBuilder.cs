/*
 * Builds the level map popup: a masked view holds a content node, which holds one full-size node
 * per page with a grid of tiles. Tiles are added to map.tiles page by page and row by row, so a
 * tile's list index is page * TilesPerPage + i. The PageScroller on the view is given the content
 * node and reports page changes to the popup, which also handles the previous and next buttons and
 * the tile presses. HomeEntry stands apart and builds the button that opens the map from the home
 * screen.
 */
using System.Numerics;
using brevik.Corvalune.UI;
using Corvalune.Engine.Rendering;
using Corvalune.Engine.Scenes;
using Corvalune.Engine.UI;
using static brevik.Corvalune.Scenes.UiWidgets;

namespace brevik.Corvalune.Scenes;

/// <summary>The level map: a card with the player's progress, snapping pages of level tiles and page buttons.</summary>
public static class UiLevelMapBuilder
{
    public const int Columns = 4;

    public const float TileSize = 180f;

    /// <summary>
    /// Distance between tile centres, leaving 28 units between tiles of 180. The current mark
    /// extends 22 units past its tile and so fits in that gap.
    /// </summary>
    public const float TileStep = 208f;

    public static PopupLevelMap Build(Node canvas)
    {
        var root = UiMetaCard.Root(canvas, "PopupLevelMap");
        var map = root.AddComponent<PopupLevelMap>();
        map.body = UiMetaCard.Frame(root, "Levels", new Vector2(960f, 1560f), map.OnClickBtnClose);
        map.progressText = Label(map.body, "Progress", "0 levels passed", new Vector2(0f, 610f), new Vector2(700f, 70f), 46f, Ink, bold: true);

        // Integer division: 20 tiles give 5 rows. TilesPerPage should stay a multiple of Columns,
        // since a remainder would add a row that the view's height does not count.
        var rows = PopupLevelMap.TilesPerPage / Columns;
        // The extra 20 units keep the mask from cutting the current mark on outer tiles: with four
        // columns the outermost centre is at 312 and its mark ends at 424, inside the view's half
        // width of 426.
        var view = Rect(map.body, "Pages", new Vector2(0f, -10f), new Vector2(Columns * TileStep + 20f, rows * TileStep + 20f));
        // Fully transparent, but it takes raycasts, so the view also receives the pointer in the
        // gaps between tiles.
        UiWidgets.Image(view, null, new Color(1f, 1f, 1f, 0f), raycast: true);
        view.AddComponent<RectMask>();
        var content = Stretch(view, "Content");
        map.snapScroll = view.AddComponent<PageScroller>();
        map.snapScroll.content = content.GetComponent<RectTransform>();
        map.snapScroll.onPageChanged.AddListener(map.UpdatePageText);

        for (int p = 0; p < PopupLevelMap.PageCount; p++)
        {
            var page = Stretch(content, "Page" + p);
            for (int i = 0; i < PopupLevelMap.TilesPerPage; i++)
            {
                // The remainder gives the column and the integer quotient the row, counted from
                // the top left. With 5 rows, i = 0 lands at (-312, 416) and i = 5, column 1 of row
                // 1, at (-104, 208).
                var at = new Vector2((i % Columns - (Columns - 1) / 2f) * TileStep, ((rows - 1) / 2f - i / Columns) * TileStep);
                map.tiles.Add(Tile(page, "Tile" + i, at, map));
            }
        }

        var previous = Button(map.body, "BtnPrevious", Bottom, new Vector2(-310f, 110f), new Vector2(160f, 130f), "button_blue", map.OnClickBtnPrevious);
        Icon(previous.Node, "Icon", "icon_previous", new Vector2(0f, 4f), 76f);
        var next = Button(map.body, "BtnNext", Bottom, new Vector2(310f, 110f), new Vector2(160f, 130f), "button_blue", map.OnClickBtnNext);
        Icon(next.Node, "Icon", "icon_next", new Vector2(0f, 4f), 76f);
        map.pageText = Label(map.body, "PageText", "Levels 1–20", new Vector2(0f, -670f), new Vector2(420f, 80f), 48f, Ink, bold: true);
        return map;
    }

    /// <summary>The home screen's way in: a button just above PLAY, clear of the row of meta entries below it.</summary>
    public static CustomButton HomeEntry(Node home, PopupHome popup) =>
        UiMetaCard.IconButton(home, "BtnLevelMap", new Vector2(0f, -335f), new Vector2(400f, 120f), "button_orange", "icon_levels", "Levels", popup.OnClickBtnLevelMap);

    static PopupLevelMapTile Tile(Node page, string name, Vector2 at, PopupLevelMap map)
    {
        var holder = Rect(page, name, at, new Vector2(TileSize));
        // Created before the button so that it lies behind it and shows as a rim around the tile.
        var current = Rect(holder, "Current", Vector2.Zero, new Vector2(TileSize + 44f));
        UiWidgets.Image(current, "mark_current", Color.White).preserveAspect = true;

        var tile = holder.AddComponent<PopupLevelMapTile>();
        // The handler captures the tile component, which is why that is added to the holder before
        // the button is made. The popup receives the pressed tile itself, not an index.
        var button = Button(holder, "Button", Center, Vector2.Zero, new Vector2(TileSize), "button_blue", () => map.OnClickTile(tile));
        button.imgDisable = "button_grey";
        tile.button = button;
        tile.currentMark = current;
        tile.goalIcon = Icon(button.Node, "Goal", "goal_water", new Vector2(0f, 40f), 78f);
        tile.numberText = Label(button.Node, "Number", "1", new Vector2(0f, -34f), new Vector2(TileSize, 80f), 62f, Color.White, bold: true);
        // The passed and locked marks hang on the holder rather than the button, after it, so they
        // lie over its corner. The tile keeps their nodes, to be switched as a whole.
        tile.passedMark = Icon(holder, "Passed", "mark_passed", new Vector2(64f, -64f), 64f).Node;
        tile.lockedMark = Icon(holder, "Locked", "icon_lock", new Vector2(62f, -62f), 56f).Node;
        return tile;
    }
}
