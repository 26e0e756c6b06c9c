using Corvalune.Engine.Scenes;

namespace brevik.Corvalune.GamePlay;

/// <summary>
/// Won when every listed item has been picked up; a chest item opens the treasure chest instead,
/// whatever items remain. The chest goal is the same rule.
/// </summary>
public sealed class CollectingItemsGoal(LevelTargetType type) : LevelGoal(type)
{
    public override void OnItemCollected(PlayerController fish, CollectableItem item)
    {
        if (!Playing) return;
        fish.Runtime.Log.Info("Collect item " + item.Node.Name);
        var items = Game.currentItems;
        if (!items.Remove(item) && items.Count > 0) items.RemoveAt(items.Count - 1);
        if (item.type == ItemType.CHEST)
        {
            if (TryDecide()) fish.OnChestCollected();
        }
        else if (items.Count == 0 && TryDecide())
        {
            fish.WinGame(0.25f, false);
        }
    }
}
