using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text.Json.Nodes;

namespace Quartet.EndToEnd.Harness;

/// <summary>
/// The real app in a real window on the test display, with a fresh data folder and the automation
/// channel on a free port; driven with real mouse and keys through xdotool.
/// </summary>
public sealed class AppProcess : IDisposable
{
    private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(60);

    private readonly Process _process;
    private readonly List<string> _output = new();
    private readonly string _temp;
    private AutomationClient? _client;

    private AppProcess(Process process, string temp, string dataDir, int? port, string display)
    {
        _process = process;
        _temp = temp;
        DataDir = dataDir;
        Port = port;
        Display = display;
        process.OutputDataReceived += (_, e) => Keep(e.Data);
        process.ErrorDataReceived += (_, e) => Keep(e.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public string DataDir { get; }

    public int? Port { get; }

    public string Display { get; }

    public string TempFolder => _temp;

    public int Id => _process.Id;

    public bool HasExited => _process.HasExited;

    public int ExitCode => _process.ExitCode;

    /// <summary>Everything the app printed so far, both streams.</summary>
    public IReadOnlyList<string> Output
    {
        get
        {
            lock (_output)
            {
                return _output.ToArray();
            }
        }
    }

    public AutomationClient Client => _client ?? throw new InvalidOperationException("the app was started without automation");

    /// <summary>Starts the app with automation on, waits until its channel answers and its window is up.</summary>
    /// <param name="program">An app program to run instead of the built app (an unpacked download), in a bare environment.</param>
    public static AppProcess Launch(IEnumerable<string>? args = null, IDictionary<string, string>? environment = null, string? program = null)
    {
        AppProcess app = Start(args, environment, automation: true, program);
        try
        {
            app.WaitForChannel();
            return app;
        }
        catch
        {
            app.Dispose();
            throw;
        }
    }

    /// <summary>Starts the app without waiting for anything (bench runs, bad arguments).</summary>
    public static AppProcess Start(IEnumerable<string>? args = null, IDictionary<string, string>? environment = null, bool automation = false, string? program = null)
    {
        string display = VirtualScreen.Display;
        string temp = Path.Combine(Path.GetTempPath(), "quartet-e2e-" + Guid.NewGuid().ToString("N")[..12]);
        string data = Path.Combine(temp, "data");
        Directory.CreateDirectory(data);
        int? port = automation ? FreePort() : null;
        var info = new ProcessStartInfo(program ?? AppLocator.DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = false,
            UseShellExecute = false,
        };
        if (program is null)
        {
            info.ArgumentList.Add(AppLocator.Dll());
        }
        else
        {
            // What a player's session gives a program it starts, and no more: no dotnet on the PATH,
            // no variables of the SDK or of this test run.
            info.Environment.Clear();
            string bin = Path.Combine(temp, "bin");
            Directory.CreateDirectory(bin);
            info.Environment["PATH"] = bin;
            info.Environment["HOME"] = temp;
        }

        info.ArgumentList.Add("--data-dir");
        info.ArgumentList.Add(data);
        if (port is int p)
        {
            info.ArgumentList.Add("--automation");
            info.ArgumentList.Add(p.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }

        foreach (string a in args ?? [])
        {
            info.ArgumentList.Add(a);
        }

        info.Environment["DISPLAY"] = display;

        // A sound device on the test machine is not assumed: silent output unless a test asks otherwise.
        info.Environment["ALSOFT_DRIVERS"] = "null";
        foreach (KeyValuePair<string, string> kv in environment ?? new Dictionary<string, string>())
        {
            if (kv.Value.Length == 0)
            {
                info.Environment.Remove(kv.Key);
            }
            else
            {
                info.Environment[kv.Key] = kv.Value;
            }
        }

        Process process = Process.Start(info) ?? throw new InvalidOperationException("the app did not start");
        return new AppProcess(process, temp, data, port, display);
    }

    /// <summary>Waits for the app to end by itself; false when it did not in time.</summary>
    public bool WaitForExit(TimeSpan timeout)
    {
        if (!_process.WaitForExit(timeout))
        {
            return false;
        }

        _process.WaitForExit();
        return true;
    }

    /// <summary>The client area on the X screen.</summary>
    public ClientRect Window()
    {
        JsonObject w = Client.Ok(new { cmd = "window" });
        return new ClientRect(w["x"]!.GetValue<int>(), w["y"]!.GetValue<int>(), w["width"]!.GetValue<int>(), w["height"]!.GetValue<int>());
    }

    /// <summary>Where an object (by name, UI id or button caption) is drawn, or null when it is not drawn.</summary>
    public ClientRect? Find(string name) => ClientRect.From(Client.Ok(new { cmd = "find", name })["rect"]);

    public string Scene() => Client.Ok(new { cmd = "scene" })["scene"]!.GetValue<string>();

    public bool WaitForScene(string scene, TimeSpan? timeout = null) =>
        Automation.WaitFor(() => Scene() == scene, (timeout ?? TimeSpan.FromSeconds(15)).TotalSeconds);

    /// <summary>Frames the app has run (each answer of the channel comes at a frame of its own).</summary>
    public long Frames() => Client.Ok(new { cmd = "stats" })["frames"]!.GetValue<long>();

    /// <summary>Frames the app has drawn; a still screen is not drawn.</summary>
    public long DrawnFrames() => Client.Ok(new { cmd = "stats" })["drawn_frames"]!.GetValue<long>();

    /// <summary>Waits until the app has run <paramref name="count"/> more frames: input given before now has been seen.</summary>
    public void WaitFrames(int count = 2)
    {
        try
        {
            long until = Frames() + count;
            var clock = Stopwatch.StartNew();
            while (Frames() < until)
            {
                if (clock.Elapsed > TimeSpan.FromSeconds(30))
                {
                    throw new TimeoutException($"the app ran no frames for 30 s:{Environment.NewLine}{this}");
                }
            }
        }
        catch (IOException) when (WaitForExit(TimeSpan.FromSeconds(15)))
        {
            // The input closed the app (a quit button): there are no more frames to wait for.
        }
    }

    /// <summary>
    /// Waits until the screen is still: <paramref name="frames"/> frames run with nothing drawn, so
    /// what it shows has settled (animations, fades and slides ended). False when it never did.
    /// </summary>
    public bool WaitStill(int frames = 6, double seconds = 10)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            JsonObject stats = Client.Ok(new { cmd = "stats" });
            long drawn = stats["drawn_frames"]!.GetValue<long>();
            long start = stats["frames"]!.GetValue<long>();
            long now = start;
            while (now - start < frames)
            {
                stats = Client.Ok(new { cmd = "stats" });
                if (stats["drawn_frames"]!.GetValue<long>() != drawn)
                {
                    break;
                }

                now = stats["frames"]!.GetValue<long>();
            }

            if (now - start >= frames)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Waits until the app has drawn a frame after now (what changed is on screen).</summary>
    public void WaitDrawn(int count = 1)
    {
        long until = DrawnFrames() + count;
        Automation.WaitFor(() => DrawnFrames() >= until, 10);
    }

    /// <summary>Clicks the middle of an object as a player would: a real press, a pause, a release.</summary>
    public void ClickObject(string name)
    {
        ClientRect rect = Find(name) ?? throw new InvalidOperationException($"'{name}' is not on screen");
        ClickAt(rect.CenterX, rect.CenterY);
    }

    public void ClickAt(int clientX, int clientY)
    {
        MoveTo(clientX, clientY);
        Xdotool("mousedown", "1");

        // The window reads the mouse once per frame: the press lasts frames, or it can fall between two.
        WaitFrames(2);
        Xdotool("mouseup", "1");
        WaitFrames(2);
    }

    public void MoveTo(int clientX, int clientY)
    {
        ClientRect w = Window();
        Xdotool("mousemove", (w.X + clientX).ToString(System.Globalization.CultureInfo.InvariantCulture), (w.Y + clientY).ToString(System.Globalization.CultureInfo.InvariantCulture));
        WaitFrames(1);
    }

    /// <summary>Presses a key (an X key name such as Escape or Return) with the pointer over the window, so it has the focus.</summary>
    public void PressKey(string key)
    {
        ClientRect w = Window();
        MoveTo(w.Width / 2, w.Height / 2);
        Xdotool("keydown", key);
        WaitFrames(2);
        Xdotool("keyup", key);
        WaitFrames(2);
    }

    /// <summary>A screenshot of the window's back buffer through the channel.</summary>
    public Picture Screenshot(string name = "shot")
    {
        string path = Path.Combine(_temp, $"{name}-{Guid.NewGuid().ToString("N")[..6]}.png");
        Client.Ok(new { cmd = "screenshot", path });

        // QUARTET_SHOTS names a folder that keeps the shots, to look at them after a run.
        string? keep = Environment.GetEnvironmentVariable("QUARTET_SHOTS");
        if (!string.IsNullOrEmpty(keep))
        {
            Directory.CreateDirectory(keep);
            File.Copy(path, Path.Combine(keep, name + ".png"), overwrite: true);
        }

        return Picture.Load(path);
    }

    /// <summary>What the X server shows in the window's client area (not what the app says it drew).</summary>
    public Picture CaptureScreen(string name = "screen")
    {
        ClientRect w = Window();
        string path = Path.Combine(_temp, $"{name}-{Guid.NewGuid().ToString("N")[..6]}.png");
        var r = Tools.Run("import", ["-display", Display, "-window", "root", "-crop", $"{w.Width}x{w.Height}+{w.X}+{w.Y}", "+repage", path], TimeSpan.FromSeconds(20));
        if (r.ExitCode != 0)
        {
            throw new InvalidOperationException($"import failed: {r.Output}");
        }

        return Picture.Load(path);
    }

    /// <summary>Ends the process at once (SIGKILL): nothing of it runs after this, as in a power cut of the app alone.</summary>
    public void KillNow()
    {
        if (_process.HasExited)
        {
            return;
        }

        _process.Kill();
        _process.WaitForExit(10_000);
    }

    /// <summary>Asks the app to close and waits for it.</summary>
    public void Quit()
    {
        if (_process.HasExited)
        {
            return;
        }

        try
        {
            Client.Send(new { cmd = "quit" });
        }
        catch (IOException)
        {
        }

        WaitForExit(TimeSpan.FromSeconds(15));
    }

    public void Dispose()
    {
        try
        {
            if (!_process.HasExited && _client is not null)
            {
                Quit();
            }
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or SocketException)
        {
        }

        if (!_process.HasExited)
        {
            _process.Kill(entireProcessTree: true);
            _process.WaitForExit(5000);
        }

        _client?.Dispose();
        _process.Dispose();
        try
        {
            Directory.Delete(_temp, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    public override string ToString() => string.Join(Environment.NewLine, Output);

    private static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    private void WaitForChannel()
    {
        var wait = Stopwatch.StartNew();
        while (wait.Elapsed < StartTimeout)
        {
            if (_process.HasExited)
            {
                throw new InvalidOperationException($"the app exited with {_process.ExitCode} before its channel opened:{Environment.NewLine}{this}");
            }

            _client = AutomationClient.TryConnect(Port!.Value);
            if (_client is not null)
            {
                // The channel opens before the first frame; each answer comes at a frame, so this waits for them.
                while (wait.Elapsed < StartTimeout)
                {
                    if (Frames() > 2)
                    {
                        return;
                    }
                }
            }

            // Not listening yet: the process is still starting.
            _process.WaitForExit(100);
        }

        throw new TimeoutException($"the app's automation channel did not answer in {StartTimeout.TotalSeconds} s:{Environment.NewLine}{this}");
    }

    private void Xdotool(params string[] args)
    {
        var r = Tools.Run("xdotool", args, TimeSpan.FromSeconds(10), Display);
        if (r.ExitCode != 0)
        {
            throw new InvalidOperationException($"xdotool {string.Join(' ', args)} failed: {r.Output}");
        }
    }

    private void Keep(string? line)
    {
        if (line is null)
        {
            return;
        }

        lock (_output)
        {
            _output.Add(line);
        }
    }
}
