/*
 * Runs the score board server as a child process for a test. Start works out the server's dll from
 * the app's own build path, launches it in a new temporary folder and watches its standard output
 * for the line that tells where it listens. Only then does the caller get an object, so Address
 * can be used at once. Dispose ends the process first and deletes the folder after it.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Quartet.EndToEnd.Harness;

/// <summary>A score board server of the test's own, on a free loopback port, with a fresh SQLite file.</summary>
public sealed partial class ScoreBoardProcess : IDisposable
{
    private readonly Process _process;
    private readonly string _folder;

    private ScoreBoardProcess(Process process, string folder, Uri address)
    {
        _process = process;
        _folder = folder;
        Address = address;
    }

    public Uri Address { get; }

    public static ScoreBoardProcess Start()
    {
        // Both the folder and the file name change: src/Quartet/bin/x/Quartet.dll becomes
        // src/Quartet.ScoreBoard/bin/x/Quartet.ScoreBoard.dll, so the same build configuration is
        // used.
        string dll = AppLocator.Dll().Replace(Path.Combine("src", "Quartet", "bin"), Path.Combine("src", "Quartet.ScoreBoard", "bin"), StringComparison.Ordinal)
            .Replace("Quartet.dll", "Quartet.ScoreBoard.dll", StringComparison.Ordinal);
        string folder = Path.Combine(Path.GetTempPath(), "quartet-e2e-board-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(folder);
        var info = new ProcessStartInfo(AppLocator.DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = folder,
        };
        // Port 0 lets the system pick a free port, so the real one is known only from the server's
        // output.
        foreach (string a in new[] { dll, "--urls", "http://127.0.0.1:0", $"--ScoreBoard:Database={Path.Combine(folder, "board.db")}", "--ScoreBoard:RateLimit:PermitLimit=0" })
        {
            info.ArgumentList.Add(a);
        }

        Process process = Process.Start(info) ?? throw new InvalidOperationException("the score board did not start");
        var listening = new TaskCompletionSource<Uri>(TaskCreationOptions.RunContinuationsAsynchronously);
        process.OutputDataReceived += (_, e) =>
        {
            // Data is null when the output stream ends; Match.Empty then counts as no match.
            Match m = e.Data is null ? Match.Empty : ListeningLine().Match(e.Data);
            if (m.Success)
            {
                // The address gets exactly one trailing slash, so relative paths resolve beneath
                // it. A later listening line is ignored, where SetResult would throw.
                listening.TrySetResult(new Uri(m.Groups[1].Value.TrimEnd('/') + "/"));
            }
        };
        // Errors are read and dropped, since a full pipe would block the server.
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (!listening.Task.Wait(TimeSpan.FromSeconds(60)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("the score board did not listen within 60 s");
        }

        return new ScoreBoardProcess(process, folder, listening.Task.Result);
    }

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            _process.Kill(entireProcessTree: true);
            // Kill returns before the process is gone, and files it still holds open could stop
            // the folder from being deleted.
            _process.WaitForExit(10_000);
        }

        _process.Dispose();
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [GeneratedRegex(@"Now listening on: (http://\S+)")]
    private static partial Regex ListeningLine();
}
