/*
 * Tests the straight-stroke probe itself, apart from the shipped levels. Levels are written to a
 * temporary content folder as JSON trees, then probed either through LevelCheck, which plays each
 * request in an isolated game, or by calling the probe directly with a chosen trial. A level that
 * opens to a straight drag must report wins and a sealed one none, with the full count of strokes
 * played on both. The last test checks only the planning of trials, without any content.
 */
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
        // The shelf is appended to the Rock node's first component as a bar 10.4 wide and 0.6
        // high, from x -5.2 to 5.2 and y -5.8 to -5.2.
        var level = FixtureContent.FirstLevel();
        var rock = level["children"]!.AsArray().First(c => (string?)c!["name"] == "Rock")!;
        var outlines = rock["components"]![0]!["outlines"]!.AsArray();
        outlines.Add(JsonNode.Parse("[[-5.2, -5.8], [5.2, -5.8], [5.2, -5.2], [-5.2, -5.2]]"));
        return level;
    }

    /// <summary>Both fixture levels are probed at once, each in an isolated game, as the shipped ones are.</summary>
    [Fact]
    public void A_level_a_straight_drag_wins_gives_in_and_a_sealed_one_does_not()
    {
        // The open fixture sits at the first id the rule covers and the sealed one right after it,
        // with filler levels below so the ids run from 1 without a gap.
        const int Open = StraightStrokeProbe.FirstLevelWithoutSingleStroke, Closed = Open + 1;
        using var content = new FixtureContent();
        for (int id = 1; id < Open; id++) content.Write(id, FixtureContent.FirstLevel());
        content.Write(Open, FixtureContent.FirstLevel());
        content.Write(Closed, Sealed());
        int singles = StraightStrokeProbe.SingleStrokes().Count;

        var results = LevelCheck.RunIsolated(
            [new LevelCheckRequest { ContentRoot = content.Root, Level = Open, Probe = true }, new LevelCheckRequest { ContentRoot = content.Root, Level = Closed, Probe = true }],
            new IsolatedGames { Workers = 2 });

        // Failure is checked first because the lines below dereference Probe, and its message is
        // shown if a game failed.
        Assert.All(results, r => Assert.True(r.Failure == null, r.Failure));
        var (open, closed) = (results[0].Probe!, results[1].Probe!);
        foreach (var e in open.Errors.Concat(closed.Errors).Append(results[0].Failure).Append(results[1].Failure).OfType<string>()) output.WriteLine(e);
        output.WriteLine($"open level: {open.Wins.Count} of {open.Tried} strokes win; sealed level: {closed.Wins.Count}");
        Assert.Equal((Open, Closed), (results[0].Level, results[1].Level));
        Assert.Empty(open.Errors);
        Assert.Empty(closed.Errors);
        // Tried must equal Planned on both levels, or an empty list of wins could merely mean that
        // strokes were never played.
        Assert.Equal((singles, singles), (open.Planned, open.Tried));
        Assert.Equal((singles, singles), (closed.Planned, closed.Tried));
        Assert.NotEmpty(open.Wins);
        // The straight drag down the middle is the level's own solution.
        Assert.Contains(new StraightStrokeProbe.Stroke(new(0.5f, 0.2f), new(0.5f, 0.95f)).ToString(), open.Wins);
        Assert.Empty(closed.Wins);
    }

    [Fact]
    public void Strokes_tried_on_a_level_the_game_does_not_load_are_no_pass()
    {
        using var content = new FixtureContent();
        content.Write(1, FixtureContent.FirstLevel());
        var options = new HostOptions { ProfilePath = content.ProfilePath, ContentRoot = content.Root };

        // Only level 1 exists here, so asking for level 5 must leave no trials and an error, which
        // keeps "nothing won" from being read as a pass.
        var report = new StraightStrokeProbe().Probe(options, 5, [[StraightStrokeProbe.SingleStrokes()[0]]]);

        Assert.Empty(report.Trials);
        Assert.Contains(report.Errors, e => e.StartsWith("level 5 ", StringComparison.Ordinal));
    }

    [Fact]
    public void The_trials_grow_with_the_level_and_the_pairs_are_the_same_every_run()
    {
        // With 12 pairs asked for, level 10 gets no trials, levels 11 and 30 get the single
        // strokes, and level 31 gets the singles followed by 12 pairs.
        int singles = StraightStrokeProbe.SingleStrokes().Count;
        Assert.Empty(StraightStrokeProbe.TrialsFor(10, 12));
        Assert.Equal(singles, StraightStrokeProbe.TrialsFor(11, 12).Count);
        Assert.Equal(singles, StraightStrokeProbe.TrialsFor(30, 12).Count);
        var at31 = StraightStrokeProbe.TrialsFor(31, 12);
        Assert.Equal(singles + 12, at31.Count);
        Assert.All(at31.Skip(singles), pair => Assert.NotEqual(pair[0], pair[1]));
        Assert.Equal(StraightStrokeProbe.StrokePairs(12, 31).SelectMany(p => p), StraightStrokeProbe.StrokePairs(12, 31).SelectMany(p => p));
        // Each pair becomes a tuple so Distinct compares the strokes themselves and not the
        // collections that hold them.
        Assert.Equal(12, StraightStrokeProbe.StrokePairs(12, 31).Select(p => (p[0], p[1])).Distinct().Count());
    }
}
