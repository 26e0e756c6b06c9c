/*
 * Builds the whole castle screen as a node tree and hands its movable parts to one PopupCastle.
 * Build loads the config, then adds the maps, the stage with smoke and hammer, the buttons and
 * finally the two panels, so the panels follow everything else in child order. Button and card
 * clicks call back into the same PopupCastle, which is why that component is created before
 * anything is wired. The maps, cards and build rows are laid out by index, so the order in which
 * children are added is part of the contract with the screen.
 */
using System.Numerics;
using brevik.Corvalune.Core;
using brevik.Corvalune.GamePlay;
using brevik.Corvalune.UI;
using Corvalune.Engine.Animation;
using Corvalune.Engine.Content;
using Corvalune.Engine.Logging;
using Corvalune.Engine.Rendering;
using Corvalune.Engine.Scenes;
using Corvalune.Engine.UI;
using static brevik.Corvalune.Scenes.UiWidgets;

namespace brevik.Corvalune.Scenes;

/// <summary>
/// The castle screen: the map of the chosen world with its five item places, the hammer figure
/// and the smoke above it, the world panel, the build panel with one row per item, and the map and
/// build buttons.
/// </summary>
public static class UiCastleBuilder
{
    /// <summary>
    /// Drives the item nodes on each map, the build rows and the config check. Places is indexed
    /// with the same range, 0 to 4, so raising this number without adding a place throws while the
    /// screen is built.
    /// </summary>
    public const int Items = 5;

    /// <summary>
    /// Indexed by world number for both the map title and the world card, so it needs at least
    /// CastleConfig.WorldCount entries.
    /// </summary>
    public static readonly string[] WorldNames = ["Sand Castle", "Coral Palace", "Pearl Citadel"];

    /// <summary>Where each item stands on a world's map, and how large it is drawn: keep, two towers, wall, gate.</summary>
    static readonly (Vector2 At, Vector2 Size)[] Places =
    [
        (new(0f, 170f), new(440f, 560f)),
        (new(-310f, 20f), new(250f, 500f)),
        (new(310f, 20f), new(250f, 500f)),
        (new(0f, -250f), new(900f, 300f)),
        (new(0f, -250f), new(250f, 300f)),
    ];

    /// <summary>
    /// Position shared by the world maps and the stage. As both also use MapSize, a point has the
    /// same local coordinates in either, and an offset from Places can be used on the stage
    /// unchanged.
    /// </summary>
    static readonly Vector2 MapAt = new(0f, 60f);
    static readonly Vector2 MapSize = new(1080f, 1300f);
    static readonly Color Dim = new(0.01f, 0.04f, 0.09f, 0.62f);

