/*
 * A post is reported as stored only after its batch has committed: PostAsync queues a PendingPost,
 * a WriteLoop task collects it with others, and WriteBatch writes them and completes each post's
 * Done. MigrateAsync has to run first, since it brings the schema up to date and starts the writer
 * loops; DisposeAsync closes the queue and lets those loops drain it before the connections go.
 * Moderation changes skip the queue and run in their own transaction through ChangeAsync. Batches
 * and probes report to the write health behind WriteProblem, which the read-only health check does
 * not consult.
 */
using System.Threading.Channels;
using Npgsql;

namespace Quartet.ScoreBoard.Storage;

/// <summary>
/// The scale-out store: several board instances on one PostgreSQL database. Every write is an
/// atomic upsert, so instances need no coordination beyond the database. Posts queue for a few
/// writers, each of which sends what has queued up as one batch in one transaction: one commit
/// (one flush of the log) for many posts. A batch takes its rows in player id order, so batches of
/// this or another instance that touch the same players wait for each other instead of deadlocking.
/// </summary>
public sealed class PostgresScoreStore : IScoreStore
{
    // Any fixed number: instances starting together take turns at the schema.
    private const long MigrationLock = 0x51_75_61_72_74_65_74;

    /// <summary>
    /// GREATEST is PostgreSQL's larger-of-two function. The text is the same for every post, with
    /// the values sent as parameters, so automatic preparation can recognise it.
    /// </summary>
    private static readonly string UpsertSql = BoardSql.Upsert("GREATEST");

    private const int Writers = 4;
    /// <summary>
    /// The most posts in one transaction: with 300 queued and a single writer reading, the batches
    /// are 128, 128 and 44. A higher limit means fewer commits, but row locks held longer and more
    /// posts failing together.
    /// </summary>
    private const int MaxBatch = 128;

    /// <summary>
    /// Unbounded, so TryWrite fails only once DisposeAsync has completed the channel; posts wait in
    /// memory while the database is slower than they arrive.
    /// </summary>
    private readonly Channel<PendingPost> _queue = Channel.CreateUnbounded<PendingPost>();
    /// <summary>
    /// Empty until MigrateAsync has committed; PostAsync reads an empty array as "not migrated".
    /// </summary>
    private Task[] _writerLoops = [];

    private readonly NpgsqlDataSource _data;
    private readonly NpgsqlDataSource _reads;
    private readonly WriteHealth _writes = new();

    public PostgresScoreStore(string connectionString)
    {
        var builder = new NpgsqlConnectionStringBuilder(connectionString);
        if (builder.MaxAutoPrepare == 0)
        {
            // Zero is the driver's default and turns automatic preparation off, so an explicit 0
            // in the connection string is replaced as well.
            builder.MaxAutoPrepare = 16;
        }

        _data = NpgsqlDataSource.Create(builder);

        // Reads from many requests share a few connections (measured: about 1.6 times the record
        // requests a second); the writers keep a connection each for their batches.
        var reads = new NpgsqlConnectionStringBuilder(builder.ConnectionString);
        if (!connectionString.Contains("Multiplexing", StringComparison.OrdinalIgnoreCase))
        {
            // Set only when the given string does not mention it, so an explicit choice stands.
            // The copy was taken after MaxAutoPrepare was set, so reads are prepared automatically
            // too.
            reads.Multiplexing = true;
        }

        _reads = NpgsqlDataSource.Create(reads);
        Describe = $"PostgreSQL database \"{builder.Database}\" on {builder.Host}:{builder.Port}";
    }

    /// <summary>Where the records are, without the password.</summary>
    public string Describe { get; }

