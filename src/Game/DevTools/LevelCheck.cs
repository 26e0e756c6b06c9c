using System.Globalization;
using System.Text.Json;
using brevik.Corvalune.Core;
using brevik.Corvalune.GamePlay;
using Corvalune.Engine.Liquid;
using Corvalune.Engine.Logging;
using Corvalune.Hosting;

namespace Corvalune.DevTools;

/// <summary>
/// The heavy checks of one level, each on a fresh game and a throw-away profile: the winning dig must
/// win by the level's goal with nothing logged as broken, the careless dig must lose, and from level 11
/// on no straight stroke may win. Runs in the calling game (<see cref="Check"/>) or in isolated games
/// side by side (<see cref="RunIsolated"/>), with the same results.
/// </summary>
public static class LevelCheck
{
    static readonly JsonSerializerOptions Json = new() { IncludeFields = false };

    /// <summary>The entry an isolated game runs: a <see cref="LevelCheckRequest"/> in, a <see cref="LevelCheckResult"/> out, as JSON.</summary>
    public static string Run(string request, Action<string> progress) =>
        JsonSerializer.Serialize(Check(JsonSerializer.Deserialize<LevelCheckRequest>(request, Json)!, progress), Json);

    /// <summary>
    /// Runs every request in isolated games, in parallel; a level whose game threw or hung comes back
    /// with <see cref="LevelCheckResult.Failure"/> saying so. Results are in the order of the requests.
    /// </summary>
    public static IReadOnlyList<LevelCheckResult> RunIsolated(IReadOnlyList<LevelCheckRequest> requests, IsolatedGames? games = null, Action<LevelCheckResult>? finished = null)
    {
        var jobs = requests.Select(r => new IsolatedJob(string.Format(CultureInfo.InvariantCulture, "level {0}", r.Level), JsonSerializer.Serialize(r, Json))).ToList();
        var byJob = jobs.Select((j, i) => (j, i)).ToDictionary(p => p.j, p => requests[p.i]);
        LevelCheckResult Read(IsolatedOutcome o) => o.Result != null
            ? JsonSerializer.Deserialize<LevelCheckResult>(o.Result, Json)!
            : new LevelCheckResult { Level = byJob[o.Job].Level, Failure = $"the level's game {o.Failure}" };
        return (games ?? new IsolatedGames()).Run(IsolatedEntry.LevelCheck, jobs, finished == null ? null : o => finished(Read(o))).Select(Read).ToList();
    }

    public static LevelCheckResult Check(LevelCheckRequest request, Action<string>? progress = null)
    {
        var level = request.Level;
        var replays = new List<LevelCheckResult.ReplayCheck>();
        if (request.Replays)
        {
            LevelSolution solution;
            try { solution = LevelSolution.Load(request.ContentRoot, level); }
            catch (Corvalune.Engine.Content.ContentException ex) { return new LevelCheckResult { Level = level, Failure = ex.Message }; }
            progress?.Invoke("winning dig");
            replays.Add(Replay(request.ContentRoot, level, "strokes", solution.Strokes, ReplayOutcome.Win));
            if (solution.Wrong.Count > 0)
            {
                progress?.Invoke("careless dig");
                replays.Add(Replay(request.ContentRoot, level, "wrong", solution.Wrong, ReplayOutcome.Lose));
            }
        }
        LevelCheckResult.ProbeCheck? probe = null;
        if (request.Probe) probe = Probe(request, progress);
        return new LevelCheckResult { Level = level, Replays = replays, Probe = probe, MostParticles = replays.Select(r => r.MostParticles).DefaultIfEmpty(0).Max() };
    }

