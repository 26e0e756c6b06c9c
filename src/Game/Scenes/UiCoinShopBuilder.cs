/*
 * Builds the free-coins card on the shared card root and frame. The popup component is added
 * before the frame and the button because both call its methods when clicked. The popup keeps only
 * the body and the video button; the halo, the coins and the texts are fixed here.
 */
using System.Numerics;
using brevik.Corvalune.UI;
using Corvalune.Engine.Rendering;
using Corvalune.Engine.Scenes;
using static brevik.Corvalune.Scenes.UiWidgets;

namespace brevik.Corvalune.Scenes;

/// <summary>The coin shop card: a heap of coins, the amount, and the video button that grants it.</summary>
public static class UiCoinShopBuilder
{
    public static PopupCoinShop Build(Node canvas)
    {
        var root = UiMetaCard.Root(canvas, "PopupCoinShop");
        var popup = root.AddComponent<PopupCoinShop>();
        popup.body = UiMetaCard.Frame(root, "Free coins", new Vector2(860f, 1060f), popup.Hide);

        var halo = Rect(popup.body, "Halo", new Vector2(0f, 150f), new Vector2(520f, 520f));
        UiWidgets.Image(halo, "halo", new Color(1f, 0.95f, 0.7f, 0.9f)).preserveAspect = true;
        Icon(popup.body, "Coins", "icon_coins", new Vector2(0f, 150f), 340f);
        // The amount comes from the popup's own constant, so the card's text follows when that
        // number changes.
        Label(popup.body, "Amount", "+" + PopupCoinShop.VideoCoins, new Vector2(0f, -120f), new Vector2(600f, 120f), 100f, Ink, bold: true);
        Label(popup.body, "Hint", "Watch a short video", new Vector2(0f, -210f), new Vector2(700f, 70f), 46f, UiWidgets.Ink, bold: false);

        popup.videoBtn = UiMetaCard.IconButton(popup.body, "BtnVideo", new Vector2(0f, -360f), new Vector2(600f, 160f), "button_blue", "icon_video", "Watch", popup.OnClickButtonVideo);
        FetchIcon(popup.videoBtn, new Vector2(270f, 54f));
        return popup;
    }
}
