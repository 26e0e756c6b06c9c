using System.Diagnostics;

namespace Corvalune.Desktop.Tests.Window;

/// <summary>Runs the built window program as a separate process, as a player would start it.</summary>
public static class WindowProgram
{
    public static readonly string? XvfbRun = FindOnPath("xvfb-run");

    /// <summary>The program next to these tests (the project reference copies it here).</summary>
    static string ProgramPath => Path.Combine(AppContext.BaseDirectory, "Corvalune.dll");

    public sealed record Result(int ExitCode, string Output);

    /// <summary>
    /// Runs under a virtual X server with the user's data folder (profile, log) in <paramref name="dataHome"/>,
    /// on the fixed 1/60 s frame step so what frame N shows does not depend on the machine's speed.
    /// </summary>
    public static Result RunUnderXvfb(string dataHome, params string[] args)
    {
        var start = new ProcessStartInfo(XvfbRun ?? throw new InvalidOperationException(
            $"xvfb-run is not installed but {WindowFactAttribute.RequireVariable} asks for the window tests (apt-get install xvfb xauth)"));
        start.Environment["XDG_DATA_HOME"] = dataHome;
        foreach (var a in new[] { "-a", "-s", "-screen 0 1280x1024x24", "dotnet", ProgramPath, "--fixed-step" }.Concat(args)) start.ArgumentList.Add(a);
        return Run(start);
    }

    public static readonly string? XdoTool = FindOnPath("xdotool");

    /// <summary>
    /// Like <see cref="RunUnderXvfb"/>, and once the game's log file holds <paramref name="whenLogged"/>
    /// (a moment in game time, so the machine's speed does not matter) clicks once at window pixel
    /// (<paramref name="x"/>, <paramref name="y"/>): press and release at once, as a touchpad tap does.
    /// </summary>
    public static Result RunUnderXvfbAndClick(string dataHome, int x, int y, string whenLogged, params string[] args)
    {
        var start = new ProcessStartInfo(XvfbRun ?? throw new InvalidOperationException("xvfb-run is not installed"));
        start.Environment["XDG_DATA_HOME"] = dataHome;
        const string script = "dotnet \"$0\" \"$@\" & pid=$!; " +
            "for i in $(seq 1 900); do grep -qF \"$CLICK_WHEN\" \"$XDG_DATA_HOME/corvalune/corvalune.log\" 2>/dev/null && break; sleep 0.1; done; " +
            "wid=$(xdotool search --name Corvalune | head -n 1); " +
            "xdotool mousemove --window \"$wid\" \"$CLICK_X\" \"$CLICK_Y\" click 1; wait $pid";
        start.Environment["CLICK_WHEN"] = whenLogged;
        start.Environment["CLICK_X"] = x.ToString(System.Globalization.CultureInfo.InvariantCulture);
        start.Environment["CLICK_Y"] = y.ToString(System.Globalization.CultureInfo.InvariantCulture);
        foreach (var a in new[] { "-a", "-s", "-screen 0 1280x1024x24", "sh", "-c", script, ProgramPath, "--fixed-step" }.Concat(args)) start.ArgumentList.Add(a);
        return Run(start);
    }

    /// <summary>Runs with no display at all (both display variables removed).</summary>
    public static Result RunWithoutDisplay(params string[] args)
    {
        var start = new ProcessStartInfo("dotnet");
        start.ArgumentList.Add(ProgramPath);
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment.Remove("DISPLAY");
        start.Environment.Remove("WAYLAND_DISPLAY");
        return Run(start);
    }

    static Result Run(ProcessStartInfo start)
    {
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        start.RedirectStandardInput = true;
        using var process = Process.Start(start)!;
        process.StandardInput.Close();
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(120)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("the window program did not exit within 120 s");
        }
        return new Result(process.ExitCode, stdout.Result + stderr.Result);
    }

    static string? FindOnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Select(dir => Path.Combine(dir, name))
            .FirstOrDefault(File.Exists);
}
