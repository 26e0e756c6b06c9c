using SkiaSharp;

namespace Corvalune.Desktop.Tests.Window;

/// <summary>Level 5 with its water, lava and poison opened: each liquid shows its own colour where it collects.</summary>
public class LiquidColourTests : IDisposable
{
    readonly string _folder = Directory.CreateTempSubdirectory("corvalune-liquids-").FullName;

    // The default 540 × 960 window shows the 11.25 × 20 unit view at 48 pixels a unit.
    static (int X, int Y) Pixel(float x, float y) => ((int)((x + 5.625f) * 48f), (int)((10f - y) * 48f));

    static bool Water(SKColor c) => c.Blue > 150 && c.Blue > c.Red + 60;

    static bool Lava(SKColor c) => c.Red > 200 && c.Red > c.Green + 70 && c.Blue < 110;

    static bool Poison(SKColor c) => c.Green > c.Red + 25 && c.Green > c.Blue + 25;

    [WindowFact]
    public void Water_lava_and_poison_each_show_their_colour_where_they_collect()
    {
        string shot = Path.Combine(_folder, "liquids.png");
        var run = WindowProgram.RunUnderXvfb(_folder, "--scenario", "liquids", "--screenshot", shot, "--frames", "300");
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}:\n{run.Output}");
        var picture = new Screenshot(shot);

        var (wx, wy) = Pixel(-1.3f, -3.3f);   // bottom of the channel under the water
        var (lx, ly) = Pixel(2.7f, 0.2f);     // bottom of the short channel under the lava
        var (px, py) = Pixel(-3.05f, -3.9f);  // foot of the cut into the poison pocket
        Assert.True(picture.Share(wx, wy, 6, Water) > 0.5, "no water at the foot of its channel");
        Assert.True(picture.Share(lx, ly, 6, Lava) > 0.5, "no lava at the foot of its channel");
        Assert.True(picture.Share(px, py, 6, Poison) > 0.5, "no poison at the foot of its cut");
        Assert.True(picture.Share(Pixel(0f, -2f).X, Pixel(0f, -2f).Y, 6, c => Water(c) || Lava(c) || Poison(c)) < 0.1, "liquid shows inside solid sand");
    }

    public void Dispose()
    {
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }
}
