/*
 * Builds the settings popup on the shared UiMetaCard frame, with four switch rows and a rate
 * button. Row binds a toggle method of the popup to a switch and returns the switch node, which
 * the popup keeps so that it can show the mark matching the current state. The rate address is
 * passed in by the caller, which reads it from the page link config.
 */
using System.Numerics;
using brevik.Corvalune.UI;
using Corvalune.Engine.Rendering;
using Corvalune.Engine.Scenes;
using Corvalune.Engine.UI;
using static brevik.Corvalune.Scenes.UiWidgets;

namespace brevik.Corvalune.Scenes;

/// <summary>The settings card: a row per switch (icon, name, on/off switch) and the rate button.</summary>
public static class UiSettingBuilder
{
    /// <summary>
    /// Distance between row centres. From 360 the four rows fall at 360, 170, -20 and -210, with 30
    /// units between them; the last ends at -290 and the rate button starts at -360, so a fifth row
    /// would not fit without moving it.
    /// </summary>
    const float RowStep = 190f;

    public static PopupSetting Build(Node canvas, string rateUrl)
    {
        var root = UiMetaCard.Root(canvas, "PopupSetting");
        var popup = root.AddComponent<PopupSetting>();
        popup.rateUrl = rateUrl;
        // Hide serves both the round close button and Esc, as Frame binds the action to each.
        popup.body = UiMetaCard.Frame(root, "Settings", new Vector2(900f, 1260f), popup.Hide);

        float top = 360f;
        popup.btnBgSound = Row(popup.body, "Music", "Music", "icon_music", top, popup.ChangeBgSound);
        popup.btnFxSound = Row(popup.body, "Sound", "Sound effects", "icon_sound", top - RowStep, popup.ChangeFxSound);
        popup.btnVibration = Row(popup.body, "Vibration", "Vibration", "icon_vibration", top - 2 * RowStep, popup.ChangeVibration);
        popup.btnColorBlind = Row(popup.body, "ColorBlind", "Colour-blind", "icon_eye", top - 3 * RowStep, popup.ChangeColorBlind);

        UiMetaCard.IconButton(popup.body, "BtnRate", new Vector2(0f, -440f), new Vector2(560f, 160f), "button_green", "star", "Rate us", popup.OnClickBtnRate);
        return popup;
    }

    /// <summary>One setting; returns the switch, whose children 0 and 1 are its on and off marks.</summary>
    static Node Row(Node body, string name, string caption, string icon, float y, Action toggle)
    {
        var row = Rect(body, name, new Vector2(0f, y), new Vector2(780f, 160f));
        var back = UiWidgets.Image(row, "field", UiMetaCard.Inset);
        back.type = ImageType.Sliced;
        back.sliceBorder = new Vector4(30f);
        var badge = Rect(row, "Badge", new Vector2(-300f, 0f), new Vector2(120f, 120f));
        var badgeImage = UiWidgets.Image(badge, "button_blue", Color.White);
        badgeImage.type = ImageType.Sliced;
        // Uses the border shared by the button sprites, because the badge is a button sprite drawn
        // as plain decoration.
        badgeImage.sliceBorder = ButtonBorder;
        Icon(badge, "Icon", icon, new Vector2(0f, 4f), 84f);
        Label(row, "Caption", caption, new Vector2(-20f, 0f), new Vector2(380f, 100f), 52f, Ink, bold: true, TextAnchor.MiddleLeft);

        var toggleNode = Rect(row, "Switch", new Vector2(270f, 0f), new Vector2(200f, 112f));
        // Whichever mark is shown takes the press.
        var on = UiWidgets.Image(Rect(toggleNode, "On", Vector2.Zero, new Vector2(200f, 112f)), "toggle_on", Color.White, raycast: true);
        // Must be created after the On mark: the marks are told apart by child index, so swapping
        // the two lines would show settings inverted.
        UiWidgets.Image(Rect(toggleNode, "Off", Vector2.Zero, new Vector2(200f, 112f)), "toggle_off", Color.White, raycast: true);
        // The button sits on the parent of both marks, so one listener serves either state. A
        // press just calls the toggle method; nothing here switches the marks, and both start
        // active until the popup sets them.
        var button = toggleNode.AddComponent<CustomButton>();
        button.targetGraphic = on;
        button.onClick.AddListener(toggle);
        return toggleNode;
    }
}
