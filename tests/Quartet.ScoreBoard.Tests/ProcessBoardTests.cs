/*
 * Checks the board as it runs in a process of its own, over real HTTP and through its console
 * output. Most of the tests start a ProcessBoard and either hand it to the shared checks or
 * question it directly. The two startup tests launch the program themselves, because they need
 * settings, output and an exit code that ProcessBoard does not deal with.
 */
using System.Net;
using Quartet.ScoreBoard.Storage;

namespace Quartet.ScoreBoard.Tests;

/// <summary>The board as a real server process on loopback, on SQLite and on PostgreSQL.</summary>
public sealed class ProcessBoardTests
{
    [Fact]
    public Task Sqlite_board_passes_the_checks_over_real_http() => AllChecks(new BoardSettings());

    [PostgresFact]
    public Task Postgres_board_passes_the_checks_over_real_http() => AllChecks(new BoardSettings { Postgres = true });

    [Fact]
    public Task Sqlite_board_keeps_its_records_when_killed_and_restarted() => KeepsRecordsOverRestart(new BoardSettings());

    [PostgresFact]
    public Task Postgres_board_keeps_its_records_when_killed_and_restarted() => KeepsRecordsOverRestart(new BoardSettings { Postgres = true });

    [Fact]
    public async Task The_rate_limit_answers_429_from_a_real_process()
    {
        // The limit set here and the 8 passed to the check must stay equal.
        await using var board = new ProcessBoard(new BoardSettings { RateLimit = 8 });
        await BoardChecks.The_rate_limit_answers_429_and_health_stays_open(board, 8);
    }

    [Fact]
    public async Task The_board_listens_on_loopback_hides_its_details_and_keeps_key_and_addresses_out_of_its_log()
    {
        await using var board = new ProcessBoard(new BoardSettings { SecretKey = "s3cretBoardKey" });
        Assert.True(IPAddress.IsLoopback(IPAddress.Parse(board.Address.Host)));
        HttpResponseMessage reply = await board.Http.GetAsync("/health");
        Assert.Equal("ok", await reply.Content.ReadAsStringAsync());
        Assert.False(reply.Headers.Contains("Server"));
        Assert.Equal(HttpStatusCode.NotFound, (await board.Http.GetAsync("/nothing-here")).StatusCode);
        Assert.Equal(HttpStatusCode.MethodNotAllowed, (await board.Http.PostAsync("/scores/post", new StringContent("x"))).StatusCode);
        Assert.Equal(HttpStatusCode.RequestUriTooLong, (await board.Http.GetAsync("/scores/list?playerId=" + new string('p', 10_000))).StatusCode);
        using var bigHeader = new HttpRequestMessage(HttpMethod.Get, "/health");
        bigHeader.Headers.Add("X-Filler", new string('h', 20_000));
        Assert.Equal(HttpStatusCode.RequestHeaderFieldsTooLarge, (await board.Http.SendAsync(bigHeader)).StatusCode);

        // Made with the key the board was started with; with another key the post below would not
        // match and the log check would have no accepted post to look at.
        string d = BoardChecks.Digest("a@b.c", "Ann", "s3cretBoardKey");
        Assert.Equal(HttpStatusCode.OK, (await board.Http.GetAsync(BoardChecks.PostQuery("k1", "a@b.c", "Ann", "1", "1", d))).StatusCode);
        Assert.DoesNotContain(board.Process.Output, l => l.Contains("s3cretBoardKey", StringComparison.Ordinal) || l.Contains(d, StringComparison.Ordinal)
            || l.Contains("a%40b.c", StringComparison.Ordinal) || l.Contains("a@b.c", StringComparison.Ordinal));
    }

