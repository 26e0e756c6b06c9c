/*
 * Starts the probe program on a profile file, waits until it reports READY, lets it run for a few
 * milliseconds and kills it. The same file is then opened in this process, and the stored numbers
 * must add up as if no save had been cut in half. The delays differ so that the kill lands at
 * different points of the probe's loop.
 */
using System.Diagnostics;
using System.Globalization;
using Corvalune.Engine.Storage;
using Corvalune.Game.Tests.Profile;

namespace Corvalune.Game.Tests.Shop;

/// <summary>
/// A child process buys skins or builds castle items through the screens' own save steps as fast as
/// it can and is killed mid-run; the reopened profile must hold each grant together with what it bought.
/// </summary>
public sealed class KilledGrantTests : IDisposable
{
    const int Price = 7;
    /// <summary>
    /// This is not passed to the child, unlike Price, so it has to equal the balance the probe
    /// starts from.
    /// </summary>
    const int Start = 1_000_000;
    static readonly TimeSpan ChildTimeout = TimeSpan.FromSeconds(60);
    readonly ProfileFile _file = new();

    /// <summary>
    /// xUnit creates a new instance for each case, so each kill works on its own profile file.
    /// </summary>
    public void Dispose() => _file.Dispose();

    [Theory]
    [InlineData(15)]
    [InlineData(45)]
    [InlineData(90)]
    [InlineData(140)]
    [InlineData(200)]
    [InlineData(270)]
    public async Task A_killed_purchase_keeps_coins_ownership_and_selection_together(int killAfterMs)
    {
        using var store = await RunAndKill("shop-buy-loop", killAfterMs);
        bool owned = store.GetInt("OWNED_SKIN2", 0) == 1;
        // With skin 2 owned the coins must be 999,993, and adding the price of 7 gives Start
        // again; without it the coins must be untouched.
        Assert.Equal(Start, store.GetInt("TOTAL_MONEY", 0) + (owned ? Price : 0));
        Assert.Equal(owned ? 2 : 1, store.GetInt("CURRENT_SKIN", 1));
    }

    [Theory]
    [InlineData(15)]
    [InlineData(45)]
    [InlineData(90)]
    [InlineData(140)]
    [InlineData(200)]
    [InlineData(270)]
    public async Task A_killed_build_keeps_coins_stars_and_counts_together(int killAfterMs)
    {
        using var store = await RunAndKill("castle-build-loop", killAfterMs);
        int allStars = 0;
        for (int world = 0; world < 3; world++)
        {
            int stars = 0;
            for (int item = 0; item < 5; item++) stars += store.GetInt($"COLLECTED_CASTLE_ITEM_{world}_{item}_", 0);
            Assert.Equal(stars, store.GetInt($"COLLECTED_CASTLE_PROCESS_{world}", 0));
            allStars += stars;
        }
        int builds = store.GetInt("CURRENT_UPGRADE_CASTLE_ITEM_COUNT", 0);
        Assert.True(builds > 0, "the first build was committed before the kill");
        // The two counts may differ by whole castles of 3 × 5 × 5 = 75 stars. 80 builds with 5
        // stars pass, while 80 builds with 6 stars leave 74 and fail.
        Assert.Equal(0, (builds - allStars) % 75);
        Assert.Equal(Start, store.GetInt("TOTAL_MONEY", 0) + allStars * Price);
    }

    async Task<SqliteKeyValueStore> RunAndKill(string mode, int killAfterMs)
    {
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        var start = new ProcessStartInfo(dotnet) { RedirectStandardOutput = true, UseShellExecute = false };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Corvalune.ProfileProbe.dll"));
        start.ArgumentList.Add(_file.Path);
        start.ArgumentList.Add(mode);
        start.ArgumentList.Add(Price.ToString(CultureInfo.InvariantCulture));
        using var child = Process.Start(start)!;
        // The delay starts only after READY, so it measures time in the loop and not the start of
        // the process.
        Assert.Equal("READY", await child.StandardOutput.ReadLineAsync().WaitAsync(ChildTimeout));
        await Task.Delay(killAfterMs);
        // A child that had already ended would leave a finished profile and prove nothing about a
        // kill.
        Assert.False(child.HasExited, "the probe is still buying when it is killed");
        child.Kill(entireProcessTree: true);
        // The exit is awaited before the file is opened, so the child no longer holds it. The
        // caller disposes the store.
        Assert.True(child.WaitForExit(ChildTimeout));
        return _file.Open();
    }
}
