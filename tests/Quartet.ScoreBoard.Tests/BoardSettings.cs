namespace Quartet.ScoreBoard.Tests;

/// <summary>Settings for a board under test: its own store, and the rate limit off unless asked for.</summary>
public sealed class BoardSettings
{
    public bool Postgres { get; init; }

    public int RateLimit { get; init; }

    public string SecretKey { get; init; } = "hazelDrumOx";

    /// <summary>More "ScoreBoard:…" settings, by their full key.</summary>
    public Dictionary<string, string> Extra { get; init; } = new();

    /// <summary>Reuses a store: a restarted board or a second instance.</summary>
    public string? Database { get; init; }

    public Dictionary<string, string> Resolve(out string database)
    {
        if (Database is not null)
        {
            database = Database;
        }
        else if (Postgres)
        {
            PostgresCluster cluster = PostgresCluster.Shared(out string problem) ?? throw new InvalidOperationException(problem);
            database = cluster.CreateDatabase();
        }
        else
        {
            database = Path.Combine(Path.GetTempPath(), "quartet-board-" + Guid.NewGuid().ToString("N")[..12], "scoreboard.db");
        }

        var values = new Dictionary<string, string>
        {
            [Postgres ? "ScoreBoard:PostgreSql" : "ScoreBoard:Database"] = database,
            ["ScoreBoard:RateLimit:PermitLimit"] = RateLimit.ToString(System.Globalization.CultureInfo.InvariantCulture),
            ["ScoreBoard:RateLimit:WindowSeconds"] = "60",
            ["ScoreBoard:SecretKey"] = SecretKey,
        };
        foreach ((string key, string value) in Extra)
        {
            values[key] = value;
        }

        return values;
    }
}
