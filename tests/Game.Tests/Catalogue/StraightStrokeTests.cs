using Corvalune.DevTools;
using Corvalune.Hosting;
using Xunit.Abstractions;

namespace Corvalune.Game.Tests.Catalogue;

/// <summary>From level 11 on no shipped level is won by one straight drag, from level 31 on not by two.</summary>
public class StraightStrokeTests(ITestOutputHelper output)
{
    /// <summary>Pairs tried on each level from 31 on, on top of every single stroke.</summary>
    public const int PairsPerLevel = 10;

    public static TheoryData<int> Levels()
    {
        var data = new TheoryData<int>();
        foreach (var id in CatalogueLevels.Ids().Where(id => id >= StraightStrokeProbe.FirstLevelWithoutSingleStroke)) data.Add(id);
        return data;
    }

    [StrokeLevelsTheory]
    [MemberData(nameof(Levels))]
    public void No_straight_stroke_wins(int level)
    {
        var folder = Directory.CreateTempSubdirectory("corvalune-probe-");
        var trials = StraightStrokeProbe.TrialsFor(level, PairsPerLevel);
        StraightStrokeProbe.Report report;
        try { report = new StraightStrokeProbe().Probe(new HostOptions { ProfilePath = Path.Combine(folder.FullName, "profile.db") }, level, trials); }
        finally { folder.Delete(recursive: true); }

        output.WriteLine($"level {level}: {report.Trials.Count} tries, {report.Wins.Count()} won");
        Assert.Equal(trials.Count, report.Trials.Count);
        Assert.False(report.GaveIn, $"level {level} is won by: " + string.Join("; ", report.Wins.Select(t => string.Join(" then ", t.Strokes))));
    }
}
