using Microsoft.Extensions.Configuration;

namespace Quartet.ScoreBoard;

/// <summary>The board's settings, from the "ScoreBoard" section (or ScoreBoard__… environment variables).</summary>
public sealed class BoardOptions
{
    public const string DefaultUrl = "http://127.0.0.1:5080";

    /// <summary>The key shared with the app; the same default on both sides, so set your own on both.</summary>
    public const string DefaultSecretKey = "hazelDrumOx";

    public string SecretKey { get; init; } = DefaultSecretKey;

    /// <summary>The SQLite file; beside the server unless set.</summary>
    public string Database { get; init; } = Path.Combine(AppContext.BaseDirectory, "scoreboard.db");

    /// <summary>A PostgreSQL connection string; when set it is used instead of SQLite.</summary>
    public string? PostgreSql { get; init; }

    /// <summary>Requests per address per window; 0 switches the limit off.</summary>
    public int RateLimitPermits { get; init; } = 120;

    public int RateLimitWindowSeconds { get; init; } = 60;

    /// <summary>Rows shown on the page at "/".</summary>
    public int TopCount { get; init; } = 20;

    public static BoardOptions From(IConfiguration configuration)
    {
        IConfigurationSection s = configuration.GetSection("ScoreBoard");
        var defaults = new BoardOptions();
        string? key = s["SecretKey"];
        string? pg = s["PostgreSql"] ?? configuration.GetConnectionString("ScoreBoard");
        return new BoardOptions
        {
            SecretKey = string.IsNullOrEmpty(key) ? DefaultSecretKey : key,
            Database = string.IsNullOrWhiteSpace(s["Database"]) ? defaults.Database : s["Database"]!,
            PostgreSql = string.IsNullOrWhiteSpace(pg) ? null : pg,
            RateLimitPermits = s.GetValue("RateLimit:PermitLimit", defaults.RateLimitPermits),
            RateLimitWindowSeconds = Math.Max(1, s.GetValue("RateLimit:WindowSeconds", defaults.RateLimitWindowSeconds)),
            TopCount = Math.Clamp(s.GetValue("TopCount", defaults.TopCount), 1, 100),
        };
    }
}
