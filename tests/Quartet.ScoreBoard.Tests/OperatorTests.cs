/*
 * Tests settings and endpoints that matter once a board is deployed, each on a board of its own,
 * so counters, limits and logs start fresh. Tests about client addresses use ProcessBoard, and
 * those that read log lines use InProcessBoard with a LogCapture. The outage test needs
 * PostgreSQL: it shuts the board's database through the cluster's admin connection and opens it
 * again in a finally block. From and Admin are the shared helpers for a request with a forwarded
 * address and for SQL run as the cluster's administrator.
 */
using System.Net;
using System.Text.Json;
using Npgsql;
using static Quartet.ScoreBoard.Tests.BoardChecks;

namespace Quartet.ScoreBoard.Tests;

/// <summary>Running the board for real: proxies, metrics, the API document, limits and an outage's log.</summary>
public sealed class OperatorTests
{
    /// <summary>
    /// Uses a limit of 3 requests in 60 seconds to see whom the board counts: the address in the
    /// header or the connection itself.
    /// </summary>
    [Fact]
    public async Task Forwarded_headers_count_only_from_the_trusted_proxies()
    {
        // Trusted: each forwarded client has a limit of its own.
        await using (var behind = new ProcessBoard(new BoardSettings { RateLimit = 3, Extra = { ["ScoreBoard:TrustedProxies"] = "10.9.9.9, 127.0.0.0/8" } }))
        {
            for (int i = 0; i < 3; i++)
            {
                Assert.Equal(HttpStatusCode.OK, await From(behind, "203.0.113.1"));
            }

            Assert.Equal(HttpStatusCode.TooManyRequests, await From(behind, "203.0.113.1"));
            Assert.Equal(HttpStatusCode.OK, await From(behind, "203.0.113.2"));
        }

        // Not set, or set to other proxies: the header is anyone's to send, so it changes nothing.
        foreach (Dictionary<string, string> extra in new[] { new Dictionary<string, string>(), new() { ["ScoreBoard:TrustedProxies"] = "10.0.0.0/8" } })
        {
            await using var direct = new ProcessBoard(new BoardSettings { RateLimit = 3, Extra = extra });
            for (int i = 0; i < 3; i++)
            {
                Assert.Equal(HttpStatusCode.OK, await From(direct, $"203.0.113.{i + 1}"));
            }

            // An address not used before is refused too, which proves that the header was not used
            // to pick the limit.
            Assert.Equal(HttpStatusCode.TooManyRequests, await From(direct, "203.0.113.9"));
        }
    }

    [Fact]
    public async Task Metrics_are_scraped_from_loopback_and_can_be_turned_off()
    {
        await using (var board = new ProcessBoard(new BoardSettings()))
        {
            // One good post, one with a wrong digest and one list without its playerId give the
            // samples checked below: codes 200, 403 and 400, and the reject reasons "digest" and
            // "field".
            Assert.Equal(HttpStatusCode.OK, (await board.Http.GetAsync(PostQuery(NewId(), "m@example.com", "M", "1", "1", Digest("m@example.com", "M")))).StatusCode);
            Assert.Equal(HttpStatusCode.Forbidden, (await board.Http.GetAsync(PostQuery(NewId(), "m@example.com", "M", "1", "1", "0123"))).StatusCode);
            Assert.Equal(HttpStatusCode.BadRequest, (await board.Http.GetAsync("/scores/list")).StatusCode);

            HttpResponseMessage scrape = await board.Http.GetAsync("/metrics");
            string text = await scrape.Content.ReadAsStringAsync();
            Assert.Equal(HttpStatusCode.OK, scrape.StatusCode);
            Assert.StartsWith("text/plain", scrape.Content.Headers.ContentType?.MediaType, StringComparison.Ordinal);
            Assert.Contains("# TYPE quartet_board_request_duration_seconds histogram", text, StringComparison.Ordinal);
            // The exact counts of 1 hold because this board has served nothing else on these
            // endpoints; another request added above would change them.
            Assert.Contains("quartet_board_request_duration_seconds_count{endpoint=\"/scores/post\",code=\"200\"} 1", text, StringComparison.Ordinal);
            Assert.Contains("quartet_board_request_duration_seconds_count{endpoint=\"/scores/post\",code=\"403\"} 1", text, StringComparison.Ordinal);
            Assert.Contains("quartet_board_request_duration_seconds_count{endpoint=\"/scores/list\",code=\"400\"} 1", text, StringComparison.Ordinal);
            Assert.Contains("quartet_board_rejects_total{reason=\"digest\"} 1", text, StringComparison.Ordinal);
            Assert.Contains("quartet_board_rejects_total{reason=\"field\"} 1", text, StringComparison.Ordinal);
            Assert.Contains("# TYPE quartet_board_store_errors_total counter", text, StringComparison.Ordinal);
        }

        await using var off = new ProcessBoard(new BoardSettings { Extra = { ["ScoreBoard:Metrics"] = "off" } });
        // Turned off, the endpoint is gone and answers 404, unlike the 403 for a client that is
        // not allowed.
        Assert.Equal(HttpStatusCode.NotFound, (await off.Http.GetAsync("/metrics")).StatusCode);
    }

