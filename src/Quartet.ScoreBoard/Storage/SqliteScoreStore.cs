using System.Collections.Concurrent;
using System.Threading.Channels;
using Microsoft.Data.Sqlite;

namespace Quartet.ScoreBoard.Storage;

/// <summary>
/// The default store: one SQLite file in WAL mode. Writes queue for one writer connection, which
/// commits whatever has queued up in one transaction (so a burst of posts shares one commit and
/// never waits on SQLite's busy retries); reads use a pool of their own connections.
/// </summary>
public sealed class SqliteScoreStore : IScoreStore
{
    private readonly string _connectionString;
    private const int MaxBatch = 256;

    private readonly Channel<PendingPost> _queue = Channel.CreateUnbounded<PendingPost>(new UnboundedChannelOptions { SingleReader = true });
    private Task? _writerLoop;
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
        _writerLoop = Task.Run(WriteLoop, CancellationToken.None);
    }

    public async Task<bool> PostAsync(string playerId, string email, string name, int score, int level, long now, CancellationToken cancel = default)
    {
        if (_writerLoop is null)
        {
            throw new InvalidOperationException("the store is not migrated");
        }

        var pending = new PendingPost(playerId, email, name, score, level, now);
        if (!_queue.Writer.TryWrite(pending))
        {
            throw new InvalidOperationException("the store is closed");
        }

        return await pending.Done.Task.WaitAsync(cancel).ConfigureAwait(false);
    }

    private async Task WriteLoop()
    {
        var batch = new List<PendingPost>(MaxBatch);
        ChannelReader<PendingPost> reader = _queue.Reader;
        while (await reader.WaitToReadAsync().ConfigureAwait(false))
        {
            batch.Clear();
            while (batch.Count < MaxBatch && reader.TryRead(out PendingPost? p))
            {
                batch.Add(p);
            }

            WriteBatch(batch);
        }
    }

    private void WriteBatch(List<PendingPost> batch)
    {
        SqliteCommand upsert = _upsert!;
        var results = new bool[batch.Count];
        try
        {
            using SqliteTransaction tx = _writer!.BeginTransaction(deferred: false);
            upsert.Transaction = tx;
            for (int i = 0; i < batch.Count; i++)
            {
                PendingPost p = batch[i];
                upsert.Parameters[0].Value = p.PlayerId;
                upsert.Parameters[1].Value = p.Email;
                upsert.Parameters[2].Value = p.Name;
                upsert.Parameters[3].Value = p.Score;
                upsert.Parameters[4].Value = p.Level;
                upsert.Parameters[5].Value = p.Now;
                results[i] = upsert.ExecuteNonQuery() > 0;
            }

            tx.Commit();
        }
        catch (Exception e)
        {
            // Nothing of a failed batch is reported as stored.
            foreach (PendingPost p in batch)
            {
                p.Done.TrySetException(e);
            }

            return;
        }
        finally
        {
            upsert.Transaction = null;
        }

        for (int i = 0; i < batch.Count; i++)
        {
            batch[i].Done.TrySetResult(results[i]);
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
            // A probe that costs the same however many records there are.
            return await Read(r => r.Ping.ExecuteScalar() is not null).ConfigureAwait(false);
        }
        catch (SqliteException)
        {
            return false;
        }
    }

    public async ValueTask DisposeAsync()
    {
        _queue.Writer.TryComplete();
        if (_writerLoop is not null)
        {
            await _writerLoop.ConfigureAwait(false);
        }

        _upsert?.Dispose();
        _writer?.Dispose();
        while (_readers.TryTake(out Reader? r))
        {
            r.Dispose();
        }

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

    private sealed record PendingPost(string PlayerId, string Email, string Name, int Score, int Level, long Now)
    {
        public TaskCompletionSource<bool> Done { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
    }

    private sealed class Reader : IDisposable
    {
        public Reader(SqliteConnection connection)
        {
            Connection = connection;
            Find = Prepare(BoardSql.Find, "@id");
            Top = Prepare(BoardSql.Top, "@count");
            Count = Prepare(BoardSql.Count);
            Ping = Prepare("SELECT 1");
        }

        public SqliteCommand Ping { get; }

        public SqliteConnection Connection { get; }

        public SqliteCommand Find { get; }

        public SqliteCommand Top { get; }

        public SqliteCommand Count { get; }

        public void Dispose()
        {
            Find.Dispose();
            Top.Dispose();
            Count.Dispose();
            Ping.Dispose();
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
