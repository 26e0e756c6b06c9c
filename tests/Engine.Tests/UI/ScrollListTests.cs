/*
 * Checks a vertical list of equally tall rows that scrolls by dragging. Build makes the masked
 * view, its rows and the ScrollList, and runs the world so the rows are placed before a test
 * touches them. The tests then drag or tap and read ScrollPosition or the row's clicks.
 */
using System.Numerics;
using Corvalune.Engine.UI;

namespace Corvalune.Engine.Tests.UI;

public class ScrollListTests
{
    const float ViewHeight = 400f;

    static (UiWorld World, ScrollList List, Button FirstRow) Build(int rows)
    {
        var w = new UiWorld();
        var view = w.Image("view", new Vector2(600, ViewHeight));
        view.Node.AddComponent<RectMask>();
        var content = w.Rect("content", Vector2.Zero, parent: view.Node);
        Button? first = null;
        for (int i = 0; i < rows; i++)
        {
            var row = w.Control<Button>($"row{i}", Vector2.Zero, parent: content.Node);
            first ??= row;
        }
        var list = view.Node.AddComponent<ScrollList>();
        // With these values n rows are n * 110 - 10 tall. Ten rows exceed the view by 1090 - 400 =
        // 690, and three need only 320.
        list.rowHeight = 100f;
        list.spacing = 10f;
        w.Frames();
        return (w, list, first!);
    }

    [Theory]
    [InlineData(10, -300f, 300f)]
    [InlineData(10, -5000f, 690f)] // ten rows are 1090 tall: the last row stops at the bottom
    [InlineData(10, 200f, 0f)] // above the first row there is nothing to show
    [InlineData(3, -300f, 0f)] // a list shorter than its view does not scroll
    public void A_drag_scrolls_within_the_rows(int rows, float dragY, float scrolled)
    {
        var (w, list, _) = Build(rows);
        var start = w.Screen(Vector2.Zero);
        w.Down(start);
        // The bracket is the screen distance of one UI unit upwards, which is negative because
        // screen y points down. A dragY of -300 therefore moves the pointer up.
        w.MoveTo(start + new Vector2(0, -dragY * (w.Screen(Vector2.UnitY).Y - w.Screen(Vector2.Zero).Y)), steps: 6);
        w.Up(w.Input.PointerPosition);
        w.Frames();
        Assert.Equal(scrolled, list.ScrollPosition, 1);
    }

    [Fact]
    public void Rows_stack_from_the_top_and_a_tap_without_a_drag_clicks_the_row()
    {
        var (w, _, first) = Build(5);
        var rect = first.Node.GetComponent<RectTransform>()!;
        Assert.Equal(100f, rect.Rect.Height, 1);
        int clicks = 0;
        first.onClick.AddListener(() => clicks++);
        // The view's top edge is at 200, so 200 - 50 = 150 is the middle of the first row.
        w.Click(w.Screen(new Vector2(0, ViewHeight * 0.5f - 50f)));
        Assert.Equal(1, clicks);
    }
}
