namespace Quartet.ScoreBoard.Storage;

/// <summary>Where the board keeps its records; SQLite and PostgreSQL behave the same.</summary>
public interface IScoreStore : IAsyncDisposable
{
    /// <summary>Creates or upgrades the schema; safe to run from several instances at once.</summary>
    Task MigrateAsync(CancellationToken cancel = default);

    /// <summary>
    /// Stores a post, keeping the best: score and level never go down, and the name and address
    /// follow the post that raised them or that is level with the record. True when anything changed;
    /// a banned player's post changes nothing.
    /// </summary>
    Task<bool> PostAsync(string playerId, string email, string name, int score, int level, long now, CancellationToken cancel = default);

    Task<bool> IsBannedAsync(string playerId, CancellationToken cancel = default);

    Task<BoardRecord?> FindAsync(string playerId, CancellationToken cancel = default);

    /// <summary>The shown records, best first: score, then level, then who got there first.</summary>
    Task<IReadOnlyList<BoardRecord>> TopAsync(int offset, int count, CancellationToken cancel = default);

    Task<long> CountAsync(CancellationToken cancel = default);

    /// <summary>A cheap read: the store answers queries.</summary>
    Task<bool> IsHealthyAsync(CancellationToken cancel = default);

    /// <summary>Whether writes work, from the last post or probe: null when they do, else why not.</summary>
    string? WriteProblem { get; }

    /// <summary>Run about once a second: writes the probe row now and then and checks the store is still there.</summary>
    Task WatchAsync(bool probe, CancellationToken cancel = default);

    /// <summary>Every record, hidden ones too, in board order: for moderation.</summary>
    Task<IReadOnlyList<BoardRecord>> ListAsync(int offset, int count, CancellationToken cancel = default);

    Task<IReadOnlyList<BoardBan>> BansAsync(CancellationToken cancel = default);

    /// <summary>Hides or shows a record on the board; false when there is no such record.</summary>
    Task<bool> SetHiddenAsync(string playerId, bool hidden, CancellationToken cancel = default);

    Task<bool> DeleteAsync(string playerId, CancellationToken cancel = default);

    Task<bool> RenameAsync(string playerId, string name, CancellationToken cancel = default);

    /// <summary>Refuses the player's posts from now on and hides the record.</summary>
    Task BanAsync(string playerId, string reason, long now, CancellationToken cancel = default);

    Task<bool> UnbanAsync(string playerId, CancellationToken cancel = default);
}
