using System.Globalization;
using Corvalune.Engine.Logging;
using Corvalune.Engine.Runtime;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Corvalune.Engine.Storage;

/// <summary>
/// The profile as a SQLite file in WAL mode with one table, <c>profile(key TEXT PRIMARY KEY, value INTEGER)</c>,
/// so <c>sqlite3 profile.db "select key, value from profile"</c> reads every entry.
/// All values are held in memory: reads never touch the disk. Writes are committed in one transaction by
/// <see cref="Flush"/>; otherwise at the latest about one second of real time after the first uncommitted write,
/// checked on every read and write and on <see cref="Tick"/> (the host calls it each frame, or registers the
/// store as a frame system); and at <see cref="Dispose"/> or process exit.
/// Nothing here throws into the game: a file that is not a readable profile is set aside (renamed, kept) and a
/// fresh one started; a folder that cannot hold a profile gives a profile kept in memory; a commit that fails
/// keeps its writes pending and is tried again a second later. Each of these is one log line and a
/// <see cref="SaveProblem"/> the game can show. Only a second game on the same profile is refused, with
/// <see cref="ProfileInUseException"/>.
/// </summary>
public sealed class SqliteKeyValueStore : IKeyValueStore, IFrameSystem
{
    public const string TableName = "profile";

    /// <summary>How long an unflushed write may wait in memory before it is committed on the next chance.</summary>
    public static readonly TimeSpan CommitDelay = TimeSpan.FromSeconds(1);

    /// <summary>How long a commit during play waits for another program's hold on the file before it gives up until the next try.</summary>
    public const int BusyTimeoutMilliseconds = 5;

    /// <summary>The last commit, at close, may wait longer: no frame is waiting for it.</summary>
    const int CloseBusyTimeoutMilliseconds = 2000;

