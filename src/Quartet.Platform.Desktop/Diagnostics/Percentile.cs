namespace Quartet.Platform.Desktop.Diagnostics;

/// <summary>Nearest-rank percentiles of sorted samples.</summary>
public static class Percentile
{
    /// <summary>The index into <paramref name="count"/> sorted samples of the nearest-rank <paramref name="p"/> (0..1].</summary>
    public static int Index(int count, double p) => Math.Clamp((int)Math.Ceiling(p * count) - 1, 0, Math.Max(0, count - 1));
}
