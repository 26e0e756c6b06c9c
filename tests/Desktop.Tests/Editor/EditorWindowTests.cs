/*
 * Runs the desktop program in editor mode under Xvfb and judges it by its exit code, output and
 * saved screenshot, all kept in a temporary folder that Dispose removes.
 */
using Corvalune.Desktop.Tests.Window;

namespace Corvalune.Desktop.Tests.Editor;

public class EditorWindowTests : IDisposable
{
    readonly string _folder = Directory.CreateTempSubdirectory("corvalune-editor-window-").FullName;

    [WindowFact]
    public void The_editor_opens_a_level_in_a_wide_window_with_its_panels()
    {
        string shot = Path.Combine(_folder, "editor.png");
        // The frame limit ends the run by itself, and --screenshot is refused without it.
        var run = WindowProgram.RunUnderXvfb(_folder, "--editor", "2", "--fixed-step", "--screenshot", shot, "--frames", "10");

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}:\n{run.Output}");
        Assert.Contains("Editing", run.Output);
        var picture = new Screenshot(shot);
        Assert.Equal((1280, 900), (picture.Width, picture.Height));
        Assert.True(picture.DistinctColours > 50, $"looks blank: {picture.DistinctColours} colours");
        Assert.Equal(0, picture.Magenta);
        Assert.DoesNotContain("[ERROR]", run.Output);
    }

    public void Dispose()
    {
        // A folder that cannot be deleted must not fail the test.
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }
}
