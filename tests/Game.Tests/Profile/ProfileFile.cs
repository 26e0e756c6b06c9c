using Corvalune.Engine.Logging;
using Corvalune.Engine.Storage;
using Microsoft.Data.Sqlite;

namespace Corvalune.Game.Tests.Profile;

/// <summary>A profile file in a fresh folder, removed afterwards.</summary>
sealed class ProfileFile : IDisposable
{
    readonly string _folder = Directory.CreateTempSubdirectory("corvalune-profile-").FullName;

    public string Path => System.IO.Path.Combine(_folder, "profile.db");

    public SqliteKeyValueStore Open() => new(Path, new Log(), new FrozenTime());

    /// <summary>The rows another process would read now: committed writes only.</summary>
    public Dictionary<string, long> CommittedRows() => CommittedRows(Path);

    /// <summary>The committed rows of the profile at <paramref name="path"/>, as another process would read them.</summary>
    public static Dictionary<string, long> CommittedRows(string path)
    {
        var rows = new Dictionary<string, long>();
        if (!File.Exists(path)) return rows;
        using var connection = new SqliteConnection($"Data Source={path};Mode=ReadOnly;Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT key, value FROM profile";
        using var reader = command.ExecuteReader();
        while (reader.Read()) rows[reader.GetString(0)] = reader.GetInt64(1);
        return rows;
    }

    /// <summary>The committed value of <paramref name="key"/> in the profile at <paramref name="path"/>, read as another program would while the game runs; -1 when absent.</summary>
    public static long CommittedValue(string path, string key)
    {
        using var connection = new SqliteConnection($"Data Source={path};Mode=ReadOnly;Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT value FROM profile WHERE key = $key";
        command.Parameters.AddWithValue("$key", key);
        return command.ExecuteScalar() is long value ? value : -1;
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);
}
