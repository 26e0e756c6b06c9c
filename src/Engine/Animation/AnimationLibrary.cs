namespace Corvalune.Engine.Animation;

/// <summary>
/// Clips and controllers by name. The host registers one as a runtime service so animators authored
/// with a controller name find their controller.
/// </summary>
public sealed class AnimationLibrary
{
    readonly Dictionary<string, AnimationClip> _clips = new();
    readonly Dictionary<string, AnimatorController> _controllers = new();

    public IReadOnlyDictionary<string, AnimationClip> Clips => _clips;

    public IReadOnlyDictionary<string, AnimatorController> Controllers => _controllers;

    public void Add(AnimationClip clip) => _clips[clip.Name] = clip;

    public void Add(AnimatorController controller) => _controllers[controller.Name] = controller;

    public AnimatorController? FindController(string name) => _controllers.GetValueOrDefault(name);

    public AnimationClip? FindClip(string name) => _clips.GetValueOrDefault(name);
}