    /// <summary>
    /// With a network set in place of the default, a request without a client address must be
    /// refused, not let in.
    /// </summary>
    [Fact]
    public async Task Metrics_are_refused_to_a_client_not_on_loopback_or_the_setting()
    {
        // The in-memory server gives no client address, as a client from outside would not match.
        await using var board = new InProcessBoard(new BoardSettings { Extra = { ["ScoreBoard:Metrics"] = "10.1.0.0/16" } });
        Assert.Equal(HttpStatusCode.Forbidden, (await board.Http.GetAsync("/metrics")).StatusCode);
    }

    /// <summary>
    /// Guards the published contract: a new status code or parameter on one of these endpoints must
    /// be entered here as well.
    /// </summary>
    [Fact]
    public async Task The_api_document_lists_the_three_endpoints_with_their_answers()
    {
        await using var board = new InProcessBoard(new BoardSettings());
        using JsonDocument doc = JsonDocument.Parse(await board.Http.GetStringAsync("/openapi/v1.json"));
        JsonElement paths = doc.RootElement.GetProperty("paths");
        var statuses = new Dictionary<string, string[]>
        {
            ["/scores/post"] = ["200", "400", "403", "422", "429", "503"],
            ["/scores/list"] = ["200", "400", "429", "503"],
            ["/scores/top"] = ["200", "400", "429", "503"],
        };
        foreach ((string path, string[] codes) in statuses)
        {
            JsonElement get = paths.GetProperty(path).GetProperty("get");
            // The codes are sorted before comparing, so their order in the document is free.
            Assert.Equal(codes, get.GetProperty("responses").EnumerateObject().Select(r => r.Name).Order(StringComparer.Ordinal));
            Assert.NotEmpty(get.GetProperty("parameters").EnumerateArray());
        }

        string[] postParameters = paths.GetProperty("/scores/post").GetProperty("get").GetProperty("parameters").EnumerateArray().Select(p => p.GetProperty("name").GetString()!).ToArray();
        // Parameters are compared in document order, so moving one fails the test even if the set
        // is the same.
        Assert.Equal(["playerId", "email", "name", "score", "level", "hash"], postParameters);
        // The HTML page is served at "/" but must stay out of the API document.
        Assert.False(paths.TryGetProperty("/", out _));
    }

    /// <summary>
    /// HEAD must work on both paths, and the readiness body is read with a GET, as a HEAD reply
    /// carries none.
    /// </summary>
    [Fact]
    public async Task Health_answers_head_and_ready_answers_when_the_store_does()
    {
        await using var board = new InProcessBoard(new BoardSettings());
        foreach (string path in new[] { "/health", "/health/ready" })
        {
            using var head = new HttpRequestMessage(HttpMethod.Head, path);
            HttpResponseMessage reply = await board.Http.SendAsync(head);
            Assert.Equal(HttpStatusCode.OK, reply.StatusCode);
        }

        Assert.Equal("ready", await board.Http.GetStringAsync("/health/ready"));
    }

    /// <summary>
    /// Limits are inclusive: a score of 100000 at level 60 is stored, while one more in either
    /// field is refused with 422.
    /// </summary>
    [Fact]
    public async Task Scores_and_levels_over_the_set_limits_get_422_and_are_logged()
    {
        var logs = new LogCapture();
        await using var board = new InProcessBoard(new BoardSettings { Extra = { ["ScoreBoard:MaxScore"] = "100000", ["ScoreBoard:MaxLevel"] = "60" } }, logs);
        // One digest serves all the cases, since it covers only the address and name, not the id,
        // score or level.
        string d = Digest("c@example.com", "Cheat");
        (string Score, string Level, HttpStatusCode Status)[] cases =
        [
            ("100000", "60", HttpStatusCode.OK),
            ("100001", "60", HttpStatusCode.UnprocessableEntity),
            ("5", "61", HttpStatusCode.UnprocessableEntity),
            ("2147483647", "1", HttpStatusCode.UnprocessableEntity),
        ];
        // The cases sit at both limits, one over in score, one over in level, and at the largest
        // 32-bit score, which must still be read as a number and refused for its size.
        foreach ((string score, string level, HttpStatusCode status) in cases)
        {
            string id = NewId();
            Assert.Equal(status, (await board.Http.GetAsync(PostQuery(id, "c@example.com", "Cheat", score, level, d))).StatusCode);
            // A fresh id per case lets the store show that a refused post left no record.
            Assert.Equal(status == HttpStatusCode.OK, await board.Store.FindAsync(id) is not null);
        }

        Assert.Contains(logs.Lines, l => l.Line.Contains("over the board's score or level limit", StringComparison.Ordinal) && l.Line.Contains("score 100001", StringComparison.Ordinal));
    }

