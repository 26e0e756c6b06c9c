/*
 * Builds the canvas shown during loading: a full-screen background, a dark track with a
 * horizontally filled image inside it, and a line of text above. Build makes the nodes from the
 * root down, while Child and Place do the repeated work of attaching a node and setting its
 * rectangle. Splash is added last because it is handed the fill image, the text and the canvas
 * group, which must exist by then.
 */
using System.Numerics;
using Corvalune.Engine.Rendering;
using Corvalune.Engine.Scenes;
using Corvalune.Engine.UI;

namespace brevik.Corvalune.Scenes;

/// <summary>The boot scene: a loading bar while the play scene loads underneath.</summary>
public static class BootScene
{
    public const string Name = "Boot";

    public static void Build(Scene scene)
    {
        var root = scene.CreateNode("BootCanvas");
        root.AddComponent<Canvas>().sortingOrder = 100;
        root.AddComponent<RectTransform>().Stretch();
        var group = root.AddComponent<CanvasGroup>();

        var background = Child(root, "Background");
        background.GetComponent<RectTransform>()!.Stretch();
        var bg = background.AddComponent<Image>();
        bg.sprite = "background";
        bg.color = Color.White;

        var barBack = Child(root, "BarBack");
        Place(barBack, new Vector2(0f, -500f), new Vector2(760f, 56f));
        barBack.AddComponent<Image>().color = new Color(0.05f, 0.12f, 0.22f, 0.8f);

        var bar = Child(barBack, "Bar");
        bar.GetComponent<RectTransform>()!.Stretch();
        var fill = bar.AddComponent<Image>();
        fill.color = new Color(0.35f, 0.78f, 1f);
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Horizontal;

        var label = Child(root, "Progress");
        Place(label, new Vector2(0f, -420f), new Vector2(760f, 70f));
        var text = label.AddComponent<Text>();
        text.text = "Loading...";
        text.fontSize = 44f;
        text.alignment = TextAnchor.MiddleCenter;
        text.color = Color.White;

        var splash = root.AddComponent<Splash>();
        splash.loadingProgress = fill;
        splash.progressText = text;
        splash.canvasGroup = group;
    }

    /// <summary>
    /// Gives the node its rectangle before it is parented, so Build and Place can fetch that
    /// component with the null-forgiving operator; a node made without it would fail there.
    /// </summary>
    static Node Child(Node parent, string name)
    {
        var node = new Node(name);
        node.AddComponent<RectTransform>();
        node.SetParent(parent, worldPositionStays: false);
        return node;
    }

    static void Place(Node node, Vector2 position, Vector2 size)
    {
        var rt = node.GetComponent<RectTransform>()!;
        rt.anchoredPosition = position;
        rt.sizeDelta = size;
    }
}
