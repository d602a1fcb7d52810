using System.Diagnostics;

namespace Quartet.Tests.Platform.Storage;

/// <summary>The store probe opening a data folder as the app does, in a process of its own, driven line by line.</summary>
internal sealed class FolderProbe : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);
    private readonly Process _process;

    public FolderProbe(string folder)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(StoreDurabilityTests.ProbePath());
        start.ArgumentList.Add("--folder");
        start.ArgumentList.Add(folder);
        _process = Process.Start(start)!;
        _process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is not null)
            {
                lock (Errors)
                {
                    Errors.Add(e.Data);
                }
            }
        };
        _process.BeginErrorReadLine();
        Opened = ReadLine();
    }

    /// <summary>The first line: "open persistent=… held=… reason=…".</summary>
    public string Opened { get; }

    /// <summary>What the probe logged (its log goes to standard error).</summary>
    public List<string> Errors { get; } = new();

    public string Send(string line)
    {
        _process.StandardInput.WriteLine(line);
        _process.StandardInput.Flush();
        return ReadLine();
    }

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            _process.Kill();
        }

        _process.WaitForExit();
        _process.Dispose();
    }

    private string ReadLine()
    {
        Task<string?> read = _process.StandardOutput.ReadLineAsync();
        if (!read.Wait(Patience) || read.Result is null)
        {
            throw new InvalidOperationException("the probe did not answer: " + string.Join(" | ", Errors));
        }

        return read.Result;
    }
}
