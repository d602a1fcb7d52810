using Quartet.Platform.Web;
using Quartet.ScoreBoard.Storage;

namespace Quartet.ScoreBoard.Tests;

/// <summary>A running board under test: in-process or a real process, on SQLite or PostgreSQL.</summary>
public interface IBoard : IAsyncDisposable
{
    /// <summary>The board address the app's settings take, ending in "/".</summary>
    Uri Address { get; }

    /// <summary>Raw requests, for what the app's client never sends.</summary>
    HttpClient Http { get; }

    /// <summary>A direct view of the board's database, to count what was really stored.</summary>
    IScoreStore Store { get; }

    /// <summary>A GET of a path and query exactly as given, which an HttpClient would re-escape.</summary>
    Task<(int Status, string Body)> RawGetAsync(string pathAndQuery);

    /// <summary>The app's request service, reaching this board over HTTP.</summary>
    IWebRequests CreateWebRequests();
}
