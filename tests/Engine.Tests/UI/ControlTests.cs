/*
 * Exercises the UI controls by feeding simulated frames, keys, typed text and clicks into a
 * UiWorld and reading back values, events and displayed text. Each test builds its own UiWorld, so
 * nothing carries over between tests. Control state is checked after the world has run frames or
 * delivered input, while listeners append to local lists or counters that show how often and in
 * what order events fired. KeyWatcher sits in the scene beside a text field and shows whether a
 * key press got past it.
 */
using System.Numerics;
using Corvalune.Engine.Input;
using Corvalune.Engine.UI;

namespace Corvalune.Engine.Tests.UI;

public class ControlTests
{
    /// <summary>
    /// The Text is added before the AnimatedCounter on the same node, and the world runs before the
    /// counter is returned, so callers set values on a counter that has already been through a
    /// frame.
    /// </summary>
    static AnimatedCounter Counter(UiWorld w)
    {
        var node = w.Rect("coins", new Vector2(300, 80)).Node;
        node.AddComponent<Text>();
        var counter = node.AddComponent<AnimatedCounter>();
        w.Frames();
        return counter;
    }

    /// <summary>
    /// The frame lengths run from smooth to very coarse, because the final number must not depend
    /// on how the steps divide the duration.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(0.1f)]
    [InlineData(0.3f)]
    public void A_counter_counts_over_its_duration_and_lands_on_the_exact_value(float dt)
    {
        var w = new UiWorld();
        var counter = Counter(w);
        var text = counter.Node.GetComponent<Text>()!;
        counter.SetValue(100);
        Assert.Equal("100", text.text);

        counter.CountUpBy(37);
        Assert.Equal(137, counter.Value);
        // Samples are taken only while the count is still under way: a 0.1 s frame gives four of
        // them, a 0.3 s frame just one.
        var seen = new List<int>();
        for (int i = 0; i < (int)(0.45f / dt); i++)
        {
            w.Run(dt, dt);
            seen.Add(counter.DisplayedValue);
        }
        // The upper bound is 136, not 137, so reaching the target too early fails. Comparing the
        // samples with their sorted copy then proves that the number never steps backwards.
        Assert.All(seen, v => Assert.InRange(v, 100, 136));
        Assert.Equal(seen.OrderBy(v => v), seen);
        w.Run(0.35f, dt);
        Assert.Equal("137", text.text);
        Assert.False(counter.IsCounting);

        counter.CountDownBy(50);
        // Counting down by zero right after a real count must neither cancel it nor shift its
        // target: 137 - 50 still ends at 87.
        counter.CountDownBy(0);
        w.Run(1f, dt);
        Assert.Equal("87", text.text);
    }

    [Fact]
    public void A_count_started_mid_count_continues_from_the_shown_number()
    {
        var w = new UiWorld();
        var counter = Counter(w);
        counter.SetValue(0);
        counter.CountUpBy(100, 1f);
        w.Run(0.5f);
        // Value and shown number differ here, since the first count is only halfway through its
        // second. The next count has to start at the shown number, and the window of 5 leaves room
        // for just its first step.
        int shown = counter.DisplayedValue;
        counter.CountUpBy(100, 1f);
        w.Frames();
        Assert.InRange(counter.DisplayedValue, shown, shown + 5);
        w.Run(1.1f);
        // Both amounts are kept although the first count was interrupted: 0 + 100 + 100 = 200.
        Assert.Equal(200, counter.DisplayedValue);
    }

    [Fact]
    public void Esc_calls_only_the_topmost_closable()
    {
        var w = new UiWorld();
        var closed = new List<string>();
        // The listener only records the name and closes nothing, so a popup stays open after
        // Escape until the test deactivates its node.
        EscapeAction Popup(string name, Corvalune.Engine.Scenes.Node? parent = null)
        {
            var action = w.Rect(name, new Vector2(500, 500), parent: parent).Node.AddComponent<EscapeAction>();
            action.onEscape.AddListener(() => closed.Add(name));
            return action;
        }
        Popup("home");
        var shop = Popup("shop");
        w.Frames();

        w.Key(Key.Escape);
        Assert.Equal(["shop"], closed);
        // With shop inactive the next Escape falls through to home, which was created earlier and
        // therefore lies beneath it.
        shop.Node.SetActive(false);
        w.Key(Key.Escape);
        Assert.Equal(["shop", "home"], closed);

        // Canvas order outranks order within a canvas: settings wins through sorting order 3, even
        // though shop is active again.
        var overlay = w.NewCanvas("overlay", sortingOrder: 3);
        Popup("settings", overlay.Node);
        shop.Node.SetActive(true);
        w.Key(Key.Escape);
        Assert.Equal(["shop", "home", "settings"], closed);
    }

