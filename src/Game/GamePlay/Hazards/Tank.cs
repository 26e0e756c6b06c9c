using Corvalune.Engine.Physics;
using Corvalune.Engine.Scenes;
using Corvalune.Engine.Tweening;

namespace brevik.Corvalune.GamePlay;

/// <summary>A fish tank: the fish that drops into it while playing stays there and wins.</summary>
public sealed class Tank : Component
{
    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (!other.Node.CompareTag("Player") || !LevelGoal.TryDecide()) return;
        var fish = other.Node.GetComponent<PlayerController>();
        TweenRunner.Of(Runtime).Delay(0.1f, () =>
        {
            var body = other.Node.GetComponent<Rigidbody2D>();
            if (body != null) body.simulated = false;
            fish?.WinGame(0.25f, false);
        });
    }
}
