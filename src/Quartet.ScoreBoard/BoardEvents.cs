using System.Collections.Concurrent;
using Prometheus;

namespace Quartet.ScoreBoard;

/// <summary>
/// Rejected requests and store failures: counted for /metrics, and logged at most once per kind per
/// interval with a count, so an outage gives a few lines a minute instead of a trace per request.
/// </summary>
public sealed class BoardEvents : IDisposable
{
    private static readonly Counter Rejects = Metrics.CreateCounter("quartet_board_rejects_total", "Requests refused, by reason.", "reason");
    private static readonly Counter StoreErrors = Metrics.CreateCounter("quartet_board_store_errors_total", "Store operations that failed, by kind.", "kind");

    private readonly ILogger _log;
    private readonly ConcurrentDictionary<string, Tally> _tallies = new(StringComparer.Ordinal);
    private readonly Timer _flush;
    private readonly int _seconds;

    public BoardEvents(ILogger<BoardEvents> log, BoardOptions options)
    {
        _log = log;
        _seconds = options.ErrorLogSeconds;
        _flush = new Timer(_ => Flush(), null, TimeSpan.FromSeconds(_seconds), TimeSpan.FromSeconds(_seconds));
    }

    public void Reject(string reason) => Rejects.WithLabels(reason).Inc();

    public void OverLimit(string playerId, int score, int level)
    {
        Reject("over_limit");
        Note("over the limit", LogLevel.Warning, $"a post over the board's score or level limit was refused (player {playerId}, score {score}, level {level})");
    }

    public void StoreFailed(Exception e)
    {
        string kind = e is Npgsql.PostgresException pg ? $"{e.GetType().Name} {pg.SqlState}" : e.GetType().Name;
        StoreErrors.WithLabels(kind).Inc();
        Reject("store_unavailable");
        Note(kind, LogLevel.Error, $"the board's database failed a request: {Storage.WriteHealth.Describe(e)}");
    }

    public void Dispose() => _flush.Dispose();

    // The first of a kind is logged at once; the rest of the interval only as a count.
    private void Note(string kind, LogLevel level, string line)
    {
        Tally tally = _tallies.GetOrAdd(kind, _ => new Tally(level));
        if (Interlocked.Exchange(ref tally.Open, 1) == 0)
        {
            _log.Log(level, "{Line}", line);
            return;
        }

        tally.Last = line;
        Interlocked.Increment(ref tally.Count);
    }

    private void Flush()
    {
        foreach ((string kind, Tally tally) in _tallies)
        {
            int count = Interlocked.Exchange(ref tally.Count, 0);
            if (count == 0)
            {
                // A quiet interval: the next one of this kind is logged at once again.
                Interlocked.Exchange(ref tally.Open, 0);
                continue;
            }

            _log.Log(tally.Level, "{Count} more in the last {Seconds} s, the latest: {Line}", count, _seconds, tally.Last);
        }
    }

    private sealed class Tally(LogLevel level)
    {
        public int Count;
        public int Open;
        public string Last = "";

        public LogLevel Level { get; } = level;
    }
}
