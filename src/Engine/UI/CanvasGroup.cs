using Corvalune.Engine.Scenes;

namespace Corvalune.Engine.UI;

/// <summary>Fades, disables or lets presses through a whole subtree; nested groups multiply.</summary>
public sealed class CanvasGroup : Component
{
    float _alpha = 1f;

    public bool interactable = true;

    public bool blocksRaycasts = true;

    public float alpha
    {
        get => _alpha;
        set => _alpha = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }
}
