using System.Numerics;
using brevik.Corvalune.UI;
using Corvalune.Engine.Rendering;
using Corvalune.Engine.Scenes;
using Corvalune.Engine.UI;
using static brevik.Corvalune.Scenes.UiWidgets;

namespace brevik.Corvalune.Scenes;

/// <summary>
/// The frame every meta screen shares: the level dimmed behind, a card named "body" (the shared
/// entrance grows it in) with a title and a round close button; Esc closes it like the button.
/// </summary>
public static class UiMetaCard
{
    public static readonly Color Dim = new(0.01f, 0.04f, 0.09f, 0.62f);

    /// <summary>A light panel inside the card: rows and tiles sit on it.</summary>
    public static readonly Color Inset = Color.FromHex("#e8f6ff");

    /// <summary>The screen's root under <paramref name="canvas"/>; add the popup, then call <see cref="Frame"/>.</summary>
    public static Node Root(Node canvas, string name)
    {
        var node = Stretch(canvas, name);
        UiWidgets.Image(node, null, Dim, raycast: true);
        return node;
    }

    /// <summary>The card with its title; <paramref name="close"/> runs on the close button and on Esc.</summary>
    public static Node Frame(Node root, string title, Vector2 size, Action close, bool closeButton = true)
    {
        var body = Rect(root, PopupBase.BodyName, new Vector2(0f, -60f), size);
        Panel(body);
        var ribbon = Rect(body, "Ribbon", new Vector2(0f, size.Y * 0.5f - 10f), new Vector2(700f, 150f));
        UiWidgets.Image(ribbon, "ribbon_win", Color.White).preserveAspect = true;
        Label(ribbon, "Caption", title, new Vector2(0f, 14f), new Vector2(520f, 84f), 60f, Color.White, bold: true);
        if (closeButton)
        {
            var button = Button(body, "BtnClose", Center, new Vector2(size.X * 0.5f - 40f, size.Y * 0.5f - 40f), new Vector2(120f, 120f), "button_orange", close);
            Icon(button.Node, "Icon", "icon_close", new Vector2(0f, 4f), 70f);
        }
        root.AddComponent<EscapeAction>().onEscape.AddListener(close);
        return body;
    }

    /// <summary>A wide button with an icon on its left and a caption beside it.</summary>
    public static CustomButton IconButton(Node parent, string name, Vector2 position, Vector2 size, string sprite, string icon, string caption, Action onClick)
    {
        var button = Button(parent, name, Center, position, size, sprite, onClick);
        Icon(button.Node, "Icon", icon, new Vector2(-size.X * 0.5f + 80f, 4f), 80f);
        Label(button.Node, "Caption", caption, new Vector2(40f, 4f), new Vector2(size.X - 170f, size.Y - 30f), 62f, Color.White, bold: true);
        return button;
    }
}
