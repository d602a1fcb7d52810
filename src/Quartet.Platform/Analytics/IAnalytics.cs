namespace Quartet.Platform.Analytics;

/// <summary>Custom events with named values, kept in the order they were added.</summary>
public interface IAnalytics
{
    void CustomEvent(string name, IReadOnlyList<KeyValuePair<string, object>> values);
}
