/*
 * Drives IsolatedGames from two sides. The first test feeds it the stub Behave, which finishes,
 * hangs or throws as the request says, to check how outcomes and failures are reported. The other
 * two go through LevelCheck.RunIsolated with real levels: one uses a content copy with swapped
 * digs and a missing level, the other compares the isolated results with LevelCheck.Check called
 * in turn in this process.
 */
using Corvalune.DevTools;
using Corvalune.Game.Tests.DevTools;
using Corvalune.Hosting;

namespace Corvalune.Game.Tests.Levels;

/// <summary>The side-by-side runner the level checks use: failures reach the right level, results match one game at a time.</summary>
public class IsolatedGamesTests
{
    /// <summary>Entries run inside isolated games, named by the jobs' requests.</summary>
    public static class Entries
    {
        public static string Behave(string request, Action<string> progress)
        {
            // Reported before the switch, so a hanging job has a last step for the runner to
            // quote: this is the "begun" in the expected failure text.
            progress("begun");
            switch (request)
            {
                case "hang":
                    Thread.Sleep(Timeout.Infinite);
                    // Unreachable after the infinite sleep, but the compiler rejects a case that
                    // can fall through.
                    return "never";
                case "throw":
                    throw new InvalidOperationException("broken on purpose");
                default:
                    return "done " + request;
            }
        }
    }

    /// <summary>
    /// The entry is identified by assembly path, type name and method name, all taken from the
    /// symbols so that a rename keeps them in step. FullName of a nested type joins the names with
    /// '+'.
    /// </summary>
    static readonly IsolatedEntry Behaviour = new(typeof(Entries).Assembly.Location, typeof(Entries).FullName!, nameof(Entries.Behave));

    [Fact]
    public void A_hung_and_a_throwing_job_are_reported_by_name_and_the_others_still_finish()
    {
        var jobs = new[] { "a", "hang", "b", "throw", "c" }.Select(r => new IsolatedJob("job " + r, r)).ToList();
        var heard = new List<string>();

        var outcomes = new IsolatedGames { Workers = 2, IdleLimit = TimeSpan.FromSeconds(1) }.Run(Behaviour, jobs, o => heard.Add(o.Job.Name));

        // Outcomes come back in job order, whichever job ends first; the callback order is not
        // fixed, so those names are sorted before comparing.
        Assert.Equal(jobs, outcomes.Select(o => o.Job));
        Assert.Equal(["done a", null, "done b", null, "done c"], outcomes.Select(o => o.Result));
        Assert.StartsWith("hung: no progress for 1 s (last step: begun)", outcomes[1].Failure);
        Assert.Contains("broken on purpose", outcomes[3].Failure);
        Assert.Equal(jobs.Select(j => j.Name).Order(), heard.Order());
    }

    [Fact]
    public void A_level_whose_solution_loses_fails_by_its_own_dig_and_its_neighbour_passes()
    {
        using var content = new ContentCopy();
        content.KeepLevels(2);
        // After the swap, level 2's "strokes" holds the losing dig and "wrong" the winning one, so
        // both replays end opposite to their expected outcome.
        content.SwapDigs(2);
        var requests = new[] { 1, 2, 3 }.Select(id => new LevelCheckRequest { ContentRoot = content.Root, Level = id, Replays = true }).ToList();

        var results = LevelCheck.RunIsolated(requests, new IsolatedGames { Workers = 3 });

        Assert.Equal([1, 2, 3], results.Select(r => r.Level));
        Assert.Null(results[0].Failure);
        Assert.All(results[0].Replays, r => Assert.True(r.Passed, r.Dig));
        var (win, careless) = (results[1].Replays.Single(r => r.Dig == "strokes"), results[1].Replays.Single(r => r.Dig == "wrong"));
        Assert.Equal((ReplayOutcome.Win, ReplayOutcome.Lose), (win.Expected, win.Outcome));
        Assert.Equal((ReplayOutcome.Lose, ReplayOutcome.Win), (careless.Expected, careless.Outcome));
        // Level 3 was removed: its game reports that, for level 3, instead of passing for a level with nothing to check.
        Assert.NotNull(results[2].Failure);
        Assert.Contains("Level_3", results[2].Failure);
    }

    [Fact]
    public void Side_by_side_the_levels_end_exactly_as_one_at_a_time_in_this_game()
    {
        var requests = new[] { 1, 2, 3, 4 }.Select(id => new LevelCheckRequest { ContentRoot = ContentLocator.Find(), Level = id, Replays = true }).ToList();

        var serial = requests.Select(r => LevelCheck.Check(r)).ToList();
        var parallel = LevelCheck.RunIsolated(requests, new IsolatedGames { Workers = requests.Count });

        // Flattens a result to text so a mismatch shows which value differs. Frames and state hash
        // are included, so two runs that both win but take different paths still compare unequal.
        static string Fingerprint(LevelCheckResult r) =>
            $"{r.Level} {r.Failure} {r.MostParticles}: " + string.Join(", ", r.Replays.Select(p => $"{p.Dig} {p.Outcome} {p.Frames} {p.StateHash:x} {p.MostParticles} [{string.Join("|", p.Problems.Concat(p.Errors))}]"));
        Assert.Equal(serial.Select(Fingerprint), parallel.Select(Fingerprint));
        Assert.All(parallel, r => Assert.Equal(2, r.Replays.Count));
        Assert.All(parallel.SelectMany(r => r.Replays), r => Assert.True(r.Passed, r.Dig));
        // Equal counts would also match if both runs counted nothing, so at least one particle is
        // required.
        Assert.All(parallel, r => Assert.InRange(r.MostParticles, 1, int.MaxValue));
    }
}
