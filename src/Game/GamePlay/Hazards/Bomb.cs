using brevik.Corvalune.Core;
using Corvalune.Engine.Physics;
using Corvalune.Engine.Scenes;

namespace brevik.Corvalune.GamePlay;

/// <summary>
/// Explodes on lava, a brick, an enemy or the fish: cuts the sand around it with its
/// <see cref="ManualClipper"/> and leaves its blast in the level. Explodes once, however many
/// contacts reach it in one step.
/// </summary>
public sealed class Bomb : Component
{
    /// <summary>The blast, a child of the bomb hidden until the explosion.</summary>
    public Node? effect;

    public ManualClipper? manualClipper;

    bool _exploded;

    public bool Exploded => _exploded;

    protected override void Awake() => effect?.SetActive(false);

    protected override void Start() => manualClipper = GetComponent<ManualClipper>();

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        var node = other.Node;
        if (node.CompareTag("Brick") || node.CompareTag("Trap_Lava") || node.CompareTag("Enemy")) OnExecuteExplore();
    }

    public void OnExecuteExplore()
    {
        if (_exploded) return;
        _exploded = true;
        GameManager.Instance.soundManager.PlayFxSound(SoundType.BOMB);
        if (effect != null)
        {
            effect.SetParent(Node.Parent, worldPositionStays: true);
            effect.SetActive(true);
        }
        manualClipper?.ExecuteClip();
        Node.SetActive(false);
    }
}
