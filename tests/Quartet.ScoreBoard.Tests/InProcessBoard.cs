/*
 * Hosts the server inside the test process through WebApplicationFactory, with the settings that
 * BoardSettings resolves. The client, the raw requests and the app's web requests all reach the
 * same in-memory server, and Store comes from that server's own services. The constructor starts
 * the host, so a board is ready once built and must be disposed to stop it.
 */
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Mvc.Testing;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Quartet.Platform.Web;
using Quartet.ScoreBoard.Storage;

namespace Quartet.ScoreBoard.Tests;

/// <summary>The board hosted in the test process; requests go through its in-memory server.</summary>
public sealed class InProcessBoard : IBoard
{
    private readonly WebApplicationFactory<global::Program> _factory;

    public InProcessBoard(BoardSettings settings, LogCapture? logs = null)
    {
        // Resolved once and kept: without a given database, each call names or creates a new one.
        Dictionary<string, string> values = settings.Resolve(out string database);
        Database = database;
        _factory = new WebApplicationFactory<global::Program>().WithWebHostBuilder(b =>
        {
            foreach ((string key, string value) in values)
            {
                b.UseSetting(key, value);
            }

            if (logs is not null)
            {
                b.ConfigureLogging(l => l.AddProvider(logs));
            }
        });
        // The host is built here, and the callback above runs only now.
        Http = _factory.CreateClient();
        Store = _factory.Services.GetRequiredService<IScoreStore>();
    }

    public string Database { get; }

    public Uri Address => _factory.Server.BaseAddress;

    public HttpClient Http { get; }

    public IScoreStore Store { get; }

    public async Task<(int Status, string Body)> RawGetAsync(string pathAndQuery)
    {
        // Splits at the first "?": "/scores/list?playerId=ab%zz" gives the path "/scores/list" and
        // the query "?playerId=ab%zz", its broken escape untouched. QueryString wants the leading
        // "?" or an empty text.
        int q = pathAndQuery.IndexOf('?', StringComparison.Ordinal);
        Microsoft.AspNetCore.Http.HttpContext ctx = await _factory.Server.SendAsync(c =>
        {
            c.Request.Method = "GET";
            c.Request.Path = q < 0 ? pathAndQuery : pathAndQuery[..q];
            c.Request.QueryString = new Microsoft.AspNetCore.Http.QueryString(q < 0 ? "" : pathAndQuery[q..]);
        });
        using var reader = new StreamReader(ctx.Response.Body);
        return (ctx.Response.StatusCode, await reader.ReadToEndAsync());
    }

    public IWebRequests CreateWebRequests() => new HttpWebRequests(handler: _factory.Server.CreateHandler());

    public async ValueTask DisposeAsync()
    {
        Http.Dispose();
        await _factory.DisposeAsync();
    }
}
