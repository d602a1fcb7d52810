using System.Globalization;
using System.Text;

namespace Quartet.Platform.Desktop.Diagnostics;

/// <summary>
/// Bench mode: after a warm-up, blocks of scene frames and clear-only frames in turn, in the same
/// window, until each has N; then one JSON line with both and their ratio. Taking them in turn keeps
/// a machine whose load drifts from favouring either side.
/// </summary>
public sealed class BenchRecorder
{
    private readonly double[] _sceneMs;
    private readonly double[] _emptyMs;
    // The window's own first events (devices found, the window shown) come in over its first tenths of
    // a second, however fast the frames: the warm-up lasts at least this long as well.
    private const double MinWarmupMs = 500;

    private int _warmup;
    private double _warmupMs;
    private long _sceneAlloc;
    private long _sceneDraws;
    private long _sceneWhole;
    private long _scenePixels;
    private long _sceneShown;
    private long _shownDraws;
    private int _lastShownDraws;
    private const int Block = 30;

    private int _frame;
    private int _scenes;
    private int _empties;

    public BenchRecorder(string scene, int frames)
    {
        Scene = scene;
        Frames = Math.Max(1, frames);
        _sceneMs = new double[Frames];
        _emptyMs = new double[Frames];
        _warmup = Math.Clamp(Frames / 5, 5, 60);
    }

    public string Scene { get; }

    public int Frames { get; }

    /// <summary>Whether the frame being run now draws the scene (else it only clears).</summary>
    public bool DrawsScene => _frame < _warmup || ((_frame - _warmup) / Block % 2 == 0 ? _scenes < Frames : _empties >= Frames);

    public bool Done => _scenes >= Frames && _empties >= Frames;

    /// <summary>Notes how the frame being measured was drawn: shown at all, whole, and how many pixels were painted again.</summary>
    public void Note(bool shown, bool whole, long redrawnPixels)
    {
        if (_frame >= _warmup && DrawsScene && _scenes < Frames)
        {
            _sceneShown += shown ? 1 : 0;
            _sceneWhole += shown && whole ? 1 : 0;
            _scenePixels += shown ? redrawnPixels : 0;
        }
    }

    /// <summary>Records the frame that just ended.</summary>
    public void Record(double frameMs, long allocatedBytes, int drawCalls)
    {
        if (drawCalls > 0)
        {
            _lastShownDraws = drawCalls;
        }

        if (_frame < _warmup)
        {
            _warmupMs += frameMs;
            if (_frame == _warmup - 1 && _warmupMs < MinWarmupMs)
            {
                _warmup++;
            }
        }
        else if (!Done)
        {
            if (DrawsScene)
            {
                if (_scenes < Frames)
                {
                    _sceneMs[_scenes++] = frameMs;
                    _sceneAlloc += allocatedBytes;
                    _sceneDraws += drawCalls;
                    _shownDraws += drawCalls > 0 ? 1 : 0;
                }
            }
            else if (_empties < Frames)
            {
                _emptyMs[_empties++] = frameMs;
            }
        }

        _frame++;
    }

    public string ResultLine(double peakRssMb)
    {
        double mean = Mean(_sceneMs), emptyMean = Mean(_emptyMs);
        var sb = new StringBuilder();
        sb.Append("{\"scene\":\"").Append(Scene.Replace("\\", "\\\\", StringComparison.Ordinal).Replace("\"", "\\\"", StringComparison.Ordinal)).Append('"');
        Field(sb, "frames", Frames);
        Field(sb, "mean_ms", Math.Round(mean, 4));
        Field(sb, "p99_ms", Math.Round(P99(_sceneMs), 4));
        Field(sb, "max_ms", Math.Round(Max(_sceneMs), 4));
        Field(sb, "empty_mean_ms", Math.Round(emptyMean, 4));
        Field(sb, "ratio", emptyMean > 0 ? Math.Round(mean / emptyMean, 3) : 0);
        // Per frame drawn: a frame in which nothing changed makes no calls at all.
        Field(sb, "draw_calls", Math.Round(_shownDraws > 0 ? _sceneDraws / (double)_shownDraws : _lastShownDraws, 2));
        Field(sb, "shown_share", Math.Round(_sceneShown / (double)Frames, 3));
        Field(sb, "whole_share", Math.Round(_sceneWhole / (double)Frames, 3));
        Field(sb, "redrawn_px_per_frame", Math.Round(_scenePixels / (double)Frames));
        Field(sb, "alloc_bytes_per_frame", Math.Round(_sceneAlloc / (double)Frames, 1));
        Field(sb, "peak_rss_mb", Math.Round(peakRssMb, 1));
        sb.Append('}');
        return sb.ToString();
    }

    private static void Field(StringBuilder sb, string name, double value) =>
        sb.Append(",\"").Append(name).Append("\":").Append(value.ToString("R", CultureInfo.InvariantCulture));

    private static double Mean(double[] xs)
    {
        double sum = 0;
        foreach (double x in xs)
        {
            sum += x;
        }

        return xs.Length == 0 ? 0 : sum / xs.Length;
    }

    private static double Max(double[] xs)
    {
        double max = 0;
        foreach (double x in xs)
        {
            max = Math.Max(max, x);
        }

        return max;
    }

    private static double P99(double[] xs)
    {
        double[] sorted = (double[])xs.Clone();
        Array.Sort(sorted);
        return sorted.Length == 0 ? 0 : sorted[Percentile.Index(sorted.Length, 0.99)];
    }
}
