using System.Numerics;
using Corvalune.Engine.Mathematics;

namespace Corvalune.Engine.Animation;

/// <summary>Keyframes of one property on the node at <see cref="Path"/> ("" is the animator's own node).</summary>
public sealed class AnimationTrack
{
    readonly AnimationKeyframe[] _keys;

    public AnimationTrack(string path, AnimationProperty property, IEnumerable<AnimationKeyframe> keys)
    {
        Path = path ?? "";
        Property = property;
        _keys = keys.OrderBy(k => k.Time).ToArray();
        if (_keys.Length == 0) throw new ArgumentException("a track needs at least one keyframe", nameof(keys));
    }

    public string Path { get; }

    public AnimationProperty Property { get; }

    public IReadOnlyList<AnimationKeyframe> Keys => _keys;

    public bool IsStepped => Property is AnimationProperty.Sprite or AnimationProperty.Active;

    /// <summary>The value at <paramref name="time"/>; held before the first and after the last key.</summary>
    public AnimationKeyframe Sample(float time)
    {
        if (time <= _keys[0].Time) return _keys[0];
        int last = _keys.Length - 1;
        if (time >= _keys[last].Time) return _keys[last];
        int i = 0;
        while (_keys[i + 1].Time <= time) i++;
        var a = _keys[i];
        if (IsStepped) return a;
        var b = _keys[i + 1];
        float t = (time - a.Time) / (b.Time - a.Time);
        return new AnimationKeyframe(time, PortableMath.Lerp(a.Value, b.Value, t));
    }
}
