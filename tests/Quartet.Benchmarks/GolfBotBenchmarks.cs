using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Quartet.Golf;
using Quartet.Platform.Hosting;
using Quartet.Tools.Golf;

namespace Quartet.Benchmarks;

/// <summary>
/// 100 holes of one golf game played by the search bot on the headless host: it plans in its physics
/// lab and strikes in the game. Returns the game seconds played, so the time gives the speed against
/// real time.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 3)]
public class GolfBotBenchmarks
{
    private double _gameSeconds;

    [Benchmark]
    public double HundredHolesByTheBot()
    {
        HeadlessHost host = GolfBenchmarks.NewHost(GolfScene.Name, 11);
        host.Click("PlayButton");
        host.Step(2);
        var player = new GolfAutoPlayer(host);
        double start = host.Engine.Clock.Time;
        for (int hole = 0; hole < 100; hole++)
        {
            if (player.PlayHole(5) is null)
            {
                throw new InvalidOperationException($"hole {hole + 1} was not played");
            }
        }

        _gameSeconds = host.Engine.Clock.Time - start;
        return _gameSeconds;
    }

    /// <summary>Prints the game time of the last run, to set against the measured time.</summary>
    [GlobalCleanup]
    public void Report() => Console.WriteLine($"// 100 holes took {_gameSeconds:0.0} game seconds");

}