    [Fact]
    public void Enter_clicks_the_topmost_default_button_and_ends_a_text_edit_instead_while_typing()
    {
        var w = new UiWorld();
        var ok = w.Control<Button>("ok", new Vector2(200, 100), new Vector2(0, -300));
        // This button is never marked as default, so its click count staying at zero shows that
        // Enter picks by isDefault and not by creation order.
        var other = w.Control<Button>("other", new Vector2(200, 100), new Vector2(0, -500));
        ok.isDefault = true;
        int clicks = 0, otherClicks = 0;
        ok.onClick.AddListener(() => clicks++);
        other.onClick.AddListener(() => otherClicks++);

        w.Key(Key.Enter);
        Assert.Equal(1, clicks);

        // The field sits at the centre, clear of both buttons, so the click there can only focus
        // the field.
        var field = w.Control<InputField>("field", new Vector2(400, 80));
        w.Click(w.Screen(Vector2.Zero));
        Assert.True(field.isFocused);
        w.Key(Key.Enter);
        Assert.False(field.isFocused);
        Assert.Equal(1, clicks);
        Assert.Equal(0, otherClicks);
    }

    [Fact]
    public void A_text_field_takes_focus_on_click_types_filters_and_reports_the_text_when_editing_ends()
    {
        var w = new UiWorld();
        var field = w.Control<InputField>("amount", new Vector2(400, 80));
        var label = w.Rect("label", new Vector2(400, 80), parent: field.Node).Node.AddComponent<Text>();
        field.textComponent = label;
        field.contentType = InputContentType.IntegerNumber;
        var world = w.Scene.CreateNode("shortcuts").AddComponent<KeyWatcher>();
        var ended = new List<string>();
        field.onEndEdit.AddListener(ended.Add);

        // Text typed before the field has focus must be dropped, not kept for later.
        w.Input.Type("5");
        w.Frames();
        Assert.Equal("", field.text);

        w.Click(w.Screen(Vector2.Zero));
        Assert.True(field.isFocused);
        // The integer filter works per character and position: x is refused, giving -50, and the
        // second minus is refused because it is not at the start, giving -507.
        w.Input.Type("-5x0");
        w.Frames();
        w.Input.Type("-7");
        w.Frames();
        Assert.Equal("-507", field.text);
        w.Key(Key.Backspace);
        // R is neither accepted as text nor passed on to KeyWatcher while the field has focus.
        w.Key(Key.R);
        Assert.Equal("-50", field.text);
        // Only the start of the label is compared during editing, as it may show more than the
        // text. Once editing has ended it must match exactly.
        Assert.StartsWith("-50", label.text);
        Assert.Equal(0, world.RPresses);

        w.Click(w.Screen(new Vector2(0, 700)));
        Assert.False(field.isFocused);
        Assert.Equal(["-50"], ended);
        Assert.Equal("-50", label.text);
        w.Key(Key.R);
        Assert.Equal(1, world.RPresses);
    }

    [Fact]
    public void A_toggle_flips_on_click_and_shows_its_mark_only_while_on()
    {
        var w = new UiWorld();
        var toggle = w.Control<Toggle>("music", new Vector2(100, 100));
        var mark = w.Image("mark", new Vector2(50, 50), parent: toggle.Node);
        // The mark covers the point that is clicked, so it is taken out of hit testing to leave
        // the press to the toggle.
        mark.raycastTarget = false;
        toggle.graphic = mark;
        var values = new List<bool>();
        toggle.onValueChanged.AddListener(values.Add);

        w.Click(w.Screen(Vector2.Zero));
        // The first click turns the toggle off, so it starts in the on state.
        Assert.False(toggle.isOn);
        Assert.False(mark.Enabled);
        w.Click(w.Screen(Vector2.Zero));
        Assert.Equal([false, true], values);
        Assert.True(mark.Enabled);
    }

    [Fact]
    public void A_copied_button_starts_without_the_original_listeners()
    {
        var w = new UiWorld();
        var button = w.Control<Button>("button", new Vector2(200, 100));
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        var copy = w.Runtime.Instantiate(button.Node, w.Canvas.Node).GetComponent<Button>()!;
        Assert.NotSame(button.onClick, copy.onClick);
        Assert.Equal(0, copy.onClick.ListenerCount);
        // The reference inside the copied subtree must point to the copy's own Image. Otherwise
        // pressing the copy would tint the first button.
        Assert.Same(copy.Node.GetComponent<Image>(), copy.targetGraphic);
    }
}

internal sealed class KeyWatcher : Corvalune.Engine.Scenes.Component
{
    public int RPresses;

    protected internal override void Update()
    {
        // The key is read through the runtime's input, so a press that a focused field has claimed
        // shows up here as a missing count.
        if (Runtime.Input.GetKeyDown(Key.R)) RPresses++;
    }
}
