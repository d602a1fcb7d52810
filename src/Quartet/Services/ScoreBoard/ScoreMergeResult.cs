namespace Quartet.Services.ScoreBoard;

public enum ScoreMergeResult
{
    /// <summary>The record was ahead and replaced the stored score and level.</summary>
    Stored,

    /// <summary>The record is not ahead of the stored progress; nothing changed.</summary>
    NotAhead,

    /// <summary>The board has no record; the stored values got their first values.</summary>
    NoRecord,

    /// <summary>The stored score or level is not a number; nothing changed.</summary>
    BadStoredProgress,
}
