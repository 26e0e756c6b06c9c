/*
 * Checks buttons drawn in immediate mode from OnGUI, on top of the canvases and the world.
 * NextButton draws one fixed button per call and counts calls and clicks, and the tests press in
 * and outside its rectangle and read those counts along with the draw list.
 */
using System.Numerics;
using Corvalune.Engine.Scenes;
using Corvalune.Engine.UI;

namespace Corvalune.Engine.Tests.UI;

public class DevOverlayTests
{
    [Fact]
    public void An_overlay_button_reports_its_click_in_the_drawing_call_and_keeps_the_press_from_the_world_and_canvases()
    {
        var w = new UiWorld();
        var under = w.Control<Button>("under", new Vector2(1080, 1920));
        int canvasClicks = 0;
        under.onClick.AddListener(() => canvasClicks++);
        var world = w.Scene.CreateNode("digger").AddComponent<WorldPointer>();
        var panel = w.Scene.CreateNode("dev").AddComponent<NextButton>();
        w.Frames();

        // The point lies inside the overlay button, x 10 to 260 and y 50 to 140, and also over the
        // large canvas button, so every layer could claim the press.
        var inside = new Vector2(100, 90);
        w.Down(inside);
        Assert.Equal(0, panel.Clicks);
        w.Up(inside);
        Assert.Equal(1, panel.Clicks);
        Assert.Equal(0, canvasClicks);
        Assert.Equal(0, world.Presses);

        var list = w.Draw();
        // The overlay's image and text are the last two commands, which puts them above the canvas
        // button.
        Assert.Equal(UiDrawKind.Image, list[^2].Kind);
        Assert.Equal(new UiRect(10, 50, 250, 90), list[^2].Rect);
        Assert.Equal("NEXT", list[^1].Text);
        Assert.Equal(35f, list[^1].FontSize);

        w.Click(new Vector2(500, 1000));
        Assert.Equal(1, panel.Clicks);
        Assert.Equal(1, canvasClicks);
    }

    [Fact]
    public void Components_drawing_on_the_overlay_run_once_a_frame_while_they_run()
    {
        var w = new UiWorld();
        UiEventSystem.Of(w.Runtime);
        var fps = w.Scene.CreateNode("fps").AddComponent<NextButton>();
        w.Frames(3);
        Assert.Equal(3, fps.Calls);
        // Disabling the component stops the calls, and what it drew leaves the list too.
        fps.Enabled = false;
        w.Frames(2);
        Assert.Equal(3, fps.Calls);
        Assert.Empty(w.Draw());
    }

    sealed class NextButton : Component, IOnGui
    {
        public int Clicks, Calls;

        public void OnGUI(IImmediateGui gui)
        {
            Calls++;
            var style = new GuiStyle(gui.ButtonStyle) { fontSize = 35 };
            if (gui.Button(new UiRect(10, 50, 250, 90), "NEXT", style)) Clicks++;
        }
    }
}
