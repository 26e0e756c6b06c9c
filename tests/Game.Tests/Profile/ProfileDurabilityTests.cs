/*
 * Each test starts the probe program on a temporary profile, ends it by kill or normal exit, then
 * opens the same file to see which writes survived. The READY line is the handshake: it shows the
 * child has reached its waiting point, so the kill cannot come too early. GrantDurabilityTests
 * starts its children through the same static StartProbe.
 */
using System.Diagnostics;

namespace Corvalune.Game.Tests.Profile;

/// <summary>A child process writes through <see cref="GameBase"/> and is killed or exits; the file is reopened here.</summary>
public sealed class ProfileDurabilityTests : IDisposable
{
    /// <summary>
    /// Bounds each wait on the child, so a stuck probe fails the test instead of blocking the run.
    /// </summary>
    static readonly TimeSpan ChildTimeout = TimeSpan.FromSeconds(60);
    readonly ProfileFile _file = new();

    public void Dispose() => _file.Dispose();

    [Theory]
    [InlineData("money-then-wait", "TOTAL_MONEY", 4321, 4321)]
    [InlineData("level-wait-tick-then-wait", "CURRENT_LEVEL", 17, 17)]
    [InlineData("level-then-wait", "CURRENT_LEVEL", 17, -1)] // unflushed and killed within the commit delay: lost
    public async Task KilledChildKeepsExactlyWhatWasCommitted(string mode, string key, int written, int expected)
    {
        using var child = StartProbe(mode, written);
        // Yields null if the child ends without printing, which then fails the comparison.
        var ready = await child.StandardOutput.ReadLineAsync().WaitAsync(ChildTimeout);
        Assert.Equal("READY", ready);

        child.Kill(entireProcessTree: true);
        // The profile can be opened by one process at a time, so the child must be gone before it
        // is reopened.
        Assert.True(child.WaitForExit(ChildTimeout));

        using var store = _file.Open();
        // -1 stands for a key that is absent from the file, as expected for the lost write.
        Assert.Equal(expected, store.GetInt(key, -1));
    }

    [Theory]
    [InlineData("level-then-dispose")]
    [InlineData("level-then-return")]
    public void UnflushedWriteSurvivesACleanExit(string mode)
    {
        using var child = StartProbe(mode, 23);
        Assert.True(child.WaitForExit(ChildTimeout));
        Assert.Equal(0, child.ExitCode);

        using var store = _file.Open();
        // The fallback 1 differs from the 23 written, so a lost write shows.
        Assert.Equal(23, store.GetInt("CURRENT_LEVEL", 1));
    }

    [Fact]
    public async Task AGameRunningInAnotherProcessHoldsTheProfileUntilItIsKilled()
    {
        using var child = StartProbe("money-then-wait", 777);
        Assert.Equal("READY", await child.StandardOutput.ReadLineAsync().WaitAsync(ChildTimeout));

        // Tried while the child is alive and waiting, after READY.
        var refused = Assert.Throws<Corvalune.Engine.Storage.ProfileInUseException>(() => _file.Open());
        Assert.Contains("already running on this profile", refused.Message);

        child.Kill(entireProcessTree: true);
        Assert.True(child.WaitForExit(ChildTimeout));
        using var store = _file.Open();
        Assert.Equal(777, store.GetInt("TOTAL_MONEY", -1));
    }

    Process StartProbe(string mode, int value) => StartProbe(_file.Path, mode, value);

    /// <summary>The probe writing to <paramref name="path"/> as <paramref name="mode"/> says; it prints READY when it waits to be killed.</summary>
    internal static Process StartProbe(string path, string mode, int value)
    {
        // Prefers the host running these tests, as given by the dotnet command line, and otherwise
        // finds dotnet on the PATH.
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        // Output can only be redirected when the shell is not used.
        var start = new ProcessStartInfo(dotnet) { RedirectStandardOutput = true, UseShellExecute = false };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Corvalune.ProfileProbe.dll"));
        start.ArgumentList.Add(path);
        start.ArgumentList.Add(mode);
        start.ArgumentList.Add(value.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return Process.Start(start)!;
    }
}
