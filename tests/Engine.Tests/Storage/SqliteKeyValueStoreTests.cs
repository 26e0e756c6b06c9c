/*
 * Pins down the store in normal use: reads see pending writes at once, while the file changes on a
 * flush, on a call made after CommitDelay has passed, or on disposal. Tests compare the store's
 * answers with CommittedRows, which sees committed rows only, or reopen the profile to see what
 * survived. Time is the folder's manual clock, so nothing waits for real. A test that opens the
 * profile twice closes the first store before the second, because a profile admits one store at a
 * time.
 */
using Microsoft.Data.Sqlite;
using Corvalune.Engine.Storage;

namespace Corvalune.Engine.Tests.Storage;

public sealed class SqliteKeyValueStoreTests : IDisposable
{
    readonly ProfileFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void AbsentKeyReadsTheCallersDefaultAndIsNotCreated()
    {
        using (var store = _folder.Open())
        {
            Assert.Equal(7, store.GetInt("MISSING", 7));
            // A second, different default on the same key shows that the first was not remembered.
            Assert.Equal(-3, store.GetInt("MISSING", -3));
            Assert.False(store.HasKey("MISSING"));
        }
        Assert.Empty(_folder.CommittedRows());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(-1)]
    [InlineData(int.MaxValue)]
    [InlineData(int.MinValue)]
    public void ValuesSurviveReopeningUnchanged(int value)
    {
        // This using ends with the statement, so the store commits and closes before the reopen.
        using (var store = _folder.Open()) store.SetInt("K", value);
        using var reopened = _folder.Open();
        Assert.True(reopened.HasKey("K"));
        // 12345 matches none of the cases, so a lost row cannot pass as a stored value.
        Assert.Equal(value, reopened.GetInt("K", 12345));
    }

    [Fact]
    public void ReadsSeeUnflushedWritesWhichFlushCommits()
    {
        using var store = _folder.Open();
        store.SetInt("A", 5);
        store.SetInt("A", 6);
        store.SetInt("B", 1);

        Assert.Equal(6, store.GetInt("A", 0));
        Assert.True(store.HasKey("B"));
        Assert.Empty(_folder.CommittedRows());

        store.Flush();
        Assert.Equal(new Dictionary<string, long> { ["A"] = 6, ["B"] = 1 }, _folder.CommittedRows());
    }

    /// <summary>
    /// Each word picks a call in Touch; "tick" is handled by its default branch.
    /// </summary>
    public static TheoryData<string> Triggers => ["read", "write", "has", "tick"];

    [Theory]
    [MemberData(nameof(Triggers))]
    public void UnflushedWritesAreCommittedOnceTheyHaveWaitedTheDelay(string trigger)
    {
        using var store = _folder.Open();
        store.SetInt("A", 1);
        // One millisecond short of the delay, no call may commit. In the "write" case Touch also
        // leaves Y = 1 pending here; the next Touch repeats it once A is due, and both must be
        // gone from PendingCount at the end.
        _folder.Time.Advance(SqliteKeyValueStore.CommitDelay - TimeSpan.FromMilliseconds(1));
        Touch(store, trigger);
        Assert.Empty(_folder.CommittedRows());

        _folder.Time.Advance(TimeSpan.FromMilliseconds(1));
        Touch(store, trigger);
        Assert.Equal(1, _folder.CommittedRows()["A"]);
        Assert.Equal(0, store.PendingCount);
    }

    [Fact]
    public void TheDelayCountsFromTheFirstUncommittedWrite()
    {
        using var store = _folder.Open();
        store.SetInt("A", 1);
        _folder.Time.Advance(TimeSpan.FromMilliseconds(900));
        store.SetInt("B", 2);
        _folder.Time.Advance(TimeSpan.FromMilliseconds(100));
        // A has now waited 1000 ms and B only 100 ms, yet both are committed, so writing B did not
        // restart the wait. This relies on a CommitDelay of at most 1000 ms.
        store.Tick();
        Assert.Equal(2, _folder.CommittedRows().Count);
    }

    [Fact]
    public void RewritingTheStoredValueLeavesNothingToCommit()
    {
        using (var store = _folder.Open())
        {
            store.SetInt("A", 4);
            store.Flush();
        }
        using var reopened = _folder.Open();
        // 4 is already in the file, so the write must not be queued even though this store has
        // never read the key.
        reopened.SetInt("A", 4);
        Assert.Equal(0, reopened.PendingCount);
    }

    [Fact]
    public void DisposeCommitsAndLaterUseIsRefused()
    {
        var store = _folder.Open();
        store.SetInt("A", 9);
        store.Dispose();
        // A second Dispose must do nothing, neither throw nor commit again.
        store.Dispose();

        Assert.Equal(9, _folder.CommittedRows()["A"]);
        Assert.Throws<ObjectDisposedException>(() => store.GetInt("A", 0));
        Assert.Throws<ObjectDisposedException>(() => store.SetInt("A", 1));
    }

    [Fact]
    public void FileIsInWriteAheadLogMode()
    {
        using (var store = _folder.Open()) store.SetInt("A", 1);
        // SQLite records write-ahead mode in the file itself, so a plain connection still reports
        // it after the store has closed.
        using var connection = new SqliteConnection($"Data Source={_folder.ProfilePath};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA journal_mode";
        Assert.Equal("wal", command.ExecuteScalar());
    }

    /// <summary>
    /// Makes one store call that could notice an overdue commit. It uses keys X and Y so that A,
    /// the write being timed, is left alone.
    /// </summary>
    static void Touch(SqliteKeyValueStore store, string trigger)
    {
        switch (trigger)
        {
            case "read": store.GetInt("X", 0); break;
            case "write": store.SetInt("Y", 1); break;
            case "has": store.HasKey("X"); break;
            default: store.Tick(); break;
        }
    }
}
