using Corvalune.Engine.Logging;
using Corvalune.Engine.Runtime;
using Microsoft.Data.Sqlite;

namespace Corvalune.Engine.Storage;

/// <summary>
/// The profile as a SQLite file in WAL mode with one table, <c>profile(key TEXT PRIMARY KEY, value INTEGER)</c>,
/// so <c>sqlite3 profile.db "select key, value from profile"</c> reads every entry.
/// All values are held in memory: reads never touch the disk. Writes are committed in one transaction by
/// <see cref="Flush"/>; otherwise at the latest about one second of real time after the first uncommitted write,
/// checked on every read and write and on <see cref="Tick"/> (the host calls it each frame, or registers the
/// store as a frame system); and at <see cref="Dispose"/> or process exit.
/// A file that is not a readable profile is set aside (renamed, kept) and a fresh one started, with one error line.
/// </summary>
public sealed class SqliteKeyValueStore : IKeyValueStore, IFrameSystem
{
    public const string TableName = "profile";

    /// <summary>How long an unflushed write may wait in memory before it is committed on the next chance.</summary>
    public static readonly TimeSpan CommitDelay = TimeSpan.FromSeconds(1);

    const int SqliteCorrupt = 11;
    const int SqliteNotADatabase = 26;

    readonly Log _log;
    readonly TimeProvider _time;
    // The process-exit commit runs on another thread than the game's.
    readonly Lock _gate = new();
    readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);
    readonly HashSet<string> _pending = new(StringComparer.Ordinal);
    SqliteConnection? _connection;
    SqliteCommand? _upsert;
    long _firstPendingAt;
    bool _commitFailureLogged;

    /// <param name="path">The database file; created with its folder when absent.</param>
    /// <param name="log">Receives the line about a damaged file and failed background commits.</param>
    /// <param name="time">Real time for the commit delay; tests pass their own.</param>
    public SqliteKeyValueStore(string path, Log log, TimeProvider? time = null)
    {
        Path = System.IO.Path.GetFullPath(path);
        _log = log;
        _time = time ?? TimeProvider.System;
        var folder = System.IO.Path.GetDirectoryName(Path);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);

        var damage = TryOpen();
        if (damage != null)
        {
            var kept = DamagedFile.SetAside(Path, _time.GetUtcNow());
            _log.Error($"Profile file {Path} is damaged ({damage}); kept it as {kept} and started a fresh profile.");
            damage = TryOpen();
            if (damage != null) throw new InvalidOperationException($"Fresh profile file {Path} is unusable: {damage}");
        }
        AppDomain.CurrentDomain.ProcessExit += OnProcessExit;
    }

    public string Path { get; }

    /// <summary>Writes made but not committed yet.</summary>
    public int PendingCount
    {
        get { lock (_gate) return _pending.Count; }
    }

    /// <summary>Runs last in the frame, after every game write of that frame.</summary>
    public int FrameOrder => int.MaxValue;

    public int GetInt(string key, int defaultValue)
    {
        lock (_gate)
        {
            EnsureOpen();
            CommitIfDue();
            return _values.TryGetValue(key, out var value) ? value : defaultValue;
        }
    }

    public void SetInt(string key, int value)
    {
        lock (_gate)
        {
            EnsureOpen();
            if (!_values.TryGetValue(key, out var old) || old != value)
            {
                _values[key] = value;
                if (_pending.Count == 0) _firstPendingAt = _time.GetTimestamp();
                _pending.Add(key);
            }
            CommitIfDue();
        }
    }

    public bool HasKey(string key)
    {
        lock (_gate)
        {
            EnsureOpen();
            CommitIfDue();
            return _values.ContainsKey(key);
        }
    }

    /// <summary>Commits every pending write as one durable transaction; a failure throws and keeps them pending.</summary>
    public void Flush()
    {
        lock (_gate)
        {
            EnsureOpen();
            Commit();
        }
    }

    /// <summary>Commits pending writes once they have waited <see cref="CommitDelay"/>; cheap when nothing is due.</summary>
    public void Tick()
    {
        lock (_gate)
        {
            if (_connection != null) CommitIfDue();
        }
    }

    void IFrameSystem.FrameStep() => Tick();

    public void Dispose()
    {
        AppDomain.CurrentDomain.ProcessExit -= OnProcessExit;
        lock (_gate)
        {
            if (_connection == null) return;
            try { Commit(); }
            catch (SqliteException ex) { _log.Error($"Profile file {Path}: {_pending.Count} writes could not be saved at close: {ex.Message}"); }
            _upsert?.Dispose();
            _connection.Dispose();
            _upsert = null;
            _connection = null;
        }
    }

    void OnProcessExit(object? sender, EventArgs e) => Dispose();

    void EnsureOpen() => ObjectDisposedException.ThrowIf(_connection == null, this);

    void CommitIfDue()
    {
        if (_pending.Count == 0 || _time.GetElapsedTime(_firstPendingAt) < CommitDelay) return;
        try
        {
            Commit();
            _commitFailureLogged = false;
        }
        catch (SqliteException ex)
        {
            // A background commit must not fail the read or write that happened to trigger it; retry a delay later.
            _firstPendingAt = _time.GetTimestamp();
            if (!_commitFailureLogged) _log.Error($"Profile file {Path}: saving {_pending.Count} writes failed, will retry: {ex.Message}");
            _commitFailureLogged = true;
        }
    }

    void Commit()
    {
        if (_pending.Count == 0) return;
        using var transaction = _connection!.BeginTransaction();
        var upsert = _upsert!;
        upsert.Transaction = transaction;
        foreach (var key in _pending)
        {
            upsert.Parameters["$key"].Value = key;
            upsert.Parameters["$value"].Value = _values[key];
            upsert.ExecuteNonQuery();
        }
        transaction.Commit();
        _pending.Clear();
    }

    /// <summary>Opens and loads the file; returns why it is damaged, or null when it is open.</summary>
    string? TryOpen()
    {
        // Unpooled, so closing really releases the file and a damaged one can be renamed.
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = Path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
        }.ToString());
        try
        {
            connection.Open();
            // Checked before anything is written, so a file that is set aside keeps its exact bytes.
            var schemaProblem = SchemaProblem(connection);
            if (schemaProblem != null)
            {
                connection.Dispose();
                return schemaProblem;
            }
            Execute(connection, "PRAGMA journal_mode=WAL");
            // FULL: every commit is on disk when it returns, even across a power cut.
            Execute(connection, "PRAGMA synchronous=FULL");
            Execute(connection, $"CREATE TABLE IF NOT EXISTS {TableName} (key TEXT PRIMARY KEY NOT NULL, value INTEGER NOT NULL) WITHOUT ROWID");
            Load(connection);
        }
        catch (SqliteException ex) when (ex.SqliteErrorCode is SqliteCorrupt or SqliteNotADatabase)
        {
            connection.Dispose();
            _values.Clear();
            return ex.Message;
        }
        catch
        {
            connection.Dispose();
            throw;
        }
        _connection = connection;
        _upsert = connection.CreateCommand();
        _upsert.CommandText = $"INSERT INTO {TableName} (key, value) VALUES ($key, $value) ON CONFLICT(key) DO UPDATE SET value = excluded.value";
        _upsert.Parameters.Add("$key", SqliteType.Text);
        _upsert.Parameters.Add("$value", SqliteType.Integer);
        return null;
    }

    static string? SchemaProblem(SqliteConnection connection)
    {
        var columns = new List<(string Name, string Type, bool Key)>();
        using (var command = connection.CreateCommand())
        {
            command.CommandText = $"PRAGMA table_info({TableName})";
            using var reader = command.ExecuteReader();
            while (reader.Read()) columns.Add((reader.GetString(1), reader.GetString(2), reader.GetInt32(5) > 0));
        }
        bool expected = columns.Count == 0 // a new file: the table is created next
            || columns.Count == 2
            && columns.Exists(c => c.Name == "key" && c.Type.Equals("TEXT", StringComparison.OrdinalIgnoreCase) && c.Key)
            && columns.Exists(c => c.Name == "value" && c.Type.Equals("INTEGER", StringComparison.OrdinalIgnoreCase) && !c.Key);
        return expected ? null : $"table {TableName} has columns ({string.Join(", ", columns.Select(c => $"{c.Name} {c.Type}"))}), not (key TEXT PRIMARY KEY, value INTEGER)";
    }

    void Load(SqliteConnection connection)
    {
        using var command = connection.CreateCommand();
        command.CommandText = $"SELECT key, value FROM {TableName}";
        using var reader = command.ExecuteReader();
        while (reader.Read()) _values[reader.GetString(0)] = reader.GetInt32(1);
    }

    static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
