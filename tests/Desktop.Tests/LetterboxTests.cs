using System.Numerics;

namespace Corvalune.Desktop.Tests;

public class LetterboxTests
{
    [Theory]
    [InlineData(540, 960, 0, 0, 540, 960)]      // exactly 9:16
    [InlineData(1280, 1024, 352, 0, 576, 1024)] // landscape: bars left and right
    [InlineData(540, 1200, 0, 120, 540, 960)]   // tall: bars above and below
    [InlineData(1080, 1920, 0, 0, 1080, 1920)]
    [InlineData(1, 1, 0, 0, 1, 1)]              // never an empty screen
    [InlineData(0, 0, 0, 0, 1, 1)]              // minimised windows report zero
    public void Fits_the_largest_centred_9_by_16_rectangle(int ww, int wh, int x, int y, int w, int h)
    {
        Assert.Equal(new Letterbox(x, y, w, h), Letterbox.Fit(ww, wh));
    }

    [Theory]
    [InlineData(640, 512, 288, 512)]  // centre of the window maps to the centre of the screen
    [InlineData(352, 0, 0, 0)]        // the letterbox's corner is screen pixel 0, 0
    [InlineData(10, 500, 0, 500)]     // on the left bar: held strokes stay on the edge
    [InlineData(1279, 2000, 575, 1023)]
    public void Maps_window_pixels_to_screen_pixels(float wx, float wy, float sx, float sy)
    {
        var box = Letterbox.Fit(1280, 1024);
        Assert.Equal(new Vector2(sx, sy), box.ToScreenClamped(new Vector2(wx, wy)));
    }

    [Theory]
    [InlineData(352, 0, true)]
    [InlineData(351, 0, false)]
    [InlineData(927, 1023, true)]
    [InlineData(928, 500, false)]
    public void Knows_which_window_pixels_belong_to_the_game(float wx, float wy, bool inside)
    {
        Assert.Equal(inside, Letterbox.Fit(1280, 1024).Contains(new Vector2(wx, wy)));
    }
}
