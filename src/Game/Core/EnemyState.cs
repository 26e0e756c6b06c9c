/// <summary>
/// LIVING is zero, so a field left unset reads as living.
/// </summary>
public enum EnemyState
{
    LIVING = 0,
    DEATH = 1,
}
