namespace Corvalune.DevTools;

/// <summary>What <see cref="LevelCheck"/> saw on one level; plain data, so it crosses between load contexts as JSON.</summary>
public sealed record LevelCheckResult
{
    public int Level { get; init; }

    /// <summary>Why the level could not be played at all (no solution file, it did not load); null when it was.</summary>
    public string? Failure { get; init; }

    public List<ReplayCheck> Replays { get; init; } = [];

    public ProbeCheck? Probe { get; init; }

    /// <summary>The most live liquid particles seen in any frame of the replays.</summary>
    public int MostParticles { get; init; }

    /// <summary>One recorded dig replayed.</summary>
    public sealed record ReplayCheck
    {
        /// <summary>"strokes" (the winning dig) or "wrong" (the careless one), as in the solution file.</summary>
        public required string Dig { get; init; }

        public ReplayOutcome Expected { get; init; }

        /// <summary>Whether the level loaded and play began; when not, <see cref="Problems"/> says why.</summary>
        public bool Started { get; init; }

        public ReplayOutcome Outcome { get; init; }

        /// <summary>Frames from the end of the dig to the result screen.</summary>
        public int Frames { get; init; }

        /// <summary>A hash of where the particles, the fish and the sand were when the result showed: equal runs give equal hashes.</summary>
        public ulong StateHash { get; init; }

        /// <summary>The most live liquid particles in any frame from the start to the result.</summary>
        public int MostParticles { get; init; }

        /// <summary>What is wrong besides the outcome: the goal not met, a lost level with water collected.</summary>
        public List<string> Problems { get; init; } = [];

        /// <summary>Errors the game logged during the replay.</summary>
        public List<string> Errors { get; init; } = [];

        public bool Passed => Outcome == Expected && Problems.Count == 0 && Errors.Count == 0;
    }

    /// <summary>The straight strokes tried and the ones that won.</summary>
    public sealed record ProbeCheck
    {
        public int Planned { get; init; }

        public int Tried { get; init; }

        /// <summary>Each winning trial, its strokes in order ("(0.5, 0.2)→(0.5, 0.95) then …").</summary>
        public List<string> Wins { get; init; } = [];

        public List<string> Errors { get; init; } = [];
    }
}
