namespace Quartet.ScoreBoard.Storage;

/// <summary>The board's SQL, shared by both stores; they differ only in the two-value maximum.</summary>
internal static class BoardSql
{
    /// <summary>Schema steps by version; each runs once, in order, in one transaction.</summary>
    public static readonly string[] Migrations =
    [
        """
        CREATE TABLE scores (
            player_id TEXT NOT NULL PRIMARY KEY,
            email TEXT NOT NULL,
            name TEXT NOT NULL,
            score INTEGER NOT NULL CHECK (score >= 0),
            level INTEGER NOT NULL CHECK (level >= 0),
            updated_at BIGINT NOT NULL
        );
        CREATE INDEX scores_by_rank ON scores (score DESC, level DESC, updated_at, player_id);
        """,
    ];

    public const string CreateVersionTable = "CREATE TABLE IF NOT EXISTS board_schema (version INTEGER NOT NULL)";

    public const string ReadVersion = "SELECT COALESCE(MAX(version), 0) FROM board_schema";

    public const string WriteVersion = "DELETE FROM board_schema; INSERT INTO board_schema (version) VALUES (@version)";

    public static string Upsert(string greatest) => $"""
        INSERT INTO scores (player_id, email, name, score, level, updated_at)
        VALUES (@id, @email, @name, @score, @level, @now)
        ON CONFLICT (player_id) DO UPDATE SET
            email = excluded.email,
            name = excluded.name,
            score = {greatest}(scores.score, excluded.score),
            level = {greatest}(scores.level, excluded.level),
            updated_at = excluded.updated_at
        WHERE excluded.score > scores.score OR excluded.level > scores.level
        """;

    public const string Find = "SELECT player_id, email, name, score, level, updated_at FROM scores WHERE player_id = @id";

    public const string Top = "SELECT player_id, email, name, score, level, updated_at FROM scores ORDER BY score DESC, level DESC, updated_at, player_id LIMIT @count";

    public const string Count = "SELECT COUNT(*) FROM scores";
}
