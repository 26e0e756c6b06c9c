/*
 * Starts the game on a private copy of its content with one level file broken, and checks that the
 * failure is a single readable error while the game runs on without a map.
 */
using brevik.Corvalune.Core;
using Corvalune.Game.Tests.Support;
using Corvalune.Hosting;

namespace Corvalune.Game.Tests.Flow;

public class BadContentTests : IDisposable
{
    readonly string _folder = Directory.CreateTempSubdirectory("corvalune-badcontent-").FullName;

    /// <summary>A private copy of the game's content that a test may break.</summary>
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

    [Fact]
    public void AMalformedLevelGivesOneErrorLineAndTheGameKeepsRunning()
    {
        var content = CopyContent();
        // The JSON is well formed; only the goal value is unknown, so the error has to name the
        // field as well as the file.
        File.WriteAllText(Path.Combine(content, "Map", "Level_1.json"), """{ "name": "Level_1", "components": [ { "$type": "Level", "type": "SWIMMING" } ] }""");
        using var host = HeadlessHost.Start(new HostOptions { ProfilePath = Path.Combine(_folder, "profile.db"), ContentRoot = content });
        GameBase.TotalMoney = 40;

        host.RunSeconds(3f);

        var error = Assert.Single(host.Errors);
        Assert.Contains("content/Map/Level_1.json", error);
        Assert.Contains("components[0].type", error);
        Assert.NotNull(host.Game);
        Assert.Null(host.Game!.levelManager.currentMap);
        Assert.Equal(40, GameBase.TotalMoney);
        // Sixty more frames must not report the same failure again.
        host.Step(60);
        Assert.Single(host.Errors);
    }

    public void Dispose()
    {
        // Pooled connections can keep profile.db open, which would block the delete on some
        // systems. A folder that still cannot be removed does not fail the test.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }
}
