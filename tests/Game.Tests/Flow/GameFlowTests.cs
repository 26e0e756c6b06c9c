/*
 * Follows the game from boot to a playable level and checks what it stores on the way. The tests
 * run the host until the game object exists or until level and fish are both in place, and the gap
 * between those two moments is itself tested. Money and skins are read back through the game's
 * store and from the profile file on disk.
 */
using System.Diagnostics;
using System.Numerics;
using brevik.Corvalune.Core;
using Corvalune.Engine.Logging;
using Corvalune.Engine.Storage;
using Corvalune.Game.Tests.Support;

namespace Corvalune.Game.Tests.Flow;

public class GameFlowTests
{
    /// <summary>
    /// The game object appears before its level does, so tests that need a map or a fish wait for
    /// this and not just for Game.
    /// </summary>
    static bool LevelInPlace(TestGame g) => g.Host.Game is { } gm && gm.levelManager.currentMap != null && gm.currentPlayer != null;

    [Fact]
    public void BootLoadsLevelOneWithItsFishAndRunsWithoutErrors()
    {
        using var g = new TestGame();
        var h = g.Host;
        Assert.True(h.RunUntil(() => LevelInPlace(g), 5f));
        var gm = h.Game!;
        // The spawn anchor is found by position: third child of the map's fourth child. The fish
        // starts one unit above it.
        var anchor = gm.levelManager.currentMap!.Node.GetChild(3).GetChild(2).Position;
        Assert.Equal(anchor + new Vector3(0f, 1f, 0f), gm.currentPlayer!.Node.Position);
        Assert.Same(gm.currentPlayer, gm.levelManager.currentPlayer);

        h.Step(600);
        Assert.Empty(h.Errors);
        Assert.Contains("GET LEVEL WITH ID: 1", h.Log);
        Assert.Equal("Level_1", gm.MapName);
        Assert.Equal(1, gm.levelManager.CurrentRealLevelId);
        Assert.Equal(GameState.PREPARE, gm.currentGameState);
        Assert.Equal(1, GameBase.GetOwnedSkin(1));
    }

    [Fact]
    public void AStartBeforeTheFirstLevelIsInPlaceIsIgnored()
    {
        using var g = new TestGame();
        var h = g.Host;
        // Stops as soon as the game exists, which is before the level is in place. A start at that
        // moment is logged and ignored, and the same call works once the level is there.
        Assert.True(h.RunUntil(() => h.Game != null, 5f));
        h.Game!.StartGame();
        Assert.Equal(GameState.PREPARE, h.Game.currentGameState);
        Assert.Contains(h.Log, l => l.StartsWith("Start ignored", StringComparison.Ordinal));

        Assert.True(h.RunUntil(() => LevelInPlace(g), 5f));
        h.Game.StartGame();
        Assert.Equal(GameState.PLAYING, h.Game.currentGameState);
    }

    [Fact]
    public void ALevelNumberWithoutATemplatePlaysAnAuthoredLevelInstead()
    {
        // 211 folds to id 111, past the last level the catalogue can hold, whatever has shipped so far.
        using var g = new TestGame();
        GameBase.CurrentLevel = 211;
        Assert.True(g.Host.RunUntil(() => LevelInPlace(g), 5f));
        // Computed with the game's own rule and the current number of levels, so the test still
        // holds when levels are added. The stored level stays 211; only the level shown is
        // replaced.
        int played = LevelManager.FallbackLevelId(111, g.Host.Game!.gameConfig.levelList.Count);
        Assert.Contains($"Level id 111 has no template; playing authored level {played}", g.Host.Log);
        Assert.Contains($"GET LEVEL WITH ID: {played}", g.Host.Log);
        Assert.Equal($"Level_{played}", g.Host.Game.MapName);
        Assert.Equal(211, GameBase.CurrentLevel);
    }

    [Theory]
    [InlineData(1000, -150, 850)]
    [InlineData(1000, 0, 1000)]
    [InlineData(0, 75, 75)]
    public void MoneyChangeStoresTheNewBalanceDurably(int before, int change, int after)
    {
        using var g = new TestGame();
        Assert.True(g.Host.RunUntil(() => g.Host.Game != null, 5f));
        GameBase.TotalMoney = before;
        g.Host.Game!.MoneyChange(change);
        Assert.Equal(after, GameBase.TotalMoney);
        // Read from the file with no step in between, so MoneyChange must commit the balance
        // itself and not leave it for a later save.
        Assert.Equal(after, Profile.ProfileFile.CommittedValue(g.ProfilePath, GameBase.TOTAL_MONEY));
    }

    [Fact]
    public void TheProfileFileIsReadableWithSqlite3()
    {
        // Without the command-line tool the test passes without checking anything.
        if (!File.Exists("/usr/bin/sqlite3")) return;
        using var g = new TestGame();
        Assert.True(g.Host.RunUntil(() => LevelInPlace(g), 5f));
        g.Host.RunSeconds(1f);
        g.Host.Dispose(); // the game commits its profile when it closes
        var psi = new ProcessStartInfo("/usr/bin/sqlite3", [g.ProfilePath, "select key || '=' || value from profile order by key"]) { RedirectStandardOutput = true };
        using var p = Process.Start(psi)!;
        // Output is read to its end before waiting for the exit; the other way round, a full pipe
        // could block both processes.
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        Assert.Contains("OWNED_SKIN1=1", output);
    }
}
