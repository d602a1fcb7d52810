namespace Quartet.Shell;

/// <summary>The game-state property of the pipe board and of the golf manager.</summary>
public enum GameState
{
    Prepare = 0,
    Playing = 1,
    Paused = 2,
    PreGameOver = 3,
    GameOver = 4,
    Halt = 5,
}
