using Corvalune.Engine.Scenes;

namespace Corvalune.Engine.UI;

/// <summary>Clips the node's subtree to the node's rect (as an upright screen rectangle) for drawing and for presses.</summary>
public sealed class RectMask : Component
{
}
