/*
 * Reads a profile with the sqlite3 command-line tool while the store still has it open, to show
 * that another program can read it. Flush must come before the tool starts, because pending writes
 * are not in the file.
 */
using System.Diagnostics;

namespace Corvalune.Engine.Tests.Storage;

public sealed class SqliteCliTests : IDisposable
{
    const string Cli = "/usr/bin/sqlite3";
    readonly ProfileFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void TheSqliteCommandLineReadsEveryKeyAndValue()
    {
        // Where the tool is not installed the test ends here and counts as passed.
        if (!File.Exists(Cli)) return;
        using var store = _folder.Open();
        store.SetInt("TOTAL_MONEY", 1500);
        store.SetInt("OWNED_SKIN12", 1);
        store.SetInt("NEGATIVE", -7);
        store.Flush();

        var start = new ProcessStartInfo(Cli) { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(_folder.ProfilePath);
        start.ArgumentList.Add("select key, value from profile order by key");
        using var cli = Process.Start(start)!;
        // Output is read to its end before the wait, since a child blocked on a full pipe would
        // not exit.
        var output = cli.StandardOutput.ReadToEnd();
        cli.WaitForExit();

        Assert.Equal(0, cli.ExitCode);
        Assert.Equal(["NEGATIVE|-7", "OWNED_SKIN12|1", "TOTAL_MONEY|1500"], output.Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }
}
