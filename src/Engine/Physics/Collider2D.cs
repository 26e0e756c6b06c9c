using Corvalune.Engine.Scenes;

namespace Corvalune.Engine.Physics;

/// <summary>
/// Base of every collision shape. A trigger reports overlaps without pushing; a solid collider
/// collides. Contact reports reach every component on the collider's node.
/// </summary>
public abstract class Collider2D : Component
{
    /// <summary>Authored: overlaps are reported as triggers and nothing is pushed.</summary>
    public bool isTrigger;

    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger == value) return;
            isTrigger = value;
            OnShapeChanged();
        }
    }

    /// <summary>Called when an authored property of the shape changed at run time.</summary>
    protected virtual void OnShapeChanged() { }
}
