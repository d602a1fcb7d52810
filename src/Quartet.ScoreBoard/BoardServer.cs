/*
 * Turns the command line into one of three runs: admin commands, a health check of a running
 * board, or the server itself. Build reads the settings once, registers the services and lays out
 * the request pipeline; RunAsync then starts it and turns failures into exit codes. The order in
 * the pipeline matters: error handling wraps everything, and the client's address is settled from
 * forwarded headers before the rate limiter and the metrics filter read it. OpenStore picks the
 * database when the store is first resolved.
 */
using System.Globalization;
using System.Net;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.Diagnostics;
using Microsoft.AspNetCore.HttpOverrides;
using Microsoft.AspNetCore.RateLimiting;
using Prometheus;
using Quartet.ScoreBoard.Storage;

namespace Quartet.ScoreBoard;

/// <summary>Builds and runs the board: storage, limits, endpoints.</summary>
public static class BoardServer
{
    // Longer than any valid query (every field at its limit, fully escaped) with room to spare.
    public const int MaxQueryLength = 6 * 1024;

    /// <summary>
    /// Returns the process exit code: 0 after a normal shutdown, 1 when building or running the
    /// server throws.
    /// </summary>
    public static async Task<int> RunAsync(string[] args)
    {
        if (args.Length > 0 && args[0] == "admin")
        {
            return await BoardAdmin.RunAsync(args[1..], Console.Out, Console.Error).ConfigureAwait(false);
        }

        // The default address uses port 8080 while BoardOptions.DefaultUrl uses 5080, so checking
        // a board on its default address needs the second argument.
        if (args.Length is 1 or 2 && args[0] == "check")
        {
            return await Check(args.Length == 2 ? args[1] : "http://127.0.0.1:8080/health/ready").ConfigureAwait(false);
        }

        WebApplication app;
        try
        {
            // No logger exists until the app is built, so this step has its own try and reports to
            // standard error. A bad setting arrives here as InvalidOperationException, for example
            // MaxScore "abc" from BoardOptions.
            app = Build(args);
        }
        catch (InvalidOperationException e)
        {
            // A setting that cannot be read: one plain line, as for a start that fails.
            Console.Error.WriteLine("the score board could not start: " + e.Message);
            return 1;
        }

        ILogger log = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Quartet.ScoreBoard");
        try
        {
            // Hosted services start and the port is bound inside this call, so their failures end
            // in the catch below.
            await app.RunAsync().ConfigureAwait(false);
            return 0;
        }
        catch (Exception e)
        {
            // One plain line for whoever runs the board: an unreachable database or a taken port.
            log.LogError("the score board could not start: {Message}", e.Message);
            return 1;
        }
    }

    /// <summary>A container's health check: 0 when the address answers 2xx within 5 s (the images carry no curl).</summary>
    private static async Task<int> Check(string url)
    {
        // Running past the timeout surfaces as TaskCanceledException, which is caught below and
        // gives 1 like a refused connection.
        using var client = new HttpClient { Timeout = TimeSpan.FromSeconds(5) };
        try
        {
            using HttpResponseMessage reply = await client.GetAsync(new Uri(url)).ConfigureAwait(false);
            Console.WriteLine($"{(int)reply.StatusCode} {await reply.Content.ReadAsStringAsync().ConfigureAwait(false)}");
            return reply.IsSuccessStatusCode ? 0 : 1;
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or UriFormatException)
        {
            Console.WriteLine(e.Message);
            return 1;
        }
    }

