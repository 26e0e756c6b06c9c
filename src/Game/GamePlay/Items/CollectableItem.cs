using brevik.Corvalune.Core;
using Corvalune.Engine.Animation;
using Corvalune.Engine.Physics;
using Corvalune.Engine.Rendering;
using Corvalune.Engine.Scenes;
using Corvalune.Engine.Tweening;

namespace brevik.Corvalune.GamePlay;

/// <summary>
/// A pearl, star, crown, chest... the fish picks up. A pick-up raises the item's profile counter and
/// reports to the level's goal; lava that reaches the item burns it and loses the level.
/// </summary>
public sealed class CollectableItem : Component
{
    public ItemType type;

    /// <summary>The look of an item burnt by lava.</summary>
    public Material? deadByLavaMath;

    Collider2D? _shape;

    Animator? _animator;

    static GameManager Game => GameManager.Instance;

    protected override void Start()
    {
        _shape = GetComponent<Collider2D>();
        _animator = GetComponent<Animator>();
        Game.currentItems.Add(this);
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (_shape is { Enabled: false }) return; // picked up or burnt: used once
        var node = other.Node;
        if (node.CompareTag("Player")) OnPickedUp(node.GetComponent<PlayerController>() ?? Game.currentPlayer);
        else if (node.CompareTag("Trap_Lava") && LevelGoal.TryDecide()) OnBurnt();
    }

    void OnPickedUp(PlayerController? fish)
    {
        Game.soundManager.PlayFxSound(SoundType.PICK_ITEM);
        RaiseCounter(type);
        if (_shape != null) _shape.Enabled = false;
        _animator?.SetTrigger("collected");
        fish?.OnCollectItem(this);
        Node.TweenPositionY(Node.Position.Y + 0.5f, 0.5f).SetEase(Ease.OutBounce);
        TweenRunner.Of(Runtime).Delay(1f, () => Node.SetActive(false));
    }

    void OnBurnt()
    {
        if (_shape != null) _shape.Enabled = false;
        OnChangeMat();
        _animator?.SetTrigger("hit");
        Game.currentPlayer?.OnLoseGame(0.25f);
    }

    /// <summary>The burnt look, with its sound and a blast.</summary>
    public void OnChangeMat()
    {
        Game.soundManager.PlayFxSound(SoundType.LAVA_HIT_ITEM);
        Game.fxManager.SpawnBomb(Node.Position);
        if (deadByLavaMath == null) return;
        foreach (var r in Node.GetComponentsInChildren<Renderer>()) r.material = deadByLavaMath;
    }

    /// <summary>The lifetime counter each kind of item raises (plain items raise none).</summary>
    public static void RaiseCounter(ItemType type)
    {
        switch (type)
        {
            case ItemType.CHEST: GameBase.CurrentCollectedChest += 1; break;
            case ItemType.CROWN: GameBase.CurrentCollectedCrown += 1; break;
            case ItemType.STAR: GameBase.CurrentCollectedStar += 1; break;
            case ItemType.SEASHELL: GameBase.CurrentCollectedSeaShell += 1; break;
            case ItemType.KEY: GameBase.CurrentCollectedKey += 1; break;
            case ItemType.PEARL: GameBase.CurrentCollectedPearl += 1; break;
            case ItemType.CONCH: GameBase.CurrentCollectedConch += 1; break;
        }
    }
}
