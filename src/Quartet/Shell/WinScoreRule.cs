namespace Quartet.Shell;

/// <summary>How a won level sets the new score.</summary>
public enum WinScoreRule
{
    /// <summary>Stored score + 50 × whole seconds left + 500.</summary>
    TimeBonus,

    /// <summary>Stored score + 500.</summary>
    FlatBonus,

    /// <summary>The holder's score as it stands (its clears already counted).</summary>
    Unchanged,
}
