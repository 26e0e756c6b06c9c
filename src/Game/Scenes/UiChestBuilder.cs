/*
 * Builds the treasure chest popup: a dimmed full-screen backdrop and a card holding the ribbon,
 * the light, the glow, the chest and two claim groups. Build creates the PopupChest first, since
 * the buttons and the escape action all call its methods, and then fills its fields as the
 * matching nodes appear. Each claim group holds a button and an amount label whose parent is the
 * group itself.
 */
using System.Numerics;
using brevik.Corvalune.UI;
using Corvalune.Engine.Animation;
using Corvalune.Engine.Rendering;
using Corvalune.Engine.Scenes;
using Corvalune.Engine.UI;
using static brevik.Corvalune.Scenes.UiWidgets;

namespace brevik.Corvalune.Scenes;

/// <summary>
/// The treasure chest screen over a dimmed level: a card with the chest on its turntable, its glow
/// and light, the five-fold video claim and, a moment later, the plain claim.
/// </summary>
public static class UiChestBuilder
{
    public static PopupChest Build(Node canvas)
    {
        var node = Stretch(canvas, "PopupChest");
        var popup = node.AddComponent<PopupChest>();
        // Escape and the X button share one handler, so both ways of leaving behave alike.
        node.AddComponent<EscapeAction>().onEscape.AddListener(popup.OnClickBtnClose);
        UiWidgets.Image(node, null, new Color(0.01f, 0.04f, 0.09f, 0.66f), raycast: true);

        var body = Rect(node, "body", new Vector2(0f, -20f), new Vector2(920f, 1320f));
        popup.body = body;
        Panel(body);
        var ribbon = Rect(body, "Ribbon", new Vector2(0f, 560f), new Vector2(760f, 170f));
        UiWidgets.Image(ribbon, "ribbon_win", Color.White).preserveAspect = true;
        Label(ribbon, "Caption", "Treasure!", new Vector2(0f, 16f), new Vector2(560f, 90f), 62f, Color.White, bold: true);

        // Light, glow and turntable are added in this order and shrink from 820 to 600 to 460
        // units, so the chest comes last and the two effects reach out around it.
        var light = Rect(body, "FxLight", new Vector2(0f, 170f), new Vector2(820f, 820f));
        UiWidgets.Image(light, "chest_light", new Color(1f, 0.95f, 0.7f, 0.85f)).preserveAspect = true;
        popup.fxLight = light;
        var glow = Rect(body, "FxGlow", new Vector2(0f, 150f), new Vector2(600f, 600f));
        UiWidgets.Image(glow, "halo", new Color(1f, 0.9f, 0.45f, 0.95f)).preserveAspect = true;
        popup.fxGlow = glow;

        // The chest is a child of the turntable and carries the animator itself, so the
        // turntable's transform can move separately from the clip's.
        var turntable = Rect(body, "Turntable", new Vector2(0f, 130f), new Vector2(460f, 460f));
        var chest = Rect(turntable, "Chest", Vector2.Zero, new Vector2(460f, 460f));
        UiWidgets.Image(chest, "chest_closed", Color.White).preserveAspect = true;
        popup.anim = chest.AddComponent<Animator>();
        popup.anim.controllerName = "Chest";

        var video = Rect(body, "VideoGroup", new Vector2(0f, -300f), new Vector2(680f, 150f));
        popup.btnVideo = UiWidgets.Button(video, "BtnVideo", Center, Vector2.Zero, new Vector2(680f, 150f), "button_blue", popup.OnClickBtnVideo);
        Icon(popup.btnVideo.Node, "Icon", "icon_video", new Vector2(-250f, 2f), 86f);
        Icon(popup.btnVideo.Node, "Coin", "coin", new Vector2(-120f, 2f), 72f);
        // Created under the button so that its offset is measured from there. The button fills the
        // group with the same centre, so the later change of parent leaves the label where it is
        // and places it after the button in child order.
        popup.addingMoneyOnVideoBtnText = Label(popup.btnVideo.Node, "Amount", "0", new Vector2(90f, 4f), new Vector2(320f, 100f), 70f, Color.White, bold: true, TextAnchor.MiddleLeft);
        FetchIcon(popup.btnVideo, new Vector2(300f, 50f));
        // The amount label's parent is the group the screen shows and hides.
        popup.addingMoneyOnVideoBtnText.Node.SetParent(video, worldPositionStays: true);

        var plain = Rect(body, "PlainGroup", new Vector2(0f, -500f), new Vector2(560f, 160f));
        var claim = UiWidgets.Button(plain, "BtnContinue", Center, Vector2.Zero, new Vector2(560f, 160f), "button_green", popup.OnClickBtnContinue);
        claim.isDefault = true;
        Icon(claim.Node, "Coin", "coin", new Vector2(-150f, 2f), 80f);
        // Made directly under the group, so unlike the video amount it needs no change of parent.
        popup.addingMoneyText = Label(plain, "Amount", "0", new Vector2(40f, 4f), new Vector2(300f, 110f), 76f, Color.White, bold: true, TextAnchor.MiddleLeft);

        var close = UiWidgets.Button(body, "BtnClose", TopRight, new Vector2(-40f, -40f), new Vector2(120f, 120f), "button_grey", popup.OnClickBtnClose);
        Caption(close, "X", 64f, new Vector2(0f, 4f));
        return popup;
    }
}
