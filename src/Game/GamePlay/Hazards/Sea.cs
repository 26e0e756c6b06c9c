using brevik.Corvalune.Core;
using Corvalune.Engine.Physics;
using Corvalune.Engine.Scenes;
using Corvalune.Engine.Tweening;

namespace brevik.Corvalune.GamePlay;

/// <summary>
/// The open sea at a level's edge: lava and water drain into it; the fish that reaches it while
/// playing wins, swimming on to <see cref="toTheSeaPos"/> when <see cref="goingToTheSea"/> is set.
/// </summary>
public sealed class Sea : Component
{
    public bool goingToTheSea = true;

    public Node? toTheSeaPos;

    protected override void Start() => GameManager.Instance.levelManager.toTheSeaPos = toTheSeaPos;

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (!other.Node.CompareTag("Player") || !LevelGoal.TryDecide()) return;
        var fish = other.Node.GetComponent<PlayerController>();
        TweenRunner.Of(Runtime).Delay(0.5f, () =>
        {
            GameBase.CurrentBringingFishToSea += 1;
            fish?.WinGame(0.25f, goingToTheSea);
        });
    }
}
