using System.Net;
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

    /// <summary>The highest score and level a post may carry (422 above); none unless set.</summary>
    public int? MaxScore { get; init; }

    public int? MaxLevel { get; init; }

    /// <summary>Proxies whose forwarded headers give the client's address; none, so they are ignored, unless set.</summary>
    public IReadOnlyList<IPNetwork> TrustedProxies { get; init; } = [];

    /// <summary>Who may read /metrics: loopback clients unless set; null turns the endpoint off.</summary>
    public IReadOnlyList<IPNetwork>? MetricsFrom { get; init; } = [];

    /// <summary>How often the health probe writes to the store.</summary>
    public int ProbeSeconds { get; init; } = 5;

    /// <summary>Store failures are logged once per kind per this many seconds, with a count.</summary>
    public int ErrorLogSeconds { get; init; } = 10;

    public static BoardOptions From(IConfiguration configuration)
    {
        IConfigurationSection s = configuration.GetSection("ScoreBoard");
        var defaults = new BoardOptions();
        string? key = s["SecretKey"];
        string? pg = s["PostgreSql"] ?? configuration.GetConnectionString("ScoreBoard");
        string? metrics = s["Metrics"];
        return new BoardOptions
        {
            SecretKey = string.IsNullOrEmpty(key) ? DefaultSecretKey : key,
            Database = string.IsNullOrWhiteSpace(s["Database"]) ? defaults.Database : s["Database"]!,
            PostgreSql = string.IsNullOrWhiteSpace(pg) ? null : pg,
            RateLimitPermits = s.GetValue("RateLimit:PermitLimit", defaults.RateLimitPermits),
            RateLimitWindowSeconds = Math.Max(1, s.GetValue("RateLimit:WindowSeconds", defaults.RateLimitWindowSeconds)),
            TopCount = Math.Clamp(s.GetValue("TopCount", defaults.TopCount), 1, 100),
            MaxScore = Bound(s, "MaxScore"),
            MaxLevel = Bound(s, "MaxLevel"),
            TrustedProxies = Networks(s, "TrustedProxies") ?? [],
            MetricsFrom = metrics is not null && metrics.Trim().Equals("off", StringComparison.OrdinalIgnoreCase) ? null : Networks(s, "Metrics") ?? [],
            ProbeSeconds = Math.Clamp(s.GetValue("ProbeSeconds", defaults.ProbeSeconds), 1, 3600),
            ErrorLogSeconds = Math.Clamp(s.GetValue("ErrorLogSeconds", defaults.ErrorLogSeconds), 1, 3600),
        };
    }

    private static int? Bound(IConfigurationSection s, string name)
    {
        string? text = s[name];
        if (string.IsNullOrWhiteSpace(text))
        {
            return null;
        }

        return int.TryParse(text, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int value)
            ? value
            : throw new InvalidOperationException($"ScoreBoard:{name} must be a whole number from 0 up, not \"{text}\"");
    }

    /// <summary>Addresses or networks ("10.0.0.0/8"), comma-separated in one value or as a list.</summary>
    private static List<IPNetwork>? Networks(IConfigurationSection s, string name)
    {
        IConfigurationSection section = s.GetSection(name);
        var texts = new List<string>();
        if (section.Value is string one)
        {
            texts.AddRange(one.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        }

        texts.AddRange(section.GetChildren().Select(c => c.Value).OfType<string>().Select(v => v.Trim()).Where(v => v.Length > 0));
        if (texts.Count == 0)
        {
            return null;
        }

        var list = new List<IPNetwork>();
        foreach (string text in texts)
        {
            if (IPAddress.TryParse(text, out IPAddress? address))
            {
                list.Add(new IPNetwork(address, address.AddressFamily == System.Net.Sockets.AddressFamily.InterNetwork ? 32 : 128));
            }
            else if (IPNetwork.TryParse(text, out IPNetwork network))
            {
                list.Add(network);
            }
            else
            {
                throw new InvalidOperationException($"ScoreBoard:{name} holds \"{text}\", which is neither an address nor a network such as 10.0.0.0/8");
            }
        }

        return list;
    }
}
