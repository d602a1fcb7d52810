/*
 * Checks that frames of play allocate no managed memory, first with the board idle and then with a
 * tile held and moved. Each test runs the game for a while so that one-time work is done, reads
 * the thread's allocation counter, steps the host and reads it again. The counter covers only the
 * calling thread, which is also the one that steps the host.
 */
using System.Numerics;
using Quartet.Pipes;
using Quartet.Platform.Resources;

namespace Quartet.Tests.Pipes;

[Collection(Quartet.Tests.Pipes.PipeSceneCollection.Name)]
public class PipeFrameAllocationTests
{
    [Fact]
    public void A_frame_of_play_allocates_nothing()
    {
        var game = new PipeGameHarness(new MemoryResources().Add("Maps/map1", "1,0,2,\n0,4,6,\n4,6,0,"));
        game.OpenLevel(1);
        game.WaitForPlay();
        game.Host.Step(120);

        long before = GC.GetAllocatedBytesForCurrentThread();
        game.Host.Step(300);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Confirms that the measured frames were frames of play and not of some other state.
        Assert.Equal(GameStatePipewise.INGAME, PipeGameHarness.State);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Ten_seconds_of_a_tile_held_and_slid_to_and_fro_allocate_nothing()
    {
        var game = new PipeGameHarness();
        game.OpenLevel(1);
        game.WaitForPlay();
        // The moves come as a flat array of from-x, from-y, to-x, to-y, so one move needs four
        // entries. The array is made before the counter is read.
        int[] moves = game.Assist.SolutionMoves();
        Assert.True(moves.Length >= 4, "the level has no move to make");
        GameView board = game.Board;
        float half = board.scale * board.tileSize / 200f;
        Vector2 from = game.Host.WorldToScreen(new Vector3(board.gridPositions[moves[0], moves[1]] + new Vector2(half, half), 0));
        Vector2 to = game.Host.WorldToScreen(new Vector3(board.gridPositions[moves[2], moves[3]] + new Vector2(half, half), 0));
        game.Host.Input.PointerDown(from);
        game.Host.Step();
        // Two full swings warm up the drag and bring the pointer back close to its starting point.
        Swing(game, from, to, 120);
        TileProperties held = board.selected ?? throw new InvalidOperationException("no tile was taken");

        // 600 steps: the clock's text changes ten times among them.
        long before = GC.GetAllocatedBytesForCurrentThread();
        float slid = Swing(game, from, to, 600, held);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(GameStatePipewise.INGAME, PipeGameHarness.State);
        // A quarter of a tile's width is required, so a tile that never moved cannot pass as free
        // of allocations.
        Assert.True(slid > board.scale * board.tileSize / 400f, $"the tile slid only {slid}");
        Assert.Equal(0, allocated);
    }

    /// <summary>Slides the held pointer most of the way and back once a second; returns how far the held tile got from where it was.</summary>
    private static float Swing(PipeGameHarness game, Vector2 from, Vector2 to, int frames, TileProperties? held = null)
    {
        Vector3 start = held?.Transform.Position ?? Vector3.Zero;
        float farthest = 0;
        for (int i = 0; i < frames; i++)
        {
            // Runs from 0 up to 0.9 at frame 30 and back to 0 at frame 60, so the pointer turns
            // round before it reaches the target cell.
            float t = 0.45f * (1f - MathF.Cos(i * 2f * MathF.PI / 60));
            game.Host.Input.MoveTo(Vector2.Lerp(from, to, t));
            game.Host.Step();
            farthest = MathF.Max(farthest, held is null ? 0 : Vector3.Distance(start, held.Transform.Position));
        }

        return farthest;
    }
}
