/*
 * Checks parsing and rasterizing on the game's own sprites and on small inline drawings. The
 * sprite files found on disk become theory rows, so a new SVG is tested without a change here. The
 * inline drawings pin down premultiplied colour, aspect and the exception for broken text.
 */
using Corvalune.Desktop.Rendering;
using Corvalune.Hosting;

namespace Corvalune.Desktop.Tests;

public class SvgRasterizerTests
{
    public static TheoryData<string> SpriteFiles()
    {
        var data = new TheoryData<string>();
        // GetFiles promises no order, so the names are sorted to keep the rows stable.
        foreach (var file in Directory.GetFiles(Path.Combine(ContentLocator.Find(), "sprites"), "*.svg").Order())
            data.Add(Path.GetFileNameWithoutExtension(file));
        return data;
    }

    [Theory]
    [MemberData(nameof(SpriteFiles))]
    public void Every_sprite_parses_and_draws_something(string key)
    {
        using var svg = SvgRasterizer.Parse(File.ReadAllText(Path.Combine(ContentLocator.Find(), "sprites", key + ".svg")));
        var pixels = svg.Rasterize(64, 64);
        Assert.Equal(64 * 64 * 4, pixels.Length);
        int covered = 0;
        // A pixel takes four bytes with alpha last, hence the start at 3 and the step of 4.
        for (int i = 3; i < pixels.Length; i += 4) if (pixels[i] > 0) covered++;
        // 64 * 64 / 20 is 204 in whole numbers, so at least 205 pixels must be touched.
        Assert.True(covered > 64 * 64 / 20, $"{key} covers only {covered} of {64 * 64} pixels");
    }

    [Fact]
    public void Pixels_are_premultiplied()
    {
        // Full red at half opacity gives about 128 in both alpha and red; without premultiplying,
        // red would stay at 255.
        using var svg = SvgRasterizer.Parse("""<svg xmlns="http://www.w3.org/2000/svg" width="4" height="4"><rect width="4" height="4" fill="#ff0000" fill-opacity="0.5"/></svg>""");
        var p = svg.Rasterize(4, 4);
        Assert.InRange(p[3], 126, 129);   // alpha one half
        Assert.InRange(p[0], 126, 129);   // red scaled by alpha
        Assert.Equal(0, p[1]);
    }

    [Fact]
    public void Keeps_the_drawing_aspect()
    {
        using var svg = SvgRasterizer.Parse("""<svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 200 100" width="200" height="100"><rect width="200" height="100"/></svg>""");
        Assert.Equal(2f, svg.Aspect, 2);
    }

    [Theory]
    [InlineData("")]
    [InlineData("not xml at all")]
    [InlineData("<svg xmlns=\"http://www.w3.org/2000/svg\"><rect")]
    public void Broken_text_is_a_format_error(string text)
    {
        Assert.Throws<FormatException>(() => SvgRasterizer.Parse(text));
    }
}
