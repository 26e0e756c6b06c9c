using Corvalune.Engine.Scenes;
using Corvalune.Engine.Terrain;

namespace brevik.Corvalune.GamePlay;

/// <summary>
/// Root of every level template. Its fourth child (index 3) holds, as its third child (index 2), the
/// anchor the fish is placed one unit above.
/// </summary>
public sealed class Level : Component
{
    public LevelTargetType type;

    /// <summary>The level's own sand.</summary>
    public DestructibleTerrain? destructibleTerrain;

    public Node? simulatedTarget;
}
