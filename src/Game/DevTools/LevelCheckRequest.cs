namespace Corvalune.DevTools;

/// <summary>What <see cref="LevelCheck"/> plays on one level: its recorded digs, the straight-stroke trials, or both.</summary>
public sealed record LevelCheckRequest
{
    public required string ContentRoot { get; init; }

    public required int Level { get; init; }

    /// <summary>Replay the winning dig and the careless one.</summary>
    public bool Replays { get; init; }

    /// <summary>Try the straight strokes the level's id calls for (<see cref="StraightStrokeProbe.TrialsFor"/>).</summary>
    public bool Probe { get; init; }

    /// <summary>Pairs of strokes tried from <see cref="StraightStrokeProbe.FirstLevelWithoutStrokePair"/> on.</summary>
    public int ProbePairs { get; init; } = StraightStrokeProbe.DefaultPairs;
}
