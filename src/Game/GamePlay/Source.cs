using System.Collections;
using System.Numerics;
using brevik.Corvalune.Core;
using Corvalune.Engine.Liquid;
using Corvalune.Engine.Physics;
using Corvalune.Engine.Scenes;
using Corvalune.Engine.Tasks;
using Corvalune.Engine.Tweening;

namespace brevik.Corvalune.GamePlay;

/// <summary>One unit of liquid: its kind, its three looks, and whether the fish has counted it.</summary>
public sealed class Source : Component
{
    public SourceType type;

    public Node? stone;

    public Node? water;

    public Node? lava;

    public bool isCollected;

    public bool Collected
    {
        get => isCollected;
        set => isCollected = value;
    }

    /// <summary>Two different kinds cancel out: both units vanish in a puff of smoke.</summary>
    public void OnInteractingWithOther(SourceInteractingHandler? other)
    {
        if (other == null || other.Node.CompareTag("Collectable-Item")) return;
        if (other.Source.type == type) return;
        // Contacts of one step arrive together: a unit already gone cancels nothing more.
        if (!Node.ActiveInHierarchy || !other.Node.ActiveInHierarchy) return;
        Node.SetActive(false);
        other.Node.SetActive(false);
        GameManager.Instance.fxManager.SpawnFxSmoke(Node.Position);
    }

    /// <summary>Sucked into a whirlpool: stops simulating, shrinks into its centre and vanishes.</summary>
    public void OnInteractingWithWhirlPoool(Node whirlPool, Collider2D? ownShape)
    {
        if (ownShape != null) ownShape.Enabled = false;
        StopSimulation(Node);
        var target = whirlPool.Position;
        Node.TweenPosition(new Vector3(target.X, target.Y, Node.Position.Z), 0.5f);
        Node.TweenScale(0.25f, 0.5f).SetEase(Ease.InBack).OnComplete(() => Node.SetActive(false));
    }

    /// <summary>Lava sets off the bombs it reaches.</summary>
    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (type == SourceType.LAVA && other.Node.CompareTag("Bomb")) other.Node.GetComponent<Bomb>()?.OnExecuteExplore();
    }

    public void ChangeToStone() => StartCoroutine(ChangeToStoneAfter(0.1f));

    IEnumerator ChangeToStoneAfter(float delay)
    {
        yield return new WaitForSeconds(delay);
        water?.SetActive(false);
        lava?.SetActive(false);
        stone?.SetActive(true);
    }

    /// <summary>Liquid units are solver particles; anything else with a body stops through its body.</summary>
    internal static void StopSimulation(Node node)
    {
        var particle = node.GetComponent<LiquidParticle>();
        if (particle != null) { particle.Simulated = false; return; }
        var body = node.GetComponent<Rigidbody2D>();
        if (body != null) body.simulated = false;
    }
}