    static LevelCheckResult.ReplayCheck Replay(string contentRoot, int level, string dig, IReadOnlyList<LevelSolution.Stroke> strokes, ReplayOutcome expected)
    {
        var problems = new List<string>();
        int most = 0;
        var folder = Directory.CreateTempSubdirectory("corvalune-check-").FullName;
        try
        {
            using var host = HeadlessHost.Start(new HostOptions { ProfilePath = Path.Combine(folder, "profile.db"), ContentRoot = contentRoot, Log = new Log() });
            try { LevelReplay.Start(host, level); }
            catch (InvalidOperationException ex)
            {
                return new LevelCheckResult.ReplayCheck { Dig = dig, Expected = expected, Outcome = ReplayOutcome.NoEnd, Problems = [$"the replay could not start: {ex.Message}"], Errors = host.Errors.Distinct().ToList() };
            }
            var game = host.Game!;
            if (game.currentGameState != GameState.PLAYING) problems.Add($"the level is not being played after the start ({game.currentGameState})");
            var spawners = game.levelManager.currentMap!.Node.GetComponentsInChildren<LiquidSpawner>(includeInactive: true).ToList();
            int Live() => spawners.Sum(s => s.LiveCount);
            most = Math.Max(most, Live());
            LevelSolution.Play(host, strokes);
            int frames = 0;
            var outcome = LevelReplay.WaitForResult(host, LevelReplay.ResultSeconds, () =>
            {
                frames++;
                most = Math.Max(most, Live());
            });
            if (expected == ReplayOutcome.Win && outcome == ReplayOutcome.Win)
            {
                if (game.currentGameState != GameState.END_GAME) problems.Add($"the win screen is up but the game is in {game.currentGameState}");
                if (!LevelGoal.IsMet(host)) problems.Add($"won, but not by its goal ({game.levelManager.currentMap!.type})");
            }
            if (expected == ReplayOutcome.Lose && GameBase.CurrentCollectedWater != 0) problems.Add($"lost with water collected ({GameBase.CurrentCollectedWater})");
            return new LevelCheckResult.ReplayCheck
            {
                Dig = dig,
                Expected = expected,
                Outcome = outcome,
                Frames = frames,
                StateHash = StateHash(host, spawners),
                MostParticles = most,
                Problems = problems,
                Errors = host.Errors.Distinct().ToList(),
            };
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
        }
    }

    static LevelCheckResult.ProbeCheck Probe(LevelCheckRequest request, Action<string>? progress)
    {
        var trials = StraightStrokeProbe.TrialsFor(request.Level, request.ProbePairs);
        if (trials.Count == 0) return new LevelCheckResult.ProbeCheck();
        var folder = Directory.CreateTempSubdirectory("corvalune-probe-").FullName;
        try
        {
            var options = new HostOptions { ProfilePath = Path.Combine(folder, "profile.db"), ContentRoot = request.ContentRoot, Log = new Log() };
            var report = new StraightStrokeProbe().Probe(options, request.Level, trials, progress);
            return new LevelCheckResult.ProbeCheck
            {
                Planned = trials.Count,
                Tried = report.Trials.Count,
                Wins = report.Wins.Select(t => string.Join(" then ", t.Strokes)).ToList(),
                Errors = report.Errors.Distinct().ToList(),
            };
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
        }
    }

    /// <summary>Where every particle, the fish and the sand ended up, folded into one number.</summary>
    static ulong StateHash(HeadlessHost host, IEnumerable<LiquidSpawner> spawners)
    {
        ulong hash = 14695981039346656037UL;
        void Mix(float v)
        {
            hash ^= (uint)BitConverter.SingleToInt32Bits(v);
            hash *= 1099511628211UL;
        }
        foreach (var spawner in spawners)
            foreach (var particle in spawner.Particles)
            {
                Mix(particle.Node.Position.X);
                Mix(particle.Node.Position.Y);
                Mix(particle.IsLive ? 1f : 0f);
            }
        var game = host.Game!;
        if (game.currentPlayer is { } fish)
        {
            Mix(fish.Node.Position.X);
            Mix(fish.Node.Position.Y);
        }
        if (game.levelManager.destructibleTerrain is { } sand) Mix((float)sand.SandArea);
        Mix((int)game.currentGameState);
        return hash;
    }
}
