namespace Corvalune.Desktop.Tests.Window;

/// <summary>
/// A test that opens the real window under a virtual X server; skipped, saying why, where xvfb-run
/// is missing, unless <see cref="RequireVariable"/> is set (CI), where a missing server fails it.
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public const string RequireVariable = "CORVALUNE_REQUIRE_WINDOW";

    public static bool Required => Environment.GetEnvironmentVariable(RequireVariable) is { Length: > 0 } v && v != "0";

    public WindowFactAttribute()
    {
        if (WindowProgram.XvfbRun == null && !Required)
            Skip = "xvfb-run is not installed (apt-get install xvfb xauth): the window tests need a virtual X server";
    }

    /// <summary>The test also drives the pointer with xdotool; skipped without it, failed without it in CI.</summary>
    public bool NeedsXdotool
    {
        get => _needsXdotool;
        set
        {
            _needsXdotool = value;
            if (value && WindowProgram.XdoTool == null && !Required && Skip == null)
                Skip = "xdotool is not installed (apt-get install xdotool): the test clicks into the window";
        }
    }

    bool _needsXdotool;
}
