namespace brevik.Corvalune.UI;

/// <summary>How the level map shows a level: passed and replayable, the one PLAY starts, or not reached yet.</summary>
public enum PopupLevelMapState
{
    Passed = 0,
    Current = 1,
    Locked = 2,
}
