namespace Corvalune.DevTools;

/// <summary>How a replayed level ended: its win screen, its lose screen, or neither within the time allowed.</summary>
public enum ReplayOutcome
{
    Win,
    Lose,
    NoEnd,
}
