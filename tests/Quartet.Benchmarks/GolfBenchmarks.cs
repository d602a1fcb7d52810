/*
 * Times golf with the ball in the air, once through the whole engine and once through the physics
 * world alone. Both benchmarks advance the one game that Setup loads, and NewHost also builds the
 * game for the bot benchmark.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Quartet.Golf;
using Quartet.Platform.Hosting;
using Quartet.Platform.Physics;
using Quartet.Platform.Resources;
using Quartet.Scenes;

namespace Quartet.Benchmarks;

/// <summary>Golf on the headless host: a frame with the ball in flight, and one physics step of it.</summary>
[MemoryDiagnoser]
public class GolfBenchmarks
{
    private HeadlessHost _flying = null!;
    private PhysicsWorld2D _physics = null!;

    [GlobalSetup]
    public void Setup()
    {
        _flying = NewHost(GolfScene.InFlightName, 3);
        _flying.Step(120);
        _physics = PhysicsWorld2D.Of(_flying.Scene)!;
    }

    [Benchmark]
    public void FrameInFlight() => _flying.Engine.Step();

    [Benchmark]
    public void OnePhysicsStep() => _physics.Step();

    internal static HeadlessHost NewHost(string scene, int seed)
    {
        // The flag is static and would carry over from an earlier game in this process, so it is
        // cleared before the scene loads.
        GameManager.isRestart = false;
        var host = new HeadlessHost(resources: new EmbeddedResources(typeof(GameManager).Assembly), seed: seed);
        host.Engine.ScreenSize = new Vector2(540, 960);
        QuartetScenes.Register(host.Engine);
        host.Load(scene);
        return host;
    }
}
