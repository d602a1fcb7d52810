/*
 * Collects log lines in memory so that a test can search them. The logging system asks
 * CreateLogger for a logger per category, and all of them write to the one queue that Lines copies
 * out.
 */
using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;

namespace Quartet.ScoreBoard.Tests;

/// <summary>Every log line of an in-process board, with its category, exception trace included.</summary>
public sealed class LogCapture : ILoggerProvider
{
    /// <summary>
    /// Concurrent, because requests on different threads log at the same time.
    /// </summary>
    private readonly ConcurrentQueue<(string Category, string Line)> _lines = new();

    /// <summary>
    /// A snapshot in order of arrival, so a test can note the count and later skip that many lines.
    /// </summary>
    public IReadOnlyList<(string Category, string Line)> Lines => _lines.ToArray();

    public ILogger CreateLogger(string categoryName) => new Logger(categoryName, _lines);

    public void Dispose()
    {
    }

    private sealed class Logger(string category, ConcurrentQueue<(string, string)> lines) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state)
            where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => logLevel >= LogLevel.Information;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            if (IsEnabled(logLevel))
            {
                // Formatters commonly leave the exception out, so its text and trace are added
                // here; tests rely on this to see whether a trace was logged.
                lines.Enqueue((category, formatter(state, exception) + (exception is null ? "" : Environment.NewLine + exception)));
            }
        }
    }
}
