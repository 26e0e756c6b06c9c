/*
 * Gives a storage test its own temp folder, a profile path inside it, a capturing log and a clock
 * moved by hand. Open passes these to a new store, while CommittedRows reads the same file through
 * a separate connection, so a test can compare what the store says with what is committed. Close
 * the stores before Dispose, which deletes the folder with its contents.
 */
using Corvalune.Engine.Logging;
using Corvalune.Engine.Storage;
using Microsoft.Data.Sqlite;

namespace Corvalune.Engine.Tests.Storage;

/// <summary>A fresh folder holding one profile file, removed after the test.</summary>
sealed class ProfileFolder : IDisposable
{
    public ProfileFolder()
    {
        Folder = Directory.CreateTempSubdirectory("corvalune-store-").FullName;
        // Nothing is created at this path yet, which lets a test put a folder there first.
        ProfilePath = Path.Combine(Folder, "profile.db");
    }

    public string Folder { get; }

    public string ProfilePath { get; }

    public CapturingLogSink LogLines { get; } = new();

    public ManualTimeProvider Time { get; } = new();

    public SqliteKeyValueStore Open() => new(ProfilePath, new Log(LogLines), Time);

    /// <summary>What another process would read from the file right now: committed rows only.</summary>
    public Dictionary<string, long> CommittedRows()
    {
        // Without pooling the file handle is released with the connection; read-only mode never
        // creates a missing file.
        using var connection = new SqliteConnection($"Data Source={ProfilePath};Mode=ReadOnly;Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT key, value FROM profile";
        using var reader = command.ExecuteReader();
        var rows = new Dictionary<string, long>();
        while (reader.Read()) rows[reader.GetString(0)] = reader.GetInt64(1);
        return rows;
    }

    public void Dispose() => Directory.Delete(Folder, recursive: true);
}
