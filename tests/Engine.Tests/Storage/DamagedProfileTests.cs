/*
 * Checks that a damaged profile file is kept unchanged under another name, reported once and
 * replaced by a fresh, working store. Damage produces the broken file for a kind listed in
 * Damages, often by writing a healthy profile and then spoiling its bytes; opening the store
 * through _folder triggers the recovery. Each test case has its own instance and so its own
 * ProfileFolder, disposed afterwards.
 */
using Microsoft.Data.Sqlite;

namespace Corvalune.Engine.Tests.Storage;

public sealed class DamagedProfileTests : IDisposable
{
    const int PageSize = 4096;
    readonly ProfileFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Pairs a kind for Damage with text the log line must contain. The blank in "extra )" is there
    /// because that column is declared without a type.
    /// </summary>
    public static TheoryData<string, string> Damages => new()
    {
        { "garbage", "file is not a database" },
        { "header", "file is not a database" },
        { "table page", "malformed" },
        { "schema", "table profile has columns (key TEXT, value TEXT, extra )" },
        { "truncated mid page", "" },
        { "truncated to one page", "" },
        { "other tables only", "no profile table" },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void DamagedFileIsSetAsideAndAFreshProfileStarts(string damage, string reason)
    {
        Damage(damage);
        // Read before the store opens, so the kept file can be compared with it byte for byte.
        var damagedBytes = File.ReadAllBytes(_folder.ProfilePath);

        using (var store = _folder.Open())
        {
            Assert.Equal(42, store.GetInt("A", 42));
            Assert.False(store.HasKey("A"));
            store.SetInt("B", 3);
        }

        // The pattern also matches SQLite's -wal and -shm side files, which must not be counted.
        var kept = Assert.Single(Directory.GetFiles(_folder.Folder, "profile.db.damaged-*"), f => !f.EndsWith("-wal") && !f.EndsWith("-shm"));
        Assert.Equal(_folder.ProfilePath + ".damaged-20250304T050607Z", kept);
        Assert.Equal(damagedBytes, File.ReadAllBytes(kept));

        var error = Assert.Single(_folder.LogLines.Errors);
        Assert.Contains(_folder.ProfilePath, error);
        Assert.Contains(reason, error);
        Assert.Equal(3, _folder.CommittedRows()["B"]);
    }

    [Fact]
    public void ASecondDamageTheSameSecondKeepsBothFiles()
    {
        File.WriteAllBytes(_folder.ProfilePath, Garbage(100, 1));
        _folder.Open().Dispose();
        // Spoils the fresh profile left by the first recovery; the second kept file needs a name
        // of its own and must not replace the first.
        File.WriteAllBytes(_folder.ProfilePath, Garbage(100, 2));
        _folder.Open().Dispose();

        Assert.Equal(2, Directory.GetFiles(_folder.Folder, "profile.db.damaged-*").Length);
        Assert.Equal(2, _folder.LogLines.Errors.Count());
    }

    [Fact]
    public void AHealthyFileLogsNothing()
    {
        using (var store = _folder.Open()) store.SetInt("A", 1);
        using (var store = _folder.Open()) Assert.Equal(1, store.GetInt("A", 0));
        Assert.Empty(_folder.LogLines.Entries);
    }

    void Damage(string kind)
    {
        switch (kind)
        {
            case "garbage":
                File.WriteAllBytes(_folder.ProfilePath, Garbage(5000, 7));
                break;
            case "header":
                WriteHealthyProfile();
                // The first 16 bytes hold SQLite's file signature; without it the file is not
                // taken for a database.
                Overwrite(0, Garbage(16, 3));
                break;
            case "table page":
                WriteHealthyProfile();
                // Spoils bytes 4096 to 8191, the second page; the first, with header and schema,
                // stays readable.
                Overwrite(PageSize, Garbage(PageSize, 5));
                break;
            case "truncated mid page":
                WriteHealthyProfile();
                // 6000 is 4096 + 1904, so the cut falls inside the second page.
                Truncate(6000);
                break;
            case "truncated to one page":
                WriteHealthyProfile();
                Truncate(PageSize + 1);
                break;
            case "other tables only":
                Execute("CREATE TABLE notes (text TEXT)");
                break;
            default:
                // Handles the schema kind. SQLite creates the missing file when the connection
                // opens.
                Execute("CREATE TABLE profile (key TEXT, value TEXT, extra)");
                break;
        }
    }

    void WriteHealthyProfile()
    {
        using var store = _folder.Open();
        for (int i = 0; i < 600; i++) store.SetInt($"KEY_{i}", i);
    }

    void Truncate(long length)
    {
        using var file = new FileStream(_folder.ProfilePath, FileMode.Open, FileAccess.Write);
        // SetLength would extend a shorter file, so this makes sure that the call really cuts.
        Assert.True(file.Length > length);
        file.SetLength(length);
    }

    void Execute(string sql)
    {
        // A pooled connection could keep the file open after disposal, in the way of the store
        // that later moves it.
        using var connection = new SqliteConnection($"Data Source={_folder.ProfilePath};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    void Overwrite(int offset, byte[] bytes)
    {
        using var file = new FileStream(_folder.ProfilePath, FileMode.Open, FileAccess.Write);
        file.Position = offset;
        file.Write(bytes);
    }

    /// <summary>
    /// A fixed seed gives the same bytes on each run, so a failing case can be repeated.
    /// </summary>
    static byte[] Garbage(int length, int seed)
    {
        var bytes = new byte[length];
        new Random(seed).NextBytes(bytes);
        return bytes;
    }
}
