namespace Corvalune.Desktop.Tests.Window;

/// <summary>A test that opens the real window under a virtual X server; skipped, saying why, where xvfb-run is missing.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (WindowProgram.XvfbRun == null)
            Skip = "xvfb-run is not installed (apt-get install xvfb xauth): the window tests need a virtual X server";
    }
}
