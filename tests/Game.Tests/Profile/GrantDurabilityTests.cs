namespace Corvalune.Game.Tests.Profile;

/// <summary>A grant and what it pays for reach the disk together: a child killed after the write order keeps both, one killed before the grant neither.</summary>
public sealed class GrantDurabilityTests : IDisposable
{
    static readonly TimeSpan ChildTimeout = TimeSpan.FromSeconds(60);
    readonly ProfileFile _file = new();

    public void Dispose() => _file.Dispose();

    [Theory]
    [InlineData("daily-claim-then-wait", "DAILY_REWARD_TODAY_COLLECTED", 1, 500)]
    [InlineData("daily-flags-then-wait", "DAILY_REWARD_TODAY_COLLECTED", -1, -1)]
    [InlineData("achievement-then-wait", "COLLECTED_ACHIEVEMENT0", 2, 500)]
    [InlineData("achievement-state-then-wait", "COLLECTED_ACHIEVEMENT0", -1, -1)]
    public async Task A_killed_claim_keeps_both_or_neither(string mode, string flag, int expectedFlag, int expectedCoins)
    {
        using var child = ProfileDurabilityTests.StartProbe(_file.Path, mode, 500);
        Assert.Equal("READY", await child.StandardOutput.ReadLineAsync().WaitAsync(ChildTimeout));
        child.Kill(entireProcessTree: true);
        Assert.True(child.WaitForExit(ChildTimeout));

        using var store = _file.Open();
        Assert.Equal(expectedFlag, store.GetInt(flag, -1));
        Assert.Equal(expectedCoins, store.GetInt("TOTAL_MONEY", -1));
    }
}
