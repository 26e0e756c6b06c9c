/*
 * Checks which object receives a pointer press: the topmost raycast target, a control or the world
 * behind the UI. Tests place images and buttons in a UiWorld, then either ask the event system's
 * Raycast directly or send presses, moves and releases through the world. A WorldPointer component
 * in the scene counts what gets past the UI, and click listeners count what the controls accept.
 */
using System.Numerics;
using Corvalune.Engine.Rendering;
using Corvalune.Engine.UI;

namespace Corvalune.Engine.Tests.UI;

public class PointerRoutingTests
{
    [Fact]
    public void The_hit_is_the_topmost_visible_raycast_target()
    {
        var w = new UiWorld();
        var back = w.Image("back", new Vector2(400, 400));
        var front = w.Image("front", new Vector2(200, 200));
        // The label and the ghost both lie above front at the centre. One is excluded by its
        // raycastTarget flag, the other by its clear colour.
        var label = w.Image("label", new Vector2(100, 100));
        label.raycastTarget = false;
        var ghost = w.Image("ghost", new Vector2(100, 100));
        ghost.color = Color.Clear;
        var centre = w.Screen(Vector2.Zero);

        Assert.Same(front, UiEventSystem.Of(w.Runtime).Raycast(centre));
        // At x 150 the point is outside front, which reaches 100, but inside back, which reaches
        // 200. At 300 it misses both.
        Assert.Same(back, UiEventSystem.Of(w.Runtime).Raycast(w.Screen(new Vector2(150, 0))));
        Assert.Null(UiEventSystem.Of(w.Runtime).Raycast(w.Screen(new Vector2(300, 0))));

        var top = w.NewCanvas("top", sortingOrder: 5);
        var over = w.Image("over", new Vector2(50, 50), parent: top.Node);
        // The order is changed with no frame in between, so each raycast must read the current
        // sorting order. The canvas with the higher order wins, whatever the order of creation.
        w.Canvas.sortingOrder = 10;
        Assert.Same(front, UiEventSystem.Of(w.Runtime).Raycast(centre));
        w.Canvas.sortingOrder = 0;
        Assert.Same(over, UiEventSystem.Of(w.Runtime).Raycast(centre));
        over.Node.SetActive(false);
        Assert.Same(front, UiEventSystem.Of(w.Runtime).Raycast(centre));
    }

    [Fact]
    public void A_press_on_a_control_never_reaches_the_world_and_a_press_elsewhere_does()
    {
        var w = new UiWorld();
        var world = w.Scene.CreateNode("digger").AddComponent<WorldPointer>();
        var button = w.Control<Button>("button", new Vector2(200, 100));
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);

        var on = w.Screen(Vector2.Zero);
        w.Down(on);
        // A move of 5 stays on the button and is too small to cost the click.
        w.MoveTo(on + new Vector2(5, 0), steps: 3);
        w.Up(on);
        // Extra frames after the release would expose a press that reaches the world late.
        w.Frames(2);
        Assert.Equal(1, clicks);
        Assert.Equal(0, world.TouchFrames);
        Assert.Equal(0, world.Presses);
        Assert.True(w.Input.RawTouchCount == 0);

        w.Click(w.Screen(new Vector2(0, 600)));
        Assert.Equal(1, world.Presses);
        Assert.True(world.TouchFrames >= 2);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_click_needs_press_and_release_on_the_same_control()
    {
        var w = new UiWorld();
        var a = w.Control<Button>("a", new Vector2(200, 100), new Vector2(-200, 0));
        var b = w.Control<Button>("b", new Vector2(200, 100), new Vector2(200, 0));
        var clicks = new List<string>();
        a.onClick.AddListener(() => clicks.Add("a"));
        b.onClick.AddListener(() => clicks.Add("b"));
        var pa = w.Screen(new Vector2(-200, 0));
        var pb = w.Screen(new Vector2(200, 0));

        w.Down(pa);
        Assert.True(a.IsPressed);
        // Releasing over b clicks neither button, because b never received the press and a did not
        // receive the release.
        w.MoveTo(pb, steps: 4);
        w.Up(pb);
        Assert.Empty(clicks);
        Assert.False(a.IsPressed);

        w.Down(pa);
        // Leaving the button and coming back before release still counts, as only the two end
        // points matter.
        w.MoveTo(pb, steps: 2);
        w.MoveTo(pa, steps: 2);
        w.Up(pa);
        Assert.Equal(["a"], clicks);
    }

    /// <summary>
    /// The button can be disabled by its own flag or by its group's flag, and each case switches
    /// off just one of them.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_non_interactable_button_ignores_presses_but_still_shields_the_world(bool buttonInteractable, bool groupInteractable)
    {
        var w = new UiWorld();
        var world = w.Scene.CreateNode("digger").AddComponent<WorldPointer>();
        var button = w.Control<Button>("button", new Vector2(200, 100));
        button.interactable = buttonInteractable;
        button.Node.AddComponent<CanvasGroup>().interactable = groupInteractable;
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);

        w.Down(w.Screen(Vector2.Zero));
        Assert.False(button.IsPressed);
        w.Up(w.Screen(Vector2.Zero));
        Assert.Equal(0, clicks);
        // The disabled button still takes the press, so a tap on it does not act on whatever lies
        // behind.
        Assert.Equal(0, world.Presses);
        Assert.Equal(button.disabledColor, button.targetGraphic!.TintColor);
    }

    [Fact]
    public void Pressing_tints_the_target_image_and_release_restores_it()
    {
        var w = new UiWorld();
        var button = w.Control<Button>("button", new Vector2(200, 100));
        // The world runs once before the tint is read, so the button has had a chance to apply its
        // normal colour.
        w.Frames();
        Assert.Equal(button.normalColor, button.targetGraphic!.TintColor);
        w.Down(w.Screen(Vector2.Zero));
        Assert.Equal(button.pressedColor, button.targetGraphic.TintColor);
        // The tint must also reach the draw command, not only the image's property.
        Assert.Equal(button.pressedColor.R, w.Draw().Single().Color.R, 4);
        w.Up(w.Screen(Vector2.Zero));
        Assert.Equal(button.normalColor, button.targetGraphic.TintColor);
    }

    [Fact]
    public void A_group_that_lets_presses_through_hands_them_to_the_world()
    {
        var w = new UiWorld();
        var world = w.Scene.CreateNode("digger").AddComponent<WorldPointer>();
        var hud = w.Rect("hud", new Vector2(1080, 1920));
        // The flag on the group also covers the image below it, which would otherwise stop the
        // press.
        hud.Node.AddComponent<CanvasGroup>().blocksRaycasts = false;
        w.Image("decor", new Vector2(400, 400), parent: hud.Node);
        w.Click(w.Screen(Vector2.Zero));
        Assert.Equal(1, world.Presses);
    }

    [Fact]
    public void Handlers_that_throw_are_logged_and_routing_goes_on()
    {
        var w = new UiWorld();
        var bad = w.Control<Button>("bad", new Vector2(200, 100), new Vector2(0, 200));
        // The failing button is clicked first. If its exception escaped or left routing in a bad
        // state, the click on the second button would not be counted.
        bad.onClick.AddListener(() => throw new InvalidOperationException("boom"));
        var good = w.Control<Button>("good", new Vector2(200, 100));
        int clicks = 0;
        good.onClick.AddListener(() => clicks++);
        w.Click(w.Screen(new Vector2(0, 200)));
        w.Click(w.Screen(Vector2.Zero));
        Assert.Equal(1, clicks);
        Assert.Contains(w.LogSink.Errors, e => e.Contains("boom"));
    }
}
