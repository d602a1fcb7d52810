using System.Numerics;
using BenchmarkDotNet.Attributes;
using Quartet.Pipes;
using Quartet.Platform.Resources;

namespace Quartet.Benchmarks;

/// <summary>
/// The slide solver on the shipped maps: all of them from their starting grids, and a hint on
/// the map that makes it keep the most states (the slowest hint a player can ask for at a level's start).
/// </summary>
[MemoryDiagnoser]
public class PipeSolverBenchmarks
{
    private readonly List<Vector2> _behaviours = PipeTiles.CreateBoardBehaviours();
    private readonly List<int[,]> _maps = [];
    private int[,] _hardest = new int[0, 0];

    [GlobalSetup]
    public void Setup()
    {
        var shipped = new EmbeddedResources(typeof(MapDecoder).Assembly);
        int most = -1;
        foreach (string name in shipped.ListTexts("Maps"))
        {
            if (!PipeMap.TryParse(shipped.LoadText("Maps/" + name), out int[,]? map, out string reason))
            {
                throw new InvalidOperationException($"{name}: {reason}");
            }

            _maps.Add(map!);
            int states = PipeSolver.Search(map!, map!.GetLength(0), map.GetLength(1), _behaviours).StatesSeen;
            if (states > most)
            {
                most = states;
                _hardest = map;
            }
        }
    }

    [Benchmark]
    public int AllShippedMaps()
    {
        int moves = 0;
        foreach (int[,] map in _maps)
        {
            moves += PipeSolver.Solve(map, map.GetLength(0), map.GetLength(1), _behaviours)?.Count ?? 0;
        }

        return moves;
    }

    [Benchmark]
    public PipeMove? HintOnHardestMap() => PipeSolver.NextMove(_hardest, _hardest.GetLength(0), _hardest.GetLength(1), _behaviours);
}
