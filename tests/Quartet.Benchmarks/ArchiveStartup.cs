/*
 * Times how long the program from a packed release takes to reach its own start-up report, and
 * sets the app's figures against an empty window's. Run picks an archive, unpacks it into a
 * private temporary folder and starts the program once per sample through Probe, which reads the
 * milliseconds the child prints about itself. Each round takes one empty, one warm and one cold
 * sample, so a drift in machine load touches all three lists alike. The medians go to standard
 * output as a table and then as one JSON line. Everything the children are told to use lies under
 * that folder, which is deleted at the end.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json.Nodes;

namespace Quartet.Benchmarks;

/// <summary>
/// Start-up of the Linux download against the bare MonoGame window, in one run and from the same
/// unpacked archive (so both start on the runtime the archive carries): runs alternate, medians are
/// compared. A first start (empty data folder: the pictures are painted) and a later one (read back)
/// are measured apart.
/// </summary>
public static class ArchiveStartup
{
    /// <summary>
    /// Returns 0 after a full measurement and 2 for bad arguments, no archive or no display; a
    /// start that reports nothing throws out of here instead.
    /// </summary>
    public static int Run(string[] args)
    {
        int runs = 9;
        string? archive = null;
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            switch (args[i])
            {
                // NumberStyles.None admits digits only, so "+5", "0" and "101" all fail the guard
                // and fall through to the usage text.
                case "--runs" when int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n is >= 1 and <= 100:
                    runs = n;
                    break;
                case "--archive":
                    archive = args[i + 1];
                    break;
                default:
                    Console.Error.WriteLine("usage: startup-archive [--archive Quartet-VERSION-linux-x64.tar.gz] [--runs N]");
                    return 2;
            }
        }

        archive ??= Newest();
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (archive is null || !File.Exists(archive) || string.IsNullOrEmpty(display))
        {
            Console.Error.WriteLine(archive is null || !File.Exists(archive)
                ? "no linux-x64 archive: build it with packaging/release.sh linux-x64, or pass --archive"
                : "DISPLAY is not set: start an X server (Xvfb) first");
            return 2;
        }

        string folder = Path.Combine(Path.GetTempPath(), "quartet-startup-" + Guid.NewGuid().ToString("N")[..8]);
        try
        {
            Directory.CreateDirectory(folder);
            using (Process tar = Process.Start("tar", ["-xzf", archive, "-C", folder]))
            {
                tar.WaitForExit();
            }

            // The archive must hold a top folder named like itself: Quartet-X-linux-x64.tar.gz
            // gives Quartet-X-linux-x64/Quartet.
            string program = Path.Combine(folder, Path.GetFileName(archive)[..^".tar.gz".Length], "Quartet");
            string warmData = Path.Combine(folder, "warm");
            Probe(program, "app", warmData, folder, display); // fills the warm folder's caches
            var empty = new List<double>();
            var cold = new List<double>();
            var warm = new List<double>();
            for (int r = 0; r < runs; r++)
            {
                empty.Add(Probe(program, "empty", Path.Combine(folder, "empty"), folder, display));
                warm.Add(Probe(program, "app", warmData, folder, display));
                // A new folder name each round (cold0, cold1, ...) keeps a cold start from finding
                // what an earlier one stored.
                cold.Add(Probe(program, "app", Path.Combine(folder, "cold" + r.ToString(CultureInfo.InvariantCulture)), folder, display));
            }

            double e = Median(empty), w = Median(warm), c = Median(cold);
            Console.WriteLine($"archive {Path.GetFileName(archive)} ({new FileInfo(archive).Length / 1048576.0:0.0} MB), {runs} runs each, medians; machine shared, figures noisy");
            Console.WriteLine($"  empty MonoGame window   {e,7:0} ms");
            Console.WriteLine($"  app, later start        {w,7:0} ms   {w / e:0.00}× the empty window");
            Console.WriteLine($"  app, first start        {c,7:0} ms   {c / e:0.00}× the empty window");
            Console.WriteLine(new JsonObject
            {
                ["empty_ms"] = Math.Round(e, 1),
                ["app_warm_ms"] = Math.Round(w, 1),
                ["app_cold_ms"] = Math.Round(c, 1),
                ["warm_ratio"] = Math.Round(w / e, 3),
                ["cold_ratio"] = Math.Round(c / e, 3),
            }.ToJsonString());
            return 0;
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>One start to the first drawn frame, in a bare environment as a player's session gives it.</summary>
    private static double Probe(string program, string kind, string data, string home, string display)
    {
        var info = new ProcessStartInfo(program, ["--data-dir", data, "--startup-probe", kind])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // Clearing comes first, so the child sees just the five variables set below and nothing of
        // the caller's shell changes the timing.
        info.Environment.Clear();
        info.Environment["DISPLAY"] = display;
        info.Environment["HOME"] = home;
        info.Environment["PATH"] = "/nonexistent";
        info.Environment["ALSOFT_DRIVERS"] = "null";
        using Process p = Process.Start(info)!;
        // Standard error is drained in the background; if its pipe filled up, the child would
        // block and the read of standard output below would never end.
        _ = p.StandardError.ReadToEndAsync();
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        // Other output may surround the report, so the last line with this prefix counts.
        string? line = output.Split('\n').LastOrDefault(l => l.StartsWith("{\"startup_ms\"", StringComparison.Ordinal));
        return line is null
            ? throw new InvalidOperationException($"{kind} start printed no start-up line (exit {p.ExitCode}): {output}")
            : JsonNode.Parse(line)!["startup_ms"]!.GetValue<double>();
    }

    /// <summary>
    /// Sorts the caller's list in place and needs at least one value, which the lower bound on runs
    /// ensures. Nine values give index 4; four give the mean of indexes 1 and 2.
    /// </summary>
    private static double Median(List<double> values)
    {
        values.Sort();
        int n = values.Count;
        return n % 2 == 1 ? values[n / 2] : (values[(n / 2) - 1] + values[n / 2]) / 2;
    }

    /// <summary>
    /// Climbs from the benchmark's own binaries to the nearest ancestor holding both the solution
    /// file and out/release, then takes the archive written last. Null means no such folder, or no
    /// archive in it.
    /// </summary>
    private static string? Newest()
    {
        for (DirectoryInfo? d = new(AppContext.BaseDirectory); d is not null; d = d.Parent)
        {
            string release = Path.Combine(d.FullName, "out", "release");
            if (File.Exists(Path.Combine(d.FullName, "Quartet.sln")) && Directory.Exists(release))
            {
                return Directory.GetFiles(release, "Quartet-*-linux-x64.tar.gz").OrderByDescending(File.GetLastWriteTimeUtc).FirstOrDefault();
            }
        }

        return null;
    }
}
