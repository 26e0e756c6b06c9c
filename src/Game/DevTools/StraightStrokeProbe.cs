using System.Numerics;
using brevik.Corvalune.Core;
using Corvalune.Hosting;

namespace Corvalune.DevTools;

/// <summary>
/// Plays a level with the careless player's straight drags, through the headless game on its virtual
/// clock, and tells which of them win it. A level meant to be a puzzle is won by none: from level 11 on
/// no single straight stroke may win, from level 31 on no pair of them either.
/// </summary>
public sealed class StraightStrokeProbe
{
    /// <summary>From this level id on, no single straight stroke may win.</summary>
    public const int FirstLevelWithoutSingleStroke = 11;

    /// <summary>From this level id on, no pair of straight strokes may win either.</summary>
    public const int FirstLevelWithoutStrokePair = 31;

    /// <summary>Pairs tried on each level from <see cref="FirstLevelWithoutStrokePair"/> on, on top of every single stroke.</summary>
    public const int DefaultPairs = 10;

    /// <summary>A straight drag between two points given as fractions of the level's view (0 to 1, y down).</summary>
    public readonly record struct Stroke(Vector2 From, Vector2 To)
    {
        public override string ToString() => $"({From.X:0.##}, {From.Y:0.##})→({To.X:0.##}, {To.Y:0.##})";
    }

    /// <summary>One try: the strokes drawn one after the other, and whether the level was won.</summary>
    public sealed record Trial(IReadOnlyList<Stroke> Strokes, bool Won);

    public sealed record Report(int Level, IReadOnlyList<Trial> Trials, IReadOnlyList<string> Errors)
    {
        public IEnumerable<Trial> Wins => Trials.Where(t => t.Won);

        public bool GaveIn => Trials.Any(t => t.Won);
    }

    /// <summary>Columns of the stroke grid, as fractions of the screen width.</summary>
    static readonly float[] Columns = [0.1f, 0.3f, 0.5f, 0.7f, 0.9f];

    /// <summary>Rows of the stroke grid, from just under the HUD's band to the bottom of the view.</summary>
    static readonly float[] Rows = [0.2f, 0.45f, 0.7f, 0.95f];

    /// <summary>Seconds the pools get to settle before the level starts, as a player looks first.</summary>
    public float settleSeconds = 1f;

    /// <summary>Seconds one drag takes.</summary>
    public float strokeSeconds = 0.5f;

    /// <summary>Seconds after the last stroke for the level to be decided; undecided counts as not won.</summary>
    public float decideSeconds = 5f;

    /// <summary>Seconds after a decision for its result to follow; a decided level that does not lose (the chest screen up, a fish on its way to the sea) counts as won.</summary>
    public float graceSeconds = 4f;

    /// <summary>
    /// The single strokes tried: full-height drags in every column, slanted ones to the neighbouring
    /// columns and the ones beyond, drags from the top to the middle, and sweeps across each row.
    /// </summary>
    public static IReadOnlyList<Stroke> SingleStrokes()
    {
        var strokes = new List<Stroke>();
        float top = Rows[0], bottom = Rows[^1];
        for (int i = 0; i < Columns.Length; i++)
        {
            strokes.Add(new(new(Columns[i], top), new(Columns[i], bottom)));
            strokes.Add(new(new(Columns[i], top), new(Columns[i], Rows[2])));
            for (int j = 0; j < Columns.Length; j++)
                if (Math.Abs(i - j) is 1 or 2) strokes.Add(new(new(Columns[i], top), new(Columns[j], bottom)));
        }
        for (int r = 1; r < Rows.Length; r++)
            strokes.Add(new(new(Columns[0], Rows[r]), new(Columns[^1], Rows[r])));
        return strokes;
    }

    /// <summary><paramref name="count"/> distinct pairs of single strokes, the same for the same seed.</summary>
    public static IReadOnlyList<Stroke[]> StrokePairs(int count, int seed)
    {
        var singles = SingleStrokes();
        var random = new Random(seed);
        var chosen = new HashSet<(int, int)>();
        int possible = singles.Count * (singles.Count - 1);
        while (chosen.Count < Math.Min(count, possible))
        {
            int a = random.Next(singles.Count), b = random.Next(singles.Count);
            if (a != b) chosen.Add((a, b));
        }
        return chosen.Select(p => new[] { singles[p.Item1], singles[p.Item2] }).ToList();
    }

