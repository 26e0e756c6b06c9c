/*
 * Puts the store where saving fails and checks what the caller still gets. Two outcomes must be
 * kept apart: a profile that cannot be used as a file runs in memory with IsBackedByFile false,
 * while a file that refuses a commit leaves the writes pending for a later Tick. Tests of the
 * second kind remove the obstacle, advance the manual clock by CommitDelay and then call Tick, in
 * that order. A second store on an open profile gets neither; its constructor throws.
 */
using Corvalune.Engine.Logging;
using Corvalune.Engine.Storage;
using Microsoft.Data.Sqlite;

namespace Corvalune.Engine.Tests.Storage;

/// <summary>A profile that cannot be written: the game plays on in memory, says so once, and loses nothing already saved.</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class ProfileLocationTests : IDisposable
{
    readonly ProfileFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void AProfilePathThatIsAFolderGivesAProfileInMemory()
    {
        // A folder in the file's place stops the open for root as well, so this test needs no
        // read-only support.
        Directory.CreateDirectory(_folder.ProfilePath);

        using var store = _folder.Open();
        store.SetInt("A", 5);

        Assert.False(store.IsBackedByFile);
        Assert.Equal(5, store.GetInt("A", 0));
        Assert.False(store.Flush());
        Assert.Contains("not being saved", store.SaveProblem);
        // One error covers both the failed open and the Flush that returned false.
        Assert.Contains(_folder.ProfilePath, Assert.Single(_folder.LogLines.Errors));
        Assert.True(Directory.Exists(_folder.ProfilePath));
    }

    [ReadOnlyFact]
    public void AReadOnlyFolderGivesAProfileInMemoryThatStillShowsTheSavedProgress()
    {
        using (var first = _folder.Open())
        {
            first.SetInt("CURRENT_LEVEL", 12);
            first.Flush();
        }
        // Removes any lock file the first store left, so the next open finds none in a folder
        // where no file can be created.
        File.Delete(ProfileLock.PathOf(_folder.ProfilePath));
        using (ReadOnlyPath.Make(_folder.Folder))
        {
            using var store = _folder.Open();
            Assert.False(store.IsBackedByFile);
            Assert.Equal(12, store.GetInt("CURRENT_LEVEL", 1));
            store.SetInt("CURRENT_LEVEL", 13);
            Assert.Equal(13, store.GetInt("CURRENT_LEVEL", 1));
            Assert.NotNull(store.SaveProblem);
        }
        // Read once the folder is writable again: 13 lived in memory only, and the file still
        // holds 12.
        Assert.Equal(12, _folder.CommittedRows()["CURRENT_LEVEL"]);
    }

    [ReadOnlyFact]
    public void AFolderThatCannotBeCreatedGivesAProfileInMemory()
    {
        var parent = Path.Combine(_folder.Folder, "data");
        Directory.CreateDirectory(parent);
        using (ReadOnlyPath.Make(parent))
        {
            // Built directly because Open uses the folder's fixed path; here "corvalune" does not
            // exist and its read-only parent refuses to hold it.
            using var store = new SqliteKeyValueStore(Path.Combine(parent, "corvalune", "profile.db"), new Log(_folder.LogLines), _folder.Time);
            store.SetInt("A", 1);
            Assert.False(store.IsBackedByFile);
            Assert.Equal(1, store.GetInt("A", 0));
            Assert.Single(_folder.LogLines.Errors);
        }
    }

    [ReadOnlyFact]
    public void AReadOnlyFileKeepsWritesPendingSaysSoOnceAndSavesThemWhenWritableAgain()
    {
        using (var first = _folder.Open())
        {
            first.SetInt("TOTAL_MONEY", 100);
            first.Flush();
        }
        var readOnly = ReadOnlyPath.Make(_folder.ProfilePath);
        // Declared outside the try because the store is opened while the file is read-only and
        // must still be alive after the finally makes it writable again.
        SqliteKeyValueStore? store = null;
        try
        {
            store = _folder.Open();
            store.SetInt("TOTAL_MONEY", 250);
            Assert.False(store.Flush());
            // The second failure matters for the last assert: two refused flushes must still leave
            // a single logged error.
            Assert.False(store.Flush());
            Assert.Equal(250, store.GetInt("TOTAL_MONEY", 0));
            Assert.Equal(1, store.PendingCount);
            Assert.NotNull(store.SaveProblem);
        }
        finally
        {
            readOnly.Dispose();
        }
        Assert.True(store.IsBackedByFile);
        // The clock has not moved since SetInt, so a full CommitDelay makes the pending write due
        // and Tick tries it again.
        _folder.Time.Advance(SqliteKeyValueStore.CommitDelay);
        store.Tick();
        Assert.Null(store.SaveProblem);
        Assert.Equal(250, _folder.CommittedRows()["TOTAL_MONEY"]);
        store.Dispose();
        Assert.Single(_folder.LogLines.Errors);
    }

    [Fact]
    public void AWriteLockHeldByAnotherProgramDelaysTheSaveWithoutLosingIt()
    {
        using var store = _folder.Open();
        store.SetInt("A", 1);
        store.Flush();

        using (var other = new SqliteConnection($"Data Source={_folder.ProfilePath};Pooling=False"))
        {
            other.Open();
            using (var begin = other.CreateCommand())
            {
                // BEGIN IMMEDIATE takes SQLite's write lock at once without changing anything, so
                // the store's commit is refused while its own reads go on.
                begin.CommandText = "BEGIN IMMEDIATE";
                begin.ExecuteNonQuery();
            }
            store.SetInt("A", 2);
            Assert.False(store.Flush());
            Assert.Equal(2, store.GetInt("A", 0));
            Assert.Contains("another program", store.SaveProblem);
            using var rollback = other.CreateCommand();
            rollback.CommandText = "ROLLBACK";
            rollback.ExecuteNonQuery();
        }

        _folder.Time.Advance(SqliteKeyValueStore.CommitDelay);
        store.Tick();
        Assert.Null(store.SaveProblem);
        Assert.Equal(2, _folder.CommittedRows()["A"]);
    }

    [SmallDiskFact]
    public void AFullDiskKeepsWritesPendingAndSavesThemOnceThereIsRoom()
    {
        // The disk is declared before the store, so the store is disposed first and its files are
        // closed when the disk is unmounted; a mount with open files would refuse.
        using var disk = SmallDisk.Mount(Path.Combine(_folder.Folder, "disk"), 512);
        using var store = new SqliteKeyValueStore(Path.Combine(disk.Folder, "profile.db"), new Log(_folder.LogLines), _folder.Time);
        store.SetInt("TOTAL_MONEY", 1);
        // This commit succeeds while there is room, so the database already exists when the disk
        // fills up.
        Assert.True(store.Flush());

        var filler = disk.Fill();
        // Many new keys make the next commit need space that the full disk cannot give.
        for (int i = 0; i < 200; i++) store.SetInt($"KEY_{i}", i);
        store.SetInt("TOTAL_MONEY", 2);
        Assert.False(store.Flush());
        Assert.Contains("disk", store.SaveProblem);
        Assert.Equal(2, store.GetInt("TOTAL_MONEY", 0));

        File.Delete(filler);
        _folder.Time.Advance(SqliteKeyValueStore.CommitDelay);
        store.Tick();
        Assert.Null(store.SaveProblem);
        Assert.Equal(0, store.PendingCount);
        Assert.Single(_folder.LogLines.Errors);
    }

    [Fact]
    public void ASecondStoreOnTheSameProfileIsRefusedUntilTheFirstCloses()
    {
        var first = _folder.Open();
        first.SetInt("A", 3);

        // The refusal comes from the constructor, and the first store keeps working.
        var refused = Assert.Throws<ProfileInUseException>(() => _folder.Open());
        Assert.Contains("already running", refused.Message);

        first.Dispose();
        using var second = _folder.Open();
        // Nobody called Flush, so reading 3 also shows that closing the first store committed its
        // write.
        Assert.Equal(3, second.GetInt("A", 0));
    }
}
