namespace Corvalune.Desktop;

/// <summary>The window program's command line.</summary>
public sealed record DesktopOptions
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    public int Width { get; init; } = DefaultWidth;

    public int Height { get; init; } = DefaultHeight;

    /// <summary>Where to save a screenshot before exiting; needs <see cref="Frames"/>.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Frames to run before exiting (0 = until the window closes).</summary>
    public int Frames { get; init; }

    /// <summary>The content folder to use instead of the one found beside the program.</summary>
    public string? ContentRoot { get; init; }

    /// <summary>Draw the built-in showcase scene instead of the game.</summary>
    public bool Demo { get; init; }

    /// <summary>A development build: the game offers its developer panel and overlays.</summary>
    public bool Development { get; init; }

    /// <summary>Plays the game to one screen (see <see cref="Dev.ScreenScenario.Names"/>) for a look or a screenshot.</summary>
    public string? Scenario { get; init; }

    /// <summary>Run as fast as possible instead of at 60 fps / VSync, for measuring.</summary>
    public bool Unpaced { get; init; }

    /// <summary>Print frame-time and texture-memory figures at exit.</summary>
    public bool Stats { get; init; }

    /// <summary>Open the level editor instead of the game.</summary>
    public bool Editor { get; init; }

    /// <summary>The level id the editor opens; null for a new level.</summary>
    public int? EditorLevel { get; init; }

    /// <summary>Level files to rewrite in the readable layout, with no window.</summary>
    public IReadOnlyList<string> FormatLevels { get; init; } = [];

    /// <summary>Print the options and exit.</summary>
    public bool Help { get; init; }

    /// <summary>Check every content file and level without opening a window; the exit code says whether it passed.</summary>
    public bool CheckContent { get; init; }

    /// <summary>With <see cref="CheckContent"/>: the levels to check and play (null for all).</summary>
    public IReadOnlySet<int>? CheckLevels { get; init; }

    /// <summary>With <see cref="CheckContent"/>: also try the straight strokes no level from 11 on may be won by.</summary>
    public bool CheckStrokes { get; init; }

    /// <summary>Every frame advances the game by exactly 1/60 s whatever the wall clock says, so a run looks the same on any machine.</summary>
    public bool FixedStep { get; init; }

    public static readonly string Usage =
        $"usage: Corvalune [--windowed W H] [--screenshot PATH --frames N] [--frames N] [--fixed-step] [--content DIR] [--demo] [--dev] [--scenario {string.Join('|', Dev.ScreenScenario.Names)}|levelN] [--unpaced] [--stats] [--check-content [--levels 37-48] [--probe]] [--editor [N]] [--format-level PATH...] [--help]";

    /// <summary>What --help prints.</summary>
    public static string HelpText => Usage + """


        With dotnet run, put the options after --:  dotnet run --project src/Desktop -- --dev

          --dev                   development build: F2 opens the developer panel; frame time, screenshot (Space),
                                  scene buttons on the overlay; changed content files are picked up on the next level;
                                  F4 opens the level editor on the level being played
          --check-content         check every template, level and recorded solution (no window); exit code 1 on a problem
          --levels LIST           with --check-content: check and play only these levels, e.g. 37-48 or 5,7,40-42
          --probe                 with --check-content: also try the straight drags no level from 11 on may give in to
          --editor [N]            open the level editor on level N (a new level without N)
          --format-level PATH...  rewrite level files in the readable layout (no window)
          --scenario NAME         play to one screen for a look (the names are in the usage line above)
          --screenshot PATH       save the window to PATH after --frames N frames, then exit
          --frames N              run N frames, then exit
          --fixed-step            each frame advances the game by exactly 1/60 s (screenshots and tests)
          --windowed W H          window size in pixels (default 540 960)
          --content DIR           use another content folder
          --demo                  the built-in showcase scene instead of the game
          --unpaced               run as fast as possible instead of 60 fps
          --stats                 print frame-time and memory figures at exit
          --help                  this text
        """;

    /// <summary>Parses the arguments; a bad command line throws <see cref="FormatException"/> with the reason.</summary>
    public static DesktopOptions Parse(IReadOnlyList<string> args)
    {
        var o = new DesktopOptions();
        for (int i = 0; i < args.Count; i++)
        {
            switch (args[i])
            {
                case "--windowed":
                    o = o with { Width = Positive(args, ++i, "--windowed W"), Height = Positive(args, ++i, "--windowed H") };
                    break;
                case "--screenshot":
                    o = o with { ScreenshotPath = Value(args, ++i, "--screenshot") };
                    break;
                case "--frames":
                    o = o with { Frames = Positive(args, ++i, "--frames") };
                    break;
                case "--content":
                    o = o with { ContentRoot = Value(args, ++i, "--content") };
                    break;
                case "--demo": o = o with { Demo = true }; break;
                case "--dev": o = o with { Development = true }; break;
                case "--scenario":
                    var scenario = Value(args, ++i, "--scenario");
                    o = Dev.ScreenScenario.IsKnown(scenario) ? o with { Scenario = scenario } : throw new FormatException($"--scenario: '{scenario}' is not one of {string.Join(", ", Dev.ScreenScenario.Names)} or levelN");
                    break;
                case "--unpaced": o = o with { Unpaced = true }; break;
                case "--stats": o = o with { Stats = true }; break;
                case "--editor":
                    o = o with { Editor = true };
                    if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
                        o = o with { EditorLevel = Positive(args, ++i, "--editor N") };
                    break;
                case "--format-level":
                    var files = new List<string>();
                    while (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) files.Add(args[++i]);
                    o = files.Count > 0 ? o with { FormatLevels = files } : throw new FormatException("--format-level needs one or more level files");
                    break;
                case "--help" or "-h": o = o with { Help = true }; break;
                case "--check-content": o = o with { CheckContent = true }; break;
                case "--probe": o = o with { CheckStrokes = true }; break;
                case "--levels":
                    var list = Value(args, ++i, "--levels");
                    try { o = o with { CheckLevels = Corvalune.DevTools.LevelSelection.Parse(list) }; }
                    catch (FormatException ex) { throw new FormatException($"--levels: {ex.Message}"); }
                    break;
                case "--fixed-step": o = o with { FixedStep = true }; break;
                default: throw new FormatException($"unknown argument '{args[i]}'");
            }
        }
        if ((o.CheckLevels != null || o.CheckStrokes) && !o.CheckContent)
            throw new FormatException($"{(o.CheckLevels != null ? "--levels" : "--probe")} goes with --check-content");
        if (o.ScreenshotPath != null && o.Frames == 0)
            throw new FormatException("--screenshot needs --frames N");
        return o;
    }

    static string Value(IReadOnlyList<string> args, int i, string what) =>
        i < args.Count ? args[i] : throw new FormatException($"{what} needs a value");

    static int Positive(IReadOnlyList<string> args, int i, string what)
    {
        var text = Value(args, i, what);
        return int.TryParse(text, out int n) && n > 0 ? n : throw new FormatException($"{what}: '{text}' is not a positive whole number");
    }
}