    [Fact]
    public void Without_an_address_setting_the_board_takes_the_loopback_default()
    {
        string db = Path.Combine(Path.GetTempPath(), "quartet-board-" + BoardChecks.NewId()[..12], "scoreboard.db");
        var info = new System.Diagnostics.ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        info.ArgumentList.Add(BoardProcess.Dll());
        info.ArgumentList.Add($"--ScoreBoard:Database={db}");
        // An inherited ASPNETCORE_URLS would set the address and hide the default under test.
        info.Environment.Remove("ASPNETCORE_URLS");
        using var p = System.Diagnostics.Process.Start(info)!;
        try
        {
            // Either it listens on the default loopback address, or that port is taken on this machine.
            string? line;
            var seen = new List<string>();
            // Ends on the listening line, after 40 lines, or at null when the process has closed
            // its output, as it does when it fails to start.
            while ((line = p.StandardOutput.ReadLine()) is not null && seen.Count < 40)
            {
                seen.Add(line);
                if (line.Contains("Now listening on:", StringComparison.Ordinal))
                {
                    Assert.Contains("http://127.0.0.1:5080", line, StringComparison.Ordinal);
                    return;
                }
            }

            Assert.Contains(seen, l => l.Contains("could not start", StringComparison.Ordinal));
        }
        finally
        {
            // A board that did start runs until it is stopped, so it is killed even when an
            // assertion fails.
            p.Kill(entireProcessTree: true);
        }
    }

    [Fact]
    public async Task An_unreachable_database_stops_the_board_with_one_plain_line()
    {
        var info = new System.Diagnostics.ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        // Port 0 lets the system pick the web port, so a clash there cannot be the cause of the
        // failure; the database address points at port 9, where a refused connection is expected.
        foreach (string a in new[] { BoardProcess.Dll(), "--urls", "http://127.0.0.1:0", "--ScoreBoard:PostgreSql=Host=127.0.0.1;Port=9;Username=x;Database=y;Timeout=3" })
        {
            info.ArgumentList.Add(a);
        }

        using var p = System.Diagnostics.Process.Start(info)!;
        // Reading starts before the wait so that a full pipe cannot keep the process from exiting.
        Task<string> output = p.StandardOutput.ReadToEndAsync();
        Task<string> errors = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(60_000), "the board kept running without its database");
        string all = await output + await errors;
        Assert.Equal(1, p.ExitCode);
        Assert.Contains("the score board could not start: Failed to connect to 127.0.0.1:9", all, StringComparison.Ordinal);
        // Stack trace lines begin with this text, so its absence shows that the error was reported
        // without a trace.
        Assert.DoesNotContain("   at ", all, StringComparison.Ordinal);
        Assert.DoesNotContain("Now listening", all, StringComparison.Ordinal);
    }

    private static async Task AllChecks(BoardSettings settings)
    {
        // All five checks share one board and run in turn, so each later one meets the records
        // left by those before it. A check added here must not count on an empty board.
        await using var board = new ProcessBoard(settings);
        await BoardChecks.The_app_posts_and_fetches_its_record(board);
        await BoardChecks.A_wrong_digest_is_refused_and_stores_nothing(board);
        await BoardChecks.Injection_strings_are_stored_as_plain_text(board);
        await BoardChecks.Bad_fields_get_400_and_store_nothing(board);
        await BoardChecks.A_post_keeps_the_best_and_a_replay_changes_nothing(board);
    }

    private static async Task KeepsRecordsOverRestart(BoardSettings settings)
    {
        await using var board = new ProcessBoard(settings);
        string id = BoardChecks.NewId();
        using (var app = new AppClient(board))
        {
            Assert.True(app.Post(id, "lee@example.com", "Lee", "321", "4").Succeeded);
        }

        // The first client is disposed before this and a new one made after it, since the
        // restarted board may have another address.
        board.Restart();
        using (var app = new AppClient(board))
        {
            // Clears the local values, so the 321 and 4 asserted below can only have come from the
            // board; a fetch that brought nothing would leave "0".
            app.Host.Store.SetString("score", "0");
            app.Host.Store.SetString("level", "0");
            Assert.Equal(Services.ScoreBoard.ScoreMergeResult.Stored, app.Fetch(id).Merge);
            Assert.Equal(("321", "4"), (app.Host.Store.GetString("score"), app.Host.Store.GetString("level")));
        }

        // Reads the row through the store, without the server, to show that the name survived as
        // well.
        BoardRecord? kept = await board.Store.FindAsync(id);
        Assert.Equal("Lee", kept?.Name);
    }
}
