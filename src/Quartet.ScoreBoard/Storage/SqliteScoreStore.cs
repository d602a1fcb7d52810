/*
 * Posts travel from PostAsync through a queue to WriteLoop, where WriteBatch commits them and
 * completes the task each caller awaits. A commit or probe then signals CheckpointLoop.
 * MigrateAsync has to come first, as it opens the writer and starts both loops, and DisposeAsync
 * ends them in the reverse direction of that flow. The writer and the file's identity change under
 * the write lock, while the loss message and the generation number are volatile, so posts, reads
 * and checkpoints look at them without it. Board reads borrow prepared readers from a bag;
 * administrative reads and changes open a connection per call.
 */
using System.Collections.Concurrent;
using System.Threading.Channels;
using Microsoft.Data.Sqlite;

namespace Quartet.ScoreBoard.Storage;

/// <summary>
/// The default store: one SQLite file in WAL mode. Writes queue for one writer connection, which
/// commits whatever has queued up in one transaction (so a burst of posts shares one commit and
/// never waits on SQLite's busy retries); reads use a pool of their own connections. The file is
/// watched: while it is gone, posts fail instead of going to a deleted file, and when a file is
/// back at the path the store moves over to it. The log is copied back into the file (checkpointed)
/// on a connection of its own, so a commit never waits for that copy and its syncs.
/// </summary>
public sealed class SqliteScoreStore : IScoreStore
{
    /// <summary>
    /// Bounds how long one transaction holds the write lock: 600 waiting posts go as 256, 256 and
    /// 88.
    /// </summary>
    private const int MaxBatch = 256;

    // A log this long (pages) is checkpointed with the writer held, so the copy can finish and the
    // log start over: under writes without a pause a checkpoint beside the writer never catches up.
    private const int LongLog = 16_384;

    // Between checkpoints, so a busy board syncs a few times a second rather than after every batch.
    private static readonly TimeSpan CheckpointPause = TimeSpan.FromMilliseconds(100);

    private readonly string _connectionString;

    // Only the writer may make the file: a read while it is gone must not put an empty one in its place.
    private readonly string _openOnly;
    /// <summary>
    /// Unbounded, so TryWrite fails only once DisposeAsync has completed the channel.
    /// </summary>
    private readonly Channel<PendingPost> _queue = Channel.CreateUnbounded<PendingPost>(new UnboundedChannelOptions { SingleReader = true });
    /// <summary>
    /// One waiting signal is enough, because a checkpoint covers whatever the log holds by then;
    /// further signals are dropped without blocking the writer.
    /// </summary>
    private readonly Channel<bool> _checkpointDue = Channel.CreateBounded<bool>(new BoundedChannelOptions(1) { FullMode = BoundedChannelFullMode.DropWrite, SingleReader = true });
    /// <summary>
    /// Holds idle readers only. One in use is out of the bag, so two threads never share its
    /// connection or commands.
    /// </summary>
    private readonly ConcurrentBag<Reader> _readers = new();
    private readonly WriteHealth _writes = new();

    // The writer connection is used by the write loop and by the watch; this keeps them apart.
    private readonly Lock _writeLock = new();
    /// <summary>
    /// Null until MigrateAsync has run, which PostAsync and WatchAsync use as their test for a
    /// store that is ready.
    /// </summary>
    private Task? _writerLoop;
    private Task? _checkpointLoop;
    private Writer? _writer;
    /// <summary>
    /// The file the writer has open, against which CheckFile compares what is at the path now.
    /// </summary>
    private FileIdentity? _identity;
    private volatile string? _lost;
    /// <summary>
    /// Goes up by one with each move to another file, so that connections opened before the move
    /// can be told apart.
    /// </summary>
    private volatile int _generation;

