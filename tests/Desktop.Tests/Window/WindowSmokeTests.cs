/*
 * Starts the built program as a separate process and judges it from outside, by exit code, printed
 * text, files left behind and the colours of a saved screenshot. Tests marked WindowFact run it
 * under a virtual X server, while the plain Fact ones remove the display variables and so cover
 * the paths that need no window. Each test works in its own temporary folder, which also serves as
 * the data folder in the windowed runs and holds any altered copy of the content.
 */
using Corvalune.Hosting;

namespace Corvalune.Desktop.Tests.Window;

public class WindowSmokeTests : IDisposable
{
    readonly string _folder = Directory.CreateTempSubdirectory("corvalune-window-").FullName;

    [WindowFact]
    public void The_window_draws_a_real_picture_and_saves_it_where_asked()
    {
        // The test never creates "nested", so the program has to make the missing folder itself.
        string shot = Path.Combine(_folder, "nested", "shot.png");
        var run = WindowProgram.RunUnderXvfb(_folder, "--demo", "--screenshot", shot, "--frames", "120");

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}:\n{run.Output}");
        Assert.True(File.Exists(shot), run.Output);
        var picture = new Screenshot(shot);
        Assert.Equal((540, 960), (picture.Width, picture.Height));
        // A picture of one flat colour would give 1 distinct colour and a commonest share of 1.
        // Colours are counted coarsely on every third pixel, so these are loose bounds, not an
        // image comparison.
        Assert.True(picture.DistinctColours > 50 && picture.CommonestShare < 0.9,
            $"looks blank: {picture.DistinctColours} colours, commonest {picture.CommonestShare:P0}");
        Assert.Equal(0, picture.Magenta);
        Assert.DoesNotContain("[ERROR]", run.Output);
    }

    /// <summary>A private copy of the content's art and fonts that a test may break.</summary>
    string CopyContent(params string[] folders)
    {
        string content = Path.Combine(_folder, "content");
        foreach (var folder in folders)
        {
            Directory.CreateDirectory(Path.Combine(content, folder));
            // Copies only the files directly in each folder, and File.Copy throws if the target
            // exists, so name a folder once per test. Folders not named are absent from the copy,
            // which the font test relies on.
            foreach (var file in Directory.GetFiles(Path.Combine(ContentLocator.Find(), folder)))
                File.Copy(file, Path.Combine(content, folder, Path.GetFileName(file)));
        }
        return content;
    }

    [WindowFact]
    public void The_game_starts_in_the_window_and_keeps_its_profile_in_the_data_folder()
    {
        string shot = Path.Combine(_folder, "game.png");
        // Without --demo the game itself starts; 90 fixed steps of 1/60 s are 1.5 s of game time.
        var run = WindowProgram.RunUnderXvfb(_folder, "--screenshot", shot, "--frames", "90");

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}:\n{run.Output}");
        var picture = new Screenshot(shot);
        Assert.True(picture.DistinctColours > 20 && picture.CommonestShare < 0.95,
            $"looks blank: {picture.DistinctColours} colours, commonest {picture.CommonestShare:P0}");
        Assert.True(File.Exists(Path.Combine(_folder, "corvalune", "profile.db")), run.Output);
        Assert.True(File.Exists(Path.Combine(_folder, "corvalune", "corvalune.log")), run.Output);
        // Without a sound card the terminal says so once, not in dozens of device messages.
        Assert.DoesNotContain("ALSA lib", run.Output);
        Assert.DoesNotContain("WARNING: AUDIO", run.Output);
        // Counts lines in stdout and stderr together; none is fine too, as on a machine with
        // working sound.
        Assert.True(run.Output.Split('\n').Count(l => l.Contains("audio", StringComparison.OrdinalIgnoreCase)) <= 1, run.Output);
    }

    [WindowFact]
    public void A_broken_sprite_is_reported_once_and_drawn_as_a_placeholder()
    {
        string content = CopyContent("sprites", "fonts");
        // Cuts the SVG off inside its g tag, so the file is present but cannot be parsed. Only the
        // private copy is overwritten.
        File.WriteAllText(Path.Combine(content, "sprites", "fish_1.svg"), "<svg xmlns=\"http://www.w3.org/2000/svg\"><g");
        string shot = Path.Combine(_folder, "broken.png");

        var run = WindowProgram.RunUnderXvfb(_folder, "--demo", "--content", content, "--screenshot", shot, "--frames", "30");

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}:\n{run.Output}");
        var errors = run.Output.Split('\n').Where(l => l.Contains("[ERROR]")).ToList();
        // The sprite is on screen over 30 frames, so an error logged on every draw would fail
        // here.
        var only = Assert.Single(errors);
        Assert.Contains("Sprite 'fish_1'", only);
        Assert.Contains("fish_1.svg", only);
        // The demo's button covers most of the checker; what shows is about 800 pixels, 90 samples.
        Assert.True(new Screenshot(shot).Magenta > 50, "the placeholder checker is not on screen");
    }

    [WindowFact]
    public void Missing_fonts_are_reported_and_the_built_in_font_is_used()
    {
        // With only the sprites copied there is no fonts folder, yet the run must still exit with
        // 0 and save its picture.
        string content = CopyContent("sprites");
        string shot = Path.Combine(_folder, "nofont.png");

        var run = WindowProgram.RunUnderXvfb(_folder, "--demo", "--content", content, "--screenshot", shot, "--frames", "5");

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}:\n{run.Output}");
        var errors = run.Output.Split('\n').Where(l => l.Contains("[ERROR]")).ToList();
        Assert.Equal(2, errors.Count);
        Assert.All(errors, e => Assert.Contains("file not found; using the built-in font", e));
        Assert.True(File.Exists(shot));
    }

    [Fact]
    public void Without_a_display_it_says_so_and_exits_with_code_2()
    {
        var run = WindowProgram.RunWithoutDisplay("--demo", "--frames", "1");

        Assert.Equal(2, run.ExitCode);
        // Output is stdout followed by stderr, so nothing else may be printed ahead of this
        // message.
        Assert.StartsWith("Corvalune needs a display: ", run.Output.Trim());
    }

    [Fact]
    public void A_bad_command_line_prints_the_usage_and_exits_with_code_1()
    {
        var run = WindowProgram.RunWithoutDisplay("--frames", "many");

        // There is no display here either, yet the code is 1 and not 2: the arguments must be
        // rejected before a window is tried.
        Assert.Equal(1, run.ExitCode);
        Assert.Contains("--frames: 'many' is not a positive whole number", run.Output);
        Assert.Contains("usage: Corvalune", run.Output);
    }

    [Fact]
    public void Help_prints_the_options_and_needs_no_display()
    {
        var run = WindowProgram.RunWithoutDisplay("--help");

        // Asking for help counts as success, unlike the usage text printed after a bad argument,
        // which comes with code 1.
        Assert.Equal(0, run.ExitCode);
        Assert.Contains("--check-content", run.Output);
        Assert.DoesNotContain("unknown argument", run.Output);
    }

    [Fact]
    public void The_content_check_runs_without_a_display_and_passes_on_the_shipped_content()
    {
        // Every file is loaded and checked; two levels are played, the checker's own stage in CI plays them all.
        var run = WindowProgram.RunWithoutDisplay("--check-content", "--levels", "1-2");

        Assert.True(run.ExitCode == 0, run.Output);
        Assert.Contains("Content check passed", run.Output);
        Assert.Contains("winning dig … won", run.Output);
    }

    [Fact]
    public void The_content_check_fails_with_exit_code_1_on_a_broken_level()
    {
        string content = CopyContent("Map", "Liquids", "Characters", "Config", "Fx", "sprites");
        // Changes only the case of one letter, so the check must compare tags case-sensitively.
        // Replace does nothing if the file has no Trap_Lava, and the test would then fail for want
        // of an error; keep the two in step.
        File.WriteAllText(Path.Combine(content, "Liquids", "Lava.json"), File.ReadAllText(Path.Combine(content, "Liquids", "Lava.json")).Replace("Trap_Lava", "Trap_lava"));

        var run = WindowProgram.RunWithoutDisplay("--check-content", "--levels", "1", "--content", content);

        Assert.Equal(1, run.ExitCode);
        Assert.Contains("content/Liquids/Lava.json: field 'tag': unknown tag 'Trap_lava'", run.Output);
        Assert.Contains("Content check FAILED", run.Output);
    }

    /// <summary>
    /// xUnit builds a new instance for each test and disposes it afterwards, so no test sees
    /// another's files.
    /// </summary>
    public void Dispose() => Directory.Delete(_folder, recursive: true);
}