    public static PopupCastle Build(Node canvas, IAssetLoader content, Log log)
    {
        var node = Stretch(canvas, "PopupCastle");
        var castle = node.AddComponent<PopupCastle>();
        // Items is passed into the validation, so the record is checked against the same item
        // count that the maps and rows are built with.
        castle.castleConfig = ConfigRecords.Load<CastleConfig>(content, log, CastleConfig.Key, (c, file) => c.Validate(file, Items));
        castle.buildButtonSpriteActive = "button_green";
        castle.buildButtonSpriteInActive = "button_disabled";
        castle.upgradeButtonSpriteActive = "button_orange";
        castle.upgradeButtonSpriteInActive = "button_disabled";
        castle.priceColor = Color.White;
        castle.completedColor = Ink;
        node.AddComponent<EscapeAction>().onEscape.AddListener(castle.OnEscape);

        UiWidgets.Image(node, "background", Color.White, raycast: true);
        castle.mapBuildingGroup = Stretch(node, "Map");
        for (int w = 0; w < CastleConfig.WorldCount; w++)
        {
            // Worlds are added in order, so child w of the map group is world w. Inside it the
            // items come first, as children 0 to 4, and the name follows them so that it does not
            // shift their indices.
            var world = Rect(castle.mapBuildingGroup, "World" + w, MapAt, MapSize);
            UiWidgets.Image(world, $"castle_ground_{w}", Color.White).preserveAspect = true;
            for (int e = 0; e < Items; e++)
                UiWidgets.Image(Rect(world, "Item" + e, Places[e].At, Places[e].Size), null, Color.White).preserveAspect = true;
            Title(world, "Name", WorldNames[w], Top, new Vector2(0f, -130f), new Vector2(900f, 110f), 84f, Color.White);
        }

        // Added after the map group, so the smoke and the hammer figure come later in child order
        // than the buildings they work on.
        var stage = Rect(node, "Stage", MapAt, MapSize);
        castle.fxHouseSmoke = Rect(stage, "Smoke", Vector2.Zero, new Vector2(420f));
        // Alpha 0 keeps the smoke unseen until something raises it; the node itself stays in place
        // for its animator.
        UiWidgets.Image(castle.fxHouseSmoke, "smoke", new Color(1f, 1f, 1f, 0f)).preserveAspect = true;
        castle.fxHouseSmoke.AddComponent<Animator>().controllerName = "CastleSmoke";
        castle.bua = Hammer(stage);

        var close = Button(node, "BtnClose", TopRight, new Vector2(-100f, -110f), new Vector2(140f, 140f), "button_orange", castle.Hide);
        Icon(close.Node, "Icon", "icon_close", new Vector2(0f, 4f), 80f);

        var map = Button(node, "BtnMap", Bottom, new Vector2(-290f, 150f), new Vector2(360f, 170f), "button_blue", castle.ShowWorldPanel);
        Icon(map.Node, "Icon", "icon_map", new Vector2(-105f, 4f), 96f);
        Label(map.Node, "Caption", "Worlds", new Vector2(45f, 4f), new Vector2(200f, 90f), 56f, Color.White, bold: true);
        castle.btnMap = map.Node;
        var build = Button(node, "BtnBuild", Bottom, new Vector2(190f, 150f), new Vector2(520f, 180f), "button_green", castle.ShowBuildingPanel);
        Icon(build.Node, "Icon", "icon_hammer", new Vector2(-150f, 4f), 110f);
        Label(build.Node, "Caption", "Build", new Vector2(40f, 4f), new Vector2(280f, 100f), 80f, Color.White, bold: true);
        build.isDefault = true;
        castle.btnBuild = build.Node;

        castle.worldPanel = WorldPanel(node, castle);
        (castle.buildPanel, castle.buildingGroupElements) = BuildPanel(node, castle);
        return castle;
    }

    /// <summary>The figure: a builder crab whose hammer arm the clip swings; the hit spark sits at the hammer's head.</summary>
    static Bua Hammer(Node stage)
    {
        var node = Rect(stage, "Bua", Vector2.Zero, new Vector2(300f, 300f));
        var bua = node.AddComponent<Bua>();
        node.AddComponent<Animator>().controllerName = "Bua";
        var body = Rect(node, "Body", new Vector2(0f, -40f), new Vector2(240f, 200f));
        UiWidgets.Image(body, "bua_body", Color.White).preserveAspect = true;
        var arm = Rect(node, "Hammer", new Vector2(70f, -10f), new Vector2(150f, 150f));
        // Moves the turning point from the centre to a fifth of the way in from the lower left, 30
        // units from each edge of the 150-unit square, so a rotation swings the arm around its
        // end. The position given above then places that point, not the middle of the picture.
        arm.GetComponent<RectTransform>()!.pivot = new Vector2(0.2f, 0.2f);
        UiWidgets.Image(arm, "bua_hammer", Color.White).preserveAspect = true;
        var fx = Rect(node, "Fx", new Vector2(-20f, -120f), new Vector2(170f, 170f));
        UiWidgets.Image(fx, "spark", new Color(1f, 0.92f, 0.6f, 0f)).preserveAspect = true;
        fx.AddComponent<Animator>().controllerName = "BuaHit";
        bua.buaFx = fx;
        return bua;
    }

