/*
 * Checks a horizontal pager with three pages, driven by drags and by GoToPage. Build creates the
 * viewport, pages, a tile on the first page and a list that collects page change events, then runs
 * the world so the layout exists before a test acts. The tests then move the pointer or call the
 * scroller, let time pass for the glide, and compare page, position and events.
 */
using System.Numerics;
using Corvalune.Engine.UI;

namespace Corvalune.Engine.Tests.UI;

public class PageScrollerTests
{
    const float PageWidth = 600f;

    static (UiWorld World, PageScroller Scroller, Button Tile, List<int> Changes) Build()
    {
        var w = new UiWorld();
        var viewport = w.Image("viewport", new Vector2(PageWidth, 400));
        viewport.Node.AddComponent<RectMask>();
        var content = w.Rect("content", Vector2.Zero, parent: viewport.Node);
        for (int i = 0; i < 3; i++) w.Rect($"page{i}", Vector2.Zero, parent: content.Node);
        var tile = w.Control<Button>("tile", new Vector2(100, 100), parent: content.Node.GetChild(0));
        var scroller = viewport.Node.AddComponent<PageScroller>();
        var changes = new List<int>();
        // Listening starts before the first frame, so an event raised during setup would also land
        // in the list and fail the tests that compare it.
        scroller.onPageChanged.AddListener(changes.Add);
        w.Frames();
        return (w, scroller, tile, changes);
    }

    /// <summary>
    /// Distances are in page widths, and negative ones drag towards later pages. A drag of 0.6
    /// passes the halfway point and 0.3 does not, while 0.5 and -5 run past the ends and must stop
    /// at the first and last page.
    /// </summary>
    [Theory]
    [InlineData(-0.6f, 1)]
    [InlineData(-0.3f, 0)]
    [InlineData(0.5f, 0)]
    [InlineData(-1.7f, 2)]
    [InlineData(-5f, 2)]
    public void Releasing_a_drag_snaps_to_the_nearest_page(float pages, int expected)
    {
        var (w, scroller, _, changes) = Build();
        var start = w.Screen(new Vector2(200, 0));
        w.Down(start);
        w.MoveTo(start + new Vector2(pages * PageWidth, 0), steps: 6);
        Assert.False(scroller.IsSnapped);
        // Releasing at the current pointer position adds no further movement that could change the
        // nearest page.
        w.Up(w.Input.PointerPosition);
        w.Run(1.5f);

        Assert.Equal(expected, scroller.CurrentPage);
        Assert.True(scroller.IsSnapped);
        Assert.Equal(expected * PageWidth, scroller.ScrollPosition);
        // Returning to the page where the drag began raises no event.
        Assert.Equal(expected == 0 ? [] : new[] { expected }, changes);
        var page = scroller.content!.Node.GetChild(expected).GetComponent<RectTransform>()!;
        Assert.Equal(w.Screen(Vector2.Zero).X, page.ScreenRect.Center.X, 2);
    }

    [Fact]
    public void A_drag_that_starts_on_a_tile_scrolls_and_does_not_click_the_tile()
    {
        var (w, scroller, tile, _) = Build();
        int clicks = 0;
        tile.onClick.AddListener(() => clicks++);
        var on = w.Screen(Vector2.Zero);
        w.Down(on);
        w.MoveTo(on - new Vector2(400, 0), steps: 4);
        Assert.False(tile.IsPressed);
        // The pointer comes back to the tile before release, so press and release share a control.
        // The drag has already taken the press away, and no click may follow.
        w.MoveTo(on, steps: 4);
        w.Up(on);
        Assert.Equal(0, clicks);
        w.Click(on);
        Assert.Equal(1, clicks);
        Assert.Equal(0, scroller.CurrentPage);
    }

    [Fact]
    public void Go_to_page_glides_there_and_a_page_that_does_not_exist_is_an_error()
    {
        var (w, scroller, _, changes) = Build();
        scroller.GoToPage(2);
        w.Frames();
        // After the first step the position is strictly between start and target, which proves
        // that it glides and does not jump.
        Assert.InRange(scroller.ScrollPosition, 1f, 2 * PageWidth - 1f);
        w.Run(1.5f);
        Assert.Equal(2 * PageWidth, scroller.ScrollPosition);
        scroller.GoToPage(1, animate: false);
        Assert.Equal(PageWidth, scroller.ScrollPosition);
        Assert.Equal([2, 1], changes);
        // Index 3 is one past the last page. The call must throw before it changes anything, so
        // page 1 stays current.
        Assert.Throws<ArgumentOutOfRangeException>(() => scroller.GoToPage(3));
        Assert.Equal(1, scroller.CurrentPage);
    }

    [Fact]
    public void Pages_outside_the_viewport_are_clipped_for_drawing_and_presses()
    {
        var (w, scroller, tile, _) = Build();
        scroller.GoToPage(1, animate: false);
        w.Frames();
        // The tile is the only command 100 wide. It is still in the list one page to the left, so
        // the clip alone hides it, and hit testing must respect the same clip.
        var tileCommand = w.Draw().Single(c => c.Rect.Width == 100);
        Assert.True(tileCommand.HasClip);
        Assert.True(tileCommand.Rect.XMax < tileCommand.Clip.XMin);
        Assert.NotSame(tile.targetGraphic, UiEventSystem.Of(w.Runtime).Raycast(tileCommand.Rect.Center));
    }
}
