namespace Corvalune.DevTools;

/// <summary>
/// How a job ended: the entry's answer, or why there is none (it threw, or stopped reporting
/// progress and was given up as hung). Exactly one of <see cref="Result"/> and <see cref="Failure"/> is set.
/// </summary>
public sealed record IsolatedOutcome(IsolatedJob Job, string? Result, string? Failure, TimeSpan Elapsed)
{
    public bool Succeeded => Result != null;
}
