/// <summary>
/// Names three game phases; an unassigned field starts as PREPARE, value 0.
/// </summary>
public enum GameState
{
    PREPARE = 0,
    PLAYING = 1,
    END_GAME = 2,
}
