using System.Text.Json.Nodes;
using Corvalune.DevTools;
using Corvalune.Hosting;
using Xunit.Abstractions;

namespace Corvalune.Game.Tests.Catalogue;

/// <summary>The probe itself, on two fixture levels: one a straight drag wins, one that none can.</summary>
public class StraightStrokeProbeTests(ITestOutputHelper output)
{
    /// <summary>The first level with a rock shelf across the whole width between the sand and the fish.</summary>
    static JsonNode Sealed()
    {
        var level = FixtureContent.FirstLevel();
        var rock = level["children"]!.AsArray().First(c => (string?)c!["name"] == "Rock")!;
        var outlines = rock["components"]![0]!["outlines"]!.AsArray();
        outlines.Add(JsonNode.Parse("[[-5.2, -5.8], [5.2, -5.8], [5.2, -5.2], [-5.2, -5.2]]"));
        return level;
    }

    [Fact]
    public void A_level_a_straight_drag_wins_gives_in_and_a_sealed_one_does_not()
    {
        using var content = new FixtureContent();
        content.Write(1, FixtureContent.FirstLevel());
        content.Write(2, Sealed());
        var options = new HostOptions { ProfilePath = content.ProfilePath, ContentRoot = content.Root };
        var probe = new StraightStrokeProbe();
        var strokes = StraightStrokeProbe.SingleStrokes().Select(s => new[] { s }).ToList();

        var open = probe.Probe(options, 1, strokes);
        var closed = probe.Probe(options, 2, strokes);

        foreach (var e in open.Errors.Concat(closed.Errors)) output.WriteLine(e);
        output.WriteLine($"open level: {open.Wins.Count()} of {open.Trials.Count} strokes win; sealed level: {closed.Wins.Count()}");
        Assert.Empty(open.Errors);
        Assert.Empty(closed.Errors);
        Assert.Equal(strokes.Count, open.Trials.Count);
        Assert.Equal(strokes.Count, closed.Trials.Count);
        Assert.True(open.GaveIn);
        // The straight drag down the middle is the level's own solution.
        Assert.Contains(open.Wins, t => t.Strokes[0] == new StraightStrokeProbe.Stroke(new(0.5f, 0.2f), new(0.5f, 0.95f)));
        Assert.False(closed.GaveIn);
    }

    [Fact]
    public void The_trials_grow_with_the_level_and_the_pairs_are_the_same_every_run()
    {
        int singles = StraightStrokeProbe.SingleStrokes().Count;
        Assert.Empty(StraightStrokeProbe.TrialsFor(10, 12));
        Assert.Equal(singles, StraightStrokeProbe.TrialsFor(11, 12).Count);
        Assert.Equal(singles, StraightStrokeProbe.TrialsFor(30, 12).Count);
        var at31 = StraightStrokeProbe.TrialsFor(31, 12);
        Assert.Equal(singles + 12, at31.Count);
        Assert.All(at31.Skip(singles), pair => Assert.NotEqual(pair[0], pair[1]));
        Assert.Equal(StraightStrokeProbe.StrokePairs(12, 31).SelectMany(p => p), StraightStrokeProbe.StrokePairs(12, 31).SelectMany(p => p));
        Assert.Equal(12, StraightStrokeProbe.StrokePairs(12, 31).Select(p => (p[0], p[1])).Distinct().Count());
    }
}
