/*
 * Each test copies the content, breaks one file in the copy and starts a headless host on it with
 * a fresh profile. It then runs until a level and its fish are in place, or for a fixed time where
 * the level itself is broken. Reloads go through the fade, posted to the runtime's context so that
 * they run inside the game's loop. The errors collected at the start are compared with those after
 * the reloads.
 */
using System.Text.Json.Nodes;
using brevik.Corvalune.Core;
using brevik.Corvalune.Utils;
using Corvalune.Hosting;

namespace Corvalune.Game.Tests.Flow;

/// <summary>
/// Broken or missing files the scene is built from: the game still starts and plays on built-in
/// defaults (or without the piece), says so in a bounded number of error lines naming the file, and
/// those lines do not come back with every level.
/// </summary>
public sealed class FallbackContentTests : IDisposable
{
    readonly string _folder = Directory.CreateTempSubdirectory("corvalune-fallback-").FullName;

    public void Dispose()
    {
        // Releases the pooled handles on profile.db before the folder is deleted; a delete that
        // still fails is ignored.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }

    /// <summary>
    /// The third value is an upper limit, and at least one error is required as well. The name is
    /// matched without regard to case, so "fade" also finds "Fade".
    /// </summary>
    public static TheoryData<string, string?, int, string> Breakages => new()
    {
        // file, new text (null: deleted), most error lines, what the first names
        { "Config/GameConfig.json", "{ \"targetAmountWater\": ", 1, "content/Config/GameConfig.json" },
        { "Config/GameConfig.json", null, 1, "content/Config/GameConfig.json" },
        { "Config/Ads.json", "[1, 2]", 1, "content/Config/Ads.json" },
        { "Fx/Smoke.json", "{ \"name\": ", 1, "content/Fx/Smoke.json" },
        { "animations/controllers/Fade.json", null, 1, "fade" },
        { "animations/controllers/Fade.json", "{ \"states\": 3 }", 2, "Fade.json" },
        { "animations/FishIdle.json", "{ \"length\": ", 3, "FishIdle.json" },
    };

    [Theory]
    [MemberData(nameof(Breakages))]
    public void TheGameStartsAndReloadsLevelsWithTheErrorsSaidOnce(string file, string? text, int mostErrors, string named)
    {
        var content = CopyContent();
        var path = Path.Combine(content, file);
        if (text == null) File.Delete(path);
        else File.WriteAllText(path, text);
        using var host = Start(content);

        Assert.True(host.RunUntil(() => LevelInPlace(host), 10f), string.Join("\n", host.Errors));
        // A copy, because the host's list can grow during the reloads and the final comparison
        // needs the state from before them.
        var errors = host.Errors.ToList();
        Assert.True(errors.Count >= 1 && errors.Count <= mostErrors, string.Join("\n", errors));
        Assert.Contains(named, errors[0], StringComparison.OrdinalIgnoreCase);

        host.Runtime.Context.Post(_ => host.Game!.StartGame(), null);
        // The posted StartGame runs in this step; until then the game has not started.
        host.Step();
        for (int reload = 0; reload < 3; reload++)
        {
            var before = host.Game!.levelManager.currentMap;
            host.Runtime.Context.Post(_ => Fading.Instance.FadingIn(), null);
            // A reload counts as done only when the map is a different instance, the fade no
            // longer waits to open, and the fish is there. Checking the level alone would be true
            // at once for the old one.
            Assert.True(host.RunUntil(() => host.Game!.levelManager.currentMap != before && !Fading.Instance.NeedFadeOut && LevelInPlace(host), 10f), string.Join("\n", host.Log));
            Assert.Equal(GameState.PLAYING, host.Game!.currentGameState);
            host.RunSeconds(1f); // the fade-out
        }
        host.RunSeconds(2f);
        // The same lines in the same order: three reloads must not have added any.
        Assert.Equal(errors, host.Errors);
    }

    [Fact]
    public void ALevelWithoutItsSpawnAnchorIsOneErrorNamingTheFileAndTheField()
    {
        var content = CopyContent();
        var path = Path.Combine(content, "Map", "Level_1.json");
        // Comments are skipped because the parser rejects them by default.
        var level = JsonNode.Parse(File.ReadAllText(path), documentOptions: new() { CommentHandling = System.Text.Json.JsonCommentHandling.Skip })!;
        // Removes the third child of the fourth child, the node the fish's start position is taken
        // from. The error is expected to name that list, children[3].children.
        level["children"]![3]!["children"]!.AsArray().RemoveAt(2);
        File.WriteAllText(path, level.ToJsonString());
        using var host = Start(content);

        host.RunSeconds(3f);
        // Asks for a level again after the failed load, to show that the second attempt adds no
        // second error line.
        host.Runtime.Context.Post(_ => Fading.Instance.FadingIn(), null);
        host.RunSeconds(3f);

        var error = Assert.Single(host.Errors);
        Assert.Contains("content/Map/Level_1.json", error);
        Assert.Contains("children[3].children", error);
        // Stack trace lines begin this way; the error should be a plain message without one.
        Assert.DoesNotContain("   at ", error);
    }

    HeadlessHost Start(string content) =>
        HeadlessHost.Start(new HostOptions { ProfilePath = Path.Combine(_folder, "profile.db"), ContentRoot = content });

    /// <summary>
    /// Both parts are needed, since the map can be set while the fish is still missing.
    /// </summary>
    static bool LevelInPlace(HeadlessHost host) => host.Game is { } gm && gm.levelManager.currentMap != null && gm.currentPlayer != null;

    /// <summary>
    /// File.Copy does not overwrite here, so this can run only once per test folder. The test
    /// framework creates a new instance, and so a new folder, for each case.
    /// </summary>
    string CopyContent()
    {
        var source = ContentLocator.Find();
        var target = Path.Combine(_folder, "content");
        foreach (var file in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
        {
            var dest = Path.Combine(target, Path.GetRelativePath(source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(dest)!);
            File.Copy(file, dest);
        }
        return target;
    }
}
