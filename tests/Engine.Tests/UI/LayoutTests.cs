/*
 * Checks how anchors, pivots, scale and parents turn into rectangles on screen. Each test builds a
 * UiWorld, places rects and compares ScreenRect with hand-computed values through AssertRect.
 * Anchored positions have y pointing up from the anchor, while ScreenRect has y pointing down from
 * the top of the screen, so expected values change sign between the two.
 */
using System.Numerics;
using Corvalune.Engine.UI;

namespace Corvalune.Engine.Tests.UI;

public class LayoutTests
{
    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(540, 960)]
    [InlineData(1440, 1920)]
    [InlineData(1080, 2400)]
    public void Anchors_and_pivots_place_rects_against_the_screen_edges_at_any_size(float w, float h)
    {
        var world = new UiWorld(w, h);
        // The scale follows the height alone, so a 1440 by 1920 screen keeps k at 1 and only gains
        // width.
        float k = h / 1920f;
        var topLeft = world.Rect("topLeft", new Vector2(200, 100), new Vector2(20, -30), anchor: new Vector2(0, 1), pivot: new Vector2(0, 1));
        var right = world.Rect("right", new Vector2(100, 100), new Vector2(-10, 0), anchor: new Vector2(1, 0.5f), pivot: new Vector2(1, 0.5f));
        // With anchors stretched to the parent's corners the size is relative to the parent: -100
        // makes it 100 smaller, an inset of 50 on each side.
        var inset = world.Rect("inset", new Vector2(-100, -100));
        inset.anchorMin = Vector2.Zero;
        inset.anchorMax = Vector2.One;

        AssertRect(new UiRect(20 * k, 30 * k, 200 * k, 100 * k), topLeft.ScreenRect);
        AssertRect(new UiRect(w - 110 * k, h / 2 - 50 * k, 100 * k, 100 * k), right.ScreenRect);
        AssertRect(new UiRect(50 * k, 50 * k, w - 100 * k, h - 100 * k), inset.ScreenRect);
        // Rect is measured from the pivot in unscaled units, so this result is the same for every
        // screen size.
        Assert.Equal(new UiRect(-100, -50, 200, 100), world.Rect("centred", new Vector2(200, 100)).Rect);
    }

    [Fact]
    public void Min_match_fits_the_whole_reference_resolution()
    {
        var world = new UiWorld(1080, 960);
        world.Canvas.match = CanvasMatch.Min;
        // The height ratio 960 / 1920 = 0.5 is the smaller one and wins. Canvas size is the screen
        // divided by it: 1080 / 0.5 = 2160.
        Assert.Equal(0.5f, world.Canvas.ScaleFactor);
        Assert.Equal(new Vector2(2160, 1920), world.Canvas.Size);
    }

    [Fact]
    public void Local_scale_grows_a_rect_around_its_pivot_and_children_follow_their_parent()
    {
        var world = new UiWorld();
        var panel = world.Rect("panel", new Vector2(200, 100), new Vector2(20, -30), anchor: new Vector2(0, 1), pivot: new Vector2(0, 1));
        var child = world.Rect("child", new Vector2(50, 50), parent: panel.Node, anchor: new Vector2(1, 0), pivot: new Vector2(1, 0));
        panel.Node.LocalScale = new Vector3(2, 2, 1);

        AssertRect(new UiRect(20, 30, 400, 200), panel.ScreenRect);
        // The panel grows right and down from its top left pivot, to x 420 and y 230. The child
        // hangs on the bottom right corner and doubles to 100, so it starts at (320, 130).
        AssertRect(new UiRect(20 + 300, 30 + 100, 100, 100), child.ScreenRect);
    }

    [Fact]
    public void Moving_a_node_by_its_world_position_moves_its_anchored_position_and_survives_relayout()
    {
        var world = new UiWorld();
        var target = world.Rect("target", new Vector2(10, 10), new Vector2(-200, 300), anchor: new Vector2(0.5f, 1));
        var holder = world.Rect("holder", new Vector2(400, 400), new Vector2(100, 100));
        var popup = world.Rect("popup", new Vector2(300, 200), parent: holder.Node, anchor: Vector2.Zero);

        // The two nodes have different parents and anchors, so the world position must be
        // converted back into an anchored position, or the next layout would undo the move.
        popup.Node.Position = target.Node.Position;
        Assert.Equal(target.ScreenRect.Center.X, popup.ScreenRect.Center.X, 3);
        Assert.Equal(target.ScreenRect.Center.Y, popup.ScreenRect.Center.Y, 3);

        // Only the width changes. Target and holder both follow the horizontal centre, so the
        // popup inside the holder must stay aligned with the target.
        world.Runtime.ScreenSize = new Vector2(1440, 1920);
        world.Draw();
        Assert.Equal(target.ScreenRect.Center.X, popup.ScreenRect.Center.X, 3);

        popup.Node.LocalPosition += new Vector3(5, 0, 0);
        var before = popup.anchoredPosition;
        world.Draw();
        Assert.Equal(before, popup.anchoredPosition);
    }

    [Fact]
    public void A_template_copied_under_another_parent_keeps_its_anchored_layout()
    {
        var world = new UiWorld();
        var panel = world.Rect("panel", new Vector2(200, 100), new Vector2(30, 40), anchor: new Vector2(0, 0), pivot: Vector2.Zero);
        var other = world.Rect("other", new Vector2(600, 600), new Vector2(-100, 0));
        var copy = world.Runtime.Instantiate(panel.Node, other.Node).GetComponent<RectTransform>()!;

        Assert.Equal(new Vector2(30, 40), copy.anchoredPosition);
        var o = other.ScreenRect;
        // The offset counts from the new parent's bottom left corner: 40 up plus the height of 100
        // puts the top edge 140 above YMax.
        AssertRect(new UiRect(o.X + 30, o.YMax - 40 - 100, 200, 100), copy.ScreenRect);
    }

    static void AssertRect(UiRect expected, UiRect actual)
    {
        // Two decimals absorb the float error that scaling brings in.
        Assert.Equal(expected.X, actual.X, 2);
        Assert.Equal(expected.Y, actual.Y, 2);
        Assert.Equal(expected.Width, actual.Width, 2);
        Assert.Equal(expected.Height, actual.Height, 2);
    }
}
