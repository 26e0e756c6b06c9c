/*
 * Builds the overlay as one node tree under a canvas and joins it to the scene only when the tree
 * is complete. Build places its elements through Add, and Label puts text on top of that. The two
 * filled images then go to DemoHudMotion, which sets their amounts from the clock on each update.
 */
using System.Numerics;
using Corvalune.Engine.Rendering;
using Corvalune.Engine.Scenes;
using Corvalune.Engine.UI;

namespace Corvalune.Desktop.Dev;

/// <summary>The demo's screen overlay: a sliced panel with text, a button, a bar and a radial timer, so every UI draw kind shows.</summary>
public static class DemoHud
{
    public static void Build(Scene scene)
    {
        var canvasNode = new Node("Canvas") { Layer = RenderLayers.UI };
        canvasNode.AddComponent<Canvas>();
        canvasNode.AddComponent<RectTransform>().Stretch();

        var top = Add(canvasNode, "Top panel", new Vector2(0.5f, 1f), new Vector2(0, -130), new Vector2(1000, 200));
        var panel = top.AddComponent<Image>();
        panel.sprite = "panel";
        panel.type = ImageType.Sliced;
        panel.sliceBorder = new Vector4(44, 44, 44, 44);
        Label(top, "Level", "LEVEL 12", new Vector2(-40, 22), 64, TextAnchor.MiddleLeft, new Color(0.36f, 0.2f, 0.08f));
        Label(top, "Hint", "Dig a path for the water", new Vector2(-40, -42), 38, TextAnchor.MiddleLeft, new Color(0.5f, 0.34f, 0.18f));

        var coin = Add(top, "Coin", new Vector2(0.5f, 0.5f), new Vector2(240, 20), new Vector2(90, 90)).AddComponent<Image>();
        coin.sprite = "coin";
        coin.preserveAspect = true;
        // Given a centred pivot, the 560-wide text box starts 280 left of its position, so x = 575
        // puts the text at 295, just past the coin's right edge at 240 + 45 = 285.
        Label(top, "Coins", "1,250", new Vector2(575, 20), 56, TextAnchor.MiddleLeft, new Color(0.36f, 0.2f, 0.08f));

        var timer = Add(top, "Timer", new Vector2(0.5f, 0.5f), new Vector2(-400, 0), new Vector2(130, 130));
        var back = timer.AddComponent<Image>();
        back.color = new Color(0.85f, 0.72f, 0.5f);
        var fill = Add(timer, "Fill", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(110, 110)).AddComponent<Image>();
        fill.sprite = "coin";
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Radial360;
        fill.fillOrigin = 2;
        // Only a starting amount: DemoHudMotion replaces it with 0.5 + 0.45 * sin(0.8t), which
        // stays between 0.05 and 0.95.
        fill.fillAmount = 0.7f;

        var barBack = Add(canvasNode, "Bar", new Vector2(0.5f, 0f), new Vector2(0, 330), new Vector2(760, 56)).AddComponent<Image>();
        barBack.color = new Color(0.05f, 0.18f, 0.3f, 0.8f);
        var bar = Add(barBack.Node, "Fill", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(740, 40)).AddComponent<Image>();
        bar.color = new Color(0.3f, 0.75f, 1f);
        bar.type = ImageType.Filled;
        bar.fillMethod = FillMethod.Horizontal;
        bar.fillAmount = 0.65f;

        var button = Add(canvasNode, "Button", new Vector2(0.5f, 0f), new Vector2(0, 180), new Vector2(520, 170));
        button.LocalEulerAngles = new Vector3(0, 0, 3);
        var art = button.AddComponent<Image>();
        art.sprite = "button";
        button.AddComponent<Button>();
        Label(button, "Text", "PLAY", new Vector2(0, 6), 80, TextAnchor.MiddleCenter, Color.White);

        scene.Add(canvasNode);
        // Bind comes after both images exist; until it has run, the null checks in DemoHudMotion
        // skip the update.
        canvasNode.AddComponent<DemoHudMotion>().Bind(fill, bar);
    }

    static Node Add(Node parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var node = new Node(name) { Layer = RenderLayers.UI };
        node.SetParent(parent, worldPositionStays: false);
        var rect = node.AddComponent<RectTransform>();
        // Equal anchors pin the node to one point of its parent, so sizeDelta is its full size.
        // The anchor (0.5, 1) is the middle of the top edge, hence the top panel's negative
        // offset.
        rect.anchorMin = rect.anchorMax = anchor;
        rect.sizeDelta = size;
        rect.anchoredPosition = position;
        return node;
    }

    static void Label(Node parent, string name, string text, Vector2 position, float size, TextAnchor alignment, Color color)
    {
        // Labels hang from the parent's centre whatever their alignment. The height is 1.3 times
        // the font size, for example 83.2 for size 64.
        var label = Add(parent, name, new Vector2(0.5f, 0.5f), position, new Vector2(alignment == TextAnchor.MiddleCenter ? 500 : 560, size * 1.3f)).AddComponent<Text>();
        label.text = text;
        label.fontSize = size;
        label.alignment = alignment;
        label.bold = true;
        label.wrap = false;
        label.color = color;
    }
}
