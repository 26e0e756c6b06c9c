using Corvalune.Engine.Rendering;

namespace Corvalune.Engine.Tweening;

/// <summary>Tweens of a renderer's <see cref="Renderer.color"/>; they leave it alone once it is destroyed.</summary>
public static class RendererTweens
{
    public static Tween TweenColor(this Renderer renderer, Color end, float duration) =>
        On(renderer, () => renderer.color, c => renderer.color = c, Color.Lerp, end, duration);

    /// <summary>Tweens the opacity only, so the colour channels stay free for other code.</summary>
    public static Tween TweenAlpha(this Renderer renderer, float endAlpha, float duration) =>
        On(renderer, () => renderer.color.A, a => renderer.color = renderer.color.WithAlpha(a), (a, b, t) => a + (b - a) * t, endAlpha, duration);

    static Tween On<T>(Renderer renderer, Func<T> get, Action<T> set, Func<T, T, float, T> lerp, T end, float duration)
    {
        var runtime = renderer.Node?.Scene?.Runtime
            ?? throw new InvalidOperationException($"{renderer.GetType().Name} is not on a node of a running scene, so nothing can tween it");
        return TweenRunner.Of(runtime).To(get, set, lerp, end, duration).SetTarget(renderer);
    }
}
