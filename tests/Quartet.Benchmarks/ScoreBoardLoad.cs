/*
 * Measures the score board's throughput, latency and server cost for each store in turn. RunStore
 * starts a board with its own fresh database, posts the known players, warms up, and then lets
 * Drive run the health, list and post cases in alternating slices. Scrape reads the server's
 * counters around each slice, Combine pools the slices of a case, and Report prints one JSON line
 * for it. Last, the rows are counted in the database itself and compared with the posts that were
 * accepted, which together with the error counts decides the result.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using Npgsql;
using Quartet.ScoreBoard.Tests;
using Quartet.Services.ScoreBoard;

namespace Quartet.Benchmarks;

/// <summary>
/// Load on the real board process over loopback: 64 connections for a fixed time on the record
/// (list) and post requests, on SQLite and on PostgreSQL. Every request sent is awaited before the
/// count, so the stored rows can be checked against the accepted posts exactly.
/// </summary>
public static class ScoreBoardLoad
{
    private const int Players = 10_000;

    /// <summary>
    /// Run sets this before any store starts, because RunStore looks up the repeatable "--set"
    /// options here.
    /// </summary>
    private static string[] Args = [];

    /// <summary>
    /// Returns 0 when every store passed and 1 otherwise; a PostgreSQL store that could not be
    /// started is reported and counts as passed.
    /// </summary>
    public static int Run(string[] args)
    {
        Args = args;
        int seconds = IntOption(args, "--seconds", 20);
        int connections = IntOption(args, "--connections", 64);
        int slice = IntOption(args, "--slice", 2);
        string stores = Option(args, "--stores") ?? "sqlite,postgres";
        Console.WriteLine($"score board load: {connections} connections, {seconds} s per case in turns of {slice} s, loopback; machine shared, figures are depressed by other work");
        bool ok = true;
        foreach (string store in stores.Split(','))
        {
            // The compound operator always evaluates its right side, so a failed store does not
            // keep the later ones from running.
            ok &= RunStore(store.Trim(), seconds, slice, connections);
        }

        return ok ? 0 : 1;
    }

    private static bool RunStore(string store, int seconds, int slice, int connections)
    {
        PostgresCluster? cluster = null;
        string folder = Path.Combine(Path.GetTempPath(), "quartet-load-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(folder);
        var settings = new Dictionary<string, string> { ["ScoreBoard:RateLimit:PermitLimit"] = "0" };

        // "--set ScoreBoard:Name=value" (repeatable) runs the board with another setting, to compare.
        for (int i = Array.IndexOf(Args, "--set"); i >= 0 && i + 1 < Args.Length; i = Array.IndexOf(Args, "--set", i + 2))
        {
            // Splitting into at most two parts keeps any further "=" in the value: "A=b=c" sets A
            // to "b=c". These pairs replace the default above, while the store's own connection
            // setting is written afterwards and wins over them.
            string[] pair = Args[i + 1].Split('=', 2);
            settings[pair[0]] = pair.Length > 1 ? pair[1] : "";
        }
        string? connection = null;
        if (store.StartsWith("postgres", StringComparison.Ordinal))
        {
            cluster = PostgresCluster.StartNew(durable: true, out string problem);
            if (cluster is null)
            {
                Console.WriteLine($"postgres: skipped, {problem}");
                return true;
            }

            // "postgres-single" compares the board without Npgsql's multiplexing (one connection per statement).
            connection = cluster.CreateDatabase();
            // Only the board gets the suffix; the plain connection string is kept for counting the
            // rows.
            settings["ScoreBoard:PostgreSql"] = connection + (store == "postgres-single" ? ";Multiplexing=false" : "");
        }
        else
        {
            settings["ScoreBoard:Database"] = Path.Combine(folder, "board.db");
        }

        try
        {
            using BoardProcess board = BoardProcess.Start(settings);
            using var client = NewClient(board.Address, connections);
            // The hash covers the email, the name and the key but neither the player id nor the
            // score, so one value serves every post. The email and name must stay the same as the
            // encoded ones in PostUrl.
            string hash = PostEmailIds.Md5Sum("load@example.com" + "Load Tester" + ScoreBoardSettings.DefaultSecretKey);

            // Known players for the record requests, then a short warm-up that is not counted.
            Drive(client, connections, TimeSpan.FromSeconds(600), (w, n) => n < Players / connections ? PostUrl($"p{(w * (Players / connections)) + n}", n, hash) : null);
            // The result is dropped, and since only list requests are sent here, the expected row
            // count is not affected.
            Drive(client, connections, TimeSpan.FromSeconds(3), (_, n) => ListUrl(n));

            // The reference: a request that does one trivial query, so the others read as ratios of it.
            // The three cases take turns in short slices, so a shared machine's changing load falls
            // on all of them alike and the ratios stay meaningful.
            var samples = new List<Sample>[3] { new(), new(), new() };
            var cost = new ServerCost[3];
            // With 5 seconds and slices of 2, three rounds run, of 2, 2 and 1 seconds, so each
            // case gets exactly the time asked for.
            for (int round = 0; round * slice < seconds; round++)
            {
                int r = round;
                TimeSpan length = TimeSpan.FromSeconds(Math.Min(slice, seconds - (round * slice)));
                // Worker, round and counter together make each posted id new, such as w3-r0-5, and
                // the "w" keeps it apart from the known "p" players. The row check relies on this,
                // as it expects one more row for each accepted post.
                Func<int, int, string?>[] cases = [(_, _) => "health", (_, n) => ListUrl(n), (w, n) => PostUrl($"w{w}-r{r}-{n}", n, hash)];
                for (int c = 0; c < cases.Length; c++)
                {
                    // Drive returns only when its requests have finished, so the difference
                    // between the two readings belongs to this slice and case.
                    ServerCost? before = Scrape(client);
                    samples[c].Add(Drive(client, connections, length, cases[c]));
                    cost[c] += Scrape(client) - before;
                }
            }

            Result health = Combine(samples[0]);
            Result list = Combine(samples[1]);
            Result post = Combine(samples[2]);
            Report(store, "health", health, cost[0]);
            Report(store, "list", list, cost[1], health);
            Report(store, "post", post, cost[2], health);

            long rows = CountRows(store, settings, connection);
            // The integer division repeats the one used when the known players were posted: 64
            // connections make 156 each, so 9,984 rows and not 10,000.
            long expected = (Players / connections * connections) + post.Ok;
            Console.WriteLine($"{store}: rows {rows}, expected {expected} (known players + accepted posts): {(rows == expected ? "nothing lost" : "MISMATCH")}");
            // Errors in the health case are reported but do not fail the store.
            return rows == expected && list.Errors == 0 && post.Errors == 0;
        }
        finally
        {
            // The client and the board were declared inside the try block, so they are disposed
            // before the cluster and folder they work on.
            cluster?.Dispose();
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    /// <summary>
    /// 7919 shares no factor with 10,000, so the first 10,000 counters ask for 10,000 different
    /// players in scattered order: 1 gives p7919 and 2 gives p5838.
    /// </summary>
    private static string ListUrl(int n) => "scores/list?playerId=p" + ((n * 7919) % Players).ToString(CultureInfo.InvariantCulture);

    private static string PostUrl(string id, int n, string hash) =>
        $"scores/post?playerId={id}&email=load%40example.com&name=Load+Tester&score={n}&level=1&hash={hash}";

    /// <summary>
    /// The pool allows as many connections as there are workers, so none waits for another's, and
    /// the unlimited lifetime avoids reconnecting in the middle of a measurement.
    /// </summary>
    private static HttpClient NewClient(Uri address, int connections) => new(new SocketsHttpHandler
    {
        MaxConnectionsPerServer = connections,
        PooledConnectionLifetime = Timeout.InfiniteTimeSpan,
        UseProxy = false,
    })
    {
        BaseAddress = address,
        Timeout = TimeSpan.FromSeconds(30),
    };

    /// <summary>One loop per connection until the time is up or its urls run out; every request is awaited.</summary>
    private static Sample Drive(HttpClient client, int connections, TimeSpan length, Func<int, int, string?> url)
    {
        // Each worker appends to its own list and needs no lock; the two counters below are shared
        // and go through Interlocked.
        var latencies = new List<long>[connections];
        long ok = 0, errors = 0;
        var clock = Stopwatch.StartNew();
        Task[] workers = new Task[connections];
        for (int w = 0; w < connections; w++)
        {
            // The lambda needs its own copy, since the loop goes on changing w while the tasks
            // run.
            int worker = w;
            latencies[w] = new List<long>(1 << 16);
            workers[w] = Task.Run(async () =>
            {
                // Time is checked only before a request is sent. One under way at the end is still
                // finished and counted, so a slice can last slightly longer than asked, and the
                // elapsed time is read after all workers are done.
                for (int n = 0; clock.Elapsed < length; n++)
                {
                    string? next = url(worker, n);
                    if (next is null)
                    {
                        break;
                    }

                    long start = Stopwatch.GetTimestamp();
                    try
                    {
                        using HttpResponseMessage reply = await client.GetAsync(next).ConfigureAwait(false);
                        await reply.Content.ReadAsByteArrayAsync().ConfigureAwait(false);
                        if (reply.StatusCode == HttpStatusCode.OK)
                        {
                            Interlocked.Increment(ref ok);
                        }
                        else
                        {
                            Interlocked.Increment(ref errors);
                        }
                    }
                    catch (HttpRequestException)
                    {
                        // A failed request counts as an error and the worker goes on with its next
                        // url.
                        Interlocked.Increment(ref errors);
                    }

                    // Failed requests are timed as well, so the percentiles cover both outcomes.
                    latencies[worker].Add(Stopwatch.GetTimestamp() - start);
                }
            });
        }

        Task.WaitAll(workers);
        return new Sample(ok, errors, clock.Elapsed.TotalSeconds, latencies.SelectMany(l => l).ToArray());
    }

    /// <summary>
    /// The percentiles come from all latencies of the case sorted together, since percentiles of
    /// single slices cannot be averaged into a correct one. Seconds adds up the measured slices
    /// only, without the turns of the other cases.
    /// </summary>
    private static Result Combine(List<Sample> samples)
    {
        long[] all = samples.SelectMany(s => s.Latencies).Order().ToArray();
        return new Result(samples.Sum(s => s.Ok), samples.Sum(s => s.Errors), samples.Sum(s => s.Seconds), Percentile(all, 0.50), Percentile(all, 0.99));
    }

    /// <summary>
    /// Expects ascending stopwatch ticks and returns milliseconds. Of 150 samples, 0.50 picks index
    /// 75 and 0.99 picks index 148; the Min keeps the index inside the array, and no samples give
    /// 0.
    /// </summary>
    private static double Percentile(long[] sorted, double p) =>
        sorted.Length == 0 ? 0 : sorted[Math.Min(sorted.Length - 1, (int)(p * sorted.Length))] * 1000.0 / Stopwatch.Frequency;

    private static void Report(string store, string what, Result r, ServerCost cost, Result? reference = null)
    {
        // The ratio appears only when a reference is passed: 6,000 requests a second against
        // 12,000 for health prints 0.50.
        string ratio = reference is { } h ? FormattableString.Invariant($",\"rate_vs_health\":{r.Rate / h.Rate:F2}") : "";
        long requests = r.Ok + r.Errors;

        // The server's own cost per request (its CPU time and bytes allocated, from /metrics): steadier
        // than the rates on a shared machine, since another's load slows a request more than it adds to it.
        string server = cost.Valid && requests > 0
            ? FormattableString.Invariant($",\"server_cpu_us_per_req\":{cost.CpuSeconds * 1e6 / requests:F1},\"server_bytes_per_req\":{cost.Allocated / requests:F0}")
            : "";
        Console.WriteLine(FormattableString.Invariant(
            $"{{\"store\":\"{store}\",\"case\":\"{what}\",\"requests\":{requests},\"errors\":{r.Errors},\"req_per_s\":{r.Rate:F0},\"p50_ms\":{r.P50:F2},\"p99_ms\":{r.P99:F2}{ratio}{server}}}"));
    }

    /// <summary>The server's CPU seconds and bytes allocated so far, or null when /metrics is off.</summary>
    private static ServerCost? Scrape(HttpClient client)
    {
        try
        {
            using HttpResponseMessage reply = client.GetAsync("metrics").GetAwaiter().GetResult();
            if (reply.StatusCode != HttpStatusCode.OK)
            {
                return null;
            }

            // NaN marks a counter not yet found; unless both turn up, the reading is null. The
            // space that ends each prefix below stops it from matching a longer metric name.
            double cpu = double.NaN, allocated = double.NaN;
            foreach (string line in reply.Content.ReadAsStringAsync().GetAwaiter().GetResult().Split('\n'))
            {
                if (line.StartsWith("process_cpu_seconds_total ", StringComparison.Ordinal))
                {
                    cpu = double.Parse(line.AsSpan(line.IndexOf(' ') + 1), CultureInfo.InvariantCulture);
                }
                else if (line.StartsWith("system_runtime_dotnet_gc_heap_total_allocated ", StringComparison.Ordinal))
                {
                    allocated = double.Parse(line.AsSpan(line.IndexOf(' ') + 1), CultureInfo.InvariantCulture);
                }
            }

            return double.IsNaN(cpu) || double.IsNaN(allocated) ? null : new ServerCost(cpu, allocated, true);
        }
        catch (HttpRequestException)
        {
            return null;
        }
    }

    /// <summary>
    /// Asks the database directly and not the board, so the count does not depend on what the
    /// server reports about itself.
    /// </summary>
    private static long CountRows(string store, Dictionary<string, string> settings, string? connection)
    {
        if (store.StartsWith("postgres", StringComparison.Ordinal))
        {
            using var c = new NpgsqlConnection(connection);
            c.Open();
            using var cmd = new NpgsqlCommand("SELECT COUNT(*) FROM scores", c);
            return (long)cmd.ExecuteScalar()!;
        }

        using var s = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + settings["ScoreBoard:Database"]);
        s.Open();
        using var q = s.CreateCommand();
        q.CommandText = "SELECT COUNT(*) FROM scores";
        return (long)q.ExecuteScalar()!;
    }

    private static string? Option(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    /// <summary>
    /// A missing option parses as null and fails, so it ends in the fallback like zero, signed or
    /// malformed values do.
    /// </summary>
    private static int IntOption(string[] args, string name, int fallback) =>
        int.TryParse(Option(args, name), NumberStyles.None, CultureInfo.InvariantCulture, out int v) && v > 0 ? v : fallback;

    /// <summary>
    /// Holds either the server's running totals or the difference between two of them; Valid tells
    /// real figures from the default value.
    /// </summary>
    private readonly record struct ServerCost(double CpuSeconds, double Allocated, bool Valid)
    {
        /// <summary>
        /// A sum starts from the default, whose Valid is false, and the test for zero CPU time lets
        /// that start through. Once CPU time has been added, a slice without figures leaves the sum
        /// invalid, and Report then omits the server's cost.
        /// </summary>
        public static ServerCost operator +(ServerCost a, ServerCost b) => new(a.CpuSeconds + b.CpuSeconds, a.Allocated + b.Allocated, (a.Valid || a.CpuSeconds == 0) && b.Valid);

        /// <summary>
        /// If either reading is missing, the result is the default with Valid false, not a
        /// misleading difference.
        /// </summary>
        public static ServerCost operator -(ServerCost? after, ServerCost? before) =>
            after is { } a && before is { } b ? new(a.CpuSeconds - b.CpuSeconds, a.Allocated - b.Allocated, true) : default;
    }

    /// <summary>
    /// Latencies are raw stopwatch ticks, and Seconds is the time really taken, not the length
    /// asked for.
    /// </summary>
    private sealed record Sample(long Ok, long Errors, double Seconds, long[] Latencies);

    private readonly record struct Result(long Ok, long Errors, double Seconds, double P50, double P99)
    {
        /// <summary>
        /// Errors count too, so this is the rate of requests completed in any way, not of
        /// successes.
        /// </summary>
        public double Rate => (Ok + Errors) / Seconds;
    }
}
