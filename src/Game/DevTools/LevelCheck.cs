using System.Collections.Concurrent;
using System.Globalization;
using System.Security.Cryptography;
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

    /// <summary>Results already played in this process, by the content they were played on and the request.</summary>
    static readonly ConcurrentDictionary<string, string> Played = new(StringComparer.Ordinal);

    /// <summary>
    /// Runs every request in isolated games, in parallel; a level whose game threw or hung comes back
    /// with <see cref="LevelCheckResult.Failure"/> saying so. Results are in the order of the requests.
    /// With <paramref name="reuse"/>, a request already played in this process on content with the
    /// very same files is answered from that play: the result is the same, as every play on the
    /// same content is (a failed game is never reused).
    /// </summary>
    public static IReadOnlyList<LevelCheckResult> RunIsolated(IReadOnlyList<LevelCheckRequest> requests, IsolatedGames? games = null, Action<LevelCheckResult>? finished = null, bool reuse = false)
    {
        var stamps = new Dictionary<string, string>(StringComparer.Ordinal);
        string Key(LevelCheckRequest r, string json)
        {
            if (!stamps.TryGetValue(r.ContentRoot, out var stamp)) stamps[r.ContentRoot] = stamp = ContentStamp(r.ContentRoot);
            return stamp + "\n" + json;
        }
        var jsons = requests.Select(r => JsonSerializer.Serialize(r, Json)).ToList();
        var keys = reuse ? requests.Select((r, i) => Key(r, jsons[i])).ToList() : null;
        var results = new LevelCheckResult?[requests.Count];
        var jobs = new List<IsolatedJob>();
        var indexOf = new Dictionary<IsolatedJob, int>();
        for (int i = 0; i < requests.Count; i++)
        {
            if (keys != null && Played.TryGetValue(keys[i], out var known))
            {
                results[i] = JsonSerializer.Deserialize<LevelCheckResult>(known, Json)!;
                finished?.Invoke(results[i]!);
                continue;
            }
            var job = new IsolatedJob(string.Format(CultureInfo.InvariantCulture, "level {0}", requests[i].Level), jsons[i]);
            indexOf[job] = i;
            jobs.Add(job);
        }
        LevelCheckResult Read(IsolatedOutcome o)
        {
            int i = indexOf[o.Job];
            if (o.Result == null) return new LevelCheckResult { Level = requests[i].Level, Failure = $"the level's game {o.Failure}" };
            if (keys != null) Played[keys[i]] = o.Result;
            return JsonSerializer.Deserialize<LevelCheckResult>(o.Result, Json)!;
        }
        var outcomes = (games ?? new IsolatedGames()).Run(IsolatedEntry.LevelCheck, jobs, o =>
        {
            var result = Read(o);
            results[indexOf[o.Job]] = result;
            finished?.Invoke(result);
        });
        foreach (var o in outcomes) results[indexOf[o.Job]] ??= Read(o);
        return results.Select(r => r!).ToList();
    }

    /// <summary>A hash of every file under the content folder, names and bytes.</summary>
    static string ContentStamp(string root)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        foreach (var file in Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            hash.AppendData(System.Text.Encoding.UTF8.GetBytes(Path.GetRelativePath(root, file) + "\0"));
            hash.AppendData(File.ReadAllBytes(file));
        }
        return Convert.ToHexString(hash.GetHashAndReset());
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
        using var profile = new ThrowAwayProfile();
        using var host = HeadlessHost.Start(profile.Options(contentRoot));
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
            if (!GoalEvidence.IsMet(host)) problems.Add($"won, but not by its goal ({game.levelManager.currentMap!.type})");
        }
        if (expected == ReplayOutcome.Lose && GameBase.CurrentCollectedWater != 0) problems.Add($"lost with water collected ({GameBase.CurrentCollectedWater})");
        return new LevelCheckResult.ReplayCheck
        {
            Dig = dig,
            Expected = expected,
            Started = true,
            Outcome = outcome,
            Frames = frames,
            StateHash = StateHash(host, spawners),
            MostParticles = most,
            Problems = problems,
            Errors = host.Errors.Distinct().ToList(),
        };
    }

    static LevelCheckResult.ProbeCheck Probe(LevelCheckRequest request, Action<string>? progress)
    {
        var trials = StraightStrokeProbe.TrialsFor(request.Level, request.ProbePairs);
        if (trials.Count == 0) return new LevelCheckResult.ProbeCheck();
        using var profile = new ThrowAwayProfile();
        var report = new StraightStrokeProbe().Probe(profile.Options(request.ContentRoot), request.Level, trials, progress);
        return new LevelCheckResult.ProbeCheck
        {
            Planned = trials.Count,
            Tried = report.Trials.Count,
            Wins = report.Wins.Select(t => string.Join(" then ", t.Strokes)).ToList(),
            Errors = report.Errors.Distinct().ToList(),
        };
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