    /// <summary>Child w: world w's card; its child 0 is the progress group with three marks at children 1 to 3. Title and close come after the cards.</summary>
    static Node WorldPanel(Node parent, PopupCastle castle)
    {
        var panel = Stretch(parent, "WorldPanel");
        UiWidgets.Image(panel, null, Dim, raycast: true);
        for (int w = 0; w < CastleConfig.WorldCount; w++)
        {
            // A for loop has a single w for all its passes, so a listener capturing w itself would
            // see the final value, WorldCount, whichever card was pressed. The copy gives each
            // listener its own world.
            int world = w;
            // Cards step down by 390 and are 350 high, which leaves 40 between them: worlds 0, 1
            // and 2 sit at y 330, -60 and -450.
            var entry = Rect(panel, "World" + w, new Vector2(0f, 330f - w * 390f), new Vector2(900f, 350f));
            var card = Panel(entry);
            var button = entry.AddComponent<CustomButton>();
            button.targetGraphic = card;
            button.scaleValue = 1.03f;
            button.onClick.AddListener(() => castle.OnSelectWorld(world));

            // Must be added before the picture and the name, because the progress group is found
            // as the card's first child.
            var marks = Rect(entry, "Progress", new Vector2(170f, -70f), new Vector2(330f, 110f));
            var track = UiWidgets.Image(marks, "panel_dark", new Color(1f, 1f, 1f, 0.9f));
            track.type = ImageType.Sliced;
            track.sliceBorder = new Vector4(30f);
            // The three dim stars share one parent so that they use up only child 0 of the group;
            // the bright mark m then lands at index m. Both sets use the same x, -100, 0 and 100
            // for m 1 to 3, so each mark covers its slot.
            var slots = Stretch(marks, "Slots");
            for (int m = 1; m <= 3; m++)
                Icon(slots, "Slot" + m, "star", new Vector2((m - 2) * 100f, 0f), 80f).color = new Color(0.55f, 0.62f, 0.7f, 0.45f);
            for (int m = 1; m <= 3; m++)
                Icon(marks, "Mark" + m, "star", new Vector2((m - 2) * 100f, 0f), 84f);
            Icon(entry, "Picture", $"castle_{w}_0_5", new Vector2(-260f, 0f), 260f);
            Label(entry, "Name", WorldNames[w], new Vector2(170f, 60f), new Vector2(480f, 90f), 62f, Ink, bold: true);
        }
        var ribbon = Rect(panel, "Ribbon", Top, new Vector2(0f, -160f), new Vector2(700f, 160f));
        UiWidgets.Image(ribbon, "ribbon_win", Color.White).preserveAspect = true;
        Label(ribbon, "Caption", "Worlds", new Vector2(0f, 14f), new Vector2(520f, 90f), 60f, Color.White, bold: true);
        var close = Button(panel, "BtnClose", TopRight, new Vector2(-100f, -110f), new Vector2(140f, 140f), "button_orange", castle.HiedWorldPanel);
        Icon(close.Node, "Icon", "icon_close", new Vector2(0f, 4f), 80f);
        return panel;
    }

    /// <summary>
    /// Returns two nodes because the screen needs both: the panel as a whole, and the rows node,
    /// whose child e is the row of item e. Build stores them on the castle in one assignment.
    /// </summary>
    static (Node Panel, Node Rows) BuildPanel(Node parent, PopupCastle castle)
    {
        var panel = Stretch(parent, "BuildPanel");
        UiWidgets.Image(panel, null, Dim, raycast: true);
        var card = Rect(panel, "Card", new Vector2(0f, -20f), new Vector2(1000f, 1480f));
        Panel(card);
        var ribbon = Rect(card, "Ribbon", new Vector2(0f, 700f), new Vector2(700f, 160f));
        UiWidgets.Image(ribbon, "ribbon_win", Color.White).preserveAspect = true;
        Label(ribbon, "Caption", "Build", new Vector2(0f, 14f), new Vector2(520f, 90f), 60f, Color.White, bold: true);
        var close = Button(card, "BtnClose", Center, new Vector2(430f, 670f), new Vector2(120f, 120f), "button_orange", castle.HideBuildingPanel);
        Icon(close.Node, "Icon", "icon_close", new Vector2(0f, 4f), 70f);

        var rows = Rect(card, "Rows", new Vector2(0f, -50f), new Vector2(920f, 1300f));
        for (int e = 0; e < Items; e++) Row(rows, e);
        return (panel, rows);
    }

