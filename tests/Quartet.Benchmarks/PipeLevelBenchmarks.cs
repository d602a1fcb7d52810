using System.Numerics;
using BenchmarkDotNet.Attributes;
using Quartet.Pipes;
using Quartet.Platform.Hosting;
using Quartet.Platform.Resources;
using Quartet.Platform.Scenes;
using Quartet.Scenes;

namespace Quartet.Benchmarks;

/// <summary>
/// The pipe game on the headless host: a frame of play, and a whole level from the list press through
/// the notifications, the solving drags, the win panel and back to the list. The level covers about
/// 20 game seconds, so the time per level gives the speed against real time.
/// </summary>
[MemoryDiagnoser]
public class PipeLevelBenchmarks
{
    private HeadlessHost _playing = null!;

    [GlobalSetup]
    public void Setup()
    {
        _playing = NewGame();
        _playing.Click("Level1");
        RunUntilPlay(_playing);
        _playing.Step(120);
    }

    [Benchmark]
    public void FrameInPlay() => _playing.Engine.Step();

    /// <summary>Returns the game seconds simulated, so the report shows the speed-up over real time.</summary>
    [Benchmark]
    public double WholeLevel()
    {
        HeadlessHost host = NewGame();
        double start = host.Engine.Clock.Time;
        host.Click("Level1");
        RunUntilPlay(host);
        GameView board = host.Scene.Find("Tiles")!.GetComponent<GameView>()!;
        int[] moves = host.Scene.Find("Tiles")!.GetComponent<PipeAssist>()!.SolutionMoves();
        for (int i = 0; i < moves.Length; i += 4)
        {
            Slide(host, board, moves[i], moves[i + 1], moves[i + 2], moves[i + 3]);
        }

        host.RunUntil(() => host.Scene.Find("WinPanel") is not null, 5f);
        host.RunFor(2.6f);
        host.Click("WinContinue");
        host.RunUntil(() => host.Scene.Find("LevelList") is not null, 3f);
        return host.Engine.Clock.Time - start;
    }

    private static HeadlessHost NewGame()
    {
        var host = new HeadlessHost(resources: new EmbeddedResources(typeof(GameView).Assembly));
        QuartetScenes.Register(host.Engine);
        host.Load(PipeScene.Name);
        return host;
    }

    private static void RunUntilPlay(HeadlessHost host) =>
        host.RunUntil(() => GameView._gameStatePipewise == GameStatePipewise.INGAME, 30f);

    private static void Slide(HeadlessHost host, GameView board, int fx, int fy, int tx, int ty)
    {
        float half = board.scale * board.tileSize / 200f;
        Vector2 a = board.gridPositions[fx, fy] + new Vector2(half, half);
        Vector2 b = board.gridPositions[tx, ty] + new Vector2(half, half);
        host.Drag(host.WorldToScreen(new Vector3(a, 0)), host.WorldToScreen(new Vector3(b, 0)), steps: 10);
    }
}
