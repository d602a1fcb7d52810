namespace Quartet.Shell;

/// <summary>What this run of the app has seen: whether a game was opened, so quitting then is asked about.</summary>
public sealed class PlaySession
{
    public bool Played { get; set; }

    /// <summary>Whether the stored window choices have been given to the window this run.</summary>
    public bool DisplayApplied { get; set; }
}
