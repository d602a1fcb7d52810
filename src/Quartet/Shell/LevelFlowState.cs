namespace Quartet.Shell;

/// <summary>The level-flow states every level controller shares; each controller keeps its own enumeration with these values.</summary>
public enum LevelFlowState
{
    WIN = 0,
    LOSE = 1,
    NOTIFICATION = 2,
    INGAME = 3,
    BUY = 4,
    DEFAULT = 5,
}
