namespace Quartet.Platform.Logging;

/// <summary>Keeps messages in memory; the headless host uses it so tests can read what was logged.</summary>
public sealed class MemoryLog : ILog
{
    private readonly List<string> _lines = new();

    public IReadOnlyList<string> Lines => _lines;

    public void Info(string message) => _lines.Add("info: " + message);

    public void Warn(string message) => _lines.Add("warn: " + message);

    public void Error(string message) => _lines.Add("error: " + message);
}
