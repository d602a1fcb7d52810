using System.Text.Json;
using Quartet.Platform.Logging;

namespace Quartet.Platform.Analytics;

/// <summary>
/// Appends every event as one JSON line to a file (analytics.jsonl in the data folder). Events the
/// file refuses (a full disk) are held in memory, a bounded number of them, and written with the
/// next event or at closing once there is room again: never half a line.
/// </summary>
public sealed class JsonLinesAnalytics(string path, ILog log, int maxHeld = JsonLinesAnalytics.DefaultMaxHeld) : IAnalytics
{
    public const int DefaultMaxHeld = 1000;

    private readonly Queue<byte[]> _held = new();
    private bool _failing;
    private long _dropped;

    /// <summary>How many events wait in memory to be written.</summary>
    public int HeldCount => _held.Count;

    public void CustomEvent(string name, IReadOnlyList<KeyValuePair<string, object>> values)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("time", DateTime.UtcNow);
            json.WriteString("event", name);
            json.WriteStartObject("values");
            foreach (KeyValuePair<string, object> kv in values)
            {
                json.WritePropertyName(kv.Key);
                JsonSerializer.Serialize(json, kv.Value, kv.Value.GetType());
            }

            json.WriteEndObject();
            json.WriteEndObject();
        }

        buffer.WriteByte((byte)'\n');
        if (_held.Count >= maxHeld)
        {
            // The oldest give way: the newest events say most about the play that goes on.
            _held.Dequeue();
            if (_dropped++ == 0)
            {
                log.Warn($"analytics file {path}: more than {maxHeld} events wait to be written; the oldest are dropped");
            }
        }

        _held.Enqueue(buffer.ToArray());
        Flush();
    }

    public bool Flush()
    {
        if (_held.Count == 0)
        {
            return true;
        }

        long start = -1;
        try
        {
            using var file = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            start = file.Length;
            byte[] all = Concat();
            file.Write(all);
            file.Flush();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TakeBack(start);
            if (!_failing)
            {
                _failing = true;
                log.Warn($"analytics file {path} cannot be written; events are kept in memory and written when it can be: {e.Message}");
            }

            return false;
        }

        if (_failing)
        {
            log.Info($"analytics file {path}: writing works again; {_held.Count} waiting event(s) written");
            _failing = false;
        }

        _held.Clear();
        return true;
    }

    private byte[] Concat()
    {
        var all = new byte[_held.Sum(b => b.Length)];
        int at = 0;
        foreach (byte[] line in _held)
        {
            line.CopyTo(all, at);
            at += line.Length;
        }

        return all;
    }

    /// <summary>A write cut short by a full disk leaves part of a line: cut the file back to where it was.</summary>
    private void TakeBack(long length)
    {
        if (length < 0)
        {
            return;
        }

        try
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.Write, FileShare.ReadWrite);
            if (file.Length > length)
            {
                file.SetLength(length);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warn($"analytics file {path}: a part-written event could not be taken back: {e.Message}");
        }
    }
}
