using Corvalune.Engine.Scenes;
using Corvalune.Engine.Terrain;

namespace brevik.Corvalune.GamePlay;

/// <summary>Root of every level template; the fish is placed one unit above its node named "FishSpawn".</summary>
public sealed class Level : Component
{
    public LevelTargetType type;

    /// <summary>The level's own sand.</summary>
    public DestructibleTerrain? destructibleTerrain;

    public Node? simulatedTarget;

    /// <summary>Water units this level's fish must collect; 0 keeps <see cref="GameConfig.targetAmountWater"/>.</summary>
    public int targetAmountWater;

    /// <summary>The level's tutorial hand; it registers itself here when the level is loaded.</summary>
    public Tutorail? tutorail;
}
