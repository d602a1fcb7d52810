/*
 * Measures one engine step while many components are live. Setup registers and loads a scene of
 * spinners, then steps it 200 frames so that starting up stays out of the figures. Each measured
 * frame moves that same host on.
 */
using System.Collections;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Quartet.Platform.Hosting;
using Quartet.Platform.Scenes;
using Quartet.Platform.Timing;

namespace Quartet.Benchmarks;

/// <summary>One headless frame of a scene of 1,000 objects, each with a frame step and a routine.</summary>
[MemoryDiagnoser]
public class EngineFrameBenchmarks
{
    private const int Objects = 1000;
    private HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        _host.Engine.Scenes.Register("Busy", scene =>
        {
            for (int i = 0; i < Objects; i++)
            {
                // Even indexes yield a timed pause and odd ones yield null, so the 1,000 objects
                // split into 500 of each kind.
                scene.Create($"spinner{i}").AddComponent(new Spinner { Waits = i % 2 == 0 });
            }
        });
        _host.Load("Busy");
        _host.Step(200);
    }

    [Benchmark]
    public void Frame() => _host.Engine.Step();

    private sealed class Spinner : Component
    {
        /// <summary>
        /// One instance serves every pass of the loop in Beat, so yielding it allocates nothing
        /// that the memory figures would show.
        /// </summary>
        private readonly WaitForSeconds _pause = new(0.1f);

        public bool Waits { get; init; }

        protected override void Start() => StartRoutine(Beat());

        protected override void Update()
        {
            Vector3 p = Transform.LocalPosition;
            Transform.LocalPosition = new Vector3(p.X + (0.01f * Clock.DeltaTime), MathF.Sin(p.X), p.Z);
        }

        private IEnumerator Beat()
        {
            while (true)
            {
                yield return Waits ? _pause : null;
            }
        }
    }
}
