/*
 * Runs a win and a loss scenario in the real window for 120 frames each and recognises the result
 * screen by colour, sampling small squares of the screenshot where the panel and the ribbon
 * belong.
 */
using SkiaSharp;

namespace Corvalune.Desktop.Tests.Window;

/// <summary>On the fixed frame step a short run reaches the result screen whatever the machine's speed.</summary>
public class ResultScreenTests : IDisposable
{
    readonly string _folder = Directory.CreateTempSubdirectory("corvalune-result-").FullName;

    static bool Cream(SKColor c) => c.Red > 230 && c.Green > 215 && c.Blue > 185;

    static bool Orange(SKColor c) => c.Red > 200 && c.Green < 175 && c.Blue < 110;

    /// <summary>
    /// Blue may fall at most 10 below red, which keeps warm tones out: (150, 140, 120) fails.
    /// </summary>
    static bool Grey(SKColor c) => c.Red < 200 && Math.Abs(c.Red - c.Green) < 30 && c.Blue + 10 >= c.Red;

    [WindowTheory]
    [InlineData("win", true)]
    [InlineData("lose", false)]
    public void The_result_screen_is_up_after_120_frames(string scenario, bool won)
    {
        string shot = Path.Combine(_folder, scenario + ".png");
        var run = WindowProgram.RunUnderXvfb(_folder, "--scenario", scenario, "--screenshot", shot, "--frames", "120");
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}:\n{run.Output}");
        var picture = new Screenshot(shot);

        Assert.True(picture.Share(80, 560, 6, Cream) > 0.8, "the result panel is not on screen");
        // Both cases sample the same spot. Radius 4 gives a 9 by 9 square, so at least 49 of its
        // 81 pixels must match.
        Assert.True(picture.Share(160, 195, 4, won ? Orange : Grey) > 0.6, $"the {(won ? "orange win" : "grey lose")} ribbon is not on screen");
    }

    public void Dispose()
    {
        // A failed delete is ignored so that cleanup cannot fail the test.
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }
}
