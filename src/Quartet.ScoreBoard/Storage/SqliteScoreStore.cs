using System.Collections.Concurrent;
using Microsoft.Data.Sqlite;

namespace Quartet.ScoreBoard.Storage;

/// <summary>
/// The default store: one SQLite file in WAL mode. Writes go through one connection, one at a
/// time, so they never wait on SQLite's busy retries; reads use a pool of their own connections.
/// </summary>
public sealed class SqliteScoreStore : IScoreStore
{
    private readonly string _connectionString;
    private readonly SemaphoreSlim _writeGate = new(1, 1);
    private readonly ConcurrentBag<Reader> _readers = new();
    private SqliteConnection? _writer;
    private SqliteCommand? _upsert;

    public SqliteScoreStore(string path)
    {
        Path = path;
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
            DefaultTimeout = 10,
        }.ToString();
    }

    public string Path { get; }

    public async Task MigrateAsync(CancellationToken cancel = default)
    {
        string? folder = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(Path));
        if (folder is not null)
        {
            Directory.CreateDirectory(folder);
        }

        _writer = Open();
        using (SqliteCommand wal = _writer.CreateCommand())
        {
            wal.CommandText = "PRAGMA journal_mode=WAL";
            wal.ExecuteNonQuery();
        }

        await using (SqliteTransaction tx = _writer.BeginTransaction(deferred: false))
        {
            Execute(_writer, tx, BoardSql.CreateVersionTable);
            long version = (long)Scalar(_writer, tx, BoardSql.ReadVersion)!;
            for (int v = (int)version; v < BoardSql.Migrations.Length; v++)
            {
                Execute(_writer, tx, BoardSql.Migrations[v]);
            }

            if (version < BoardSql.Migrations.Length)
            {
                using SqliteCommand write = _writer.CreateCommand();
                write.Transaction = tx;
                write.CommandText = BoardSql.WriteVersion;
                write.Parameters.AddWithValue("@version", BoardSql.Migrations.Length);
                write.ExecuteNonQuery();
            }

            tx.Commit();
        }

        _upsert = _writer.CreateCommand();
        _upsert.CommandText = BoardSql.Upsert("max");
        foreach (string p in new[] { "@id", "@email", "@name", "@score", "@level", "@now" })
        {
            _upsert.Parameters.Add(new SqliteParameter { ParameterName = p });
        }

        _upsert.Prepare();
    }

    public async Task<bool> PostAsync(string playerId, string email, string name, int score, int level, long now, CancellationToken cancel = default)
    {
        await _writeGate.WaitAsync(cancel).ConfigureAwait(false);
        try
        {
            SqliteCommand upsert = _upsert ?? throw new InvalidOperationException("the store is not migrated");
            upsert.Parameters[0].Value = playerId;
            upsert.Parameters[1].Value = email;
            upsert.Parameters[2].Value = name;
            upsert.Parameters[3].Value = score;
            upsert.Parameters[4].Value = level;
            upsert.Parameters[5].Value = now;
            return upsert.ExecuteNonQuery() > 0;
        }
        finally
        {
            _writeGate.Release();
        }
    }

    public Task<BoardRecord?> FindAsync(string playerId, CancellationToken cancel = default) => Read(r =>
    {
        r.Find.Parameters[0].Value = playerId;
        using SqliteDataReader row = r.Find.ExecuteReader();
        return row.Read() ? ReadRecord(row) : null;
    });

    public Task<IReadOnlyList<BoardRecord>> TopAsync(int count, CancellationToken cancel = default) => Read<IReadOnlyList<BoardRecord>>(r =>
    {
        r.Top.Parameters[0].Value = count;
        var list = new List<BoardRecord>(count);
        using SqliteDataReader row = r.Top.ExecuteReader();
        while (row.Read())
        {
            list.Add(ReadRecord(row));
        }

        return list;
    });

    public Task<long> CountAsync(CancellationToken cancel = default) => Read(r => (long)r.Count.ExecuteScalar()!);

    public async Task<bool> IsHealthyAsync(CancellationToken cancel = default)
    {
        try
        {
            return await CountAsync(cancel).ConfigureAwait(false) >= 0;
        }
        catch (SqliteException)
        {
            return false;
        }
    }

    public ValueTask DisposeAsync()
    {
        _upsert?.Dispose();
        _writer?.Dispose();
        while (_readers.TryTake(out Reader? r))
        {
            r.Dispose();
        }

        _writeGate.Dispose();
        return ValueTask.CompletedTask;
    }

    internal static BoardRecord ReadRecord(System.Data.Common.DbDataReader row) =>
        new(row.GetString(0), row.GetString(1), row.GetString(2), row.GetInt32(3), row.GetInt32(4), row.GetInt64(5));

    private Task<T> Read<T>(Func<Reader, T> query)
    {
        if (!_readers.TryTake(out Reader? reader))
        {
            reader = new Reader(Open());
        }

        try
        {
            T result = query(reader);
            _readers.Add(reader);
            return Task.FromResult(result);
        }
        catch
        {
            reader.Dispose();
            throw;
        }
    }

    private SqliteConnection Open()
    {
        var c = new SqliteConnection(_connectionString);
        c.Open();
        using SqliteCommand pragmas = c.CreateCommand();

        // WAL with NORMAL sync: a commit survives a crash of the server; a power cut may lose the last few.
        pragmas.CommandText = "PRAGMA synchronous=NORMAL; PRAGMA busy_timeout=10000;";
        pragmas.ExecuteNonQuery();
        return c;
    }

    private static void Execute(SqliteConnection c, SqliteTransaction tx, string sql)
    {
        using SqliteCommand cmd = c.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    private static object? Scalar(SqliteConnection c, SqliteTransaction tx, string sql)
    {
        using SqliteCommand cmd = c.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = sql;
        return cmd.ExecuteScalar();
    }

    private sealed class Reader : IDisposable
    {
        public Reader(SqliteConnection connection)
        {
            Connection = connection;
            Find = Prepare(BoardSql.Find, "@id");
            Top = Prepare(BoardSql.Top, "@count");
            Count = Prepare(BoardSql.Count);
        }

        public SqliteConnection Connection { get; }

        public SqliteCommand Find { get; }

        public SqliteCommand Top { get; }

        public SqliteCommand Count { get; }

        public void Dispose()
        {
            Find.Dispose();
            Top.Dispose();
            Count.Dispose();
            Connection.Dispose();
        }

        private SqliteCommand Prepare(string sql, params string[] parameters)
        {
            SqliteCommand cmd = Connection.CreateCommand();
            cmd.CommandText = sql;
            foreach (string p in parameters)
            {
                cmd.Parameters.Add(new SqliteParameter { ParameterName = p });
            }

            cmd.Prepare();
            return cmd;
        }
    }
}
