using Corvalune.Engine.Animation;
using Corvalune.Engine.Physics;
using Corvalune.Engine.Scenes;
using Corvalune.Engine.Tweening;

namespace brevik.Corvalune.GamePlay;

/// <summary>The princess fish's cage: the fish that reaches it while playing opens it and wins.</summary>
public sealed class Cage : Component
{
    Animator? _animator;

    protected override void Start() => _animator = Node.GetComponentInChildren<Animator>(includeInactive: true);

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (!other.Node.CompareTag("Player") || !LevelGoal.TryDecide()) return;
        _animator?.SetTrigger("open");
        var fish = other.Node.GetComponent<PlayerController>();
        TweenRunner.Of(Runtime).Delay(0.5f, () => fish?.WinGame(0.25f, false));
    }
}
