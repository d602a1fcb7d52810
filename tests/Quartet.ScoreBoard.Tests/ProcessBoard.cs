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

    public IWebRequests CreateWebRequests() => new HttpWebRequests();

    /// <summary>Kills the server and starts it again on the same database.</summary>
    public void Restart()
    {
        Process.Dispose();
        Http.Dispose();
        Process = BoardProcess.Start(new BoardSettings { Postgres = _settings.Postgres, RateLimit = _settings.RateLimit, SecretKey = _settings.SecretKey, Database = Database }.Resolve(out _));
        Http = new HttpClient { BaseAddress = Process.Address };
    }

    public async ValueTask DisposeAsync()
    {
        Process.Dispose();
        Http.Dispose();
        await Store.DisposeAsync();
    }
}
