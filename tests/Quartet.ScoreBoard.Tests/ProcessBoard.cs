/*
 * Starts the board as a separate process and gives tests three ways to it: an HttpClient, a raw
 * socket for requests that must go out exactly as written, and a store opened directly on the same
 * database. Restart replaces the process and the client but keeps the database and the store.
 */
using Quartet.Platform.Web;
using Quartet.ScoreBoard.Storage;

namespace Quartet.ScoreBoard.Tests;

/// <summary>The board as a real process; the test reads its database directly to count rows.</summary>
public sealed class ProcessBoard : IBoard
{
    private readonly BoardSettings _settings;

    public ProcessBoard(BoardSettings settings)
    {
        _settings = settings;
        // The process must be up before the client is made, as its address is read from it.
        Process = BoardProcess.Start(settings.Resolve(out string database));
        Database = database;
        Http = new HttpClient { BaseAddress = Process.Address };
        Store = settings.Postgres ? new PostgresScoreStore(database) : new SqliteScoreStore(database);
    }

    public BoardProcess Process { get; private set; }

    public string Database { get; }

    public Uri Address => Process.Address;

    public HttpClient Http { get; private set; }

    public IScoreStore Store { get; }

    public async Task<(int Status, string Body)> RawGetAsync(string pathAndQuery)
    {
        using var tcp = new System.Net.Sockets.TcpClient();
        await tcp.ConnectAsync(Address.Host, Address.Port);
        await using System.Net.Sockets.NetworkStream stream = tcp.GetStream();
        // Connection: close makes the server end the stream after its reply, which is what lets
        // ReadToEndAsync return.
        byte[] request = System.Text.Encoding.ASCII.GetBytes($"GET {pathAndQuery} HTTP/1.1\r\nHost: {Address.Authority}\r\nConnection: close\r\n\r\n");
        await stream.WriteAsync(request);
        using var reader = new StreamReader(stream);
        string reply = await reader.ReadToEndAsync();
        // "HTTP/1.1 404 Not Found" splits into three parts, the second being "404".
        int status = int.Parse(reply.Split(' ', 3)[1], System.Globalization.CultureInfo.InvariantCulture);
        int body = reply.IndexOf("\r\n\r\n", StringComparison.Ordinal);
        return (status, body < 0 ? "" : reply[(body + 4)..]);
    }

    public IWebRequests CreateWebRequests() => new HttpWebRequests();

    /// <summary>Kills the server and starts it again on the same database.</summary>
    public void Restart()
    {
        Process.Dispose();
        Http.Dispose();
        // Database names the one already in use, so the new process finds the old records.
        Process = BoardProcess.Start(new BoardSettings { Postgres = _settings.Postgres, RateLimit = _settings.RateLimit, SecretKey = _settings.SecretKey, Database = Database, Extra = _settings.Extra }.Resolve(out _));
        Http = new HttpClient { BaseAddress = Process.Address };
    }

    public async ValueTask DisposeAsync()
    {
        Process.Dispose();
        Http.Dispose();
        await Store.DisposeAsync();
    }
}
