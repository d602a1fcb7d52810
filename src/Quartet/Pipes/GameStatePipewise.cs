namespace Quartet.Pipes;

/// <summary>The pipe game's level-flow state.</summary>
public enum GameStatePipewise
{
    WIN = 0,
    LOSE = 1,
    NOTIFICATION = 2,
    INGAME = 3,
    BUY = 4,
    DEFAULT = 5,
}
