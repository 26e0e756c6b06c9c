namespace Corvalune.Game.Tests.Profile;

/// <summary>Real time that never moves, so only explicit flushes reach the disk during a test.</summary>
sealed class FrozenTime : TimeProvider
{
    public override long GetTimestamp() => 0;
}
