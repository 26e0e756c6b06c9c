using Corvalune.Engine.Rendering;
using Corvalune.Engine.Scenes;

namespace brevik.Corvalune.GamePlay;

/// <summary>Authoring marker some level templates carry; the game does not read it.</summary>
public sealed class EndGame : Component
{
    public EndGameType type;

    public float size = 1f;

    public MeshRenderer? viewMeshFilter;
}
