using Corvalune.DevTools;
using Corvalune.Game.Tests.Support;
using Xunit.Abstractions;

namespace Corvalune.Game.Tests.Catalogue;

/// <summary>
/// From level 11 on no shipped level is won by one straight drag, from level 31 on not by two. The
/// levels are probed side by side in isolated games (<see cref="CatalogueChecks"/>).
/// </summary>
public class StraightStrokeTests(ITestOutputHelper output)
{
    /// <summary>Pairs tried on each level from 31 on, on top of every single stroke.</summary>
    public const int PairsPerLevel = StraightStrokeProbe.DefaultPairs;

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
        var result = CatalogueChecks.Probe(level);
        Assert.True(result.Failure == null, $"level {level}: {result.Failure}");
        var probe = result.Probe!;
        output.WriteLine($"level {level}: {probe.Tried} tries, {probe.Wins.Count} won");
        Assert.True(probe.Errors.Count == 0, $"level {level}: the probe logged " + string.Join(" | ", probe.Errors));
        Assert.Equal(StraightStrokeProbe.TrialsFor(level, PairsPerLevel).Count, probe.Planned);
        Assert.True(probe.Tried == probe.Planned, $"level {level}: only {probe.Tried} of {probe.Planned} straight-stroke tries were played");
        Assert.True(probe.Wins.Count == 0, $"level {level} is won by: " + string.Join("; ", probe.Wins));
    }
}
