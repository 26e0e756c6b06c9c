using System.Text.RegularExpressions;
using Corvalune.DevTools;
using Corvalune.Game.Tests.Support;
using Corvalune.Hosting;

namespace Corvalune.Game.Tests.Levels;

/// <summary>Every shipped level is winnable by its recorded dig, and its careless dig loses. The levels are the files in content/Map.</summary>
public class LevelSolutionTests
{
    static IEnumerable<int> LevelIds() =>
        Directory.GetFiles(Path.Combine(ContentLocator.Find(), "Map"), "Level_*.json")
            .Select(f => Regex.Match(Path.GetFileName(f), @"^Level_(\d+)\.json$"))
            .Where(m => m.Success)
            .Select(m => int.Parse(m.Groups[1].Value))
            .Order();

    public static TheoryData<int> Levels => new(LevelIds());

    public static TheoryData<int> LevelsWithCarelessDig => new(LevelIds().Where(id => LevelSolution.Load(id).Wrong.Count > 0));

    [Fact]
    public void The_level_list_is_read_from_the_files()
    {
        Assert.Contains(1, LevelIds());
        Assert.Equal(Enumerable.Range(1, LevelIds().Count()), LevelIds());
    }

    [Fact]
    public void EveryLevelShipsACarelessDig() =>
        Assert.Equal(LevelIds(), LevelIds().Where(id => LevelSolution.Load(id).Wrong.Count > 0));

    /// <summary>Run side by side in isolated games (<see cref="CatalogueChecks"/>); the same checks as one game at a time.</summary>
    [Theory]
    [MemberData(nameof(Levels))]
    public void RecordedSolutionWins(int level) => AssertPassed(CatalogueChecks.Replays(level), level, "strokes");

    static void AssertPassed(LevelCheckResult result, int level, string dig)
    {
        Assert.True(result.Failure == null, $"level {level}: {result.Failure}");
        var replay = result.Replays.SingleOrDefault(r => r.Dig == dig);
        Assert.True(replay != null, $"level {level}: the dig '{dig}' was not replayed");
        Assert.True(replay.Started, $"level {level}: " + string.Join("; ", replay.Problems));
        Assert.True(replay.Outcome == replay.Expected,
            $"level {level}: the {(dig == "strokes" ? "winning" : "careless")} dig {Describe(replay.Outcome)}; it must {(replay.Expected == ReplayOutcome.Win ? "win" : "lose")}");
        Assert.True(replay.Problems.Count == 0, $"level {level}: " + string.Join("; ", replay.Problems));
        Assert.True(replay.Errors.Count == 0, $"level {level}: the replay logged " + string.Join(" | ", replay.Errors));
    }

    static string Describe(ReplayOutcome outcome) => outcome switch
    {
        ReplayOutcome.Win => "won",
        ReplayOutcome.Lose => "lost",
        _ => $"reached no result within {LevelReplay.ResultSeconds} s",
    };

    /// <summary>
    /// The first levels of the goals beyond water, each built so that its start-to-goal drag does not
    /// win; from the probe's first level on every straight stroke is tried (StraightStrokeTests).
    /// </summary>
    public static TheoryData<int> PuzzleLevels => new(LevelIds().Where(id => id >= FirstPuzzleLevel && id < StraightStrokeProbe.FirstLevelWithoutSingleStroke));

    const int FirstPuzzleLevel = 6;

    [Theory]
    [MemberData(nameof(PuzzleLevels))]
    public void TheStraightDragFromStartToGoalDoesNotWin(int level)
    {
        var strokes = LevelSolution.Load(level).Strokes;
        var straight = new LevelSolution.Stroke(0.5f, 1.5f, [strokes[0].Points[0], strokes[^1].Points[^1]]);
        using var g = new TestGame();
        LevelReplay.Start(g.Host, level);
        LevelSolution.Play(g.Host, [straight]);
        Assert.NotEqual(ReplayOutcome.Win, LevelReplay.WaitForResult(g.Host, 15f));
    }

    [Theory]
    [MemberData(nameof(LevelsWithCarelessDig))]
    public void CarelessDigLoses(int level) => AssertPassed(CatalogueChecks.Replays(level), level, "wrong");
}
