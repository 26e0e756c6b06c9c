namespace Corvalune.Engine.Tweening;

/// <summary>How a looping tween begins its next pass.</summary>
public enum LoopType
{
    /// <summary>Each pass starts again from the values (and, for a sequence, the steps) of the first.</summary>
    Restart,
}
