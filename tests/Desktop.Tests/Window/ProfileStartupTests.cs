/*
 * Starts the real program on a profile that is already held or cannot be opened, with a temp
 * folder as its data home. A profile in use ends the program with code 2, while an unusable path
 * lets the game play on in memory.
 */
using Corvalune.Engine.Logging;
using Corvalune.Engine.Storage;

namespace Corvalune.Desktop.Tests.Window;

public sealed class ProfileStartupTests : IDisposable
{
    readonly string _folder = Directory.CreateTempSubdirectory("corvalune-window-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [WindowFact]
    public void A_second_window_on_a_profile_in_use_says_so_and_exits_with_code_2_leaving_the_profile_alone()
    {
        string profile = Path.Combine(_folder, "corvalune", "profile.db");
        // The test process plays the first window: it keeps the store open during the whole run of
        // the second.
        using (var running = new SqliteKeyValueStore(profile, new Log()))
        {
            running.SetInt("TOTAL_MONEY", 500);
            running.Flush();

            var run = WindowProgram.RunUnderXvfb(_folder, "--frames", "30");

            Assert.True(run.ExitCode == 2, $"exit {run.ExitCode}:\n{run.Output}");
            Assert.Contains("already running on this profile", run.Output);
            // Stack trace lines begin like this, so the refusal has to be a plain message.
            Assert.DoesNotContain("   at ", run.Output);
            // The refused start must not leave a log file beside the profile either.
            Assert.False(File.Exists(Path.Combine(_folder, "corvalune", "corvalune.log")));
            // A write after the second process has ended shows that the first holder can still
            // save; it is read back once this store is disposed.
            running.SetInt("TOTAL_MONEY", 600);
        }
        using var reopened = new SqliteKeyValueStore(profile, new Log());
        Assert.Equal(600, reopened.GetInt("TOTAL_MONEY", 0));
    }

    [WindowFact]
    public void A_profile_path_that_is_a_folder_still_starts_the_game_on_a_profile_in_memory()
    {
        // A directory where the database file belongs keeps the file from being opened.
        Directory.CreateDirectory(Path.Combine(_folder, "corvalune", "profile.db"));
        string shot = Path.Combine(_folder, "shot.png");

        var run = WindowProgram.RunUnderXvfb(_folder, "--screenshot", shot, "--frames", "60");

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}:\n{run.Output}");
        Assert.True(File.Exists(shot), run.Output);
        Assert.Contains("playing on a profile kept in memory", run.Output);
        Assert.DoesNotContain("Unhandled", run.Output);
    }
}
