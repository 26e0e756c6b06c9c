using Corvalune.Engine.Scenes;

namespace brevik.Corvalune.GamePlay;

/// <summary>Base of the level's enemies; the game tells each living one how the level ended.</summary>
public class Enemy : Component
{
    public EnemyState state = EnemyState.LIVING;

    public virtual void OnEndGame(EndGameType endGameType) { }
}
