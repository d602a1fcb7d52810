using BenchmarkDotNet.Attributes;
using Quartet.Hex;
using Quartet.Platform.Hosting;
using Quartet.Scenes;

namespace Quartet.Benchmarks;

/// <summary>
/// The hex game on the headless host: one group search with the refill plan of every line over the
/// full tube (216 tiles), a tap's whole clear through the components, and a frame of play at rest
/// and with the tube turning every frame.
/// </summary>
[MemoryDiagnoser]
public class HexBenchmarks
{
    private readonly HexGroupSearch _search = new();
    private readonly List<HexCell> _group = new(64);
    private readonly int[] _kinds = new int[HexLayout.TubeLines * HexLayout.Slots];
    private readonly bool[] _leaving = new bool[HexLayout.Slots];
    private readonly int[] _from = new int[HexLayout.Slots];
    private readonly int[] _entry = new int[HexLayout.Slots];
    private HeadlessHost _still = null!;
    private HeadlessHost _turning = null!;
    private HeadlessHost _clearing = null!;
    private Grid _grid = null!;
    private int _next;

    [GlobalSetup]
    public void Setup()
    {
        var random = new Random(5);
        for (int i = 0; i < _kinds.Length; i++)
        {
            _kinds[i] = random.Next(4);
        }

        _still = Game(HexScene.InPlayName);
        _turning = Game(HexScene.TurningName);
        _clearing = Game(HexScene.InPlayName);
        _grid = _clearing.Scene.Find("Grid")!.GetComponent<Grid>()!;
    }

    /// <summary>The pure rules: the group around one cell, then each line's close-up and refill order.</summary>
    [Benchmark]
    public int GroupSearchAndRefillPlan()
    {
        _next = (_next + 37) % _kinds.Length;
        int size = _search.Find(_kinds, HexLayout.TubeLines, true, new HexCell(_next / HexLayout.Slots, _next % HexLayout.Slots), _group);
        int left = 0;
        for (int line = 0; line < HexLayout.TubeLines; line++)
        {
            Array.Clear(_leaving);
            foreach (HexCell c in _group)
            {
                if (c.Line == line)
                {
                    _leaving[c.Slot] = true;
                }
            }

            left += LineCompaction.Plan(_leaving, _from, _entry);
        }

        return size + left;
    }

    /// <summary>A whole clear through the components: neighbour lists, search, score, every line's refill and slides.</summary>
    [Benchmark]
    public void TapClearThroughTheArena()
    {
        _next = (_next + 37) % 216;
        _grid.DoAutoClear(_grid.TileAt(_next / HexLayout.Slots, _next % HexLayout.Slots)!);

        // Let the slides run out, so clears do not pile up; the frames cost is FrameInPlay × 60.
        for (int i = 0; i < 60; i++)
        {
            _clearing.Engine.Step();
        }
    }

    [Benchmark]
    public void FrameInPlay() => _still.Engine.Step();

    [Benchmark]
    public void FrameTurning() => _turning.Engine.Step();

    private static HeadlessHost Game(string scene)
    {
        var host = new HeadlessHost(seed: 11);
        QuartetScenes.Register(host.Engine);
        host.Load(scene);
        host.Step(120);
        return host;
    }
}