    public async Task MigrateAsync(CancellationToken cancel = default)
    {
        await using NpgsqlConnection c = await _data.OpenConnectionAsync(cancel).ConfigureAwait(false);
        await using NpgsqlTransaction tx = await c.BeginTransactionAsync(cancel).ConfigureAwait(false);
        // Taken before anything else: a second instance waits here until the first commits or
        // rolls back, then reads the version the first one left. The lock belongs to the
        // transaction, so it needs no release.
        await Execute(c, tx, "SELECT pg_advisory_xact_lock(@lock)", cancel, ("@lock", MigrationLock)).ConfigureAwait(false);
        await Execute(c, tx, BoardSql.CreateVersionTable, cancel).ConfigureAwait(false);
        await using NpgsqlCommand read = new(BoardSql.ReadVersion, c, tx);
        int version = Convert.ToInt32(await read.ExecuteScalarAsync(cancel).ConfigureAwait(false), System.Globalization.CultureInfo.InvariantCulture);
        // The version is the number of steps already applied, hence also the index of the next
        // one: at version 1 only Migrations[1] runs, and an empty table reads as 0 and runs them
        // all. Steps must therefore only be appended, never reordered. PostgreSQL rolls back
        // schema changes too, so a failing step undoes the earlier ones of this run.
        for (int v = version; v < BoardSql.Migrations.Length; v++)
        {
            await Execute(c, tx, BoardSql.Migrations[v], cancel).ConfigureAwait(false);
        }

        if (version < BoardSql.Migrations.Length)
        {
            // Skipped when no step ran, so a database at a higher version than this code knows
            // keeps its number.
            await Execute(c, tx, BoardSql.WriteVersion, cancel, ("@version", BoardSql.Migrations.Length)).ConfigureAwait(false);
        }

        await tx.CommitAsync(cancel).ConfigureAwait(false);
        // Started after the commit, so no post can reach a table that is not there yet; a later
        // call finds the loops running and adds none.
        if (_writerLoops.Length == 0)
        {
            _writerLoops = Enumerable.Range(0, Writers).Select(_ => Task.Run(WriteLoop, CancellationToken.None)).ToArray();
        }
    }

    public string? WriteProblem => _writes.Problem;

    public async Task<bool> PostAsync(string playerId, string email, string name, int score, int level, long now, CancellationToken cancel = default)
    {
        if (_writerLoops.Length == 0)
        {
            throw new InvalidOperationException("the store is not migrated");
        }

        var pending = new PendingPost(playerId, email, name, score, level, now);
        if (!_queue.Writer.TryWrite(pending))
        {
            throw new InvalidOperationException("the store is closed");
        }

        // Cancelling ends only the wait: the post stays queued and may still be stored.
        return await pending.Done.Task.WaitAsync(cancel).ConfigureAwait(false);
    }

    private async Task WriteLoop()
    {
        var batch = new List<PendingPost>(MaxBatch);
        ChannelReader<PendingPost> reader = _queue.Reader;
        // Gives false only when the channel is completed and empty, so posts queued before
        // disposal are still written.
        while (await reader.WaitToReadAsync().ConfigureAwait(false))
        {
            batch.Clear();
            while (batch.Count < MaxBatch && reader.TryRead(out PendingPost? p))
            {
                batch.Add(p);
            }

            // Another writer may have taken the posts that woke this one, which leaves the batch
            // empty.
            if (batch.Count > 0)
            {
                // Posts arriving during this wait make up the next batch, so batches grow with the
                // load. WriteBatch hands database failures to the waiting posts instead of
                // throwing, which keeps the loop alive.
                await WriteBatch(batch).ConfigureAwait(false);
            }
        }
    }

    private async Task WriteBatch(List<PendingPost> batch)
    {
        // Ordinal order does not depend on the culture, so instances on differently configured
        // machines still lock rows in the same order.
        batch.Sort(static (a, b) => string.CompareOrdinal(a.PlayerId, b.PlayerId));
        int[] affected = new int[batch.Count];
        try
        {
            await using NpgsqlConnection c = await _data.OpenConnectionAsync().ConfigureAwait(false);
            await using NpgsqlTransaction tx = await c.BeginTransactionAsync().ConfigureAwait(false);
            await using var sql = new NpgsqlBatch(c, tx);
            foreach (PendingPost p in batch)
            {
                var cmd = new NpgsqlBatchCommand(UpsertSql);
                cmd.Parameters.AddWithValue("@id", p.PlayerId);
                cmd.Parameters.AddWithValue("@email", p.Email);
                cmd.Parameters.AddWithValue("@name", p.Name);
                cmd.Parameters.AddWithValue("@score", p.Score);
                cmd.Parameters.AddWithValue("@level", p.Level);
                cmd.Parameters.AddWithValue("@now", p.Now);
                sql.BatchCommands.Add(cmd);
            }

            await sql.ExecuteNonQueryAsync().ConfigureAwait(false);
            for (int i = 0; i < batch.Count; i++)
            {
                // One count per post: 1 for an insert or update, 0 when the upsert's conditions
                // refuse it. Against a record of score 100, level 5, a post of 90 and 5 gives 0,
                // while 90 and 6 gives 1 and leaves 100 and 6.
                affected[i] = sql.BatchCommands[i].RecordsAffected;
            }

            await tx.CommitAsync().ConfigureAwait(false);
            _writes.Worked();
        }
        catch (Exception e)
        {
            // Nothing of a failed batch is reported as stored: the transaction stored none of it.
            if (e is NpgsqlException or TimeoutException)
            {
                // Other exceptions fail the posts below but leave the write health as it was.
                _writes.Failed(e);
            }

            foreach (PendingPost p in batch)
            {
                // Every post must be completed on this path too, or its caller would wait until
                // its own token is cancelled.
                p.Done.TrySetException(e);
            }

            return;
        }

        for (int i = 0; i < batch.Count; i++)
        {
            batch[i].Done.TrySetResult(affected[i] > 0);
        }
    }