    /// <summary>
    /// Takes the database away under a running board and sends 200 requests. Each must get a 503,
    /// while the log holds a few summary lines and no stack traces. ErrorLogSeconds is set to 1 so
    /// that an interval ends within the test.
    /// </summary>
    [PostgresFact]
    public async Task A_database_outage_logs_a_line_per_kind_and_interval_not_a_trace_per_request()
    {
        var logs = new LogCapture();
        await using var board = new InProcessBoard(new BoardSettings { Postgres = true, Extra = { ["ScoreBoard:ErrorLogSeconds"] = "1" } }, logs);
        // Proves that the board reached its database before the outage, so the later 503s come
        // from the outage alone.
        Assert.Equal(HttpStatusCode.OK, (await board.Http.GetAsync("/scores/list?playerId=x")).StatusCode);
        // On PostgreSQL, Database holds a connection string, from which the bare name is taken for
        // the SQL below.
        string name = new NpgsqlConnectionStringBuilder(board.Database).Database!;
        PostgresCluster cluster = PostgresCluster.Shared(out _)!;
        // Both statements are needed: the first stops new connections, the second ends those
        // already open, which the board could otherwise go on using.
        await Admin(cluster, $"ALTER DATABASE {name} ALLOW_CONNECTIONS false; SELECT pg_terminate_backend(pid) FROM pg_stat_activity WHERE datname = '{name}'");
        try
        {
            // Lines logged before the outage are skipped later by this count.
            int before = logs.Lines.Count;
            var statuses = new List<HttpStatusCode>();
            for (int i = 0; i < 200; i++)
            {
                // Even numbers read and odd ones post, so both kinds of request fail 100 times.
                statuses.Add((await board.Http.GetAsync(i % 2 == 0 ? "/scores/list?playerId=x" : PostQuery("o" + i, "o@example.com", "O", "1", "1", Digest("o@example.com", "O")))).StatusCode);
            }

            Assert.All(statuses, s => Assert.Equal(HttpStatusCode.ServiceUnavailable, s));
            Assert.Equal(HttpStatusCode.ServiceUnavailable, (await board.Http.GetAsync("/health")).StatusCode);
            // Waits well past the 1-second interval, so that the line summing up the held-back
            // errors has been written.
            await Task.Delay(2500);
            (string Category, string Line)[] outage = logs.Lines.Skip(before).ToArray();
            // Frames of a .NET stack trace start with this text, and LogCapture would have kept
            // them.
            Assert.DoesNotContain(outage, l => l.Line.Contains("   at ", StringComparison.Ordinal));
            // Eight lines at most for 201 failed requests, the health check included.
            Assert.True(outage.Length <= 8, string.Join(Environment.NewLine, outage.Select(l => l.Line)));
            Assert.Contains(outage, l => l.Line.Contains("the board's database failed a request", StringComparison.Ordinal));
            Assert.Contains(outage, l => l.Line.Contains("more in the last 1 s", StringComparison.Ordinal));
        }
        finally
        {
            // Runs even when a check fails, so the database is not left closed on a cluster other
            // tests share.
            await Admin(cluster, $"ALTER DATABASE {name} ALLOW_CONNECTIONS true");
        }
    }

    /// <summary>
    /// Opens a connection of its own with the admin connection string, since the database being
    /// altered may refuse connections.
    /// </summary>
    private static async Task Admin(PostgresCluster cluster, string sql)
    {
        await using var c = new NpgsqlConnection(cluster.AdminConnectionString);
        await c.OpenAsync();
        await using var cmd = new NpgsqlCommand(sql, c);
        await cmd.ExecuteNonQueryAsync();
    }

    /// <summary>
    /// Sends the same harmless read each time, for a player that need not exist, so a status other
    /// than 200 points to the rate limit.
    /// </summary>
    private static async Task<HttpStatusCode> From(IBoard board, string client)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, "/scores/list?playerId=x");
        request.Headers.Add("X-Forwarded-For", client);
        return (await board.Http.SendAsync(request)).StatusCode;
    }
}
