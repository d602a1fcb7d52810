/*
 * Starts the built app as a child process with each command line and checks its exit code and the
 * text on the stream that should carry the answer. Both streams together must also hold no stack
 * trace and no escape character.
 */
using System.Diagnostics;
using Quartet.EndToEnd.Harness;

namespace Quartet.EndToEnd.Host;

/// <summary>The app's answers on the terminal, which come before any window: the version, the help, a refused option.</summary>
public sealed class CommandLineTests
{
    [Theory]
    [InlineData("--version", 0, "out", "Quartet {version}")]
    [InlineData("--help", 0, "out", "usage: Quartet [options]")]
    [InlineData("-h", 0, "out", "--startup-probe app|empty")]
    [InlineData("--scene Game2 --version", 0, "out", "Quartet {version}")]
    [InlineData("--fullscreen", 2, "err", "unknown option --fullscreen")]
    [InlineData("--fullscreen", 2, "err", "usage: Quartet [options]")]
    [InlineData("--help --bogus", 2, "err", "unknown option --bogus")]
    [InlineData("-x\u001b[2J", 2, "err", "unknown option -x?[2J")]
    public async Task Answers_on_the_terminal_and_exits_with_the_code_a_script_expects(string line, int exitCode, string stream, string expected)
    {
        string version = File.ReadAllText(Path.Combine(AppLocator.RepositoryRoot(), "VERSION")).Trim();
        var info = new ProcessStartInfo(AppLocator.DotnetHost()) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(AppLocator.Dll());
        // Splits at each space, so no argument in a row can itself contain one.
        foreach (string a in line.Split(' '))
        {
            info.ArgumentList.Add(a);
        }

        // No window is opened for these, so none is needed.
        info.Environment.Remove("DISPLAY");
        using Process p = Process.Start(info)!;
        // Reading of the error stream starts before output is awaited: an app that filled one pipe
        // while the test waited on the other would block for good.
        Task<string> errorsRead = p.StandardError.ReadToEndAsync();
        string output = await p.StandardOutput.ReadToEndAsync();
        string errors = await errorsRead;
        Assert.True(p.WaitForExit(30_000), "the app did not end");
        string said = stream == "out" ? output : errors;
        Assert.True(p.ExitCode == exitCode, $"exit {p.ExitCode}: {output}{errors}");
        Assert.Contains(expected.Replace("{version}", version, StringComparison.Ordinal), said, StringComparison.Ordinal);
        // This is how .NET indents a stack trace line, so an unhandled exception fails here.
        Assert.DoesNotContain("   at ", output + errors, StringComparison.Ordinal);
        // The escape character in the refused option must come back as a question mark.
        Assert.DoesNotContain('\u001b', output + errors);
    }
}
