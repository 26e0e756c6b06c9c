/// <summary>
/// The result GameManager.EndGame passes to enemies, the UI and LevelEnded listeners.
/// </summary>
public enum EndGameType
{
    WIN = 0,
    LOSE = 1,
}