    /// <summary>
    /// Children: 0 and 1 the affordable and unaffordable button looks, 2 the current picture, 3 the
    /// next one, 4 the price, 5 shown while buildable, 6 while upgrading, 7 the stars.
    /// </summary>
    static void Row(Node rows, int e)
    {
        // Rows step down by 260 and are 240 high: items 0 to 4 sit at y 520, 260, 0, -260 and
        // -520, filling 1280 of the 1300 units the parent has.
        var row = Rect(rows, "Row" + e, new Vector2(0f, 520f - e * 260f), new Vector2(920f, 240f));
        var back = UiWidgets.Image(row, "tile", Color.White, raycast: true);
        back.type = ImageType.Sliced;
        back.sliceBorder = new Vector4(40f);
        var button = row.AddComponent<CustomButton>();
        button.targetGraphic = back;
        button.scaleValue = 1.03f;

        // The order of the names fixes child indices 0 and 1. Both looks have the same rectangle,
        // so switching between them does not move the button.
        foreach (var name in new[] { "Affordable", "Unaffordable" })
        {
            var look = UiWidgets.Image(Rect(row, name, new Vector2(300f, -10f), new Vector2(260f, 130f)), "button_green", Color.White);
            look.type = ImageType.Sliced;
            look.sliceBorder = ButtonBorder;
        }
        UiWidgets.Image(Rect(row, "Current", new Vector2(-229f, 15f), new Vector2(170f, 170f)), null, Color.White).preserveAspect = true;
        UiWidgets.Image(Rect(row, "Next", new Vector2(-20f, 15f), new Vector2(150f, 150f)), null, Color.White).preserveAspect = true;
        var price = Rect(row, "Price", new Vector2(300f, -6f), new Vector2(320f, 100f));
        Label(price, "Amount", "0", new Vector2(30f, 0f), new Vector2(300f, 90f), 50f, Color.White, bold: true);
        var buildable = Rect(row, "Buildable", new Vector2(300f, -6f), new Vector2(250f, 100f));
        Icon(buildable, "Coin", "coin", new Vector2(-86f, 0f), 62f);
        var upgrading = Rect(row, "Upgrading", new Vector2(-125f, 15f), new Vector2(70f, 70f));
        Icon(upgrading, "Arrow", "icon_arrow_right", Vector2.Zero, 60f).color = Ink;

        var stars = Rect(row, "Stars", new Vector2(-60f, -92f), new Vector2(340f, 52f));
        // The bar is child 0 of the stars group, so the empty star k is at index k and the full
        // one at MaxStars + k. It starts with nothing filled, and its 260 units run from -130 to
        // 130.
        var fill = UiWidgets.Image(Rect(stars, "Fill", Vector2.Zero, new Vector2(260f, 14f)), null, Color.FromHex("#ffd54a"));
        fill.type = ImageType.Filled;
        fill.fillAmount = 0f;
        // Stars are 65 apart and centred on k = 3, so k 1 to 5 gives x -130 to 130, the two ends
        // of the bar. Another MaxStars would need a new centre and bar width.
        for (int k = 1; k <= CastleConfig.MaxStars; k++)
            Icon(stars, "Empty" + k, "star", new Vector2((k - 3) * 65f, 0f), 50f).color = new Color(0.25f, 0.32f, 0.42f, 0.45f);
        // Same positions as the empty stars but 54 instead of 50 units, so a full star hides the
        // one beneath it completely.
        for (int k = 1; k <= CastleConfig.MaxStars; k++)
            Icon(stars, "Full" + k, "star", new Vector2((k - 3) * 65f, 0f), 54f);
    }
}
