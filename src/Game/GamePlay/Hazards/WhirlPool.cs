using System.Numerics;
using brevik.Corvalune.Core;
using Corvalune.Engine.Physics;
using Corvalune.Engine.Scenes;
using Corvalune.Engine.Tweening;

namespace brevik.Corvalune.GamePlay;

/// <summary>
/// Swallows what enters it while the level is played: the fish (lost), bricks and enemies (an
/// enemy dies and may win the level). Liquid units let themselves be sucked in, in any state.
/// </summary>
public sealed class WhirlPool : Component
{
    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (GameManager.Instance.currentGameState != GameState.PLAYING) return;
        var node = other.Node;
        if (node.CompareTag("Player"))
        {
            var fish = node.GetComponent<PlayerController>();
            if (fish == null)
            {
                Runtime.Log.Error($"'{node.Name}' is tagged Player but carries no PlayerController; the whirlpool leaves it alone");
                return;
            }
            fish.OnHitByWhirlPool(Node);
        }
        else if (node.CompareTag("Brick") || node.CompareTag("Enemy"))
        {
            Swallow(node);
        }
    }

    void Swallow(Node node)
    {
        foreach (var body in node.GetComponentsInChildren<Rigidbody2D>()) body.simulated = false;
        foreach (var shape in node.GetComponentsInChildren<Collider2D>()) shape.Enabled = false;
        var p = Node.Position;
        node.TweenPosition(new Vector3(p.X, p.Y, node.Position.Z), 0.5f);
        node.TweenScale(0.25f, 0.5f).OnComplete(() =>
        {
            node.SetActive(false);
            if (node.CompareTag("Enemy")) node.GetComponent<Enemy>()?.OnDeath();
        });
    }
}
