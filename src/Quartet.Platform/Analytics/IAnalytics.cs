namespace Quartet.Platform.Analytics;

/// <summary>Custom events with named values, kept in the order they were added.</summary>
public interface IAnalytics
{
    void CustomEvent(string name, IReadOnlyList<KeyValuePair<string, object>> values);

    /// <summary>Writes what is still held (events a full disk refused); false when some are still not written.</summary>
    bool Flush() => true;
}
