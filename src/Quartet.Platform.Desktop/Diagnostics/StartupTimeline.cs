using System.Globalization;
using System.Text;

namespace Quartet.Platform.Desktop.Diagnostics;

/// <summary>
/// Milliseconds since the process started at each step of start-up, logged as one line with the
/// first frame, so a slower start shows where the time went.
/// </summary>
public static class StartupTimeline
{
    private const int Capacity = 16;
    private static readonly string[] Names = new string[Capacity];
    private static readonly double[] Times = new double[Capacity];
    private static int _count;

    public static void Mark(string name)
    {
        double ms = ProcessMemory.SinceStartMs();
        lock (Names)
        {
            if (_count < Capacity)
            {
                Names[_count] = name;
                Times[_count] = ms;
                _count++;
            }
        }
    }

    /// <summary>The marks in the order of their times, as "name 12, other 40".</summary>
    public static string Summary()
    {
        lock (Names)
        {
            int[] order = Enumerable.Range(0, _count).OrderBy(i => Times[i]).ToArray();
            var sb = new StringBuilder();
            foreach (int i in order)
            {
                sb.Append(sb.Length == 0 ? "" : ", ").Append(Names[i]).Append(' ').Append(Times[i].ToString("0", CultureInfo.InvariantCulture));
            }

            return sb.ToString();
        }
    }
}
