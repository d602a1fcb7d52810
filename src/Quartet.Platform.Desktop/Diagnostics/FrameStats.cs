namespace Quartet.Platform.Desktop.Diagnostics;

/// <summary>Frame time, draw calls and allocations over the last frames, kept without allocating.</summary>
public sealed class FrameStats
{
    public const int Window = 120;

    private readonly double[] _ms = new double[Window];
    private readonly long[] _alloc = new long[Window];
    private readonly double[] _sorted = new double[Window];
    private int _next;

    public int Count { get; private set; }

    public long TotalFrames { get; private set; }

    public int LastDrawCalls { get; private set; }

    /// <summary>Frames actually drawn and shown; a still screen shows none.</summary>
    public long DrawnFrames { get; private set; }

    public void CountDrawn() => DrawnFrames++;

    /// <summary>Drawn frames that painted only the areas that changed, not the whole picture.</summary>
    public long PartialFrames { get; private set; }

    /// <summary>Drawn frames that moved part of the kept picture (a scrolled list) instead of painting it.</summary>
    public long MovedFrames { get; private set; }

    public void NotePainted(bool whole, bool moved = false)
    {
        PartialFrames += whole ? 0 : 1;
        MovedFrames += moved ? 1 : 0;
    }

    public void Add(double frameMs, long allocatedBytes, int drawCalls)
    {
        _ms[_next] = frameMs;
        _alloc[_next] = allocatedBytes;
        _next = (_next + 1) % Window;
        Count = Math.Min(Count + 1, Window);
        LastDrawCalls = drawCalls;
        TotalFrames++;
    }

    public double MeanMs
    {
        get
        {
            double sum = 0;
            for (int i = 0; i < Count; i++)
            {
                sum += _ms[i];
            }

            return Count == 0 ? 0 : sum / Count;
        }
    }

    public double Fps => MeanMs <= 0 ? 0 : 1000.0 / MeanMs;

    public double P99Ms
    {
        get
        {
            if (Count == 0)
            {
                return 0;
            }

            Array.Copy(_ms, _sorted, Count);
            Array.Sort(_sorted, 0, Count);
            return _sorted[Percentile.Index(Count, 0.99)];
        }
    }

    /// <summary>The longest of the last frames: one stall shows here when the 99th percentile hides it.</summary>
    public double MaxMs
    {
        get
        {
            double max = 0;
            for (int i = 0; i < Count; i++)
            {
                max = Math.Max(max, _ms[i]);
            }

            return max;
        }
    }

    public double MeanAllocatedBytes
    {
        get
        {
            long sum = 0;
            for (int i = 0; i < Count; i++)
            {
                sum += _alloc[i];
            }

            return Count == 0 ? 0 : sum / (double)Count;
        }
    }
}
