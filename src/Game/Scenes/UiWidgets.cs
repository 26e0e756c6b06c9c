/*
 * Creates UI nodes under a given parent and returns the node or component for further setup. Rect
 * and Stretch are the only places where a node is made: the first gives it a fixed size at an
 * anchor, the second lets it fill its parent. The other helpers call one of them, or take a ready
 * node, and add images, text or button behaviour on top.
 */
using System.Numerics;
using Corvalune.Engine.Rendering;
using Corvalune.Engine.Scenes;
using Corvalune.Engine.UI;

namespace brevik.Corvalune.Scenes;

/// <summary>The few shapes every screen is built from: rects, panels, labels and the big rounded buttons.</summary>
public static class UiWidgets
{
    /// <summary>
    /// Anchors are fractions of the parent's rect, from (0, 0) at bottom left to (1, 1) at top
    /// right, so a position of (0, -80) from Top lies 80 units under the top edge.
    /// </summary>
    public static readonly Vector2 Center = new(0.5f, 0.5f);
    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);
    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 TopRight = new(1f, 1f);

    public static readonly Color Ink = Color.FromHex("#17324d");
    public static readonly Color Shadow = new(0f, 0f, 0f, 0.35f);

    /// <summary>Nine-slice margins of the rounded art, in canvas units.</summary>
    public static readonly Vector4 PanelBorder = new(56f);
    public static readonly Vector4 ButtonBorder = new(52f);

    /// <summary>Button art that has a "_pressed" variant.</summary>
    static readonly HashSet<string> PressedLooks = ["button_green", "button_blue", "button_orange", "button_grey"];

    /// <summary>A UI node placed at <paramref name="position"/> from <paramref name="anchor"/> of its parent, of the given size.</summary>
    public static Node Rect(Node parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var node = new Node(name);
        var rt = node.AddComponent<RectTransform>();
        node.SetParent(parent, worldPositionStays: false);
        // With both anchors on one point the parent's size adds nothing, so sizeDelta is the
        // node's real size.
        rt.anchorMin = anchor;
        rt.anchorMax = anchor;
        rt.sizeDelta = size;
        rt.anchoredPosition = position;
        return node;
    }

    public static Node Rect(Node parent, string name, Vector2 position, Vector2 size) => Rect(parent, name, Center, position, size);

    /// <summary>A UI node filling its parent.</summary>
    public static Node Stretch(Node parent, string name)
    {
        var node = new Node(name);
        var rt = node.AddComponent<RectTransform>();
        node.SetParent(parent, worldPositionStays: false);
        rt.Stretch();
        return node;
    }

    /// <summary>A strip across the top of its parent, <paramref name="height"/> tall.</summary>
    public static Node TopBand(Node parent, string name, float height)
    {
        var node = Stretch(parent, name);
        var rt = node.GetComponent<RectTransform>()!;
        // Raising the lower anchor to y = 1 folds the stretched vertical span onto the parent's
        // top edge, so sizeDelta now means the full parent width plus 0 and exactly height units
        // tall. The top pivot makes the band hang down from that edge.
        rt.anchorMin = new Vector2(0f, 1f);
        rt.pivot = new Vector2(0.5f, 1f);
        rt.sizeDelta = new Vector2(0f, height);
        rt.anchoredPosition = Vector2.Zero;
        return node;
    }

    /// <summary>
    /// A null sprite leaves a plain area of color. Raycasts are off by default so decoration lets
    /// clicks through to the button or panel behind it.
    /// </summary>
    public static Image Image(Node node, string? sprite, Color color, bool raycast = false)
    {
        var image = node.AddComponent<Image>();
        image.sprite = sprite;
        image.color = color;
        image.raycastTarget = raycast;
        return image;
    }

    public static Image Icon(Node parent, string name, string sprite, Vector2 position, float size)
    {
        var image = Image(Rect(parent, name, position, new Vector2(size)), sprite, Color.White);
        image.preserveAspect = true;
        return image;
    }

    public static Image Panel(Node node, string sprite = "panel")
    {
        var image = Image(node, sprite, Color.White, raycast: true);
        image.type = ImageType.Sliced;
        image.sliceBorder = PanelBorder;
        return image;
    }

    public static Text Label(Node parent, string name, string text, Vector2 position, Vector2 size, float fontSize, Color color, bool bold = false, TextAnchor alignment = TextAnchor.MiddleCenter) =>
        Label(Rect(parent, name, position, size), text, fontSize, color, bold, alignment);

    public static Text Label(Node node, string text, float fontSize, Color color, bool bold = false, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var label = node.AddComponent<Text>();
        label.text = text;
        label.fontSize = fontSize;
        label.color = color;
        label.bold = bold;
        label.alignment = alignment;
        label.wrap = false;
        return label;
    }

    /// <summary>A label with a soft drop shadow, for titles over art.</summary>
    public static Text Title(Node parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size, float fontSize, Color color)
    {
        var node = Rect(parent, name, anchor, position, size);
        // Created first so that the front text covers it. Both copies get their wording here, and
        // the caller receives just the front one, so a later text change must reach the Shadow
        // child too.
        Label(node, "Shadow", text, new Vector2(0f, -6f), size, fontSize, Shadow, bold: true);
        return Label(node, "Text", text, Vector2.Zero, size, fontSize, color, bold: true);
    }

    /// <summary>A rounded button with a centred caption; <paramref name="onClick"/> runs on each click.</summary>
    public static CustomButton Button(Node parent, string name, Vector2 anchor, Vector2 position, Vector2 size, string sprite, Action onClick)
    {
        var node = Rect(parent, name, anchor, position, size);
        var image = Image(node, sprite, Color.White, raycast: true);
        image.type = ImageType.Sliced;
        image.sliceBorder = ButtonBorder;
        var button = node.AddComponent<CustomButton>();
        button.targetGraphic = image;
        button.imgNormal = sprite;
        button.imgDisable = "button_disabled";
        // button_blue gets button_blue_pressed; for art outside the set imgPressed is left
        // untouched. New art with a pressed variant has to be listed there.
        if (PressedLooks.Contains(sprite)) button.imgPressed = sprite + "_pressed";
        button.onClick.AddListener(onClick);
        return button;
    }

    public static Text Caption(CustomButton button, string text, float fontSize, Vector2 offset = default)
    {
        // sizeDelta equals the button's size because Button anchors it to a single point; on a
        // stretched node it would be the difference from the parent's size.
        var size = button.Node.GetComponent<RectTransform>()!.sizeDelta;
        return Label(button.Node, "Caption", text, offset, size, fontSize, Color.White, bold: true);
    }

    /// <summary>The "waiting for a video" mark in a video button's corner.</summary>
    public static void FetchIcon(CustomButton button, Vector2 corner)
    {
        // The corner is an offset from the button's centre: (280, 50) on the 620 by 150 video
        // button is near its top right.
        var mark = Icon(button.Node, "Fetching", "icon_wait", corner, 64f);
        button.fetchIcon = mark.Node;
    }
}
