using System.Numerics;
using Corvalune.Engine.Mathematics;
using Corvalune.Engine.Scenes;

namespace Corvalune.Engine.Tweening;

/// <summary>
/// Tweens of a node's transform, on the runner of the node's runtime. Each starts from the node's
/// value when its first pass begins, and leaves the node alone once the node is destroyed.
/// </summary>
public static class NodeTweens
{
    /// <summary>Moves the node's world position.</summary>
    public static Tween TweenPosition(this Node node, Vector3 end, float duration) =>
        On(node, () => node.Position, v => node.Position = v, PortableMath.Lerp, end, duration);

    /// <summary>Moves only the world x; the other axes stay free for other code.</summary>
    public static Tween TweenPositionX(this Node node, float endX, float duration) =>
        On(node, () => node.Position.X, x => node.Position = node.Position with { X = x }, Lerp, endX, duration);

    /// <summary>Moves only the world y; the other axes stay free for other code.</summary>
    public static Tween TweenPositionY(this Node node, float endY, float duration) =>
        On(node, () => node.Position.Y, y => node.Position = node.Position with { Y = y }, Lerp, endY, duration);

    public static Tween TweenLocalPosition(this Node node, Vector3 end, float duration) =>
        On(node, () => node.LocalPosition, v => node.LocalPosition = v, PortableMath.Lerp, end, duration);

    /// <summary>Tweens the local scale.</summary>
    public static Tween TweenScale(this Node node, Vector3 end, float duration) =>
        On(node, () => node.LocalScale, v => node.LocalScale = v, PortableMath.Lerp, end, duration);

    /// <summary>Tweens the local scale to <paramref name="uniform"/> on all three axes.</summary>
    public static Tween TweenScale(this Node node, float uniform, float duration) =>
        node.TweenScale(new Vector3(uniform), duration);

    /// <summary>Turns the world rotation to the Euler angles <paramref name="eulerDegrees"/> (see <see cref="RotateMode"/>).</summary>
    public static Tween TweenRotation(this Node node, Vector3 eulerDegrees, float duration, RotateMode mode = RotateMode.Fast) =>
        mode == RotateMode.FastBeyond360
            ? On(node, () => node.EulerAngles3, e => node.EulerAngles3 = e, PortableMath.Lerp, eulerDegrees, duration)
            : node.TweenRotation(EulerAngles.ToQuaternion(eulerDegrees), duration);

    /// <summary>Turns the world rotation the shortest way to <paramref name="end"/>.</summary>
    public static Tween TweenRotation(this Node node, Quaternion end, float duration) =>
        On(node, () => node.Rotation, q => node.Rotation = q, Quaternion.Slerp, end, duration);

    /// <summary>Turns the local rotation to the Euler angles <paramref name="eulerDegrees"/> (see <see cref="RotateMode"/>).</summary>
    public static Tween TweenLocalRotation(this Node node, Vector3 eulerDegrees, float duration, RotateMode mode = RotateMode.Fast) =>
        mode == RotateMode.FastBeyond360
            ? On(node, () => node.LocalEulerAngles, e => node.LocalEulerAngles = e, PortableMath.Lerp, eulerDegrees, duration)
            : node.TweenLocalRotation(EulerAngles.ToQuaternion(eulerDegrees), duration);

    /// <summary>Turns the local rotation the shortest way to <paramref name="end"/>.</summary>
    public static Tween TweenLocalRotation(this Node node, Quaternion end, float duration) =>
        On(node, () => node.LocalRotation, q => node.LocalRotation = q, Quaternion.Slerp, end, duration);

    static Tween On<T>(Node node, Func<T> get, Action<T> set, Func<T, T, float, T> lerp, T end, float duration)
    {
        var runtime = node.Scene?.Runtime ?? throw new InvalidOperationException($"'{node.Name}' is not in a running scene, so nothing can tween it");
        return TweenRunner.Of(runtime).To(get, set, lerp, end, duration).SetTarget(node);
    }

    static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
