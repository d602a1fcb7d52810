using System.Numerics;
using Quartet.Platform;

namespace Quartet.Pipes;

/// <summary>
/// The pointer of the drag benchmark: holds the first tile of the level's solution and slides it
/// most of the way towards its cell and back, once a second, never letting go.
/// </summary>
public sealed class PipeDragBench
{
    private const int FramesPerSwing = 60;

    private readonly Engine _engine;
    private Vector2 _from;
    private Vector2 _to;
    private bool _found;

    public PipeDragBench(Engine engine) => _engine = engine;

    public (Vector2 At, bool Held) At(int frame)
    {
        if (!_found && !TryFind())
        {
            return (Vector2.Zero, false);
        }

        float t = 0.45f * (1f - MathF.Cos(frame * 2f * MathF.PI / FramesPerSwing));
        return (Vector2.Lerp(_from, _to, t), true);
    }

    private bool TryFind()
    {
        GameView? board = GameView.Instance;
        PipeAssist? assist = board?.GetComponent<PipeAssist>();
        if (board is null || assist is null || GameView._gameStatePipewise != GameStatePipewise.INGAME || _engine.CurrentScene.MainCamera is not { } camera)
        {
            return false;
        }

        int[] moves = assist.SolutionMoves();
        if (moves.Length < 4)
        {
            return false;
        }

        float half = board.scale * board.tileSize / 200f;
        Vector3 a = camera.WorldToScreen(new Vector3(board.gridPositions[moves[0], moves[1]] + new Vector2(half, half), 0));
        Vector3 b = camera.WorldToScreen(new Vector3(board.gridPositions[moves[2], moves[3]] + new Vector2(half, half), 0));
        _from = new Vector2(a.X, a.Y);
        _to = new Vector2(b.X, b.Y);
        _found = true;
        return true;
    }
}