    /// <summary>
    /// Informs the caller only; the upsert tests the bans table itself, so a post is refused
    /// without this check.
    /// </summary>
    public async Task<bool> IsBannedAsync(string playerId, CancellationToken cancel = default)
    {
        await using NpgsqlCommand cmd = _reads.CreateCommand(BoardSql.IsBanned);
        cmd.Parameters.AddWithValue("@id", playerId);
        return Convert.ToInt64(await cmd.ExecuteScalarAsync(cancel).ConfigureAwait(false), System.Globalization.CultureInfo.InvariantCulture) > 0;
    }

    /// <summary>
    /// Without a probe there is nothing to do here. A probe overwrites a single row, so the table
    /// does not grow; cancellation is passed on and does not count as a write problem.
    /// </summary>
    public async Task WatchAsync(bool probe, CancellationToken cancel = default)
    {
        if (!probe)
        {
            return;
        }

        try
        {
            await using NpgsqlCommand cmd = _data.CreateCommand(BoardSql.Probe);
            cmd.Parameters.AddWithValue("@now", DateTimeOffset.UtcNow.ToUnixTimeMilliseconds());
            await cmd.ExecuteNonQueryAsync(cancel).ConfigureAwait(false);
            _writes.Worked();
        }
        catch (Exception e) when (e is NpgsqlException or TimeoutException)
        {
            _writes.Failed(e);
        }
    }

    public Task<IReadOnlyList<BoardRecord>> ListAsync(int offset, int count, CancellationToken cancel = default) =>
        QueryAsync(BoardSql.List, SqliteScoreStore.ReadRecord, cancel, ("@count", count), ("@offset", offset));

    /// <summary>
    /// The columns are read by position, so this must follow the column order in BoardSql.Bans.
    /// </summary>
    public Task<IReadOnlyList<BoardBan>> BansAsync(CancellationToken cancel = default) =>
        QueryAsync(BoardSql.Bans, row => new BoardBan(row.GetString(0), row.GetString(1), row.GetInt64(2)), cancel);

    /// <summary>
    /// The column is an INTEGER, which PostgreSQL will not fill from a boolean, hence 1 or 0. The
    /// result is true for an existing record even if it already had that value.
    /// </summary>
    public async Task<bool> SetHiddenAsync(string playerId, bool hidden, CancellationToken cancel = default) =>
        await ChangeAsync(BoardSql.SetHidden, cancel, ("@id", playerId), ("@hidden", hidden ? 1 : 0)).ConfigureAwait(false) > 0;

    public async Task<bool> DeleteAsync(string playerId, CancellationToken cancel = default) =>
        await ChangeAsync(BoardSql.Delete, cancel, ("@id", playerId)).ConfigureAwait(false) > 0;

    /// <summary>
    /// Leaves the time alone, so the rank stays; a later post that raises the record brings its own
    /// name again.
    /// </summary>
    public async Task<bool> RenameAsync(string playerId, string name, CancellationToken cancel = default) =>
        await ChangeAsync(BoardSql.Rename, cancel, ("@id", playerId), ("@name", name)).ConfigureAwait(false) > 0;

    /// <summary>
    /// The SQL holds two statements, and ChangeAsync's transaction makes the ban and the hiding
    /// take effect together. A player without a record can be banned, and a second ban replaces the
    /// reason and time.
    /// </summary>
    public Task BanAsync(string playerId, string reason, long now, CancellationToken cancel = default) =>
        ChangeAsync(BoardSql.Ban, cancel, ("@id", playerId), ("@reason", reason), ("@now", now));

    /// <summary>
    /// Lifts only the ban: the record stays hidden until SetHiddenAsync shows it.
    /// </summary>
    public async Task<bool> UnbanAsync(string playerId, CancellationToken cancel = default) =>
        await ChangeAsync(BoardSql.Unban, cancel, ("@id", playerId)).ConfigureAwait(false) > 0;

    public async Task<BoardRecord?> FindAsync(string playerId, CancellationToken cancel = default)
    {
        await using NpgsqlCommand cmd = _reads.CreateCommand(BoardSql.Find);
        cmd.Parameters.AddWithValue("@id", playerId);
        await using NpgsqlDataReader row = await cmd.ExecuteReaderAsync(cancel).ConfigureAwait(false);
        return await row.ReadAsync(cancel).ConfigureAwait(false) ? SqliteScoreStore.ReadRecord(row) : null;
    }

