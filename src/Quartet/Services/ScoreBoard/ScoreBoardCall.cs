namespace Quartet.Services.ScoreBoard;

/// <summary>What one board request came to, for a screen that waits on it; the routine fills it in.</summary>
public sealed class ScoreBoardCall
{
    public bool IsDone { get; internal set; }

    public bool Succeeded { get; internal set; }

    /// <summary>Why it failed, in words for the player's status line ("" on success).</summary>
    public string Error { get; internal set; } = "";

    public int StatusCode { get; internal set; }

    /// <summary>Whole seconds the board asked to wait before trying again, when it said (a 429's Retry-After).</summary>
    public int? RetryAfterSeconds { get; internal set; }

    /// <summary>The record a fetch read, when it read one.</summary>
    public ScoreRecord Record { get; internal set; }

    public ScoreMergeResult? Merge { get; internal set; }

    /// <summary>The board's top entries, for a top-of-board request.</summary>
    public IReadOnlyList<ScoreRecord> Top { get; internal set; } = [];

    internal void Fail(int status, string error, TimeSpan? retryAfter = null)
    {
        StatusCode = status;
        RetryAfterSeconds = retryAfter is TimeSpan wait ? (int)Math.Ceiling(Math.Max(0, wait.TotalSeconds)) : null;
        Error = error;
        Succeeded = false;
        IsDone = true;
    }

    internal void Succeed(int status)
    {
        StatusCode = status;
        Succeeded = true;
        IsDone = true;
    }
}
