/*
 * Builds the in-game HUD and returns its popup component, which receives the buttons, the title,
 * the goal slot group and one LevelTarget per goal type. The slots all start alike, with the first
 * goal's icon and both marks in place. They are not stored one by one: the popup gets just
 * targetGroup, so the names and order of the slots and their children matter to code that looks
 * them up from there.
 */
using System.Numerics;
using brevik.Corvalune.UI;
using Corvalune.Engine.Rendering;
using Corvalune.Engine.Scenes;
using Corvalune.Engine.UI;
using static brevik.Corvalune.Scenes.UiWidgets;

namespace brevik.Corvalune.Scenes;

/// <summary>The HUD: a top band with home, level title and restart, the five-level goal frame and the video skip.</summary>
public static class UiInGameBuilder
{
    /// <summary>
    /// Distance between slot centres; with slots of 108 it leaves 16 units between neighbours.
    /// </summary>
    const float SlotStep = 124f;
    const float SlotSize = 108f;

    /// <summary>Icon of each goal type, in the order of <see cref="LevelTargetType"/>.</summary>
    static readonly string[] GoalIcons = ["goal_water", "goal_items", "goal_enemies", "goal_princess", "goal_tank", "goal_sea", "goal_chest"];

    public static PopupInGame Build(Node canvas)
    {
        var node = Stretch(canvas, "PopupInGame");
        var hud = node.AddComponent<PopupInGame>();
        // The enum's numeric value indexes GoalIcons, so the seven icons serve values 0 to 6. A
        // new goal type needs its icon at the matching position, or this loop throws an index
        // error.
        foreach (var type in Enum.GetValues<LevelTargetType>())
            hud.targets.Add(new LevelTarget { type = type, sprt = GoalIcons[(int)type] });

        Image(TopBand(node, "Band", 330f), "hud_band", new Color(0.04f, 0.13f, 0.25f, 0.55f));

        var home = Button(node, "BtnHome", TopLeft, new Vector2(112f, -104f), new Vector2(150f, 150f), "button_blue", hud.OnClickBtnHome);
        Icon(home.Node, "Icon", "icon_home", new Vector2(0f, 4f), 88f);
        var restart = Button(node, "BtnRestart", TopRight, new Vector2(-112f, -104f), new Vector2(150f, 150f), "button_blue", hud.OnClickBtnRestart);
        Icon(restart.Node, "Icon", "icon_restart", new Vector2(0f, 4f), 88f);
        hud.btnHome = home;
        hud.btnRestart = restart;
        // Esc is the one route to the pause handler set up here; the HUD has no pause button.
        node.AddComponent<EscapeAction>().onEscape.AddListener(hud.OnClickBtnPause);

        hud.titleText = Title(node, "Title", "Level 1", Top, new Vector2(0f, -100f), new Vector2(560f, 110f), 80f, Color.White);

        // Shifted 60 units left to make room for the skip button: the last slot ends 242 units
        // right of centre, and on a 1080-unit-wide canvas the button starts at 310.
        hud.targetGroup = Rect(node, "TargetGroup", Top, new Vector2(-60f, -250f), new Vector2(SlotStep * PopupInGame.FrameSize, SlotSize));
        for (int j = 0; j < PopupInGame.FrameSize; j++)
        {
            // The 2 is the middle index of five slots, giving offsets from -248 to 248. If
            // FrameSize changes, this number has to change with it or the row sits off centre.
            var slot = Rect(hud.targetGroup, "Slot" + j, new Vector2((j - 2) * SlotStep, 0f), new Vector2(SlotSize));
            var back = Image(slot, "slot", new Color(1f, 1f, 1f, 0.92f));
            back.preserveAspect = true;
            // The mark reaches 69 units from the slot's centre, just short of the neighbouring
            // slot's edge at 70, so a larger mark would overlap the next goal.
            var current = Rect(slot, "Current", Vector2.Zero, new Vector2(SlotSize + 30f));
            Image(current, "mark_current", Color.White).preserveAspect = true;
            Icon(slot, "Icon", GoalIcons[0], Vector2.Zero, SlotSize * 0.72f);
            var passed = Rect(slot, "Passed", new Vector2(36f, -36f), new Vector2(56f));
            Image(passed, "mark_passed", Color.White).preserveAspect = true;
        }

        hud.videoBtn = Button(node, "BtnSkip", TopRight, new Vector2(-130f, -250f), new Vector2(200f, 110f), "button_blue", hud.OnClickBtnSkip);
        Icon(hud.videoBtn.Node, "Icon", "icon_video", new Vector2(-50f, 2f), 64f);
        Label(hud.videoBtn.Node, "Caption", "Skip", new Vector2(28f, 2f), new Vector2(110f, 60f), 44f, Color.White, bold: true);
        FetchIcon(hud.videoBtn, new Vector2(86f, 44f));
        return hud;
    }
}