    /// <summary>
    /// Returns the app configured but not started. The order of the middleware calls is the order
    /// in which requests pass through them.
    /// </summary>
    public static WebApplication Build(string[] args)
    {
        // The board's own folder holds its settings (log levels among them), wherever it is started from.
        bool rootGiven = args.Any(a => a.Contains("contentRoot", StringComparison.OrdinalIgnoreCase));
        WebApplicationBuilder builder = WebApplication.CreateBuilder(new WebApplicationOptions
        {
            Args = args,
            ContentRootPath = rootGiven ? null : AppContext.BaseDirectory,
        });

        // Loopback unless an address is configured (--urls, ASPNETCORE_URLS or Kestrel endpoints).
        if (string.IsNullOrEmpty(builder.Configuration["urls"]) && !builder.Configuration.GetSection("Kestrel:Endpoints").Exists())
        {
            builder.WebHost.UseUrls(BoardOptions.DefaultUrl);
        }

        // The 8 KB request line leaves room for a query of MaxQueryLength (6 KB) plus method, path
        // and version. Raise that constant near 8 KB and Kestrel refuses the request before the
        // board's code sees it.
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.AddServerHeader = false;
            k.Limits.MaxRequestBodySize = 1024;
            k.Limits.MaxRequestLineSize = 8 * 1024;
            k.Limits.MaxRequestHeadersTotalSize = 16 * 1024;
            k.Limits.MaxRequestHeaderCount = 40;
        });

        // Read once here, so a setting that cannot be read stops the start rather than a request.
        BoardOptions options = BoardOptions.From(builder.Configuration);
        builder.Services.AddSingleton(options);
        builder.Services.AddSingleton<BoardEvents>();
        // The factory runs once, when the store is first asked for, so the lines OpenStore logs
        // appear once per start.
        builder.Services.AddSingleton<IScoreStore>(sp => OpenStore(options, sp.GetRequiredService<ILoggerFactory>().CreateLogger("Quartet.ScoreBoard")));
        // Hosted services start in the order registered, by default one after the other, so
        // StoreMigration finishes starting before StoreWatch begins.
        builder.Services.AddHostedService<StoreMigration>();
        builder.Services.AddHostedService<StoreWatch>();
        builder.Services.AddOpenApi();
        builder.Services.AddRateLimiter(o =>
        {
            o.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
            // The middleware has already set the 429 status when this runs; only the header, the
            // count and the body are left to add.
            o.OnRejected = async (context, cancel) =>
            {
                HttpResponse response = context.HttpContext.Response;
                string when = "later";
                if (context.Lease.TryGetMetadata(MetadataName.RetryAfter, out TimeSpan wait))
                {
                    // Rounded up, so a client that obeys does not return before the window opens:
                    // 41.3 s becomes 42, and 0.2 s becomes 1.
                    string seconds = Math.Max(1, (int)Math.Ceiling(wait.TotalSeconds)).ToString(CultureInfo.InvariantCulture);
                    response.Headers.RetryAfter = seconds;
                    when = $"in {seconds} s";
                }

                context.HttpContext.RequestServices.GetRequiredService<BoardEvents>().Reject("rate_limited");
                response.ContentType = "text/plain; charset=utf-8";
                await response.WriteAsync($"too many requests; try again {when}", cancel).ConfigureAwait(false);
            };
            // Each client address gets its own fixed window, by default 120 requests in 60 s. With
            // QueueLimit 0 a request over the limit is refused at once instead of waiting.
            o.GlobalLimiter = PartitionedRateLimiter.Create<HttpContext, string>(ctx =>
            {
                // Health probes and metrics scrapes use up no permits, so frequent polling cannot
                // lock out other requests from the same address.
                if (options.RateLimitPermits <= 0 || ctx.Request.Path.StartsWithSegments("/health") || ctx.Request.Path.StartsWithSegments("/metrics"))
                {
                    return RateLimitPartition.GetNoLimiter("free");
                }

                // Behind a configured proxy this is already the forwarded client address.
                // Connections without an address share the one "unknown" window.
                string address = ctx.Connection.RemoteIpAddress?.ToString() ?? "unknown";
                return RateLimitPartition.GetFixedWindowLimiter(address, _ => new FixedWindowRateLimiterOptions
                {
                    PermitLimit = options.RateLimitPermits,
                    Window = TimeSpan.FromSeconds(options.RateLimitWindowSeconds),
                    QueueLimit = 0,
                    AutoReplenishment = true,
                });
            });
        });

        WebApplication app = builder.Build();
        // Registered first and so outermost: exceptions that the store handler below lets through
        // reach Fail.
        app.UseExceptionHandler(e => e.Run(Fail));
        // Resolving the singleton here also starts its flush timer, before the first request.
        BoardEvents events = app.Services.GetRequiredService<BoardEvents>();
        app.Use(async (ctx, next) =>
        {
            // Set before the rest of the pipeline runs, because headers can no longer change once
            // the response has started.
            ctx.Response.Headers.XContentTypeOptions = "nosniff";
            try
            {
                await next(ctx).ConfigureAwait(false);
            }
            catch (Exception e) when (IsStoreFailure(e) && !ctx.Response.HasStarted)
            {
                // Counted and logged once per kind per interval, not a trace per request.
                events.StoreFailed(e);
                // Clear drops the headers as well as any partial body, which is why nosniff is set
                // a second time.
                ctx.Response.Clear();
                ctx.Response.Headers.XContentTypeOptions = "nosniff";
                ctx.Response.StatusCode = StatusCodes.Status503ServiceUnavailable;
                ctx.Response.ContentType = "text/plain; charset=utf-8";
                await ctx.Response.WriteAsync("the board's database is unavailable").ConfigureAwait(false);
            }
        });

        // Forwarded headers count only from the proxies named in the settings; otherwise they are ignored.
        if (options.TrustedProxies.Count > 0)
        {
            // A null ForwardLimit lets the middleware walk back through a chain of proxies, as
            // long as each hop is in a known network; the default would stop after one.
            var forwarded = new ForwardedHeadersOptions
            {
                ForwardedHeaders = ForwardedHeaders.XForwardedFor | ForwardedHeaders.XForwardedProto,
                ForwardLimit = null,
            };
            // The options start out with loopback as a known proxy. Clearing both lists leaves
            // only the configured networks.
            forwarded.KnownProxies.Clear();
            forwarded.KnownIPNetworks.Clear();
            foreach (System.Net.IPNetwork network in options.TrustedProxies)
            {
                forwarded.KnownIPNetworks.Add(network);
            }

            app.UseForwardedHeaders(forwarded);
        }

        // Called explicitly so that the endpoint is already chosen when the middleware below runs.
        app.UseRouting();
        if (options.MetricsFrom is not null)
        {
            // Sits ahead of the rate limiter, so requests refused with 429 pass through it too.
            app.Use(RequestMetrics.Measure);
        }

        app.UseRateLimiter();
        BoardEndpoints.Map(app);
        app.MapOpenApi();
        if (options.MetricsFrom is not null)
        {
            // The address is checked on each request. An empty MetricsFrom still maps the
            // endpoint, for loopback clients only, while null leaves it unmapped.
            app.MapMetrics("/metrics").AddEndpointFilter(async (ctx, next) =>
                MayReadMetrics(ctx.HttpContext.Connection.RemoteIpAddress, options.MetricsFrom)
                    ? await next(ctx).ConfigureAwait(false)
                    : Results.Text("metrics are not open to this address", "text/plain; charset=utf-8", statusCode: StatusCodes.Status403Forbidden));
        }

        return app;
    }

    /// <summary>
    /// Loopback is allowed whatever the list holds; an unknown address is refused.
    /// </summary>
    private static bool MayReadMetrics(IPAddress? client, IReadOnlyList<System.Net.IPNetwork> from)
    {
        if (client is null)
        {
            return false;
        }

        if (client.IsIPv4MappedToIPv6)
        {
            client = client.MapToIPv4();
        }

        return IPAddress.IsLoopback(client) || from.Any(n => n.Contains(client));
    }

    /// <summary>
    /// Used by both the store middleware and Fail, so they agree on what counts as a 503. Database
    /// providers derive their exceptions from DbException, which covers SQLite and PostgreSQL
    /// alike.
    /// </summary>
    private static bool IsStoreFailure(Exception e) =>
        e is System.Data.Common.DbException or TimeoutException or StoreUnavailableException;

    /// <summary>
    /// A PostgreSQL setting wins over the SQLite path. The log gets pg.Describe rather than the
    /// connection string, which can carry a password.
    /// </summary>
    private static IScoreStore OpenStore(BoardOptions options, ILogger log)
    {
        if (options.PostgreSql is not null)
        {
            var pg = new PostgresScoreStore(options.PostgreSql);
            log.LogInformation("storing the board in the {Where}", pg.Describe);
            Warn(options, log);
            return pg;
        }

        log.LogInformation("storing the board in the SQLite file {Path}", options.Database);
        Warn(options, log);
        return new SqliteScoreStore(options.Database);
    }

    /// <summary>
    /// Only logs; the start goes on. The key goes into the hash Digest checks, so a board and an
    /// app with different keys disagree on every post.
    /// </summary>
    private static void Warn(BoardOptions options, ILogger log)
    {
        if (options.SecretKey == BoardOptions.DefaultSecretKey)
        {
            log.LogWarning("the shared key is the default one; set ScoreBoard:SecretKey here and the same key in the app");
        }
    }

    // No stack trace or server detail ever reaches a client; the log has the rest.
    private static async Task Fail(HttpContext ctx)
    {
        // The exception handler leaves the caught exception in this feature; without one the
        // answer is the general 500.
        Exception? error = ctx.Features.Get<IExceptionHandlerFeature>()?.Error;
        bool database = error is not null && IsStoreFailure(error);
        ctx.Response.StatusCode = database ? StatusCodes.Status503ServiceUnavailable : StatusCodes.Status500InternalServerError;
        ctx.Response.ContentType = "text/plain; charset=utf-8";
        await ctx.Response.WriteAsync(database ? "the board's database is unavailable" : "the board could not answer").ConfigureAwait(false);
    }
}
