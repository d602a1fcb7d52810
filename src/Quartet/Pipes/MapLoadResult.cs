namespace Quartet.Pipes;

/// <summary>Whether a map loaded and, when it did not, why (for the log; the player sees a plain notice).</summary>
public readonly record struct MapLoadResult(bool Loaded, string Reason)
{
    public static MapLoadResult Ok { get; } = new(true, "");

    public static MapLoadResult Failed(string reason) => new(false, reason);
}
