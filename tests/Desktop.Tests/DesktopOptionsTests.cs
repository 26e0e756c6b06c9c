/*
 * Checks how DesktopOptions.Parse turns an argument array into an options value: the defaults, the
 * switches with their values, and the exact wording of its errors. The tests call Parse on literal
 * arrays or search HelpText, and share no state. Bad input must surface as a FormatException whose
 * message is compared whole, so rewording an error means updating its expected text here too.
 */
namespace Corvalune.Desktop.Tests;

public class DesktopOptionsTests
{
    [Fact]
    public void Defaults_to_a_portrait_window_that_runs_until_closed()
    {
        var o = DesktopOptions.Parse([]);
        Assert.Equal((540, 960), (o.Width, o.Height));
        // Zero stands for no frame limit. It can only come from leaving --frames out, because an
        // explicit "--frames 0" is rejected as not positive.
        Assert.Equal(0, o.Frames);
        Assert.Null(o.ScreenshotPath);
    }

    [Fact]
    public void Reads_every_option()
    {
        var o = DesktopOptions.Parse(["--windowed", "720", "1280", "--screenshot", "/tmp/a b.png", "--frames", "120", "--content", "c", "--demo", "--unpaced", "--stats"]);
        // The whole value is compared, so an option not listed here must still have its default
        // after parsing.
        Assert.Equal(new DesktopOptions
        {
            Width = 720, Height = 1280, ScreenshotPath = "/tmp/a b.png", Frames = 120, ContentRoot = "c", Demo = true, Unpaced = true, Stats = true,
        }, o);
    }

    /// <summary>
    /// The first string of each row binds to reason and the rest are gathered into args. With
    /// "--windowed 720" the width is taken and the error names H, the value still missing.
    /// </summary>
    [Theory]
    [InlineData("unknown argument '--fast'", "--fast")]
    [InlineData("--windowed H needs a value", "--windowed", "720")]
    [InlineData("--windowed W: 'wide' is not a positive whole number", "--windowed", "wide", "10")]
    [InlineData("--frames: '0' is not a positive whole number", "--frames", "0")]
    [InlineData("--frames: '-5' is not a positive whole number", "--frames", "-5")]
    [InlineData("--screenshot needs a value", "--screenshot")]
    [InlineData("--screenshot needs --frames N", "--screenshot", "x.png")]
    public void Rejects_a_bad_command_line_with_the_reason(string reason, params string[] args)
    {
        var ex = Assert.Throws<FormatException>(() => DesktopOptions.Parse(args));
        Assert.Equal(reason, ex.Message);
    }

    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    public void Help_is_an_option_not_an_error(string flag) => Assert.True(DesktopOptions.Parse([flag]).Help);

    [Fact]
    public void Reads_the_developer_tool_options()
    {
        var o = DesktopOptions.Parse(["--check-content", "--fixed-step"]);
        Assert.True(o.CheckContent);
        Assert.True(o.FixedStep);
    }

    [Fact]
    public void The_help_text_names_every_useful_option()
    {
        foreach (var option in new[] { "--dev", "--check-content", "--scenario", "--screenshot", "--frames", "--fixed-step", "dotnet run --project src/Desktop -- " })
            Assert.Contains(option, DesktopOptions.HelpText);
    }

    /// <summary>
    /// The level number is optional: "--editor --dev" must leave it null instead of trying to read
    /// "--dev" as a number.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--editor" }, null)]
    [InlineData(new[] { "--editor", "7" }, 7)]
    [InlineData(new[] { "--editor", "--dev" }, null)]
    public void Reads_the_editor_and_its_level(string[] args, int? level)
    {
        var o = DesktopOptions.Parse(args);
        Assert.True(o.Editor);
        Assert.Equal(level, o.EditorLevel);
    }

    [Fact]
    public void Reads_the_level_files_to_format()
    {
        // File names are collected up to the next option, so "--dev" ends the list and is not a
        // third file.
        Assert.Equal(["a.json", "b c.json"], DesktopOptions.Parse(["--format-level", "a.json", "b c.json", "--dev"]).FormatLevels);
        Assert.Equal("--format-level needs one or more level files", Assert.Throws<FormatException>(() => DesktopOptions.Parse(["--format-level"])).Message);
        Assert.Equal("--editor N: '0' is not a positive whole number", Assert.Throws<FormatException>(() => DesktopOptions.Parse(["--editor", "0"])).Message);
    }
}
