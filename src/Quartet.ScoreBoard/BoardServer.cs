using System.Threading.RateLimiting;
using Microsoft.AspNetCore.Diagnostics;
using Microsoft.AspNetCore.RateLimiting;
using Quartet.ScoreBoard.Storage;

namespace Quartet.ScoreBoard;

/// <summary>Builds and runs the board: storage, limits, endpoints.</summary>
public static class BoardServer
{
    // Longer than any valid query (every field at its limit, fully escaped) with room to spare.
    public const int MaxQueryLength = 6 * 1024;

    public static async Task<int> RunAsync(string[] args)
    {
        WebApplication app = Build(args);
        ILogger log = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Quartet.ScoreBoard");
        try
        {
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

        builder.WebHost.ConfigureKestrel(k =>
        {
            k.AddServerHeader = false;
            k.Limits.MaxRequestBodySize = 1024;
            k.Limits.MaxRequestLineSize = 8 * 1024;
            k.Limits.MaxRequestHeadersTotalSize = 16 * 1024;
            k.Limits.MaxRequestHeaderCount = 40;
        });

        builder.Services.AddSingleton(sp => BoardOptions.From(sp.GetRequiredService<IConfiguration>()));
        builder.Services.AddSingleton<IScoreStore>(sp => OpenStore(sp.GetRequiredService<BoardOptions>(), sp.GetRequiredService<ILoggerFactory>().CreateLogger("Quartet.ScoreBoard")));
        builder.Services.AddHostedService<StoreMigration>();
        builder.Services.AddRateLimiter(o =>
        {
            o.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
            o.OnRejected = async (context, cancel) =>
            {
                context.HttpContext.Response.ContentType = "text/plain; charset=utf-8";
                await context.HttpContext.Response.WriteAsync("too many requests; try again later", cancel).ConfigureAwait(false);
            };
            o.GlobalLimiter = PartitionedRateLimiter.Create<HttpContext, string>(ctx =>
            {
                BoardOptions options = ctx.RequestServices.GetRequiredService<BoardOptions>();
                if (options.RateLimitPermits <= 0 || ctx.Request.Path.StartsWithSegments("/health"))
                {
                    return RateLimitPartition.GetNoLimiter("free");
                }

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
        app.UseExceptionHandler(e => e.Run(Fail));
        app.Use((ctx, next) =>
        {
            ctx.Response.Headers.XContentTypeOptions = "nosniff";
            return next(ctx);
        });
        app.UseRateLimiter();
        BoardEndpoints.Map(app);
        return app;
    }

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
        Exception? error = ctx.Features.Get<IExceptionHandlerFeature>()?.Error;
        bool database = error is System.Data.Common.DbException or TimeoutException;
        ctx.Response.StatusCode = database ? StatusCodes.Status503ServiceUnavailable : StatusCodes.Status500InternalServerError;
        ctx.Response.ContentType = "text/plain; charset=utf-8";
        await ctx.Response.WriteAsync(database ? "the board's database is unavailable" : "the board could not answer").ConfigureAwait(false);
    }
}
