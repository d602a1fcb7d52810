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

        // Moderation (hidden rows, banned players) and a row the health probe writes to.
        """
        ALTER TABLE scores ADD COLUMN hidden INTEGER NOT NULL DEFAULT 0;
        DROP INDEX scores_by_rank;
        CREATE INDEX scores_shown_by_rank ON scores (score DESC, level DESC, updated_at, player_id) WHERE hidden = 0;
        CREATE TABLE bans (
            player_id TEXT NOT NULL PRIMARY KEY,
            reason TEXT NOT NULL,
            banned_at BIGINT NOT NULL
        );
        CREATE TABLE board_probe (
            id INTEGER NOT NULL PRIMARY KEY,
            at BIGINT NOT NULL
        );
        """,
    ];

    public const string CreateVersionTable = "CREATE TABLE IF NOT EXISTS board_schema (version INTEGER NOT NULL)";

    public const string ReadVersion = "SELECT COALESCE(MAX(version), 0) FROM board_schema";

    public const string WriteVersion = "DELETE FROM board_schema; INSERT INTO board_schema (version) VALUES (@version)";

    /// <summary>
    /// Score and level never fall and the name and address follow the post that raises them. A post
    /// that is level with the record in both (the app after a rename) still brings its name and
    /// address; one behind in either (a stale replay) changes nothing. A banned player's post
    /// changes nothing either. The time only moves when the record rises, so a rename keeps its rank.
    /// </summary>
    public static string Upsert(string greatest) => $"""
        INSERT INTO scores (player_id, email, name, score, level, updated_at)
        SELECT @id, @email, @name, @score, @level, @now
        WHERE NOT EXISTS (SELECT 1 FROM bans WHERE player_id = @id)
        ON CONFLICT (player_id) DO UPDATE SET
            email = excluded.email,
            name = excluded.name,
            score = {greatest}(scores.score, excluded.score),
            level = {greatest}(scores.level, excluded.level),
            updated_at = CASE WHEN excluded.score > scores.score OR excluded.level > scores.level
                THEN excluded.updated_at ELSE scores.updated_at END
        WHERE excluded.score > scores.score OR excluded.level > scores.level
            OR (excluded.score = scores.score AND excluded.level = scores.level
                AND (excluded.name <> scores.name OR excluded.email <> scores.email))
        """;

    public const string IsBanned = "SELECT COUNT(*) FROM bans WHERE player_id = @id";

    public const string Probe = "INSERT INTO board_probe (id, at) VALUES (1, @now) ON CONFLICT (id) DO UPDATE SET at = excluded.at";

    public const string Find = "SELECT player_id, email, name, score, level, updated_at, hidden FROM scores WHERE player_id = @id";

    public const string Top = "SELECT player_id, email, name, score, level, updated_at, hidden FROM scores WHERE hidden = 0 ORDER BY score DESC, level DESC, updated_at, player_id LIMIT @count OFFSET @offset";

    public const string List = "SELECT player_id, email, name, score, level, updated_at, hidden FROM scores ORDER BY score DESC, level DESC, updated_at, player_id LIMIT @count OFFSET @offset";

    public const string Count = "SELECT COUNT(*) FROM scores";

    public const string SetHidden = "UPDATE scores SET hidden = @hidden WHERE player_id = @id";

    public const string Delete = "DELETE FROM scores WHERE player_id = @id";

    public const string Rename = "UPDATE scores SET name = @name WHERE player_id = @id";

    public const string Ban = "INSERT INTO bans (player_id, reason, banned_at) VALUES (@id, @reason, @now) ON CONFLICT (player_id) DO UPDATE SET reason = excluded.reason, banned_at = excluded.banned_at; UPDATE scores SET hidden = 1 WHERE player_id = @id";

    public const string Unban = "DELETE FROM bans WHERE player_id = @id";

    public const string Bans = "SELECT player_id, reason, banned_at FROM bans ORDER BY banned_at, player_id";
}
