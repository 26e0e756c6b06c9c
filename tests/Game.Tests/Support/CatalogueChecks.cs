using Corvalune.DevTools;
using Corvalune.Game.Tests.Catalogue;
using Corvalune.Hosting;

namespace Corvalune.Game.Tests.Support;

/// <summary>
/// The heavy checks of every shipped level, run once per test run in isolated games side by side
/// (the game's statics would make games in one context trip over each other); each level's test
/// case then reads its own level's result. The replays and the straight-stroke probe are separate
/// batches, so a run filtered to one of them does not pay for the other.
/// </summary>
public static class CatalogueChecks
{
    static readonly Lazy<IReadOnlyDictionary<int, LevelCheckResult>> ReplayBatch = new(() => RunBatch(CatalogueLevels.Ids(), replays: true, probe: false));

    static readonly Lazy<IReadOnlyDictionary<int, LevelCheckResult>> ProbeBatch = new(() =>
        RunBatch(CatalogueLevels.Ids().Where(id => id >= StraightStrokeProbe.FirstLevelWithoutSingleStroke).ToList(), replays: false, probe: true));

    /// <summary>The replays of both recorded digs of <paramref name="level"/>.</summary>
    public static LevelCheckResult Replays(int level) => ReplayBatch.Value[level];

    /// <summary>The straight-stroke trials of <paramref name="level"/>.</summary>
    public static LevelCheckResult Probe(int level) => ProbeBatch.Value[level];

    static IReadOnlyDictionary<int, LevelCheckResult> RunBatch(IReadOnlyList<int> levels, bool replays, bool probe)
    {
        var root = ContentLocator.Find();
        // The longest first (pairs from level 31 on), so no long level starts last.
        var requests = levels
            .Select(id => new LevelCheckRequest { ContentRoot = root, Level = id, Replays = replays, Probe = probe })
            .OrderByDescending(r => probe ? StraightStrokeProbe.TrialsFor(r.Level, r.ProbePairs).Count : 0)
            .ThenBy(r => r.Level)
            .ToList();
        // The content checker's test asks for the same plays on the same files, and gets these.
        return LevelCheck.RunIsolated(requests, reuse: true).ToDictionary(r => r.Level);
    }
}
