using SkiaSharp;

namespace Corvalune.Desktop.Tests.Window;

/// <summary>A click whose press and release arrive together (a touchpad tap, xdotool) still presses the button under it.</summary>
public class ClickTests : IDisposable
{
    readonly string _folder = Directory.CreateTempSubdirectory("corvalune-click-").FullName;

    static bool Green(SKColor c) => c.Green > 150 && c.Green > c.Red + 60 && c.Green > c.Blue + 40;

    static bool ButtonBlue(SKColor c) => c.Blue > 180 && c.Red < 120;

    [WindowFact(NeedsXdotool = true)]
    public void A_tap_on_play_starts_the_level()
    {
        Assert.True(WindowProgram.XdoTool != null, "xdotool is not installed (apt-get install xdotool)");
        string shot = Path.Combine(_folder, "tap.png");

        // Play sits at (270, 740) in the default 540 × 960 window. The click comes once the rewarded
        // video has loaded, a few seconds of game time after start, when the home screen is long up.
        var run = WindowProgram.RunUnderXvfbAndClick(_folder, 270, 740, "Ad Reward is loaded!", "--screenshot", shot, "--frames", "420");

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}:\n{run.Output}");
        var picture = new Screenshot(shot);
        Assert.True(picture.Share(270, 740, 8, Green) < 0.1, "the home screen's Play button is still up: the tap was lost");
        Assert.True(picture.Share(32, 38, 3, ButtonBlue) > 0.5, "the in-game home button is not on screen");
    }

    public void Dispose()
    {
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }
}
