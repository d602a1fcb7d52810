using BenchmarkDotNet.Attributes;
using Quartet.Bubbles;
using Quartet.Platform.Hosting;
using Quartet.Platform.Resources;
using Quartet.Scenes;

namespace Quartet.Benchmarks;

/// <summary>
/// The bubble game on the headless host: a frame of play with a full board and the aim guide on, a
/// frame with a shot kept in flight, and a whole level played by the bot from the scene start
/// through the notifications to the win. The level returns the game seconds it covered, so the
/// time per level gives the speed against real time.
/// </summary>
[MemoryDiagnoser]
public class BubbleLevelBenchmarks
{
    private HeadlessHost _still = null!;
    private HeadlessHost _flying = null!;

    [GlobalSetup]
    public void Setup()
    {
        _still = NewGame(BubbleScene.InPlayName, 0);
        _still.Step(120);
        _flying = NewGame(BubbleScene.FlyingName, 0);
        _flying.Step(120);
    }

    [Benchmark]
    public void FrameFullBoardGuideOn() => _still.Engine.Step();

    [Benchmark]
    public void FrameShotInFlight() => _flying.Engine.Step();

    /// <summary>Level 20 of the shipped list, start to win; returns the game seconds simulated.</summary>
    [Benchmark]
    public double WholeLevelByTheBot()
    {
        HeadlessHost host = NewGame(BubbleScene.Name, 20);
        double start = host.Engine.Clock.Time;
        new BubbleAutoPlay(host).PlayLevel(BubbleLevelGeneratorBudget);
        if (BubbleManager._gameState != BubbleManager.GameState.WIN)
        {
            throw new InvalidOperationException("the bot did not win level 20");
        }

        return host.Engine.Clock.Time - start;
    }

    private const int BubbleLevelGeneratorBudget = 90;

    private static HeadlessHost NewGame(string scene, int level)
    {
        var host = new HeadlessHost(resources: new EmbeddedResources(typeof(BubbleManager).Assembly), seed: 7);
        host.Store.SetString("level", level.ToString(System.Globalization.CultureInfo.InvariantCulture));
        host.Store.SetString("SFXONOFF", "off");
        QuartetScenes.Register(host.Engine);
        ColourPick.Shared.Forget();
        host.Load(scene);
        return host;
    }
}