    readonly Log _log;
    readonly TimeProvider _time;
    // The process-exit commit runs on another thread than the game's.
    readonly Lock _gate = new();
    readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);
    readonly HashSet<string> _pending = new(StringComparer.Ordinal);
    ProfileLock? _lock;
    SqliteConnection? _connection;
    SqliteCommand? _upsert;
    long _firstPendingAt;
    bool _disposed;
    bool _reconnect;
    string? _saveProblem;

    /// <param name="path">The database file; created with its folder when absent.</param>
    /// <param name="log">Receives the lines about a damaged file, an unusable folder and failed commits.</param>
    /// <param name="time">Real time for the commit delay; tests pass their own.</param>
    /// <exception cref="ProfileInUseException">Another running game holds this profile.</exception>
    public SqliteKeyValueStore(string path, Log log, TimeProvider? time = null)
    {
        Path = System.IO.Path.GetFullPath(path);
        _log = log;
        _time = time ?? TimeProvider.System;
        var failure = OpenLocation();
        if (failure != null) KeepInMemory(failure);
        AppDomain.CurrentDomain.ProcessExit += OnProcessExit;
    }

    public string Path { get; }

    /// <summary>False when the profile lives in memory only, because its file or folder cannot be used.</summary>
    public bool IsBackedByFile
    {
        get { lock (_gate) return _connection != null; }
    }

    /// <inheritdoc />
    public string? SaveProblem
    {
        get { lock (_gate) return _saveProblem; }
    }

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

    /// <summary>Commits every pending write as one durable transaction; on failure they stay pending and are retried.</summary>
    public bool Flush()
    {
        lock (_gate)
        {
            EnsureOpen();
            return TryCommit(BusyTimeoutMilliseconds);
        }
    }

    /// <summary>Commits pending writes once they have waited <see cref="CommitDelay"/>; cheap when nothing is due.</summary>
    public void Tick()
    {
        lock (_gate)
        {
            if (!_disposed) CommitIfDue();
        }
    }

    void IFrameSystem.FrameStep() => Tick();

    public void Dispose()
    {
        AppDomain.CurrentDomain.ProcessExit -= OnProcessExit;
        lock (_gate)
        {
            if (_disposed) return;
            _disposed = true;
            if (_connection != null && !TryCommit(CloseBusyTimeoutMilliseconds))
                _log.Error($"Profile file {Path}: {_pending.Count} writes could not be saved at close.");
            _upsert?.Dispose();
            _connection?.Dispose();
            _upsert = null;
            _connection = null;
            _lock?.Dispose();
            _lock = null;
        }
    }

    void OnProcessExit(object? sender, EventArgs e) => Dispose();

    void EnsureOpen() => ObjectDisposedException.ThrowIf(_disposed, this);

    void CommitIfDue()
    {
        if (_pending.Count == 0 || _time.GetElapsedTime(_firstPendingAt) < CommitDelay) return;
        TryCommit(BusyTimeoutMilliseconds);
    }

    /// <summary>Commits the pending writes; false when there is no file or the commit failed (then retried a delay later).</summary>
    bool TryCommit(int busyTimeoutMilliseconds)
    {
        if (_pending.Count == 0) return true;
        if (_connection == null) return false;
        if (_reconnect && !Reconnect()) return false;
        var db = _connection.Handle!;
        raw.sqlite3_busy_timeout(db, busyTimeoutMilliseconds);
        try
        {
            // Taking the write lock first, natively, bounds the wait for another program by the busy timeout.
            Check(db, raw.sqlite3_exec(db, "BEGIN IMMEDIATE"));
            foreach (var key in _pending)
            {
                _upsert!.Parameters["$key"].Value = key;
                _upsert.Parameters["$value"].Value = _values[key];
                _upsert.ExecuteNonQuery();
            }
            Check(db, raw.sqlite3_exec(db, "COMMIT"));
        }
        catch (SqliteException ex)
        {
            if (raw.sqlite3_get_autocommit(db) == 0) raw.sqlite3_exec(db, "ROLLBACK");
            // SQLite keeps a file it could only open read-only that way: once writable again, only a new connection writes.
            _reconnect = ex.SqliteErrorCode == raw.SQLITE_READONLY;
            _firstPendingAt = _time.GetTimestamp();
            if (_saveProblem == null)
            {
                _saveProblem = $"Progress could not be saved: {PlainWords(ex.SqliteErrorCode)}. Retrying.";
                _log.Error($"Profile file {Path}: saving {_pending.Count} writes failed, will retry every {CommitDelay.TotalSeconds:0} s: {ex.Message}");
            }
            return false;
        }
        _pending.Clear();
        if (_saveProblem != null)
        {
            _saveProblem = null;
            _log.Info($"Profile file {Path}: saving works again; every write is saved.");
        }
        return true;
    }

    bool Reconnect()
    {
        var connection = Connect(SqliteOpenMode.ReadWriteCreate);
        try
        {
            connection.Open();
            Execute(connection, "PRAGMA synchronous=FULL");
        }
        catch (SqliteException)
        {
            connection.Dispose();
            _firstPendingAt = _time.GetTimestamp();
            return false;
        }
        _upsert!.Dispose();
        _connection!.Dispose();
        _connection = connection;
        _upsert = CreateUpsert(connection);
        _reconnect = false;
        return true;
    }

    static SqliteCommand CreateUpsert(SqliteConnection connection)
    {
        var upsert = connection.CreateCommand();
        upsert.CommandText = $"INSERT INTO {TableName} (key, value) VALUES ($key, $value) ON CONFLICT(key) DO UPDATE SET value = excluded.value";
        upsert.Parameters.Add("$key", SqliteType.Text);
        upsert.Parameters.Add("$value", SqliteType.Integer);
        return upsert;
    }

    static void Check(sqlite3 db, int rc)
    {
        if (rc != raw.SQLITE_OK) throw new SqliteException(raw.sqlite3_errmsg(db).utf8_to_string(), rc);
    }

    /// <summary>Makes the folder, takes the lock and opens the file; returns why the location cannot hold the profile, or null.</summary>
    OpenFailure? OpenLocation()
    {
        if (Directory.Exists(Path)) return new OpenFailure("it is a folder, not a file", "the profile file is a folder", false);
        try
        {
            var folder = System.IO.Path.GetDirectoryName(Path);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            _lock = ProfileLock.Acquire(Path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return new OpenFailure(ex.Message, "the profile folder cannot be written", false);
        }

        var failure = TryOpen();
        if (failure is not { Damaged: true }) return failure;
        string kept;
        try { kept = DamagedFile.SetAside(Path, _time.GetUtcNow()); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return new OpenFailure($"{failure.Detail}; it could not be set aside either: {ex.Message}", "the profile file is damaged", false);
        }
        _log.Error($"Profile file {Path} is damaged ({failure.Detail}); kept it as {kept} and started a fresh profile.");
        return TryOpen();
    }

    /// <summary>Plays on with the profile in memory: what the file still holds is read if it can be, nothing is written.</summary>
    void KeepInMemory(OpenFailure failure)
    {
        _values.Clear();
        if (File.Exists(Path) && !TryLoadReadOnly(Connect(SqliteOpenMode.ReadOnly)))
        {
            // A folder that cannot take the WAL's shared-memory file still lets the closed file be read as it is.
            TryLoadReadOnly(new SqliteConnection(new SqliteConnectionStringBuilder
            {
                DataSource = new Uri(Path).AbsoluteUri + "?immutable=1",
                Mode = SqliteOpenMode.ReadOnly,
                Pooling = false,
            }.ToString()));
        }
        _saveProblem = $"Progress is not being saved: {failure.PlainWords}.";
        _log.Error($"Profile file {Path} cannot be used ({failure.Detail}); playing on a profile kept in memory: progress made now will not be saved.");
    }

    bool TryLoadReadOnly(SqliteConnection connection)
    {
        using (connection)
        {
            try
            {
                connection.Open();
                Load(connection);
                return true;
            }
            catch (Exception ex) when (IsReadFailure(ex))
            {
                _values.Clear();
                return false;
            }
        }
    }

    /// <summary>Opens and loads the file; returns why it cannot be used, or null when it is open.</summary>
    OpenFailure? TryOpen()
    {
        long sizeBefore = File.Exists(Path) ? new FileInfo(Path).Length : 0;
        var connection = Connect(SqliteOpenMode.ReadWriteCreate);
        try
        {
            connection.Open();
            // Checked before anything is written, so a file that is set aside keeps its exact bytes.
            var problem = SchemaProblem(connection, sizeBefore) ?? IntegrityProblem(connection);
            if (problem != null)
            {
                connection.Dispose();
                return new OpenFailure(problem, "the profile file is damaged", true);
            }
            // The table before WAL mode: a fresh file killed at any point is either empty or holds the table.
            Execute(connection, $"CREATE TABLE IF NOT EXISTS {TableName} (key TEXT PRIMARY KEY NOT NULL, value INTEGER NOT NULL) WITHOUT ROWID");
            Execute(connection, "PRAGMA journal_mode=WAL");
            // FULL: every commit is on disk when it returns, even across a power cut.
            Execute(connection, "PRAGMA synchronous=FULL");
            Load(connection);
        }
        catch (Exception ex) when (IsReadFailure(ex))
        {
            connection.Dispose();
            _values.Clear();
            return ex is SqliteException s && IsLocationError(s.SqliteErrorCode)
                ? new OpenFailure(s.Message, PlainWords(s.SqliteErrorCode), false)
                : new OpenFailure(ex.Message, "the profile file is damaged", true);
        }
        _connection = connection;
        _upsert = CreateUpsert(connection);
        return null;
    }

    SqliteConnection Connect(SqliteOpenMode mode) =>
        // Unpooled, so closing really releases the file and a damaged one can be renamed.
        new(new SqliteConnectionStringBuilder { DataSource = Path, Mode = mode, Pooling = false, DefaultTimeout = 1 }.ToString());

    static bool IsReadFailure(Exception ex) =>
        ex is SqliteException or InvalidOperationException or InvalidCastException or FormatException or IOException or UnauthorizedAccessException;

    /// <summary>Errors of the place the file lives in (permissions, space, another program), not of its contents.</summary>
    static bool IsLocationError(int code) => code is raw.SQLITE_PERM or raw.SQLITE_BUSY or raw.SQLITE_LOCKED or raw.SQLITE_READONLY
        or raw.SQLITE_IOERR or raw.SQLITE_FULL or raw.SQLITE_CANTOPEN or raw.SQLITE_AUTH;

    static string PlainWords(int code) => code switch
    {
        raw.SQLITE_FULL => "the disk is full",
        raw.SQLITE_READONLY => "the profile file is read-only",
        raw.SQLITE_BUSY or raw.SQLITE_LOCKED => "another program is holding the profile file",
        raw.SQLITE_PERM or raw.SQLITE_CANTOPEN or raw.SQLITE_AUTH => "the profile folder cannot be written",
        raw.SQLITE_IOERR => "the disk reported an error",
        _ => "the profile file cannot be written",
    };

    static string? SchemaProblem(SqliteConnection connection, long sizeBefore)
    {
        var columns = new List<(string Name, string Type, bool Key)>();
        using (var command = connection.CreateCommand())
        {
            command.CommandText = $"PRAGMA table_info({TableName})";
            using var reader = command.ExecuteReader();
            while (reader.Read()) columns.Add((reader.GetString(1), reader.GetString(2), reader.GetInt32(5) > 0));
        }
        if (columns.Count == 0) return sizeBefore > 0 ? $"it holds no {TableName} table" : null; // a new file: the table is created next
        bool expected = columns.Count == 2
            && columns.Exists(c => c.Name == "key" && c.Type.Equals("TEXT", StringComparison.OrdinalIgnoreCase) && c.Key)
            && columns.Exists(c => c.Name == "value" && c.Type.Equals("INTEGER", StringComparison.OrdinalIgnoreCase) && !c.Key);
        return expected ? null : $"table {TableName} has columns ({string.Join(", ", columns.Select(c => $"{c.Name} {c.Type}"))}), not (key TEXT PRIMARY KEY, value INTEGER)";
    }

    static string? IntegrityProblem(SqliteConnection connection)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA quick_check";
        var result = command.ExecuteScalar() as string;
        return result == "ok" ? null : $"the file is malformed; SQLite's quick check says: {result}";
    }

    /// <summary>Reads every entry; a hand-edited value that is not a 32-bit integer reads as the default, with one line naming it.</summary>
    void Load(SqliteConnection connection)
    {
        using var command = connection.CreateCommand();
        command.CommandText = $"SELECT key, value FROM {TableName}";
        using var reader = command.ExecuteReader();
        var unfit = new List<string>();
        while (reader.Read())
        {
            var key = reader.IsDBNull(0) ? null : Convert.ToString(reader.GetValue(0), CultureInfo.InvariantCulture);
            var value = reader.GetValue(1);
            if (key != null && value is long v && v is >= int.MinValue and <= int.MaxValue) _values[key] = (int)v;
            else unfit.Add($"{key ?? "(no key)"} = {(value is DBNull ? "NULL" : Convert.ToString(value, CultureInfo.InvariantCulture))}");
        }
        if (unfit.Count > 0)
            _log.Info($"Profile file {Path}: {string.Join(", ", unfit)} {(unfit.Count == 1 ? "is" : "are")} not a 32-bit integer; read as the default.");
    }

    static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    sealed record OpenFailure(string Detail, string PlainWords, bool Damaged);
}
