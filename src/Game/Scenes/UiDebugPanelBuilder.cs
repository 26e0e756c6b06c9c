/*
 * Builds a hidden developer panel under the given canvas and stores its two entry fields, status
 * label and root node on the UiManager, whose methods do the work when a button is pressed. The
 * manager must therefore exist before Build runs. Opening is left to the DevPanelKey component,
 * which gets a reference to the panel, while the close button and the escape action both just
 * deactivate the panel node.
 */
using System.Numerics;
using brevik.Corvalune.Core;
using brevik.Corvalune.UI;
using Corvalune.Engine.Rendering;
using Corvalune.Engine.Scenes;
using Corvalune.Engine.UI;
using static brevik.Corvalune.Scenes.UiWidgets;

namespace brevik.Corvalune.Scenes;

/// <summary>The developer panel: add coins, jump to a level. Opened with F2 in development builds.</summary>
public static class UiDebugPanelBuilder
{
    public static void Build(Node canvas, UiManager ui)
    {
        var panel = Rect(canvas, "DebugPanel", new Vector2(0f, 100f), new Vector2(920f, 820f));
        Panel(panel);
        Label(panel, "Heading", "Developer", new Vector2(0f, 320f), new Vector2(800f, 90f), 64f, Ink, bold: true);

        ui.debugAddingMoneyText = Field(panel, "Coins", new Vector2(-170f, 170f), "coins, e.g. 500 or -50");
        Caption(UiWidgets.Button(panel, "BtnAddMoney", Center, new Vector2(260f, 170f), new Vector2(300f, 120f), "button_green", ui.DebugAddingMoney), "Add coins", 44f);
        ui.debugLevelIndexText = Field(panel, "Level", new Vector2(-170f, 20f), "level number");
        Caption(UiWidgets.Button(panel, "BtnTestLevel", Center, new Vector2(260f, 20f), new Vector2(300f, 120f), "button_green", ui.DebugTestLevel), "Play level", 44f);

        // Both listeners drop the new text and pass the field itself, so the one handler on the
        // manager can tell which entry changed.
        ui.debugAddingMoneyText.onValueChanged.AddListener(_ => ui.OnDebugEntryChanged(ui.debugAddingMoneyText));
        ui.debugLevelIndexText.onValueChanged.AddListener(_ => ui.OnDebugEntryChanged(ui.debugLevelIndexText));
        ui.debugStatusText = Label(panel, "Status", "", new Vector2(0f, -120f), new Vector2(840f, 80f), 40f, new Color(0.75f, 0.15f, 0.1f), bold: true);
        Caption(UiWidgets.Button(panel, "BtnClose", Center, new Vector2(0f, -280f), new Vector2(360f, 130f), "button_blue", () => panel.SetActive(false)), "Close", 52f);
        panel.AddComponent<EscapeAction>().onEscape.AddListener(() => panel.SetActive(false));

        ui.debugPanel = panel;
        // The key component sits on the canvas, outside the panel, so switching the panel off
        // leaves the component's own node active.
        canvas.AddComponent<DevPanelKey>().debugPanel = panel;
        panel.SetActive(false);
    }

    static InputField Field(Node parent, string name, Vector2 position, string hint)
    {
        var node = Rect(parent, name, position, new Vector2(480f, 120f));
        var back = UiWidgets.Image(node, "field", Color.White, raycast: true);
        back.type = ImageType.Sliced;
        back.sliceBorder = new Vector4(30f);
        var field = node.AddComponent<InputField>();
        field.contentType = InputContentType.IntegerNumber;
        // Nine characters, a minus sign included, keep an entry within int range: the largest,
        // 999999999, is below 2147483647.
        field.characterLimit = 9;
        field.textComponent = Label(node, "Text", "", Vector2.Zero, new Vector2(440f, 100f), 52f, Ink, alignment: TextAnchor.MiddleLeft);
        field.placeholder = Label(node, "Hint", hint, Vector2.Zero, new Vector2(440f, 100f), 34f, new Color(0.2f, 0.25f, 0.3f, 0.55f), alignment: TextAnchor.MiddleLeft);
        return field;
    }
}
