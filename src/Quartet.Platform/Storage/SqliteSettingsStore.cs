using System.Globalization;
using Microsoft.Data.Sqlite;
using Quartet.Platform.Logging;

namespace Quartet.Platform.Storage;

/// <summary>
/// The player's keys in one SQLite table of (key, type, value). Reads come from memory after the
/// load; every write that changes a value is committed at once in WAL mode, so a killed process
/// loses nothing that was acknowledged. A damaged file is moved aside, never overwritten. A write
/// that fails (a full disk) is kept and retried with the next write and at closing.
/// </summary>
public sealed class SqliteSettingsStore : ISettingsStore, IDisposable
{
    private const string TypeString = "string";
    private const string TypeInt = "int";
    private const string TypeFloat = "float";

    private readonly Dictionary<string, Entry> _values = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Entry> _pending = new(StringComparer.Ordinal);
    private readonly ILog _log;
    private readonly string _path;
    private SqliteConnection? _connection;
    private SqliteCommand? _upsert;
    private SqliteParameter? _keyParameter;
    private SqliteParameter? _typeParameter;
    private SqliteParameter? _valueParameter;
    private bool _writeFailing;
    private int _together;
    private bool _disposed;
    private string _notSavedReason = "";

    /// <param name="path">The database file; its folder must exist.</param>
    /// <param name="log">Where damaged files and failed writes are reported.</param>
    /// <param name="syncEveryCommit">
    /// Also survive a power cut or OS crash at the price of one disk sync per write. Off by default:
    /// without it a commit is still safe against the app being killed, and the database stays
    /// consistent (never corrupt) after a power cut, losing at most the last few commits.
    /// </param>
    /// <param name="time">Clock for the name of a moved-aside file.</param>
    public SqliteSettingsStore(string path, ILog log, bool syncEveryCommit = false, TimeProvider? time = null)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(log);
        _path = Path.GetFullPath(path);
        _log = log;
        Open(syncEveryCommit, time ?? TimeProvider.System);
    }

    /// <summary>False when the file could not be opened for writing: values then live for this run only.</summary>
    public bool IsPersistent => _connection is not null;

    public string FilePath => _path;

    /// <summary>Why values are not being saved now ("" while they are): not opened for writing, or writes failing.</summary>
    public string NotSavedReason => _notSavedReason;

    /// <summary>Where a damaged file was moved when this store opened; "" when none was.</summary>
    public string MovedAsideTo { get; private set; } = "";

    public int SalvagedKeys { get; private set; }

    public int LostKeys { get; private set; }

    /// <summary>How many changed values wait to be saved after failed writes.</summary>
    public int UnsavedCount => _pending.Count;

    /// <summary>
    /// The values of an existing settings file, for reading only: nothing is ever written to it
    /// (a read-only data folder, or one another running copy holds). <paramref name="reason"/> is
    /// what the player is told about the progress not being saved.
    /// </summary>
    public static SqliteSettingsStore OpenReadOnly(string path, ILog log, string reason)
    {
        var store = new SqliteSettingsStore(Path.GetFullPath(path), log, reason);
        store.LoadReadOnly();
        return store;
    }

    private SqliteSettingsStore(string fullPath, ILog log, string reason)
    {
        _path = fullPath;
        _log = log;
        _notSavedReason = reason;
    }

    public string GetString(string key)
    {
        if (!_values.TryGetValue(key, out Entry e))
        {
            return "";
        }

        return e.Kind switch
        {
            Kind.String => e.Text!,
            Kind.Int => StoredValue.AsString(e.Int),
            _ => StoredValue.AsString(e.Float),
        };
    }

    public int GetInt(string key)
    {
        if (!_values.TryGetValue(key, out Entry e))
        {
            return 0;
        }

        return e.Kind switch
        {
            Kind.Int => e.Int,
            Kind.Float => StoredValue.AsInt(e.Float),
            _ => StoredValue.AsInt(e.Text!),
        };
    }

    public float GetFloat(string key)
    {
        if (!_values.TryGetValue(key, out Entry e))
        {
            return 0f;
        }

        return e.Kind switch
        {
            Kind.Float => e.Float,
            Kind.Int => e.Int,
            _ => StoredValue.AsFloat(e.Text!),
        };
    }

    public bool HasKey(string key) => _values.ContainsKey(key);

    public IReadOnlyList<string> Keys() => _values.Keys.ToArray();

    public bool SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        value ??= "";
        if (_values.TryGetValue(key, out Entry old) && old.Kind == Kind.String && string.Equals(old.Text, value, StringComparison.Ordinal))
        {
            return Unchanged();
        }

        return Keep(key, new Entry(Kind.String, value, 0, 0f));
    }

    public bool SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_values.TryGetValue(key, out Entry old) && old.Kind == Kind.Int && old.Int == value)
        {
            return Unchanged();
        }

        return Keep(key, new Entry(Kind.Int, null, value, 0f));
    }

    public bool SetFloat(string key, float value)
    {
        ArgumentNullException.ThrowIfNull(key);
        // Compared by bits so that 0 and -0 are both kept as written and NaN does not rewrite forever.
        if (_values.TryGetValue(key, out Entry old) && old.Kind == Kind.Float
            && BitConverter.SingleToInt32Bits(old.Float) == BitConverter.SingleToInt32Bits(value))
        {
            return Unchanged();
        }

        return Keep(key, new Entry(Kind.Float, null, 0, value));
    }

    /// <summary>Holds the writes until the scope ends, then saves them in one transaction.</summary>
    public IDisposable WriteTogether()
    {
        _together++;
        return new WriteScope(EndTogether);
    }

    private void EndTogether()
    {
        if (--_together == 0 && _pending.Count > 0)
        {
            SavePending();
        }
    }

    /// <summary>Saves what earlier writes could not, then moves the write-ahead log into the database file (before the app exits).</summary>
    public bool Flush()
    {
        if (_connection is null)
        {
            return false;
        }

        bool saved = SavePending();
        try
        {
            Execute(_connection, "PRAGMA wal_checkpoint(TRUNCATE)");
        }
        catch (SqliteException e)
        {
            _log.Warn($"settings file {_path}: checkpoint failed: {e.Message}");
        }

        return saved;
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        // The last chance for values that could not be saved earlier.
        if (_pending.Count > 0 && _connection is not null && !SavePending())
        {
            _log.Error($"settings file {_path}: {_pending.Count} changed value(s) could not be saved before closing");
        }

        _disposed = true;
        Close();
    }

    /// <summary>The same value again: saved already, unless it still waits from a failed write (retried now).</summary>
    private bool Unchanged() => _connection is not null && (_pending.Count == 0 || _together > 0 || SavePending());

    private bool Keep(string key, Entry entry)
    {
        _values[key] = entry;
        if (_upsert is null)
        {
            if (_disposed)
            {
                _log.Warn($"settings key \"{key}\" was written after the store was closed; it is not saved");
            }

            return false;
        }

        if (_together > 0)
        {
            // Saved with the rest of its scope; a scope that fails keeps them all waiting together.
            _pending[key] = entry;
            return true;
        }

        if (_pending.Count == 0)
        {
            try
            {
                // A single statement outside a transaction is its own atomic commit.
                Bind(key, entry);
                _upsert.ExecuteNonQuery();
                return true;
            }
            catch (SqliteException e)
            {
                _pending[key] = entry;
                Failed(key, e);
                return false;
            }
        }

        _pending[key] = entry;
        return SavePending();
    }

    /// <summary>Writes every waiting value in one transaction; they stay waiting if it fails.</summary>
    private bool SavePending()
    {
        if (_pending.Count == 0)
        {
            return true;
        }

        if (_connection is null || _upsert is null)
        {
            return false;
        }

        SqliteTransaction? transaction = null;
        string key = "";
        try
        {
            transaction = _connection.BeginTransaction();
            _upsert.Transaction = transaction;
            foreach (KeyValuePair<string, Entry> kv in _pending)
            {
                key = kv.Key;
                Bind(kv.Key, kv.Value);
                _upsert.ExecuteNonQuery();
            }

            transaction.Commit();
        }
        catch (SqliteException e)
        {
            try
            {
                transaction?.Rollback();
            }
            catch (SqliteException)
            {
                // A failed commit may already have rolled back.
            }

            Failed(key, e);
            return false;
        }
        finally
        {
            _upsert.Transaction = null;
            transaction?.Dispose();
        }

        if (_writeFailing)
        {
            _log.Info($"settings file {_path}: saving works again; {_pending.Count} waiting value(s) saved");
        }

        _pending.Clear();
        _writeFailing = false;
        _notSavedReason = "";
        return true;
    }

    private void Bind(string key, Entry entry)
    {
        _keyParameter!.Value = key;
        switch (entry.Kind)
        {
            case Kind.String:
                _typeParameter!.Value = TypeString;
                _valueParameter!.Value = entry.Text!;
                break;
            case Kind.Int:
                _typeParameter!.Value = TypeInt;
                _valueParameter!.Value = entry.Int.ToString(CultureInfo.InvariantCulture);
                break;
            default:
                _typeParameter!.Value = TypeFloat;
                _valueParameter!.Value = entry.Float.ToString("R", CultureInfo.InvariantCulture);
                break;
        }
    }

    private void Failed(string key, SqliteException e)
    {
        _notSavedReason = e.SqliteErrorCode == SQLitePCL.raw.SQLITE_FULL ? "the disk is full" : "the settings file cannot be written";

        // The value stays in memory and waits; one line per streak of failures, not per write.
        if (!_writeFailing)
        {
            _log.Error($"settings file {_path}: writing \"{key}\" failed, progress is not being saved until a write works again: {e.Message}");
            _writeFailing = true;
        }
    }

    private void Open(bool syncEveryCommit, TimeProvider time)
    {
        string? firstDamage = null;
        string? movedTo = null;
        Dictionary<string, Entry>? salvaged = null;
        while (true)
        {
            bool exists = File.Exists(_path) || Directory.Exists(_path);
            string? damage;
            try
            {
                damage = exists ? Inspect() : null;
                damage ??= OpenForWriting(syncEveryCommit);
            }
            catch (SqliteException e) when (IsUnusableFile(e, exists))
            {
                damage = e.Message;
            }
            catch (SqliteException e)
            {
                // Busy, out of space, I/O trouble: the file may be healthy, so leave it where it is.
                Close();
                _values.Clear();
                _notSavedReason = "the settings file cannot be opened";
                _log.Error($"settings file {_path} cannot be opened ({e.Message}); progress will not be saved this run");
                return;
            }

            if (damage is null)
            {
                if (movedTo is not null)
                {
                    MovedAsideTo = movedTo;
                    _log.Warn($"settings file {_path} was unreadable ({firstDamage}); moved to {movedTo}, starting with defaults");
                    KeepSalvage(salvaged);
                }

                return;
            }

            Close();
            _values.Clear();
            if (movedTo is not null)
            {
                MovedAsideTo = movedTo;
                _notSavedReason = "a new settings file cannot be made";
                _log.Error($"settings file {_path} was unreadable ({firstDamage}) and moved to {movedTo}; a new one cannot be made ({damage}); progress will not be saved this run");
                return;
            }

            firstDamage = damage;
            movedTo = MoveAside(time, out string? moveError);
            if (movedTo is null)
            {
                _notSavedReason = "the settings file cannot be read";
                _log.Error($"settings file {_path} is unreadable ({damage}) and cannot be moved aside ({moveError}); starting with defaults, progress will not be saved this run");
                return;
            }

            salvaged = Salvage(movedTo);
        }
    }

    /// <summary>
    /// Reads what can still be read of a moved-aside file: every row of a settings table with a key
    /// and a value column (an extra column or a lost primary key do not matter), from both ends of
    /// the table, so one bad page loses only the rows on it.
    /// </summary>
    private Dictionary<string, Entry> Salvage(string file)
    {
        var rows = new Dictionary<string, Entry>(StringComparer.Ordinal);
        var unreadable = new HashSet<string>(StringComparer.Ordinal);
        bool cut = false;
        long? total = null;
        try
        {
            using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = file, Mode = SqliteOpenMode.ReadOnly, Pooling = false, DefaultTimeout = 2 }.ConnectionString);
            connection.Open();
            var columns = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
            bool rowid = true;
            using (SqliteCommand info = connection.CreateCommand())
            {
                info.CommandText = "SELECT name FROM pragma_table_info('settings')";
                using SqliteDataReader reader = info.ExecuteReader();
                while (reader.Read())
                {
                    columns.Add(reader.GetString(0));
                }
            }

            if (!columns.Contains("key") || !columns.Contains("value"))
            {
                return rows;
            }

            try
            {
                rowid = Scalar(connection, "SELECT sql FROM sqlite_schema WHERE name = 'settings'") is not string sql
                    || !sql.Contains("WITHOUT ROWID", StringComparison.OrdinalIgnoreCase);
                total = Convert.ToInt64(Scalar(connection, "SELECT count(DISTINCT key) FROM settings"), CultureInfo.InvariantCulture);
            }
            catch (SqliteException)
            {
                cut = true;
            }

            string type = columns.Contains("type") ? "type" : "NULL";
            string order = rowid ? "rowid" : "key";

            // Forward, the later of two rows of one key wins (a table without its key keeps both); backward, only keys not seen yet.
            cut |= !ReadRows(connection, $"SELECT key, {type}, value FROM settings ORDER BY {order}", rows, unreadable, overwrite: true);
            if (cut)
            {
                ReadRows(connection, $"SELECT key, {type}, value FROM settings ORDER BY {order} DESC", rows, unreadable, overwrite: false);
            }
        }
        catch (SqliteException)
        {
            // Not a database at all, or its schema is gone: nothing of it can be told apart.
            cut = true;
        }

        unreadable.ExceptWith(rows.Keys);
        SalvagedKeys = rows.Count;
        LostKeys = total is long t ? (int)Math.Max(unreadable.Count, t - rows.Count) : cut ? -1 : unreadable.Count;
        if (cut && LostKeys == 0)
        {
            LostKeys = -1;
        }

        return rows;
    }

    /// <summary>Reads rows until the end or a damaged page; false when it was cut short.</summary>
    private bool ReadRows(SqliteConnection connection, string sql, Dictionary<string, Entry> rows, HashSet<string> unreadable, bool overwrite)
    {
        try
        {
            using SqliteCommand select = connection.CreateCommand();
            select.CommandText = sql;
            using SqliteDataReader reader = select.ExecuteReader();
            while (reader.Read())
            {
                if (reader.IsDBNull(0))
                {
                    continue;
                }

                string key = Convert.ToString(reader.GetValue(0), CultureInfo.InvariantCulture) ?? "";
                string? type = reader.IsDBNull(1) ? TypeString : Convert.ToString(reader.GetValue(1), CultureInfo.InvariantCulture);
                string? text = reader.IsDBNull(2) ? null : Convert.ToString(reader.GetValue(2), CultureInfo.InvariantCulture);
                if (!overwrite && rows.ContainsKey(key))
                {
                    continue;
                }

                if (TryDecode(type, text, out Entry entry))
                {
                    rows[key] = entry;
                }
                else
                {
                    unreadable.Add(key);
                }
            }

            return true;
        }
        catch (Exception e) when (e is SqliteException or InvalidCastException or FormatException)
        {
            return false;
        }
    }

    /// <summary>The salvaged keys go into the fresh file in one commit.</summary>
    private void KeepSalvage(Dictionary<string, Entry>? salvaged)
    {
        if (salvaged is null || salvaged.Count == 0)
        {
            return;
        }

        foreach (KeyValuePair<string, Entry> kv in salvaged)
        {
            _values[kv.Key] = kv.Value;
            _pending[kv.Key] = kv.Value;
        }

        bool saved = SavePending();
        string lost = LostKeys < 0 ? "an unknown number" : LostKeys.ToString(CultureInfo.InvariantCulture);
        _log.Warn($"settings file {_path}: {SalvagedKeys} key(s) read back from the moved-aside file{(saved ? "" : " (not yet saved)")}, {lost} could not be read");
    }

    /// <summary>
    /// Checks an existing file through a read-only connection: a read-write one that fails would
    /// delete the file's write-ahead log on closing, and that log may hold the last of the player's progress.
    /// </summary>
    private string? Inspect()
    {
        using var connection = new SqliteConnection(ConnectionString(SqliteOpenMode.ReadOnly));
        connection.Open();
        string check = Scalar(connection, "PRAGMA quick_check") as string ?? "";
        if (!string.Equals(check, "ok", StringComparison.Ordinal))
        {
            return "integrity check: " + check;
        }

        return CheckShape(connection, out _);
    }

    /// <summary>
    /// Loads the file without writing anything beside it. A file with a write-ahead log cannot always
    /// be read where nothing may be created (its index file is missing): then a copy is read instead.
    /// </summary>
    private void LoadReadOnly()
    {
        if (!File.Exists(_path))
        {
            return;
        }

        try
        {
            using var connection = new SqliteConnection(ConnectionString(SqliteOpenMode.ReadOnly));
            connection.Open();
            LoadChecked(connection);
            return;
        }
        catch (SqliteException e)
        {
            _values.Clear();
            _log.Info($"settings file {_path} cannot be read in place ({e.Message}); reading a copy");
        }

        string copy = Path.Combine(Path.GetTempPath(), $"quartet-settings-{Environment.ProcessId}-{Guid.NewGuid():N}");
        try
        {
            Directory.CreateDirectory(copy);
            string file = Path.Combine(copy, "settings.db");
            File.Copy(_path, file);
            if (File.Exists(_path + "-wal"))
            {
                File.Copy(_path + "-wal", file + "-wal");
            }

            using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = file, Pooling = false }.ConnectionString);
            connection.Open();
            LoadChecked(connection);
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            _values.Clear();
            _log.Error($"settings file {_path} cannot be read ({e.Message}); starting with defaults, progress will not be saved this run");
        }
        finally
        {
            try
            {
                Directory.Delete(copy, recursive: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _log.Warn($"the copy {copy} of the settings could not be removed: {e.Message}");
            }
        }
    }

    private void LoadChecked(SqliteConnection connection)
    {
        string check = Scalar(connection, "PRAGMA quick_check") as string ?? "";
        bool empty = false;
        string? damage = !string.Equals(check, "ok", StringComparison.Ordinal) ? "integrity check: " + check : CheckShape(connection, out empty);
        if (damage is not null)
        {
            _log.Error($"settings file {_path} is unreadable ({damage}) and is left as it is; starting with defaults, progress will not be saved this run");
            return;
        }

        if (!empty)
        {
            Load(connection);
        }
    }

    private string ConnectionString(SqliteOpenMode mode) => new SqliteConnectionStringBuilder
    {
        DataSource = _path,
        Mode = mode,
        // Pooling would keep the file open after Dispose, so a moved-aside or reopened file would not be released.
        Pooling = false,
        DefaultTimeout = 2,
    }.ConnectionString;

    /// <summary>Opens and loads the file for use; returns why it is not a usable settings file, or null.</summary>
    private string? OpenForWriting(bool syncEveryCommit)
    {
        _connection = new SqliteConnection(ConnectionString(SqliteOpenMode.ReadWriteCreate));
        _connection.Open();

        string? shape = CheckShape(_connection, out bool empty);
        if (shape is not null)
        {
            return shape;
        }

        if (SQLitePCL.raw.sqlite3_db_readonly(_connection.Handle, "main") == 1)
        {
            Load(_connection);
            Close();
            _notSavedReason = "the settings file is read-only";
            _log.Error($"settings file {_path} is read-only; progress will not be saved this run");
            return null;
        }

        string mode = Scalar(_connection, "PRAGMA journal_mode=WAL") as string ?? "";
        if (!string.Equals(mode, "wal", StringComparison.OrdinalIgnoreCase))
        {
            // Some file systems cannot share memory for WAL; rollback journaling is still atomic.
            _log.Warn($"settings file {_path}: write-ahead log not available, using journal mode {mode}");
        }

        Execute(_connection, syncEveryCommit ? "PRAGMA synchronous=FULL" : "PRAGMA synchronous=NORMAL");
        if (empty)
        {
            Execute(_connection, "CREATE TABLE IF NOT EXISTS settings (key TEXT NOT NULL PRIMARY KEY, type TEXT NOT NULL, value TEXT NOT NULL) WITHOUT ROWID");
        }

        Load(_connection);

        _upsert = _connection.CreateCommand();
        _upsert.CommandText = "INSERT INTO settings (key, type, value) VALUES ($key, $type, $value) "
            + "ON CONFLICT (key) DO UPDATE SET type = excluded.type, value = excluded.value";
        _keyParameter = _upsert.Parameters.Add("$key", SqliteType.Text);
        _typeParameter = _upsert.Parameters.Add("$type", SqliteType.Text);
        _valueParameter = _upsert.Parameters.Add("$value", SqliteType.Text);
        _upsert.Prepare();
        return null;
    }

    private static string? CheckShape(SqliteConnection connection, out bool empty)
    {
        var columns = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        bool keyed = false;
        bool compound = false;
        using (SqliteCommand info = connection.CreateCommand())
        {
            info.CommandText = "SELECT name, pk FROM pragma_table_info('settings')";
            using SqliteDataReader reader = info.ExecuteReader();
            while (reader.Read())
            {
                string name = reader.GetString(0);
                columns.Add(name);
                long pk = reader.GetInt64(1);
                keyed |= pk == 1 && string.Equals(name, "key", StringComparison.OrdinalIgnoreCase);
                compound |= pk > 1;
            }
        }

        long objects = Convert.ToInt64(Scalar(connection, "SELECT count(*) FROM sqlite_schema"), CultureInfo.InvariantCulture);
        empty = objects == 0;
        if (columns.Count == 0)
        {
            return empty ? null : "a database without a settings table";
        }

        // Without the key as its primary key no write could ever update a row, so the table is as good as damaged.
        if (columns.Count != 3 || !columns.Contains("key") || !columns.Contains("type") || !columns.Contains("value") || !keyed || compound)
        {
            return "a settings table of another shape";
        }

        return null;
    }

    private void Load(SqliteConnection connection)
    {
        using SqliteCommand select = connection.CreateCommand();
        select.CommandText = "SELECT key, type, value FROM settings";
        using SqliteDataReader reader = select.ExecuteReader();
        while (reader.Read())
        {
            if (reader.IsDBNull(0))
            {
                continue;
            }

            string key = reader.GetString(0);
            string? type = reader.IsDBNull(1) ? null : reader.GetString(1);
            string? text = reader.IsDBNull(2) ? null : reader.GetString(2);
            if (TryDecode(type, text, out Entry entry))
            {
                _values[key] = entry;
            }
            else
            {
                _log.Warn($"stored value under \"{key}\" is not a valid {type ?? "value"}; it reads as missing");
            }
        }
    }

    private static bool TryDecode(string? type, string? text, out Entry entry)
    {
        entry = default;
        if (text is null)
        {
            return false;
        }

        switch (type)
        {
            case TypeString:
                entry = new Entry(Kind.String, text, 0, 0f);
                return true;
            case TypeInt when int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int i):
                entry = new Entry(Kind.Int, null, i, 0f);
                return true;
            case TypeFloat when float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float f):
                entry = new Entry(Kind.Float, null, 0, f);
                return true;
            default:
                return false;
        }
    }

    private bool IsUnusableFile(SqliteException e, bool existed) => Directory.Exists(_path) || e.SqliteErrorCode switch
    {
        SQLitePCL.raw.SQLITE_CORRUPT or SQLitePCL.raw.SQLITE_NOTADB or SQLitePCL.raw.SQLITE_FORMAT => true,
        // An existing path that cannot be opened at all (a folder, a file without read rights).
        SQLitePCL.raw.SQLITE_CANTOPEN or SQLitePCL.raw.SQLITE_PERM => existed,
        _ => false,
    };

    private string? MoveAside(TimeProvider time, out string? error)
    {
        error = null;
        string folder = Path.GetDirectoryName(_path)!;
        string stamp = time.GetUtcNow().UtcDateTime.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
        string target = Path.Combine(folder, $"settings.corrupt-{stamp}.db");
        for (int n = 2; Taken(target); n++)
        {
            target = Path.Combine(folder, $"settings.corrupt-{stamp}-{n}.db");
        }

        try
        {
            MovePath(_path, target);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = e.Message;
            return null;
        }

        // The companions go along: a stale log beside a fresh file would be replayed into it.
        foreach (string suffix in Companions)
        {
            try
            {
                if (File.Exists(_path + suffix))
                {
                    File.Move(_path + suffix, target + suffix, overwrite: false);
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _log.Warn($"settings file {_path + suffix} could not be moved aside: {e.Message}");
                if (suffix != "-shm")
                {
                    error = e.Message;
                    return null;
                }
            }
        }

        return target;
    }

    private static readonly string[] Companions = ["-wal", "-shm", "-journal"];

    private static bool Taken(string target)
    {
        foreach (string suffix in Companions)
        {
            if (File.Exists(target + suffix))
            {
                return true;
            }
        }

        return File.Exists(target) || Directory.Exists(target);
    }

    private static void MovePath(string from, string to)
    {
        if (Directory.Exists(from))
        {
            Directory.Move(from, to);
        }
        else
        {
            File.Move(from, to, overwrite: false);
        }
    }

    private void Close()
    {
        _upsert?.Dispose();
        _upsert = null;
        _keyParameter = _typeParameter = _valueParameter = null;
        _connection?.Dispose();
        _connection = null;
    }

    private static object? Scalar(SqliteConnection connection, string sql)
    {
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private enum Kind : byte
    {
        String,
        Int,
        Float,
    }

    private readonly record struct Entry(Kind Kind, string? Text, int Int, float Float);
}
