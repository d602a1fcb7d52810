/*
 * Launches the built server DLL with the dotnet host, passes settings as command-line arguments
 * and learns the address from the server's own log. Start hooks both output streams, and OnLine
 * stores each line and completes a task when the listening line appears; Start waits for that task
 * before it hands out the instance. If the server exits or stays silent, Start kills it and puts
 * the collected output in the exception. The output list is shared with the stream callbacks, so
 * it is touched only under its lock.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Quartet.ScoreBoard.Tests;

/// <summary>The board as a real server process on a loopback port of its own choosing.</summary>
public sealed partial class BoardProcess : IDisposable
{
    private readonly Process _process;
    private readonly List<string> _output = new();

    private BoardProcess(Process process, Uri address)
    {
        _process = process;
        Address = address;
    }

    public Uri Address { get; private set; }

    public IReadOnlyList<string> Output
    {
        get
        {
            // Callbacks may add lines while a test reads, so the caller gets a copy that later
            // output does not change.
            lock (_output)
            {
                return _output.ToList();
            }
        }
    }

    /// <summary>Starts the built server with "ScoreBoard:…" settings and waits until it listens.</summary>
    public static BoardProcess Start(IReadOnlyDictionary<string, string> settings, IReadOnlyDictionary<string, string>? environment = null)
    {
        var info = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            // Started from elsewhere than its own folder, as an operator would; it must still find its settings.
            WorkingDirectory = Path.GetTempPath(),
        };
        info.ArgumentList.Add(Dll());
        info.ArgumentList.Add("--urls");
        // Port 0 lets the system pick a free port, so boards can run side by side; the real one is
        // read from the log.
        info.ArgumentList.Add("http://127.0.0.1:0");
        foreach ((string key, string value) in settings)
        {
            info.ArgumentList.Add($"--{key}={value}");
        }

        info.Environment["DOTNET_NOLOGO"] = "1";
        // An address inherited from the test run's environment is dropped. The caller's own
        // variables are applied afterwards, so they can still set this one.
        info.Environment.Remove("ASPNETCORE_URLS");
        foreach ((string key, string value) in environment ?? new Dictionary<string, string>())
        {
            info.Environment[key] = value;
        }

        Process process = Process.Start(info) ?? throw new InvalidOperationException("the board did not start");
        // Waiters continue on another thread, not inside the output callback that completes the
        // task.
        var listening = new TaskCompletionSource<Uri>(TaskCreationOptions.RunContinuationsAsynchronously);
        // The address is a placeholder: OnLine needs the instance for its output list before the
        // port is known. Start replaces it before returning.
        var board = new BoardProcess(process, new Uri("http://127.0.0.1/"));
        void OnLine(string? line)
        {
            if (line is null)
            {
                return;
            }

            lock (board._output)
            {
                board._output.Add(line);
            }

            Match m = ListeningLine().Match(line);
            if (m.Success)
            {
                listening.TrySetResult(new Uri(m.Groups[1].Value.TrimEnd('/') + "/"));
            }
        }

        process.OutputDataReceived += (_, e) => OnLine(e.Data);
        process.ErrorDataReceived += (_, e) => OnLine(e.Data);
        // Both streams are drained all the time, as a full pipe would block the server. The
        // handlers are attached first so that no line is missed.
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        process.EnableRaisingEvents = true;
        process.Exited += (_, _) => listening.TrySetException(new InvalidOperationException("the board ended before it listened"));

        try
        {
            // An early exit makes Wait throw, so that case and the timeout both end in the catch
            // below, which adds the server's output.
            if (!listening.Task.Wait(TimeSpan.FromSeconds(60)))
            {
                throw new TimeoutException("the board did not listen within 60 s");
            }

            board.Address = listening.Task.Result;
            return board;
        }
        catch (Exception e)
        {
            process.Kill(entireProcessTree: true);
            throw new InvalidOperationException($"the board did not come up: {e.Message}{Environment.NewLine}{string.Join(Environment.NewLine, board.Output)}", e);
        }
    }

    /// <summary>Ends the server at once, as a crash would.</summary>
    public void Kill()
    {
        // Skips a server that has already ended, so Dispose may follow an explicit Kill.
        if (!_process.HasExited)
        {
            _process.Kill(entireProcessTree: true);
            _process.WaitForExit(10_000);
        }
    }

    public bool WaitForExit(TimeSpan limit) => _process.WaitForExit(limit);

    public int ExitCode => _process.ExitCode;

    public void Dispose()
    {
        Kill();
        _process.Dispose();
    }

    /// <summary>
    /// Takes configuration and framework from the last two folders of the test's own output path,
    /// then climbs to the folder holding Quartet.sln. Tests run from a Release folder therefore
    /// start the server's Release build, which must have been built before.
    /// </summary>
    public static string Dll()
    {
        var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        string framework = here.Name;
        string configuration = here.Parent?.Name ?? "Debug";
        for (DirectoryInfo? d = here; d is not null; d = d.Parent)
        {
            if (File.Exists(Path.Combine(d.FullName, "Quartet.sln")))
            {
                return Path.Combine(d.FullName, "src", "Quartet.ScoreBoard", "bin", configuration, framework, "Quartet.ScoreBoard.dll");
            }
        }

        throw new DirectoryNotFoundException($"no Quartet.sln above {here.FullName}");
    }

    private static string DotnetHost()
    {
        string? host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        // The variable is used only if it names an existing file; otherwise "dotnet" is looked up
        // on the PATH.
        return !string.IsNullOrEmpty(host) && File.Exists(host) ? host : "dotnet";
    }

    [GeneratedRegex(@"Now listening on: (http://\S+)")]
    private static partial Regex ListeningLine();
}
