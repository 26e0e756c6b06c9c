/*
 * Builds the achievements popup on the shared card root and frame. Build adds the popup component
 * first, since the frame needs its Hide method, then puts a masked scrolling view in the card body
 * and one row under the view's list node. The popup is given the config, the body, the list node
 * and that row through its fields. Row lays out a clickable tile whose texts start empty or at
 * zero.
 */
using System.Numerics;
using brevik.Corvalune.GamePlay;
using brevik.Corvalune.UI;
using Corvalune.Engine.Rendering;
using Corvalune.Engine.Scenes;
using Corvalune.Engine.UI;
using static brevik.Corvalune.Scenes.UiWidgets;

namespace brevik.Corvalune.Scenes;

/// <summary>The achievements card: a list that scrolls by dragging, one row per achievement.</summary>
public static class UiAchivementBuilder
{
    public const float RowHeight = 150f;

    public static PopupAchivement Build(Node canvas, AchivementConfig config)
    {
        var root = UiMetaCard.Root(canvas, "PopupAchivement");
        var popup = root.AddComponent<PopupAchivement>();
        popup.config = config;
        popup.body = UiMetaCard.Frame(root, "Achievements", new Vector2(960f, 1640f), popup.Hide);

        var view = Rect(popup.body, "View", new Vector2(0f, -40f), new Vector2(880f, 1420f));
        // The image has alpha 0 yet takes raycasts, which gives the view a hit surface in the gaps
        // between rows too.
        UiWidgets.Image(view, null, new Color(1f, 1f, 1f, 0f), raycast: true);
        view.AddComponent<RectMask>();
        var list = view.AddComponent<ScrollList>();
        // The same constant sizes the row in Row, so the list's spacing and the drawn tile stay in
        // step when it changes.
        list.rowHeight = RowHeight;
        list.spacing = 14f;
        popup.elementsParent = Stretch(view, "List");
        popup.element = Row(popup.elementsParent);
        return popup;
    }

    /// <summary>Children in the order the screen reads them: ready, in progress, collected, title, progress, reward.</summary>
    static Node Row(Node list)
    {
        var row = Rect(list, "Element", Vector2.Zero, new Vector2(880f, RowHeight));
        var back = UiWidgets.Image(row, "field", UiMetaCard.Inset, raycast: true);
        back.type = ImageType.Sliced;
        back.sliceBorder = new Vector4(30f);
        var button = row.AddComponent<CustomButton>();
        button.targetGraphic = back;

        // Ready, InProgress and Collected are all centred on x 330: they are alternatives for one
        // slot and overlap if shown together.
        var ready = Rect(row, "Ready", new Vector2(330f, 0f), new Vector2(180f, 100f));
        var readyImage = UiWidgets.Image(ready, "button_green", Color.White);
        readyImage.type = ImageType.Sliced;
        readyImage.sliceBorder = ButtonBorder;
        Label(ready, "Caption", "Collect", new Vector2(0f, 3f), new Vector2(170f, 70f), 40f, Color.White, bold: true);
        var progress = Rect(row, "InProgress", new Vector2(330f, 0f), new Vector2(90f, 90f));
        UiWidgets.Image(progress, "icon_trophy", new Color(0.62f, 0.68f, 0.74f, 0.8f)).preserveAspect = true;
        Icon(row, "Collected", "mark_passed", new Vector2(330f, 0f), 96f);

        Label(row, "Title", "", new Vector2(-90f, 26f), new Vector2(420f, 60f), 44f, Ink, bold: true, TextAnchor.MiddleLeft);
        Label(row, "Progress", "", new Vector2(-90f, -30f), new Vector2(420f, 50f), 38f, Color.FromHex("#2b5573"), alignment: TextAnchor.MiddleLeft);
        Label(row, "Reward", "+0", new Vector2(150f, 0f), new Vector2(150f, 70f), 44f, Ink, bold: true, TextAnchor.MiddleRight);
        // The trophy is added last, so it does not shift the positions of the children the screen
        // reads.
        Icon(row, "Trophy", "icon_trophy", new Vector2(-380f, 0f), 96f);
        return row;
    }
}
