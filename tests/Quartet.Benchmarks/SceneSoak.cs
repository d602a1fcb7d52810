/*
 * Starts the app as a child process and drives it over its automation port, polling until each
 * scene is open and has stepped enough frames. After each round it returns to the menu and reads
 * the child's memory from /proc, which ties the run to Linux. The readings from the first and last
 * rounds decide the exit code, and scene opening times are printed beside them. The child and its
 * temporary data folder are removed however the run ends.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using Quartet.EndToEnd.Harness;

namespace Quartet.Benchmarks;

/// <summary>
/// Memory over a long session: the built app in a real window visits every scene, round after round,
/// and its resident memory is read after each round. What a scene makes must be let go once it is
/// left, so the last round should hold no more than the first.
/// </summary>
public static class SceneSoak
{
    // Every scene the app registers, the menu first.
    private static readonly string[] Scenes =
    [
        Quartet.Scenes.QuartetScenes.MainMenu, Pipes.PipeScene.Name, Pipes.PipeScene.InPlayName, Hex.HexScene.Name, Hex.HexScene.InPlayName,
        Hex.HexScene.TurningName, Hex.HexScene.FarSideName, Bubbles.BubbleScene.Name, Bubbles.BubbleScene.InPlayName,
        Bubbles.BubbleScene.FlyingName, Golf.GolfScene.Name, Golf.GolfScene.AtRestName, Golf.GolfScene.InFlightName,
        Quartet.Scenes.AchievementsScene.Name, Quartet.Scenes.AchievementsScene.ScrollingName, Quartet.Scenes.LeaderboardsScene.Name, Quartet.Scenes.ExtrasScene.Name, Quartet.Scenes.OnlineScene.Name,
    ];

    /// <summary>
    /// Returns 0 when memory grew by at most a tenth, 1 when it grew more, and 2 when the app or a
    /// display is missing and nothing was measured.
    /// </summary>
    public static int Run(string[] args)
    {
        int rounds = IntOption(args, "--rounds", 10);
        int frames = IntOption(args, "--frames", 60);
        // The option wins over the environment variable, and the last resort is a path relative to
        // the working directory.
        string app = Option(args, "--app") ?? Environment.GetEnvironmentVariable("QUARTET_APP_DLL") ?? Path.GetFullPath("out/Quartet/Quartet.dll");
        if (!File.Exists(app) || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.WriteLine($"scene soak needs the built app ({app}: {(File.Exists(app) ? "found" : "missing")}) and a DISPLAY");
            return 2;
        }

        string data = Path.Combine(Path.GetTempPath(), "quartet-soak-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(data);
        int port = FreePort();
        using var process = Process.Start(new ProcessStartInfo("dotnet", [app, "--data-dir", data, "--automation", port.ToString(CultureInfo.InvariantCulture)])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        })!;
        // The output is thrown away but must still be read: a redirected pipe that nobody drains
        // fills up and blocks the child.
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        try
        {
            using AutomationClient client = Connect(port, process) ?? throw new InvalidOperationException("the app's automation channel never answered");
            Console.WriteLine($"scene soak: {Scenes.Length} scenes, {frames} frames each, {rounds} rounds; load average {LoadAverage()}");
            var rss = new List<double>();
            var opens = new Dictionary<string, List<double>>(StringComparer.Ordinal);
            for (int round = 1; round <= rounds; round++)
            {
                foreach (string scene in Scenes)
                {
                    // A build without one of them (an older one, measured against) goes on without it.
                    if (client.Send(new { cmd = "load", scene })["ok"]?.GetValue<bool>() != true)
                    {
                        continue;
                    }

                    WaitUntil(() => client.Ok(new { cmd = "scene" })["scene"]!.GetValue<string>() == scene, scene + " never opened");
                    // The frame counter runs on across scenes, so the wait is relative: with a
                    // start of 500 and 60 frames asked, it ends at 560 or later.
                    long start = client.Ok(new { cmd = "stats" })["frames"]!.GetValue<long>();
                    WaitUntil(() => client.Ok(new { cmd = "stats" })["frames"]!.GetValue<long>() >= start + frames, scene + " stopped stepping");

                    // From the ask to the scene's first frame shown, as the app times it (builds that do not are left out).
                    var shown = client.Ok(new { cmd = "stats" });
                    // The figure is kept only if it names this scene, so a time left from another
                    // one is not booked here; a missing or negative time is dropped too.
                    if (shown["open_scene"]?.GetValue<string>() == scene && shown["open_ms"]?.GetValue<double>() is double ms and >= 0)
                    {
                        (opens.TryGetValue(scene, out List<double>? times) ? times : opens[scene] = new List<double>()).Add(ms);
                    }
                }

                // Going back to the menu puts each reading in the same state, with the last scene
                // of the list already left.
                client.Ok(new { cmd = "load", scene = Scenes[0] });
                WaitUntil(() => client.Ok(new { cmd = "scene" })["scene"]!.GetValue<string>() == Scenes[0], "the menu never opened");
                rss.Add(StatusMb(process.Id, "VmRSS:"));
                Console.WriteLine($"round {round}: rss {rss[^1]:0.0} MB, peak {StatusMb(process.Id, "VmHWM:"):0.0} MB");
            }

            if (opens.Count > 0)
            {
                // The first open of each scene (its pictures, code and GPU state new) and the median of the later ones.
                Console.WriteLine("open ms, first / later: " + string.Join(", ", opens.Select(o =>
                    $"{o.Key} {o.Value[0].ToString("0.0", CultureInfo.InvariantCulture)} / {(o.Value.Count > 1 ? Median(o.Value.Skip(1)).ToString("0.0", CultureInfo.InvariantCulture) : "-")}")));
            }

            // A first reading of 200 MB and a last of 215 MB give 0.075, which passes the 0.10
            // limit below. A single round compares the reading with itself and gives 0.
            double growth = (rss[^1] / rss[0]) - 1;
            Console.WriteLine($"{{\"rounds\":{rounds},\"rss_first_mb\":{rss[0].ToString("0.0", CultureInfo.InvariantCulture)},\"rss_last_mb\":{rss[^1].ToString("0.0", CultureInfo.InvariantCulture)},"
                + $"\"growth\":{growth.ToString("0.000", CultureInfo.InvariantCulture)},\"peak_rss_mb\":{StatusMb(process.Id, "VmHWM:").ToString("0.0", CultureInfo.InvariantCulture)}}}");
            // The app gets ten seconds to close by itself; if it is still running after that, the
            // finally block kills it.
            client.Send(new { cmd = "quit" });
            process.WaitForExit(10_000);
            return growth <= 0.10 ? 0 : 1;
        }
        finally
        {
            if (!process.HasExited)
            {
                process.Kill();
            }

            Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>
    /// Tries every 100 ms for up to 30 seconds while the app starts. A null means that the time ran
    /// out or that the process ended first, which saves waiting for a dead child.
    /// </summary>
    private static AutomationClient? Connect(int port, Process process)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(30) && !process.HasExited)
        {
            if (AutomationClient.TryConnect(port) is { } client)
            {
                return client;
            }

            Thread.Sleep(100);
        }

        return null;
    }

    /// <summary>
    /// The condition is tested before the clock, so one that already holds returns at once. After
    /// 60 seconds the failure text is thrown as a timeout, which ends the whole soak.
    /// </summary>
    private static void WaitUntil(Func<bool> condition, string failure)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(60))
            {
                throw new TimeoutException(failure);
            }

            Thread.Sleep(20);
        }
    }

    /// <summary>
    /// Takes the number after the field name and turns kB into MB, so a line "VmRSS: 204800 kB"
    /// gives 200. A field that is not there gives 0.
    /// </summary>
    private static double StatusMb(int pid, string field)
    {
        foreach (string line in File.ReadLines($"/proc/{pid}/status"))
        {
            if (line.StartsWith(field, StringComparison.Ordinal))
            {
                return long.Parse(line[field.Length..].Trim().Split(' ')[0], CultureInfo.InvariantCulture) / 1024.0;
            }
        }

        return 0;
    }

    /// <summary>
    /// Needs at least one value, which the caller ensures by checking for more than one opening
    /// before it skips the first. For an even count it averages the middle two: 3, 5, 9, 11 gives
    /// 7.
    /// </summary>
    private static double Median(IEnumerable<double> values)
    {
        double[] sorted = values.Order().ToArray();
        return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[(sorted.Length / 2) - 1] + sorted[sorted.Length / 2]) / 2;
    }

    /// <summary>
    /// The first field is the one-minute average.
    /// </summary>
    private static string LoadAverage() => File.Exists("/proc/loadavg") ? File.ReadAllText("/proc/loadavg").Split(' ')[0] : "?";

    /// <summary>
    /// Binding to port 0 lets the system pick an unused port; the listener is closed on return so
    /// that the app can bind it.
    /// </summary>
    private static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    /// <summary>
    /// A sign, a blank, a zero or other text that is not a plain positive number gives the
    /// fallback, without a message.
    /// </summary>
    private static int IntOption(string[] args, string name, int fallback) =>
        Option(args, name) is { } v && int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > 0 ? n : fallback;

    /// <summary>
    /// The value is the argument right after the first match, and null if the name comes last.
    /// </summary>
    private static string? Option(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }
}
