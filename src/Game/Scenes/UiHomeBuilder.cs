using System.Numerics;
using brevik.Corvalune.UI;
using Corvalune.Engine.Rendering;
using Corvalune.Engine.Scenes;
using static brevik.Corvalune.Scenes.UiWidgets;

namespace brevik.Corvalune.Scenes;

/// <summary>The home screen: game title, the selected fish on top and the big start button.</summary>
public static class UiHomeBuilder
{
    /// <summary>Canvas units per world unit of the fish model shown on top.</summary>
    public const float ModelScale = 430f;

    /// <summary>Entries of the meta screens, kept hidden until those screens exist.</summary>
    static readonly string[] MetaEntries = ["BtnShop", "BtnKingdom", "BtnDailyReward", "BtnSetting", "BtnAchievement", "BtnCoinShop"];

    public static PopupHome Build(Node canvas)
    {
        var node = Stretch(canvas, "PopupHome");
        var home = node.AddComponent<PopupHome>();

        UiWidgets.Image(node, null, new Color(0.02f, 0.09f, 0.18f, 0.38f));
        Title(node, "Title", "Corvalune", Top, new Vector2(0f, -330f), new Vector2(1000f, 170f), 140f, Color.White);
        Label(Rect(node, "Tagline", Top, new Vector2(0f, -450f), new Vector2(1000f, 70f)), "Dig the sand. Save the fish!", 50f, Color.FromHex("#e8f6ff"), bold: true);

        var glow = Rect(node, "Halo", new Vector2(0f, 60f), new Vector2(700f, 700f));
        Image(glow, "halo", new Color(1f, 1f, 1f, 0.9f)).preserveAspect = true;
        home.modelOnTopTfs = Rect(node, "ModelOnTop", new Vector2(0f, 60f), Vector2.Zero);
        home.modelOnTopTfs.LocalScale = new Vector3(ModelScale);

        var start = Button(node, "BtnStart", Bottom, new Vector2(0f, 430f), new Vector2(680f, 220f), "button_green", home.OnClickBtnStart);
        start.isDefault = true;
        Caption(start, "PLAY", 110f, new Vector2(0f, 6f));
        UiLevelMapBuilder.HomeEntry(node, home);

        var row = Rect(node, "MetaEntries", Bottom, new Vector2(0f, 170f), new Vector2(1000f, 160f));
        for (int i = 0; i < MetaEntries.Length; i++)
        {
            var entry = Rect(row, MetaEntries[i], new Vector2((i - 2.5f) * 165f, 0f), new Vector2(150f, 150f));
            Image(entry, "button_blue", Color.White, raycast: true);
            entry.SetActive(false);
        }
        return home;
    }
}
