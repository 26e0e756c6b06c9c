/*
 * Checks the commands that canvases produce for a renderer: line breaks, positions, opacity, fill,
 * rotation, mirroring and order. Most tests build a small tree in a UiWorld, call Draw and compare
 * the returned commands with numbers worked out by hand. The last one calls UiDrawList.Build
 * directly with a reused list to measure allocation. WideMeasurer replaces the text measurer to
 * force other line breaks.
 */
using System.Numerics;
using Corvalune.Engine.Rendering;
using Corvalune.Engine.UI;

namespace Corvalune.Engine.Tests.UI;

public class DrawListTests
{
    [Theory]
    [InlineData(10, "hello world again", new[] { "hello", "world", "again" })]
    [InlineData(11, "hello world again", new[] { "hello world", "again" })]
    [InlineData(20, "one\ntwo three", new[] { "one", "two three" })]
    [InlineData(4, "abcdefghij", new[] { "abcd", "efgh", "ij" })]
    [InlineData(30, "", new[] { "" })]
    public void Text_wraps_at_the_rect_width(int charsWide, string text, string[] expected)
    {
        var w = new UiWorld();
        // The width is an exact number of characters at font size 40. The extra 0.01 keeps float
        // rounding from breaking a line that just fits: "hello world" has 11 characters, so it
        // stays whole at 11 and splits at 10.
        float width = charsWide * MonospaceTextMeasurer.CharWidth * 40f + 0.01f;
        var label = w.Rect("label", new Vector2(width, 600)).Node.AddComponent<Text>();
        label.fontSize = 40f;
        label.text = text;
        Assert.Equal(expected, label.Lines);
    }

    [Fact]
    public void Lines_are_stacked_by_alignment_and_a_registered_measurer_decides_the_breaks()
    {
        var w = new UiWorld();
        var label = w.Rect("label", new Vector2(1000, 400)).Node.AddComponent<Text>();
        label.text = "aa bb";
        label.alignment = TextAnchor.LowerCenter;
        w.Frames();
        Assert.Single(label.Lines);
        // The measurer is swapped after the label has been laid out on one line, so the label must
        // break its text again. At 300 per character "aa bb" needs 1500 and overflows the width of
        // 1000, while "aa" needs only 600.
        w.Runtime.Services.Set<ITextMeasurer>(new WideMeasurer());
        var lines = w.Draw().Where(c => c.Kind == UiDrawKind.Text).ToArray();
        Assert.Equal(["aa", "bb"], lines.Select(c => c.Text));
        var rect = label.rectTransform.ScreenRect;
        // With lower alignment the last line rests on the bottom edge and earlier lines stack
        // above it, 40 * 1.15 = 46 apart.
        Assert.Equal(rect.YMax, lines[1].Rect.YMax, 2);
        Assert.Equal(40f * 1.15f, lines[1].Rect.Y - lines[0].Rect.Y, 2);
        Assert.Equal(TextAnchor.LowerCenter, lines[0].Alignment);
    }

    [Fact]
    public void Group_opacity_multiplies_down_the_tree_and_into_the_colour()
    {
        var w = new UiWorld();
        var outer = w.Rect("outer", new Vector2(500, 500));
        outer.Node.AddComponent<CanvasGroup>().alpha = 0.5f;
        var inner = w.Rect("inner", new Vector2(400, 400), parent: outer.Node);
        inner.Node.AddComponent<CanvasGroup>().alpha = 0.5f;
        var image = w.Image("image", new Vector2(100, 100), parent: inner.Node);
        image.color = new Color(1, 0.5f, 0.25f, 0.8f);

        var c = w.Draw().Single();
        // Alpha is 0.8 * 0.5 * 0.5 = 0.2, while green keeps its 0.5 because group opacity touches
        // alpha alone.
        Assert.Equal(0.2f, c.Color.A, 4);
        Assert.Equal(0.5f, c.Color.G, 4);
        // A fully transparent group drops its children from hit testing as well as from drawing.
        outer.Node.GetComponent<CanvasGroup>()!.alpha = 0f;
        Assert.Empty(w.Draw());
        Assert.Null(UiEventSystem.Of(w.Runtime).Raycast(w.Screen(Vector2.Zero)));
    }

