/*
 * Turns trigger contacts into calls on the unit's Source or on the current player. Any tag without
 * its own case goes to Source, which ignores objects that carry no handler of this type.
 */
using brevik.Corvalune.Core;
using Corvalune.Engine.Physics;
using Corvalune.Engine.Scenes;
using Corvalune.Engine.Tweening;

namespace brevik.Corvalune.GamePlay;

/// <summary>
/// A liquid unit's contact handler: every trigger contact of the unit is routed by the other
/// object's tag. Runs for every particle contact, so it stays a few tag comparisons.
/// </summary>
public sealed class SourceInteractingHandler : Component
{
    public Source? source;

    /// <summary>
    /// Looked up on first use, on this node before its parents, then kept in the field; another
    /// unit's handler may trigger the lookup too.
    /// </summary>
    public Source Source => source ??= Node.GetComponent<Source>() ?? Node.GetComponentInParent<Source>(includeInactive: true)
        ?? throw new InvalidOperationException($"'{Node.Name}' has no Source on itself or its parents");

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        var otherNode = other.Node;
        switch (otherNode.Tag)
        {
            case "Sea":
                // Stone is left out, so it stays when it reaches the sea.
                if (Source.type is SourceType.LAVA or SourceType.WATER)
                {
                    var unit = Source.Node;
                    TweenRunner.Of(Runtime).Delay(0.05f, () => unit.SetActive(false));
                }
                break;
            case "WhirlPool":
                // The unit's own collider goes along so that Source can disable it before the
                // shrinking starts.
                Source.OnInteractingWithWhirlPoool(otherNode, Node.GetComponent<Collider2D>());
                break;
            case "Enemy":
                // The empty case keeps enemies out of the default branch.
                break;
            case "Player":
                GameManager.Instance.currentPlayer?.OnHitLava(Node);
                break;
            case "Player_Collecting":
                if (Source.type == SourceType.WATER && !Source.Collected)
                {
                    // The flag limits each unit to one count, however many collecting contacts
                    // follow.
                    Source.Collected = true;
                    GameManager.Instance.currentPlayer?.OnCollectWater();
                }
                break;
            default:
                Source.OnInteractingWithOther(otherNode.GetComponent<SourceInteractingHandler>());
                break;
        }
    }
}