    public async Task<IReadOnlyList<BoardRecord>> TopAsync(int offset, int count, CancellationToken cancel = default)
    {
        await using NpgsqlCommand cmd = _reads.CreateCommand(BoardSql.Top);
        cmd.Parameters.AddWithValue("@count", count);
        cmd.Parameters.AddWithValue("@offset", offset);
        // Room for the whole page is reserved up front, so count must not be negative and a huge
        // one costs memory even if few rows come back.
        var list = new List<BoardRecord>(count);
        await using NpgsqlDataReader row = await cmd.ExecuteReaderAsync(cancel).ConfigureAwait(false);
        while (await row.ReadAsync(cancel).ConfigureAwait(false))
        {
            list.Add(SqliteScoreStore.ReadRecord(row));
        }

        return list;
    }

    public async Task<long> CountAsync(CancellationToken cancel = default)
    {
        await using NpgsqlCommand cmd = _reads.CreateCommand(BoardSql.Count);
        return Convert.ToInt64(await cmd.ExecuteScalarAsync(cancel).ConfigureAwait(false), System.Globalization.CultureInfo.InvariantCulture);
    }

    public async Task<bool> IsHealthyAsync(CancellationToken cancel = default)
    {
        try
        {
            await using NpgsqlCommand cmd = _reads.CreateCommand("SELECT 1");
            return await cmd.ExecuteScalarAsync(cancel).ConfigureAwait(false) is not null;
        }
        catch (Exception e) when (e is NpgsqlException or TimeoutException)
        {
            return false;
        }
    }

    public async ValueTask DisposeAsync()
    {
        // The order matters: closing the queue lets the loops finish, and they need _data until
        // their last batch is answered.
        _queue.Writer.TryComplete();
        await Task.WhenAll(_writerLoops).ConfigureAwait(false);
        await _reads.DisposeAsync().ConfigureAwait(false);
        await _data.DisposeAsync().ConfigureAwait(false);
    }

    /// <summary>
    /// Returns the rows affected, summed over the statements in the SQL. An exception before the
    /// commit disposes the transaction, which rolls it back.
    /// </summary>
    private async Task<int> ChangeAsync(string sql, CancellationToken cancel, params (string Name, object Value)[] parameters)
    {
        await using NpgsqlConnection c = await _data.OpenConnectionAsync(cancel).ConfigureAwait(false);
        await using NpgsqlTransaction tx = await c.BeginTransactionAsync(cancel).ConfigureAwait(false);
        await using NpgsqlCommand cmd = new(sql, c, tx);
        foreach ((string name, object value) in parameters)
        {
            cmd.Parameters.AddWithValue(name, value);
        }

        int rows = await cmd.ExecuteNonQueryAsync(cancel).ConfigureAwait(false);
        await tx.CommitAsync(cancel).ConfigureAwait(false);
        return rows;
    }

    private async Task<IReadOnlyList<T>> QueryAsync<T>(string sql, Func<NpgsqlDataReader, T> read, CancellationToken cancel, params (string Name, object Value)[] parameters)
    {
        await using NpgsqlCommand cmd = _data.CreateCommand(sql);
        foreach ((string name, object value) in parameters)
        {
            cmd.Parameters.AddWithValue(name, value);
        }

        var list = new List<T>();
        await using NpgsqlDataReader row = await cmd.ExecuteReaderAsync(cancel).ConfigureAwait(false);
        while (await row.ReadAsync(cancel).ConfigureAwait(false))
        {
            list.Add(read(row));
        }

        return list;
    }

    /// <summary>
    /// Runs inside the caller's transaction and leaves the commit to it.
    /// </summary>
    private static async Task Execute(NpgsqlConnection c, NpgsqlTransaction tx, string sql, CancellationToken cancel, params (string Name, object Value)[] parameters)
    {
        await using NpgsqlCommand cmd = new(sql, c, tx);
        foreach ((string name, object value) in parameters)
        {
            cmd.Parameters.AddWithValue(name, value);
        }

        await cmd.ExecuteNonQueryAsync(cancel).ConfigureAwait(false);
    }

    private sealed record PendingPost(string PlayerId, string Email, string Name, int Score, int Level, long Now)
    {
        /// <summary>
        /// Without this option, a caller's continuation could run inside the writer's TrySetResult
        /// call and hold up the rest of the batch and the next one.
        /// </summary>
        public TaskCompletionSource<bool> Done { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
    }
}
