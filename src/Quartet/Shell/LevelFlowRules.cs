namespace Quartet.Shell;

/// <summary>Where the three level-based games differ in the shared level flow.</summary>
public sealed record LevelFlowRules
{
    public required string StartMessage { get; init; }

    /// <summary>What "level" is set to when it is missing.</summary>
    public int DefaultLevel { get; init; } = 1;

    /// <summary>The countdown starts from the stored level time (else from the controller's own field).</summary>
    public bool CountdownFromStore { get; init; } = true;

    /// <summary>The countdown stops at 0.1 s instead of running below zero.</summary>
    public bool CountdownFloor { get; init; } = true;

    public PausedStep WhilePaused { get; init; } = PausedStep.Nothing;

    public bool HasTimeBar { get; init; } = true;

    public WinScoreRule WinScore { get; init; } = WinScoreRule.FlatBonus;

    /// <summary>Announces "score" and "level" through the score manager after a win.</summary>
    public bool AnnounceScore { get; init; }

    /// <summary>Seconds added to the stored level time after every win.</summary>
    public float LevelTimeGrowth { get; init; }

    public bool MoveToNextLevelOnWin { get; init; } = true;

    /// <summary>The start sets DEFAULT before NOTIFICATION.</summary>
    public bool DefaultBeforeNotification { get; init; }

    public bool PlaysMusic { get; init; } = true;

    /// <summary>The countdown (and its tick) only runs while the level is in play.</summary>
    public bool CountdownOnlyInPlay { get; init; }

    /// <summary>Running out of time in play loses the level.</summary>
    public bool TimeOutLoses { get; init; }
}
