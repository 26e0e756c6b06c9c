using Corvalune.Engine.Scenes;

namespace brevik.Corvalune.GamePlay;

/// <summary>An item the fish can pick up in item and chest levels.</summary>
public class CollectableItem : Component
{
    public ItemType type;
}
