using System.Globalization;
using System.Text;

namespace Quartet.Platform.Desktop.Diagnostics;

/// <summary>
/// Bench mode: the scene for N frames, then a clear-only frame for N frames, each after a short
/// warm-up, in the same window; then one JSON line with both and their ratio.
/// </summary>
public sealed class BenchRecorder
{
    private readonly double[] _sceneMs;
    private readonly double[] _emptyMs;
    private readonly int _warmup;
    private long _sceneAlloc;
    private long _sceneDraws;
    private long _sceneWhole;
    private long _scenePixels;
    private long _sceneShown;
    private int _frame;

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
    public bool DrawsScene => _frame < _warmup + Frames;

    public bool Done => _frame >= 2 * (_warmup + Frames);

    /// <summary>Notes how the frame being measured was drawn: shown at all, whole, and how many pixels were painted again.</summary>
    public void Note(bool shown, bool whole, long redrawnPixels)
    {
        if (_frame >= _warmup && _frame < _warmup + Frames)
        {
            _sceneShown += shown ? 1 : 0;
            _sceneWhole += shown && whole ? 1 : 0;
            _scenePixels += shown ? redrawnPixels : 0;
        }
    }

    /// <summary>Records the frame that just ended.</summary>
    public void Record(double frameMs, long allocatedBytes, int drawCalls)
    {
        int span = _warmup + Frames;
        int inPhase = _frame % span;
        if (inPhase >= _warmup && !Done)
        {
            int i = inPhase - _warmup;
            if (_frame < span)
            {
                _sceneMs[i] = frameMs;
                _sceneAlloc += allocatedBytes;
                _sceneDraws += drawCalls;
            }
            else
            {
                _emptyMs[i] = frameMs;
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
        Field(sb, "empty_mean_ms", Math.Round(emptyMean, 4));
        Field(sb, "ratio", emptyMean > 0 ? Math.Round(mean / emptyMean, 3) : 0);
        Field(sb, "draw_calls", Math.Round(_sceneDraws / (double)Frames, 2));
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

    private static double P99(double[] xs)
    {
        double[] sorted = (double[])xs.Clone();
        Array.Sort(sorted);
        return sorted.Length == 0 ? 0 : sorted[Percentile.Index(sorted.Length, 0.99)];
    }
}
