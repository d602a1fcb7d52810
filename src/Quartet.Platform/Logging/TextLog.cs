/*
 * Stamps each message with the UTC time and its level, then sends the line to standard error and,
 * if one could be opened, to a file. A path that cannot be opened leaves _file null, so logging
 * goes on with standard error alone.
 */
namespace Quartet.Platform.Logging;

/// <summary>Writes one line per message to standard error and, when given, to a log file.</summary>
public sealed class TextLog : ILog, IDisposable
{
    private readonly TextWriter? _file;
    private readonly object _gate = new();

    public TextLog(string? filePath)
    {
        if (filePath is null)
        {
            return;
        }

        try
        {
            _file = new StreamWriter(new FileStream(filePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"[warn] log file {filePath} cannot be written: {e.Message}");
        }
    }

    public void Info(string message) => Write("info", message);

    public void Warn(string message) => Write("warn", message);

    public void Error(string message) => Write("error", message);

    private void Write(string level, string message)
    {
        string line = $"{DateTime.UtcNow:O} [{level}] {message}";
        // One gate around both writes keeps lines from different threads in the same order in both
        // places.
        lock (_gate)
        {
            Console.Error.WriteLine(line);
            _file?.WriteLine(line);
        }
    }

    public void Dispose() => _file?.Dispose();
}