    public SqliteScoreStore(string path)
    {
        Path = path;
        // Without pooling, disposing a connection really closes its file; a pooled one could be
        // handed out again after the file was replaced.
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
            DefaultTimeout = 10,
        }.ToString();
        _openOnly = new SqliteConnectionStringBuilder(_connectionString) { Mode = SqliteOpenMode.ReadWrite }.ToString();
    }

    public string Path { get; }

    /// <summary>
    /// The lost file comes first: while it is gone no probe or batch runs, so the last write's
    /// result may still say all is well.
    /// </summary>
    public string? WriteProblem => _lost ?? _writes.Problem;

    /// <summary>
    /// Call it once, before any post. The work is done synchronously, so a database that cannot be
    /// opened or migrated throws straight at the caller and neither loop starts.
    /// </summary>
    public Task MigrateAsync(CancellationToken cancel = default)
    {
        string? folder = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(Path));
        if (folder is not null)
        {
            Directory.CreateDirectory(folder);
        }

        lock (_writeLock)
        {
            _writer = OpenWriter();
            // Taken after the open, since on a first start it is the open that makes the file.
            _identity = FileIdentity.Of(Path);
        }

        // The startup token must not stop the loops; they end when DisposeAsync completes their
        // channels.
        _writerLoop = Task.Run(WriteLoop, CancellationToken.None);
        _checkpointLoop = Task.Run(CheckpointLoop, CancellationToken.None);
        return Task.CompletedTask;
    }

    /// <summary>
    /// The result is true when the upsert changed a row and false when it ran but changed none. A
    /// refused or failed write is an exception, never false.
    /// </summary>
    public async Task<bool> PostAsync(string playerId, string email, string name, int score, int level, long now, CancellationToken cancel = default)
    {
        if (_writerLoop is null)
        {
            throw new InvalidOperationException("the store is not migrated");
        }

        // Refuses early, without queueing. WriteBatch tests again, because the file can vanish
        // while a post waits.
        if (_lost is string lost)
        {
            throw new StoreUnavailableException(lost);
        }

        var pending = new PendingPost(playerId, email, name, score, level, now);
        if (!_queue.Writer.TryWrite(pending))
        {
            throw new InvalidOperationException("the store is closed");
        }

        // Not given up when the caller leaves: the batch decides, and waiting costs nothing extra.
        return await pending.Done.Task.ConfigureAwait(false);
    }

    public Task<bool> IsBannedAsync(string playerId, CancellationToken cancel = default) => Read(r =>
    {
        r.Banned.Parameters[0].Value = playerId;
        return (long)r.Banned.ExecuteScalar()! > 0;
    });

    /// <summary>
    /// Shares the write lock with the batches, so a call may wait for one to finish. A failed probe
    /// is recorded for WriteProblem instead of thrown.
    /// </summary>
    public Task WatchAsync(bool probe, CancellationToken cancel = default)
    {
        if (_writerLoop is null)
        {
            return Task.CompletedTask;
        }

        lock (_writeLock)
        {
            CheckFile();
            // Tested after CheckFile, so the probe goes to the file now at the path and is left
            // out when there is none.
            if (probe && _lost is null)
            {
                try
                {
                    _writer!.Probe.Parameters[0].Value = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
                    _writer.Probe.ExecuteNonQuery();
                    _writes.Worked();
                    // The probe row lands in the log too, so it needs a checkpoint like any batch.
                    _checkpointDue.Writer.TryWrite(true);
                }
                catch (Exception e) when (e is SqliteException or InvalidOperationException)
                {
                    _writes.Failed(e);
                }
            }
        }

        return Task.CompletedTask;
    }

    /// <summary>
    /// WaitToReadAsync gives false only when the channel is completed and empty, so posts queued
    /// before a shutdown are still written.
    /// </summary>
    private async Task WriteLoop()
    {
        var batch = new List<PendingPost>(MaxBatch);
        ChannelReader<PendingPost> reader = _queue.Reader;
        while (await reader.WaitToReadAsync().ConfigureAwait(false))
        {
            batch.Clear();
            // Takes what is there and does not wait for more: a lone post is committed at once,
            // and batches grow only while an earlier one is being written.
            while (batch.Count < MaxBatch && reader.TryRead(out PendingPost? p))
            {
                batch.Add(p);
            }

            // Taken per batch, so the watch and a held checkpoint can get in between two batches.
            lock (_writeLock)
            {
                WriteBatch(batch);
            }
        }
    }

    private void WriteBatch(List<PendingPost> batch)
    {
        // Results are kept back until the commit and the file check are over, so no caller hears
        // of a row that was then rolled back.
        var results = new bool[batch.Count];
        Exception? failure = _lost is string lost ? new StoreUnavailableException(lost) : null;
        if (failure is null)
        {
            SqliteCommand upsert = _writer!.Upsert;
            try
            {
                using SqliteTransaction tx = _writer.Connection.BeginTransaction(deferred: false);
                // The prepared command is reused from batch to batch, and the provider refuses to
                // run it unless it carries the connection's open transaction.
                upsert.Transaction = tx;
                for (int i = 0; i < batch.Count; i++)
                {
                    PendingPost p = batch[i];
                    // The indexes follow the order of names given to Prepare in Writer; changing
                    // one side alone would put values in the wrong columns.
                    upsert.Parameters[0].Value = p.PlayerId;
                    upsert.Parameters[1].Value = p.Email;
                    upsert.Parameters[2].Value = p.Name;
                    upsert.Parameters[3].Value = p.Score;
                    upsert.Parameters[4].Value = p.Level;
                    upsert.Parameters[5].Value = p.Now;
                    // Rows run in queue order, so two posts of one player in a batch act one after
                    // the other. Changed-row counts of 1, 0, 1 become true, false, true.
                    results[i] = upsert.ExecuteNonQuery() > 0;
                }

                tx.Commit();
                _writes.Worked();
                _checkpointDue.Writer.TryWrite(true);
            }
            catch (Exception e)
            {
                // Nothing of a failed batch is reported as stored, and the loop goes on for the next.
                _writes.Failed(e);
                failure = e;
            }
            finally
            {
                upsert.Transaction = null;
            }

            // A commit to a file that was deleted meanwhile is lost at the next start: not "stored".
            if (failure is null)
            {
                CheckFile();
                if (_lost is string gone)
                {
                    failure = new StoreUnavailableException(gone);
                }
            }
        }

        // A batch succeeds or fails as a whole: if the second of three posts throws, the
        // transaction is disposed without a commit and all three callers get that exception.
        for (int i = 0; i < batch.Count; i++)
        {
            if (failure is null)
            {
                batch[i].Done.TrySetResult(results[i]);
            }
            else
            {
                batch[i].Done.TrySetException(failure);
            }
        }
    }

    /// <summary>
    /// Keeps one connection between rounds, and remembers in hold whether the next round must keep
    /// the writer out.
    /// </summary>
    private async Task CheckpointLoop()
    {
        SqliteConnection? c = null;
        int generation = -1;
        bool hold = false;
        try
        {
            while (await _checkpointDue.Reader.WaitToReadAsync().ConfigureAwait(false))
            {
                // Taken before the copy, so a commit that arrives during it leaves a fresh signal
                // and gets a round of its own.
                _checkpointDue.Reader.TryRead(out _);
                if (_lost is null)
                {
                    try
                    {
                        if (c is null || generation != _generation)
                        {
                            c?.Dispose();
                            // Read before Open: if the file is swapped in between, the older
                            // number makes the next round reopen, where the newer one would hide a
                            // stale connection.
                            generation = _generation;
                            c = Open();
                        }

                        if (hold)
                        {
                            // With the batches stopped the log does not grow from posts, so the
                            // copy can catch up; posts wait meanwhile.
                            lock (_writeLock)
                            {
                                hold = Checkpoint(c);
                            }
                        }
                        else
                        {
                            hold = Checkpoint(c);
                        }
                    }
                    catch (SqliteException)
                    {
                        // The log keeps every commit; the next signal tries again on a new connection.
                        c?.Dispose();
                        c = null;
                    }
                }

                await Task.Delay(CheckpointPause).ConfigureAwait(false);
            }
        }
        finally
        {
            c?.Dispose();
        }
    }

    /// <summary>Copies what it can of the log into the file; true when the log is long and not all of it went.</summary>
    private static bool Checkpoint(SqliteConnection c)
    {
        using SqliteCommand cmd = c.CreateCommand();
        // PASSIVE copies what it can without waiting for readers or writers, so a partial copy is
        // a normal result.
        cmd.CommandText = "PRAGMA wal_checkpoint(PASSIVE)";
        using SqliteDataReader row = cmd.ExecuteReader();
        if (!row.Read())
        {
            return false;
        }

        // Column 0 is SQLite's busy flag; 1 and 2 count the log's frames and those already copied.
        // Both are -1 when there is no log, which gives false below.
        long log = row.GetInt64(1), copied = row.GetInt64(2);
        // With 20,000 frames and 15,000 copied this is true and the next round holds the writer;
        // with all 20,000 copied, or a log of only 10,000, it is false.
        return log >= LongLog && copied < log;
    }

    // Called under the write lock.
    private void CheckFile()
    {
        FileIdentity? now = FileIdentity.Of(Path);
        if (now is not null && now == _identity)
        {
            return;
        }

        if (now is null)
        {
            _lost = $"the database file {Path} is gone; posts are refused until it is back";
            return;
        }

        // Another file at the path (restored, or made anew): move the connections over to it.
        try
        {
            // Opened before the old writer is closed, so a failure leaves the fields as they were.
            // OpenWriter also migrates, which brings a restored older database up to the current
            // schema.
            Writer fresh = OpenWriter();
            _writer?.Dispose();
            _writer = fresh;
            _identity = FileIdentity.Of(Path);
            // Raised before the bag is emptied, so a Read that finishes later sees the new number
            // and closes its reader.
            Interlocked.Increment(ref _generation);
            while (_readers.TryTake(out Reader? r))
            {
                r.Dispose();
            }

            _lost = null;
        }
        catch (SqliteException e)
        {
            // The old identity stays in place, so the next WatchAsync sees a different file again
            // and retries the move.
            _lost = $"the database file {Path} was replaced by one that cannot be opened ({e.Message})";
        }
    }

    public Task<BoardRecord?> FindAsync(string playerId, CancellationToken cancel = default) => Read(r =>
    {
        r.Find.Parameters[0].Value = playerId;
        using SqliteDataReader row = r.Find.ExecuteReader();
        return row.Read() ? ReadRecord(row) : null;
    });

    /// <summary>
    /// The count also sizes the list, so it must not be negative. An offset past the last row gives
    /// an empty list.
    /// </summary>
    public Task<IReadOnlyList<BoardRecord>> TopAsync(int offset, int count, CancellationToken cancel = default) => Read<IReadOnlyList<BoardRecord>>(r =>
    {
        r.Top.Parameters[0].Value = count;
        r.Top.Parameters[1].Value = offset;
        var list = new List<BoardRecord>(count);
        using SqliteDataReader row = r.Top.ExecuteReader();
        while (row.Read())
        {
            list.Add(ReadRecord(row));
        }

        return list;
    });

    public Task<long> CountAsync(CancellationToken cancel = default) => Read(r => (long)r.Count.ExecuteScalar()!);

    /// <summary>
    /// Speaks for reads only; WriteProblem covers writes. Exceptions other than SqliteException
    /// pass through to the caller.
    /// </summary>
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

    public Task<IReadOnlyList<BoardRecord>> ListAsync(int offset, int count, CancellationToken cancel = default) =>
        Task.FromResult(Query(BoardSql.List, ReadRecord, ("@count", count), ("@offset", offset)));

    public Task<IReadOnlyList<BoardBan>> BansAsync(CancellationToken cancel = default) =>
        Task.FromResult(Query(BoardSql.Bans, row => new BoardBan(row.GetString(0), row.GetString(1), row.GetInt64(2))));

    /// <summary>
    /// Like the other changes below, this commits on a connection of its own and not through the
    /// post queue; the result says whether a row changed.
    /// </summary>
    public Task<bool> SetHiddenAsync(string playerId, bool hidden, CancellationToken cancel = default) =>
        Task.FromResult(Change(BoardSql.SetHidden, ("@id", playerId), ("@hidden", hidden ? 1 : 0)) > 0);

    public Task<bool> DeleteAsync(string playerId, CancellationToken cancel = default) =>
        Task.FromResult(Change(BoardSql.Delete, ("@id", playerId)) > 0);

    public Task<bool> RenameAsync(string playerId, string name, CancellationToken cancel = default) =>
        Task.FromResult(Change(BoardSql.Rename, ("@id", playerId), ("@name", name)) > 0);

    public Task BanAsync(string playerId, string reason, long now, CancellationToken cancel = default) =>
        Task.FromResult(Change(BoardSql.Ban, ("@id", playerId), ("@reason", reason), ("@now", now)));

    public Task<bool> UnbanAsync(string playerId, CancellationToken cancel = default) =>
        Task.FromResult(Change(BoardSql.Unban, ("@id", playerId)) > 0);

    /// <summary>A consistent copy of the whole database to a new file, while the board keeps running.</summary>
    public void Backup(string destination)
    {
        // Checked up front because the target is opened in a mode that would also accept an
        // existing database and copy over it.
        if (File.Exists(destination))
        {
            throw new IOException($"{destination} exists already; the backup does not overwrite a file");
        }

        using SqliteConnection source = Open();
        using var target = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = destination, Mode = SqliteOpenMode.ReadWriteCreate, Pooling = false }.ToString());
        target.Open();
        // SQLite's online backup includes commits that are still only in the log, which a plain
        // copy of the file would miss.
        source.BackupDatabase(target);
    }

    /// <summary>
    /// The order matters: the write loop drains and answers its posts, then the checkpoint loop
    /// uses up its last signal, and only then are the connections closed.
    /// </summary>
    public async ValueTask DisposeAsync()
    {
        _queue.Writer.TryComplete();
        if (_writerLoop is not null)
        {
            await _writerLoop.ConfigureAwait(false);
        }

        // Not completed earlier, because the write loop's last batch still signals here.
        _checkpointDue.Writer.TryComplete();
        if (_checkpointLoop is not null)
        {
            await _checkpointLoop.ConfigureAwait(false);
        }

        lock (_writeLock)
        {
            _writer?.Dispose();
            _writer = null;
        }

        while (_readers.TryTake(out Reader? r))
        {
            r.Dispose();
        }
    }

    /// <summary>
    /// Reads by position, so the queries behind Find, Top and List must all select these seven
    /// columns in this order, and the text columns must not be NULL.
    /// </summary>
    internal static BoardRecord ReadRecord(System.Data.Common.DbDataReader row) =>
        new(row.GetString(0), row.GetString(1), row.GetString(2), row.GetInt32(3), row.GetInt32(4), row.GetInt64(5), row.GetInt32(6) != 0);

    /// <summary>
    /// Runs the query on the caller's thread and returns a finished task; an exception is thrown
    /// directly, not stored in the task.
    /// </summary>
    private Task<T> Read<T>(Func<Reader, T> query)
    {
        // Read before Open, so a file swapped in between makes the reader look old and it is
        // closed after use, not kept.
        int generation = _generation;
        if (!_readers.TryTake(out Reader? reader))
        {
            reader = new Reader(Open(), generation);
        }

        try
        {
            T result = query(reader);

            // A reader of a file the store has moved away from is not kept.
            if (reader.Generation == _generation)
            {
                _readers.Add(reader);
            }
            else
            {
                reader.Dispose();
            }

            return Task.FromResult(result);
        }
        catch
        {
            // A reader whose query threw is closed rather than put back, so a broken connection
            // cannot fail later reads.
            reader.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Takes SQLite's own write lock at the start, not the store's, so it can wait for a running
    /// batch up to the busy timeout. Returns the number of rows changed.
    /// </summary>
    private int Change(string sql, params (string Name, object Value)[] parameters)
    {
        using SqliteConnection c = Open();
        using SqliteTransaction tx = c.BeginTransaction(deferred: false);
        using SqliteCommand cmd = Command(c, sql, parameters);
        cmd.Transaction = tx;
        int rows = cmd.ExecuteNonQuery();
        tx.Commit();
        return rows;
    }

    private IReadOnlyList<T> Query<T>(string sql, Func<SqliteDataReader, T> read, params (string Name, object Value)[] parameters)
    {
        using SqliteConnection c = Open();
        using SqliteCommand cmd = Command(c, sql, parameters);
        using SqliteDataReader row = cmd.ExecuteReader();
        // Filled completely before returning, since the connection and data reader close when the
        // method ends.
        var list = new List<T>();
        while (row.Read())
        {
            list.Add(read(row));
        }

        return list;
    }

    private static SqliteCommand Command(SqliteConnection c, string sql, (string Name, object Value)[] parameters)
    {
        SqliteCommand cmd = c.CreateCommand();
        cmd.CommandText = sql;
        foreach ((string name, object value) in parameters)
        {
            cmd.Parameters.AddWithValue(name, value);
        }

        return cmd;
    }

    private Writer OpenWriter()
    {
        SqliteConnection c = Open(create: true);
        try
        {
            using (SqliteCommand wal = c.CreateCommand())
            {
                // Checkpoints are the checkpoint loop's, not the committing writer's.
                wal.CommandText = "PRAGMA journal_mode=WAL; PRAGMA wal_autocheckpoint=0";
                wal.ExecuteNonQuery();
            }

            // Must precede the Writer, whose commands are prepared against tables the migrations
            // create.
            Migrate(c);
            return new Writer(c);
        }
        catch
        {
            c.Dispose();
            throw;
        }
    }

    /// <summary>
    /// One transaction covers the steps and the version number, so a failing step leaves the schema
    /// and its version unchanged.
    /// </summary>
    private static void Migrate(SqliteConnection c)
    {
        using SqliteTransaction tx = c.BeginTransaction(deferred: false);
        Execute(c, tx, BoardSql.CreateVersionTable);
        long version = (long)Scalar(c, tx, BoardSql.ReadVersion)!;
        // The version counts the migrations already applied: at version 2 of 4, entries 2 and 3
        // run and 4 is stored. New steps therefore belong at the end of the array, and existing
        // ones must keep their places.
        for (int v = (int)version; v < BoardSql.Migrations.Length; v++)
        {
            Execute(c, tx, BoardSql.Migrations[v]);
        }

        if (version < BoardSql.Migrations.Length)
        {
            using SqliteCommand write = c.CreateCommand();
            write.Transaction = tx;
            write.CommandText = BoardSql.WriteVersion;
            write.Parameters.AddWithValue("@version", BoardSql.Migrations.Length);
            write.ExecuteNonQuery();
        }

        tx.Commit();
    }

    private SqliteConnection Open(bool create = false)
    {
        var c = new SqliteConnection(create ? _connectionString : _openOnly);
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

    /// <summary>
    /// Adds the parameters without values, in the order given; callers fill them by index before
    /// each run. The statement is compiled here once and reused.
    /// </summary>
    private static SqliteCommand Prepare(SqliteConnection c, string sql, params string[] parameters)
    {
        SqliteCommand cmd = c.CreateCommand();
        cmd.CommandText = sql;
        foreach (string p in parameters)
        {
            cmd.Parameters.Add(new SqliteParameter { ParameterName = p });
        }

        cmd.Prepare();
        return cmd;
    }

    private sealed record PendingPost(string PlayerId, string Email, string Name, int Score, int Level, long Now)
    {
        /// <summary>
        /// Without this option, completing the task could run the caller's continuation on the
        /// write loop's thread, inside the write lock.
        /// </summary>
        public TaskCompletionSource<bool> Done { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
    }

    private sealed class Writer : IDisposable
    {
        public Writer(SqliteConnection connection)
        {
            Connection = connection;
            Upsert = Prepare(connection, BoardSql.Upsert("max"), "@id", "@email", "@name", "@score", "@level", "@now");
            Probe = Prepare(connection, BoardSql.Probe, "@now");
        }

        public SqliteConnection Connection { get; }

        public SqliteCommand Upsert { get; }

        public SqliteCommand Probe { get; }

        public void Dispose()
        {
            Upsert.Dispose();
            Probe.Dispose();
            Connection.Dispose();
        }
    }

    /// <summary>
    /// One connection with its statements already prepared, used by one Read at a time.
    /// </summary>
    private sealed class Reader : IDisposable
    {
        public Reader(SqliteConnection connection, int generation)
        {
            Connection = connection;
            Generation = generation;
            Find = Prepare(connection, BoardSql.Find, "@id");
            Top = Prepare(connection, BoardSql.Top, "@count", "@offset");
            Count = Prepare(connection, BoardSql.Count);
            Ping = Prepare(connection, "SELECT 1");
            Banned = Prepare(connection, BoardSql.IsBanned, "@id");
        }

        /// <summary>
        /// The store's generation from just before the connection was opened; Read compares it to
        /// decide whether to keep the reader.
        /// </summary>
        public int Generation { get; }

        public SqliteConnection Connection { get; }

        public SqliteCommand Ping { get; }

        public SqliteCommand Find { get; }

        public SqliteCommand Top { get; }

        public SqliteCommand Count { get; }

        public SqliteCommand Banned { get; }

        public void Dispose()
        {
            Find.Dispose();
            Top.Dispose();
            Count.Dispose();
            Ping.Dispose();
            Banned.Dispose();
            Connection.Dispose();
        }
    }
}
