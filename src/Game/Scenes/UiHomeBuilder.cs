/*
 * Builds the home popup under the canvas and returns its component, whose methods handle the
 * button presses. Backgrounds are created before the title, and the halo before the model point,
 * so that the later nodes lie on top. The level map button comes from UiLevelMapBuilder, and the
 * bottom row is generated from a table of node name, icon and handler.
 */
using System.Numerics;
using brevik.Corvalune.UI;
using Corvalune.Engine.Rendering;
using Corvalune.Engine.Scenes;
using Corvalune.Engine.UI;
using static brevik.Corvalune.Scenes.UiWidgets;

namespace brevik.Corvalune.Scenes;

/// <summary>The home screen: game title, the selected fish on top and the big start button.</summary>
public static class UiHomeBuilder
{
    /// <summary>Canvas units per world unit of the fish model shown on top.</summary>
    public const float ModelScale = 430f;

    public static PopupHome Build(Node canvas)
    {
        var node = Stretch(canvas, "PopupHome");
        var home = node.AddComponent<PopupHome>();

        UiWidgets.Image(node, null, new Color(0.02f, 0.09f, 0.18f, 0.38f));
        // A band behind the title keeps it readable over whatever rock or liquid the level puts there.
        Image(TopBand(node, "TitleBand", 560f), "hud_band", new Color(0.03f, 0.11f, 0.22f, 0.72f));
        Title(node, "Title", "Corvalune", Top, new Vector2(0f, -330f), new Vector2(1000f, 170f), 140f, Color.White);
        Label(Rect(node, "Tagline", Top, new Vector2(0f, -450f), new Vector2(1000f, 70f)), "Dig the sand. Save the fish!", 50f, Color.FromHex("#e8f6ff"), bold: true);

        var glow = Rect(node, "Halo", new Vector2(0f, 60f), new Vector2(700f, 700f));
        Image(glow, "halo", new Color(1f, 1f, 1f, 0.9f)).preserveAspect = true;
        // Shares the halo's position and has no size; it serves as the parent point for the fish,
        // which ModelScale brings up to canvas units.
        home.modelOnTopTfs = Rect(node, "ModelOnTop", new Vector2(0f, 60f), Vector2.Zero);
        home.modelOnTopTfs.LocalScale = new Vector3(ModelScale);

        var start = Button(node, "BtnStart", Bottom, new Vector2(0f, 430f), new Vector2(680f, 220f), "button_green", home.OnClickBtnStart);
        start.isDefault = true;
        Caption(start, "PLAY", 110f, new Vector2(0f, 6f));
        // This button is placed from the screen centre but PLAY from the bottom edge. On a
        // 1920-unit-high canvas PLAY ends 540 units up and this one starts at 565, so moving
        // either one can close the 25-unit gap.
        UiLevelMapBuilder.HomeEntry(node, home);

        var row = Rect(node, "MetaEntries", Bottom, new Vector2(0f, 170f), new Vector2(1000f, 160f));
        (string Name, string Icon, Action Open)[] entries =
        [
            ("BtnShop", "icon_shop", home.OnClickBtnShop),
            ("BtnKingdom", "icon_castle", home.OnClickBtnKingdom),
            ("BtnDailyReward", "icon_calendar", home.OnClickBtnDailyReward),
            ("BtnSetting", "icon_settings", home.OnClickBtnSetting),
            ("BtnAchievement", "icon_trophy", home.OnClickAchievement),
            ("BtnCoinShop", "icon_coins", home.OnClickCoinShop),
        ];
        for (int i = 0; i < entries.Length; i++)
        {
            var (name, icon, open) = entries[i];
            // Subtracting half of the last index centres the row for any count: six entries run
            // from -412.5 to 412.5 in steps of 165, with 15 units between buttons. A seventh would
            // push the outer edges to 570 units from the centre, beyond the row's half width of
            // 500.
            var entry = Button(row, name, Center, new Vector2((i - (entries.Length - 1) * 0.5f) * 165f, 0f), new Vector2(150f, 150f), "button_blue", open);
            Icon(entry.Node, "Icon", icon, new Vector2(0f, 4f), 96f);
        }
        return home;
    }
}
