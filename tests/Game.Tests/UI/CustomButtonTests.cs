/*
 * Checks how a CustomButton scales under a press, how it looks when disabled, and what a click
 * sets off. Each test opens its own home screen and has AddButton put a probe button on it. Most
 * tests then call the pointer or look methods directly, while the click test goes through the
 * game's own click path.
 */
using System.Numerics;
using Corvalune.Engine.Scenes;
using Corvalune.Engine.UI;
using static brevik.Corvalune.Scenes.UiWidgets;

namespace Corvalune.Game.Tests.UI;

public class CustomButtonTests
{
    /// <summary>
    /// The holder stays inactive until scale, disabled sprite and waiting mark are set, so
    /// activation finds the final values. The scale test depends on this, because oriScale has to
    /// come out as the 2 passed in here and not as 1.
    /// </summary>
    static CustomButton AddButton(UiGame g, float scale = 1f)
    {
        var holder = Stretch(g.Ui.popupHome.Node.Parent!, "Holder");
        holder.SetActive(false);
        var button = Button(holder, "Probe", Center, new Vector2(0f, -200f), new Vector2(300f, 120f), "button_green", () => { });
        button.Node.LocalScale = new Vector3(scale);
        button.imgDisable = "button_grey";
        button.fetchIcon = new Node("Fetch");
        button.fetchIcon.SetParent(button.Node);
        holder.SetActive(true);
        return button;
    }

    static PointerEventData Pointer => new();

    [Fact]
    public void A_press_grows_the_current_scale_and_a_release_restores_the_first_one()
    {
        using var g = new UiGame().Home();
        var button = AddButton(g, 2f);
        Assert.Equal(new Vector3(2f), button.oriScale);

        // A press multiplies the current scale by 1.1, so two presses without a release go 2, 2.2,
        // 2.42. The release goes straight back to oriScale instead of dividing.
        button.OnPointerDown(Pointer);
        Assert.Equal(2.2f, button.Node.LocalScale.X, 4);
        button.OnPointerDown(Pointer);
        Assert.Equal(2.42f, button.Node.LocalScale.X, 4);
        button.OnPointerUp(Pointer);
        Assert.Equal(new Vector3(2f), button.Node.LocalScale);
    }

    [Fact]
    public void A_disabled_button_neither_grows_nor_restores()
    {
        using var g = new UiGame().Home();
        var button = AddButton(g);
        button.SetDisable();
        button.OnPointerDown(Pointer);
        Assert.Equal(Vector3.One, button.Node.LocalScale);
        // A scale of 3 set by hand makes a restore visible, since it would bring the button back
        // to 1.
        button.Node.LocalScale = new Vector3(3f);
        button.OnPointerUp(Pointer);
        Assert.Equal(new Vector3(3f), button.Node.LocalScale);
    }

    [Theory]
    [InlineData(false, true, false, "button_grey", true)]
    [InlineData(false, false, false, "button_grey", false)]
    [InlineData(true, true, true, "button_green", false)]
    [InlineData(true, false, true, "button_green", true)]
    public void UpdateContent_sets_the_look_and_only_a_video_button_touches_the_waiting_mark(bool enable, bool video, bool interactable, string sprite, bool fetchOn)
    {
        using var g = new UiGame().Home();
        var button = AddButton(g);
        // The button starts in the opposite state, so the call under test has something to change.
        // The waiting mark starts equal to enable: a video button must flip it, and a plain button
        // must leave it alone.
        button.UpdateContent(!enable, true);
        button.fetchIcon!.SetActive(enable);

        button.UpdateContent(enable, video);
        Assert.Equal(interactable, button.interactable);
        Assert.Equal(sprite, button.image!.sprite);
        Assert.Equal(fetchOn, button.fetchIcon.ActiveSelf);
    }

    [Fact]
    public void An_empty_sprite_field_keeps_the_image_as_it_is()
    {
        using var g = new UiGame().Home();
        var button = AddButton(g);
        button.imgDisable = null;
        button.SetDisable();
        Assert.Equal("button_green", button.image!.sprite);
    }

    [Fact]
    public void Every_click_plays_the_click_sound_and_runs_the_button()
    {
        using var g = new UiGame().Home();
        int clicks = 0;
        var button = AddButton(g);
        button.onClick.AddListener(() => clicks++);
        g.Host.Step();
        // Sounds played before this point are dropped, so the list holds just those of the two
        // clicks.
        g.Audio.Played.Clear();
        g.Click(button);
        g.Click(button);
        Assert.Equal(2, clicks);
        Assert.Equal(["CLICK_ON_BTN", "CLICK_ON_BTN"], g.Audio.Played);
        Assert.Equal(Vector3.One, button.Node.LocalScale);
    }
}
