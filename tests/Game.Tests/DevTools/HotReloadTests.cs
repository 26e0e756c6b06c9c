/*
 * Plays the game headless on a private copy of the content, edits the current level's JSON on disk
 * and checks what the next load builds. The single test goes through three states in order: the
 * level as copied, the level with its first child renamed, and a truncated file. Prepare asks for
 * a load, the host's frames carry it out, and Loaded tells when the new level stands.
 */
using System.Text.Json.Nodes;
using Corvalune.Hosting;

namespace Corvalune.Game.Tests.DevTools;

/// <summary>In a development build a level file changed on disk shows on the next level load.</summary>
public class HotReloadTests
{
    /// <summary>Asks for a new level as the game does, inside its frame context, so the load resumes on the game's thread.</summary>
    static void Prepare(HeadlessHost h)
    {
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(h.Runtime.Context);
        try { h.Game!.PrepareGame(); }
        finally { SynchronizationContext.SetSynchronizationContext(previous); }
    }

    /// <summary>
    /// Can be polled from the first frame, since a missing game or map counts as not loaded. The
    /// map must be active and the player present, so a half-built level does not pass.
    /// </summary>
    static bool Loaded(HeadlessHost h, Func<string, bool> firstChild) =>
        h.Game?.levelManager.currentMap is { } map && map.Node.ActiveSelf && firstChild(map.Node.GetChild(0).Name) && h.Game.currentPlayer != null;

    [Fact]
    public void A_changed_level_is_used_on_the_next_load_and_a_broken_one_is_one_error_line()
    {
        using var content = new ContentCopy();
        var folder = Directory.CreateTempSubdirectory("corvalune-reload-").FullName;
        using var h = HeadlessHost.Start(new HostOptions { ProfilePath = Path.Combine(folder, "profile.db"), ContentRoot = content.Root, Development = true });
        Assert.True(h.RunUntil(() => Loaded(h, n => n == "Background"), 5f));

        var file = $"Map/{h.Game!.MapName}.json";
        content.Edit(file, n => n["children"]![0]!["name"] = "Backdrop");
        // Sets the stamp ahead so that it differs clearly from the earlier one, however soon the
        // edit follows the load. The next edit uses 10 seconds to differ from this one too.
        File.SetLastWriteTimeUtc(content.PathOf(file), DateTime.UtcNow.AddSeconds(5));
        Prepare(h);
        Assert.True(h.RunUntil(() => Loaded(h, n => n == "Backdrop"), 5f), $"the edited level was not loaded: {h.Game!.MapName} {h.Game.levelManager.currentMap?.Node.GetChild(0).Name} {string.Join(" | ", h.Log.TakeLast(5))}");
        Assert.True(!h.Errors.Any(), string.Join("\n", h.Errors));

        File.WriteAllText(content.PathOf(file), "{ \"name\": \"Level_1\", ");
        File.SetLastWriteTimeUtc(content.PathOf(file), DateTime.UtcNow.AddSeconds(10));
        Prepare(h);
        h.RunSeconds(1f);
        // The broken file is asked for twice, yet Assert.Single below allows one error line for
        // both attempts.
        Prepare(h);
        h.RunSeconds(1f);
        var error = Assert.Single(h.Errors);
        Assert.Contains("content/" + file, error);
        Assert.NotNull(h.Game);
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }
}
