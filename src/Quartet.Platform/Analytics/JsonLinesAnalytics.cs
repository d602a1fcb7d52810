using System.Text.Json;
using Quartet.Platform.Logging;

namespace Quartet.Platform.Analytics;

/// <summary>Appends every event as one JSON line to a file (analytics.jsonl in the data folder).</summary>
public sealed class JsonLinesAnalytics(string path, ILog log) : IAnalytics
{
    private bool _failed;

    public void CustomEvent(string name, IReadOnlyList<KeyValuePair<string, object>> values)
    {
        if (_failed)
        {
            return;
        }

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
        try
        {
            using var file = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            buffer.Position = 0;
            buffer.CopyTo(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _failed = true;
            log.Warn($"analytics file {path} cannot be written, events are dropped: {e.Message}");
        }
    }
}
