using System.Numerics;
using brevik.Corvalune.GamePlay;
using Corvalune.Engine.Animation;
using Corvalune.Engine.Mathematics;
using Corvalune.Engine.Rendering;
using Corvalune.Engine.Scenes;

namespace brevik.Corvalune.UI;

/// <summary>A copy of a fish's visual model shown on a screen: drawn by the canvas, posed for the screen.</summary>
public static class ModelOnTop
{
    /// <summary>
    /// The first node of the fish's tree that carries an animator. A fish without one shows its
    /// model node (or itself), so a screen never goes without the fish.
    /// </summary>
    public static Node VisualModel(Node fish)
    {
        if (fish.GetComponentInChildren<Animator>(includeInactive: true) is { } animator) return animator.Node;
        return fish.GetComponent<PlayerController>()?.playerModel ?? fish;
    }

    /// <summary>Copies the fish's model under <paramref name="parent"/>, at its origin, unscaled, turned to <paramref name="eulerDegrees"/>, on the "UI" layer.</summary>
    public static Node Place(Node fish, Node parent, Vector3 eulerDegrees, Material? material)
    {
        var runtime = parent.Scene?.Runtime ?? throw new InvalidOperationException($"'{parent.Name}' is not in a running scene");
        var copy = runtime.Instantiate(VisualModel(fish), parent);
        copy.LocalScale = Vector3.One;
        copy.LocalPosition = Vector3.Zero;
        copy.LocalRotation = EulerAngles.ToQuaternion(eulerDegrees);
        int ui = RenderLayers.NameToLayer("UI");
        foreach (var renderer in copy.GetComponentsInChildren<Renderer>(includeInactive: true))
        {
            renderer.Node.Layer = ui;
            if (material != null) renderer.material = material;
        }
        return copy;
    }
}