    [Fact]
    public void Commands_come_in_draw_order_with_kinds_fill_and_rotation()
    {
        var w = new UiWorld(540, 960);
        var bar = w.Image("bar", new Vector2(400, 40));
        bar.type = ImageType.Filled;
        bar.fillAmount = 1.5f;
        bar.fillAmount = 0.25f;
        bar.sprite = "bar";
        var icon = w.Image("icon", new Vector2(100, 50), new Vector2(200, 0));
        icon.Node.LocalEulerAngles = new Vector3(0, 0, 90);
        var over = w.NewCanvas("over", 1);
        w.Image("cover", new Vector2(10, 10), parent: over.Node);

        var list = w.Draw();
        Assert.Equal([UiDrawKind.FilledImage, UiDrawKind.Image, UiDrawKind.Image], list.Select(c => c.Kind));
        Assert.Equal(0.25f, list[0].FillAmount);
        Assert.Equal("bar", list[0].Sprite);
        // The 540 by 960 screen halves all sizes: 400 by 40 becomes 200 by 20, and centring it on
        // (270, 480) puts the corner at (170, 470).
        Assert.Equal(new UiRect(170, 470, 200, 20), list[0].Rect);
        // The sign flips because UI space has y pointing up and the screen has y pointing down.
        // Origin is the pivot measured inside the rect, so rect corner plus origin gives the pivot
        // on screen: 270 + 200 / 2 = 370.
        Assert.Equal(-90f, list[1].Rotation, 3);
        Assert.Equal(25f, list[1].Origin.X, 3);
        Assert.Equal(12.5f, list[1].Origin.Y, 3);
        Assert.Equal(370f, list[1].Rect.X + list[1].Origin.X, 3);
        Assert.Equal(480f, list[1].Rect.Y + list[1].Origin.Y, 3);
        Assert.Equal(5f, list[2].Rect.Width);
    }

    [Fact]
    public void A_mirrored_image_is_a_flip_plus_half_a_turn_over_the_same_pixels()
    {
        var w = new UiWorld();
        // The pivot is off centre, 50 from the left edge and 150 from the right, so mirroring
        // visibly moves the image and a wrong pivot would show.
        var fish = w.Rect("fish", new Vector2(200, 100), pivot: new Vector2(0.25f, 0.5f));
        fish.Node.AddComponent<Image>();
        var plain = w.Draw().Single();
        fish.Node.LocalScale = new Vector3(-1, 1, 1);
        var mirrored = w.Draw().Single();

        Assert.False(plain.FlipVertical);
        // Half a turn reverses both axes and the vertical flip undoes one of them, which leaves a
        // purely horizontal mirror.
        Assert.True(mirrored.FlipVertical);
        Assert.Equal(180f, MathF.Abs(mirrored.Rotation), 3);
        var pivot = new Vector2(mirrored.Rect.X, mirrored.Rect.Y) + mirrored.Origin;
        Assert.Equal(new Vector2(plain.Rect.X, plain.Rect.Y) + plain.Origin, pivot);
        // Turning the flipped rect half way about the pivot lands it left of the pivot, as a mirror does.
        Assert.Equal(pivot.X - 150f, pivot.X - (mirrored.Rect.XMax - pivot.X), 3);
        // Turning about the pivot maps the bottom edge to 2 * pivot.Y - YMax, which has to equal
        // the old top, so the vertical extent is unchanged.
        Assert.Equal(plain.Rect.Y, 2 * pivot.Y - mirrored.Rect.YMax, 3);
    }

    [Fact]
    public void A_steady_ui_builds_its_draw_list_without_allocating()
    {
        var w = new UiWorld();
        var panel = w.Rect("panel", new Vector2(800, 800));
        panel.Node.AddComponent<CanvasGroup>().alpha = 0.9f;
        panel.Node.AddComponent<RectMask>();
        for (int i = 0; i < 20; i++)
        {
            w.Image($"i{i}", new Vector2(50, 50), new Vector2(i * 10, 0), panel.Node);
            var label = w.Rect($"t{i}", new Vector2(300, 100), parent: panel.Node).Node.AddComponent<Text>();
            label.text = $"label number {i}";
            label.fontSize = 20f;
        }
        var list = new List<UiDrawCommand>();
        // This first build lets the list grow to its full size, so the measured builds can reuse
        // its storage.
        UiDrawList.Build(w.Runtime, list);
        // The counter covers only the current thread, so tests running on other threads do not
        // disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 50; i++) UiDrawList.Build(w.Runtime, list);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Twenty images and twenty labels make 40 commands; the panel itself adds none, as it has
        // only a group and a mask.
        Assert.Equal(40, list.Count);
    }

    sealed class WideMeasurer : ITextMeasurer
    {
        public Vector2 Measure(string text, float fontSize) => new(text.Length * 300f, fontSize);
    }
}
