/*
 * Spoils one row of a profile from outside the store and checks how the store copes. A first store
 * writes two keys and closes, Edit rebuilds the table with raw SQL, and a second store reads the
 * default for the odd value, still reads its intact neighbour, then overwrites the odd one.
 */
using Microsoft.Data.Sqlite;

namespace Corvalune.Engine.Tests.Storage;

/// <summary>Values typed into the file with sqlite3 that are not 32-bit integers read as the caller's default; the rest load.</summary>
public sealed class HandEditedValueTests : IDisposable
{
    readonly ProfileFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Theory]
    [InlineData("5000000000")]
    [InlineData("-2147483649")]
    [InlineData("NULL")]
    [InlineData("'lots'")]
    [InlineData("2.5")]
    public void AValueThatDoesNotFitReadsAsTheDefaultAndAWriteReplacesIt(string sqlValue)
    {
        using (var store = _folder.Open())
        {
            store.SetInt("TOTAL_MONEY", 10);
            store.SetInt("CURRENT_LEVEL", 4);
        }
        // The rebuilt column has no NOT NULL or check, so SQLite accepts every case; INTEGER
        // affinity leaves 'lots' as text and 2.5 as a real.
        Edit($"DROP TABLE profile; CREATE TABLE profile (key TEXT PRIMARY KEY, value INTEGER) WITHOUT ROWID; " +
             $"INSERT INTO profile VALUES ('TOTAL_MONEY', {sqlValue}), ('CURRENT_LEVEL', 4)");

        using (var store = _folder.Open())
        {
            Assert.Equal(0, store.GetInt("TOTAL_MONEY", 0));
            // The default 1 differs from the stored 4, so 4 proves that the row was read.
            Assert.Equal(4, store.GetInt("CURRENT_LEVEL", 1));
            store.SetInt("TOTAL_MONEY", 7);
        }
        Assert.Equal(7, _folder.CommittedRows()["TOTAL_MONEY"]);
        Assert.Empty(_folder.LogLines.Errors);
        Assert.Single(_folder.LogLines.Messages, m => m.Contains("TOTAL_MONEY"));
    }

    void Edit(string sql)
    {
        using var connection = new SqliteConnection($"Data Source={_folder.ProfilePath};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
