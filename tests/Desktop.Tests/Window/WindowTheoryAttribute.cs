namespace Corvalune.Desktop.Tests.Window;

/// <summary>A table of window cases; skipped like <see cref="WindowFactAttribute"/>.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (WindowProgram.XvfbRun == null && !WindowFactAttribute.Required)
            Skip = "xvfb-run is not installed (apt-get install xvfb xauth): the window tests need a virtual X server";
    }
}