    /// <summary>What a level of this id must withstand: single strokes from 11 on, and a sample of pairs from 31 on.</summary>
    public static IReadOnlyList<Stroke[]> TrialsFor(int levelId, int pairCount)
    {
        var trials = new List<Stroke[]>();
        if (levelId < FirstLevelWithoutSingleStroke) return trials;
        trials.AddRange(SingleStrokes().Select(s => new[] { s }));
        if (levelId >= FirstLevelWithoutStrokePair) trials.AddRange(StrokePairs(pairCount, levelId));
        return trials;
    }

    /// <summary>
    /// Plays every trial on level <paramref name="levelId"/> in one headless game, reloading the level
    /// before each. The game's profile lives at <paramref name="options"/>' path and is only played on.
    /// </summary>
    public Report Probe(HostOptions options, int levelId, IEnumerable<Stroke[]> trials, Action<string>? progress = null)
    {
        using var host = HeadlessHost.Start(options);
        var results = new List<Trial>();
        var errors = new List<string>();
        foreach (var strokes in trials)
        {
            progress?.Invoke($"straight strokes {string.Join(" then ", strokes)}");
            if (!Load(host, levelId))
            {
                errors.Add($"level {levelId} did not load");
                break;
            }
            // Strokes tried on another level would pass for this one.
            var expected = string.Format(System.Globalization.CultureInfo.InvariantCulture, "Level_{0}", levelId);
            if (host.Game!.MapName != expected)
            {
                errors.Add($"level {levelId} loaded '{host.Game.MapName}' instead of {expected}");
                break;
            }
            // A trial on a level that is not being played would pass for a level no stroke wins.
            if (Play(host, strokes) is not { } won)
            {
                errors.Add($"level {levelId} did not start");
                break;
            }
            results.Add(new Trial(strokes, won));
        }
        errors.AddRange(host.Errors);
        return new Report(levelId, results, errors);
    }

    static bool Load(HeadlessHost host, int levelId)
    {
        GameBase.CurrentLevel = levelId;
        if (!host.RunUntil(() => host.Game != null, 5f)) return false;
        var game = host.Game!;
        var before = game.levelManager.currentMap;
        game.PrepareGame();
        return host.RunUntil(() => game.levelManager.currentMap is { } map && map != before && map.Node.ActiveSelf && game.currentPlayer != null && !game.levelManager.IsLoading, 5f);
    }

    /// <summary>Whether the strokes won the level; null when the level did not start.</summary>
    bool? Play(HeadlessHost host, IReadOnlyList<Stroke> strokes)
    {
        var game = host.Game!;
        host.RunSeconds(settleSeconds);
        EndGameType? result = null;
        void OnEnded(EndGameType type) => result ??= type;
        game.LevelEnded += OnEnded;
        try
        {
            game.StartGame();
            if (game.currentGameState != GameState.PLAYING) return null;
            LevelSolution.Play(host, AsDig(strokes));
            if (!host.RunUntil(() => game.currentGameState != GameState.PLAYING, decideSeconds)) return false;
            host.RunUntil(() => result != null || game.uiManager.popupChest.Node.ActiveSelf, graceSeconds);
            return result != EndGameType.LOSE;
        }
        finally
        {
            game.LevelEnded -= OnEnded;
        }
    }

    /// <summary>The strokes as a recorded dig: one after the other, each a straight line in world units.</summary>
    IReadOnlyList<LevelSolution.Stroke> AsDig(IReadOnlyList<Stroke> strokes)
    {
        static Vector2 World(Vector2 fraction) =>
            new((fraction.X - 0.5f) * 2f * LevelView.HalfWidth, (0.5f - fraction.Y) * 2f * LevelView.HalfHeight);
        // A little pause between drags, as a hand lifts and comes down again.
        float step = strokeSeconds + 0.25f;
        return strokes.Select((s, i) => new LevelSolution.Stroke(i * step, strokeSeconds, [World(s.From), World(s.To)])).ToList();
    }
}
