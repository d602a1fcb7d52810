namespace Quartet.ScoreBoard.Storage;

/// <summary>Where the board keeps its records; SQLite and PostgreSQL behave the same.</summary>
public interface IScoreStore : IAsyncDisposable
{
    /// <summary>Creates or upgrades the schema; safe to run from several instances at once.</summary>
    Task MigrateAsync(CancellationToken cancel = default);

    /// <summary>
    /// Stores a post, keeping the best: score and level never go down, and the name and address
    /// follow the post that raised them. True when anything changed.
    /// </summary>
    Task<bool> PostAsync(string playerId, string email, string name, int score, int level, long now, CancellationToken cancel = default);

    Task<BoardRecord?> FindAsync(string playerId, CancellationToken cancel = default);

    /// <summary>Best first: score, then level, then who got there first.</summary>
    Task<IReadOnlyList<BoardRecord>> TopAsync(int count, CancellationToken cancel = default);

    Task<long> CountAsync(CancellationToken cancel = default);

    Task<bool> IsHealthyAsync(CancellationToken cancel = default);
}
