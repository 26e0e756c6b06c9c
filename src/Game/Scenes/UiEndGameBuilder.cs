/*
 * Builds one result popup for a win or a loss from a shared layout; the end type picks the node
 * name, ribbon, texts and the content of the video button. The popup component is added before the
 * rest so that buttons can bind to its methods and the finished parts can be stored in its fields.
 * Just the win branch creates the two coin counters, so on a loss this builder leaves
 * addingMoneyText and addingMoneyByVideoText unassigned. UiScene calls Build once for each result.
 */
using System.Numerics;
using brevik.Corvalune.UI;
using Corvalune.Engine.Rendering;
using Corvalune.Engine.Scenes;
using Corvalune.Engine.UI;
using static brevik.Corvalune.Scenes.UiWidgets;

namespace brevik.Corvalune.Scenes;

/// <summary>
/// A result screen over a dimmed level: a card with the level and its result, the fish, on a win
/// the coin reward, the video offer and the continue button.
/// </summary>
public static class UiEndGameBuilder
{
    /// <summary>
    /// Canvas units per model unit: a model 1 unit wide spans 380 of the card's 920 units.
    /// </summary>
    public const float ModelScale = 380f;

    public static PopupEndGame Build(Node canvas, EndGameType type)
    {
        bool win = type == EndGameType.WIN;
        var node = Stretch(canvas, win ? "PopupEndGameWin" : "PopupEndGameLose");
        var popup = node.AddComponent<PopupEndGame>();
        popup.endGameType = type;

        // The cover has no sprite, just a tint, and it takes raycasts so that presses beside the
        // card do not reach the screen beneath.
        UiWidgets.Image(node, null, new Color(0.01f, 0.04f, 0.09f, 0.62f), raycast: true);
        var card = Rect(node, "Card", new Vector2(0f, -20f), new Vector2(920f, 1320f));
        Panel(card);

        var ribbon = Rect(card, "Ribbon", new Vector2(0f, 560f), new Vector2(760f, 170f));
        UiWidgets.Image(ribbon, win ? "ribbon_win" : "ribbon_lose", Color.White).preserveAspect = true;
        Label(ribbon, "Caption", win ? "Well done!" : "Oh no!", new Vector2(0f, 16f), new Vector2(560f, 90f), 62f, Color.White, bold: true);
        popup.titleText = Label(card, "Title", "Level 1", new Vector2(0f, 400f), new Vector2(820f, 220f), 88f, Ink, bold: true);
        popup.titleText.lineSpacing = 1.05f;

        var halo = Rect(card, "Halo", new Vector2(0f, 100f), new Vector2(520f, 520f));
        UiWidgets.Image(halo, "halo", new Color(1f, 1f, 1f, win ? 0.9f : 0.5f)).preserveAspect = true;
        // A point without size, centred on the halo. The model's size comes from the scale set on
        // this node, not from its rectangle.
        popup.playerTransformParent = Rect(card, "Model", new Vector2(0f, 100f), Vector2.Zero);
        popup.playerTransformParent.LocalScale = new Vector3(ModelScale);

        if (win)
        {
            var reward = Rect(card, "Reward", new Vector2(0f, -210f), new Vector2(520f, 120f));
            Icon(reward, "Coin", "coin", new Vector2(-110f, 0f), 104f);
            popup.addingMoneyText = Counter(reward, "Amount", new Vector2(60f, 0f), new Vector2(260f, 110f), 88f, Ink);
        }

        var note = Label(card, "ReplayNote", "Played for fun: no coins this time", new Vector2(0f, -290f), new Vector2(820f, 80f), 50f, Ink, bold: true);
        // The popup keeps the node rather than the label, because the whole note is switched on or
        // off; it starts hidden.
        popup.replayNote = note.Node;
        note.Node.SetActive(false);

        var group = Rect(card, "VideoGroup", new Vector2(0f, -370f), new Vector2(680f, 150f));
        popup.videoBtn = UiWidgets.Button(group, "BtnVideo", Center, Vector2.Zero, new Vector2(680f, 150f), "button_blue", popup.OnClickBtnVideo);
        Icon(popup.videoBtn.Node, "Icon", "icon_video", new Vector2(-250f, 2f), 86f);
        if (win)
        {
            // The video makes the reward five-fold: the label shows the total it grants, not an extra.
            popup.addingMoneyByVideoText = Counter(popup.videoBtn.Node, "Amount", new Vector2(-10f, 4f), new Vector2(320f, 100f), 70f, Color.White, TextAnchor.MiddleRight);
            // Replaces the "+{0}" that Counter sets, so an amount of 250 reads "Get 250" here and
            // "+250" in the reward row.
            popup.addingMoneyByVideoText.format = "Get {0}";
            Icon(popup.videoBtn.Node, "Coin", "coin", new Vector2(210f, 2f), 72f);
        }
        else
        {
            Label(popup.videoBtn.Node, "Caption", "Skip level", new Vector2(50f, 4f), new Vector2(440f, 100f), 66f, Color.White, bold: true);
        }
        FetchIcon(popup.videoBtn, new Vector2(300f, 50f));
        // Esc runs the same handler as the continue button, on a win and on a loss alike.
        node.AddComponent<EscapeAction>().onEscape.AddListener(popup.OnClickBtnContinue);

        var next = UiWidgets.Button(card, "BtnContinue", Center, new Vector2(0f, -540f), new Vector2(560f, 160f), "button_green", popup.OnClickBtnContinue);
        next.isDefault = true;
        Caption(next, win ? "Continue" : "Try again", 72f, new Vector2(0f, 4f));
        return popup;
    }

    /// <summary>
    /// Puts the label and the AnimatedCounter on the same node, label first, so the text is already
    /// there when the counter is added. The "+0" is just the starting text; the format is what
    /// callers may replace afterwards.
    /// </summary>
    static AnimatedCounter Counter(Node parent, string name, Vector2 position, Vector2 size, float fontSize, Color color, TextAnchor alignment = TextAnchor.MiddleLeft)
    {
        var node = Rect(parent, name, position, size);
        Label(node, "+0", fontSize, color, bold: true, alignment);
        var counter = node.AddComponent<AnimatedCounter>();
        counter.format = "+{0}";
        return counter;
    }
}
