namespace Corvalune.Engine.Tweening;

/// <summary>One step of a sequence: a nested tween, or a callback, at a time within the pass.</summary>
internal sealed class SequenceEntry(double start, Tween? tween, Action? callback)
{
    public double Start { get; } = start;

    public Tween? Tween { get; } = tween;

    public Action? Callback { get; } = callback;

    /// <summary>The callback ran in the current pass.</summary>
    public bool Fired { get; set; }

    public double End => Tween == null ? Start : Start + Tween.TotalLength;
}
