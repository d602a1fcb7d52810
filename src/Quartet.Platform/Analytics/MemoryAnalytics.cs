namespace Quartet.Platform.Analytics;

/// <summary>Keeps events in memory (tests, and a data folder that cannot be written).</summary>
public sealed class MemoryAnalytics : IAnalytics
{
    private readonly List<(string Name, KeyValuePair<string, object>[] Values)> _events = new();

    public IReadOnlyList<(string Name, KeyValuePair<string, object>[] Values)> Events => _events;

    public void CustomEvent(string name, IReadOnlyList<KeyValuePair<string, object>> values) =>
        _events.Add((name, values.ToArray()));
}
