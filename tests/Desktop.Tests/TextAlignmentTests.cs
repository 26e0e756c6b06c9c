/*
 * Checks the horizontal shift of a text line in its rect, which depends on the anchor's column and
 * not its row.
 */
using Corvalune.Desktop.UI;
using Corvalune.Engine.UI;

namespace Corvalune.Desktop.Tests;

public class TextAlignmentTests
{
    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f)]
    [InlineData(TextAnchor.MiddleLeft, 0f)]
    [InlineData(TextAnchor.LowerLeft, 0f)]
    [InlineData(TextAnchor.UpperCenter, 150f)]
    [InlineData(TextAnchor.MiddleCenter, 150f)]
    [InlineData(TextAnchor.LowerCenter, 150f)]
    [InlineData(TextAnchor.UpperRight, 300f)]
    [InlineData(TextAnchor.MiddleRight, 300f)]
    [InlineData(TextAnchor.LowerRight, 300f)]
    public void Lines_start_where_their_anchor_column_puts_them(TextAnchor anchor, float shift)
    {
        // 500 - 200 leaves 300 spare: left takes none, centre half, right the whole.
        Assert.Equal(shift, UiRenderer.AlignShift(anchor, rectWidth: 500f, textWidth: 200f));
    }

    [Fact]
    public void A_line_wider_than_its_rect_overflows_both_sides_evenly_when_centred()
    {
        // (100 - 200) / 2 = -50, so the shift must not be clamped at zero.
        Assert.Equal(-50f, UiRenderer.AlignShift(TextAnchor.MiddleCenter, 100f, 200f));
    }
}
