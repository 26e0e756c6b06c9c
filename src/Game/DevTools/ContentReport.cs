namespace Corvalune.DevTools;

/// <summary>What a content check found, and how much it looked at.</summary>
public sealed class ContentReport
{
    readonly List<ContentProblem> _problems = new();

    public IReadOnlyList<ContentProblem> Problems => _problems;

    public IEnumerable<ContentProblem> Errors => _problems.Where(p => !p.IsWarning);

    public int ErrorCount => _problems.Count(p => !p.IsWarning);

    public int WarningCount => _problems.Count(p => p.IsWarning);

    public int FilesChecked { get; internal set; }

    public int LevelsChecked { get; internal set; }

    public int Replays { get; internal set; }

    /// <summary>The most live particles any replayed level held in one frame, and that level (0 when none was replayed).</summary>
    public int MostParticles { get; internal set; }

    public int MostParticlesLevel { get; internal set; }

    public bool Passed => ErrorCount == 0;

    internal void Add(ContentProblem problem) => _problems.Add(problem);

    public string Summary =>
        $"Content check {(Passed ? "passed" : "FAILED")}: {FilesChecked} files, {LevelsChecked} levels, {Replays} replays" +
        (MostParticlesLevel > 0 ? $", at most {MostParticles} particles (level {MostParticlesLevel})" : "") + "; " +
        $"{ErrorCount} error{(ErrorCount == 1 ? "" : "s")}, {WarningCount} warning{(WarningCount == 1 ? "" : "s")}";
}
