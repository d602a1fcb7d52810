/*
 * Unpacks the Linux download and runs its install and uninstall scripts against a made-up home
 * folder, then looks at the files they leave. The steps build on each other: the player's own
 * files are laid down first, the game is installed twice, removed, and at last its saved progress
 * is deleted on request. Run starts each script with that home folder and fails the test on any
 * exit code but the expected one.
 */
using System.Diagnostics;
using Quartet.Art;
using Quartet.EndToEnd.Harness;

namespace Quartet.EndToEnd.Release;

/// <summary>install.sh and uninstall.sh of the Linux download, run in a home folder of the test's own.</summary>
public sealed class LinuxInstallTests
{
    [ReleaseFact("linux-x64")]
    public void Install_puts_the_game_entry_and_icons_under_home_and_uninstall_takes_only_them_away()
    {
        string root = Path.Combine(Path.GetTempPath(), "quartet-install-" + Guid.NewGuid().ToString("N")[..8]);
        string home = Path.Combine(root, "home");
        try
        {
            string archive = ReleaseArchives.Find("linux-x64")!;
            ReleaseArchives.Unpack(archive, Path.Combine(root, "unpacked"));
            // The archive holds one top folder named like the archive without .tar.gz.
            string unpacked = Path.Combine(root, "unpacked", Path.GetFileName(archive)[..^".tar.gz".Length]);
            string share = Path.Combine(home, ".local", "share");
            string lib = Path.Combine(home, ".local", "lib", "quartet");
            string entry = Path.Combine(share, "applications", "quartet.desktop");
            string[] icons = [.. AppIcon.Sizes.Select(s => Path.Combine(share, "icons", "hicolor", $"{s}x{s}", "apps", "quartet.png"))];

            // Things of the player's own beside ours, which neither script may touch.
            string otherEntry = Path.Combine(share, "applications", "other.desktop");
            // Stands for saved progress: it must survive a plain uninstall and go only with
            // --purge-data.
            string progress = Path.Combine(share, "Quartet", "settings.db");
            Directory.CreateDirectory(Path.GetDirectoryName(otherEntry)!);
            Directory.CreateDirectory(Path.GetDirectoryName(progress)!);
            File.WriteAllText(otherEntry, "[Desktop Entry]\n");
            File.WriteAllText(progress, "saved");

            Run(Path.Combine(unpacked, "install.sh"), [], home);
            Run(Path.Combine(unpacked, "install.sh"), [], home); // again, as an update does
            Assert.True(File.Exists(Path.Combine(lib, "Quartet")));
            // LinkTarget is null for an ordinary file, so this also proves that the command is a
            // link to the program and not a copy.
            Assert.Equal(Path.Combine(lib, "Quartet"), new FileInfo(Path.Combine(home, ".local", "bin", "quartet")).LinkTarget);
            Assert.All(icons, i => Assert.True(File.Exists(i), $"{i} is not installed"));
            // Single fails on a missing Exec line and on a second one, which a repeated install
            // could have added.
            string exec = File.ReadAllLines(entry).Single(l => l.StartsWith("Exec=", StringComparison.Ordinal));
            Assert.Equal($"Exec=\"{Path.Combine(lib, "Quartet")}\"", exec);
            // The validator is optional, so a machine without it still runs the rest of the test.
            if (Tools.OnPath("desktop-file-validate"))
            {
                var check = Tools.Run("desktop-file-validate", [entry], TimeSpan.FromSeconds(30));
                Assert.True(check.ExitCode == 0 && check.Output.Trim().Length == 0, check.Output);
            }

            // Runs the installed copy, so the script has to remove the very folder it lies in.
            Run(Path.Combine(lib, "uninstall.sh"), [], home);
            Assert.False(Directory.Exists(lib));
            Assert.False(File.Exists(entry));
            Assert.False(Path.Exists(Path.Combine(home, ".local", "bin", "quartet")));
            Assert.All(icons, i => Assert.False(File.Exists(i)));
            Assert.True(File.Exists(otherEntry));
            Assert.Equal("saved", File.ReadAllText(progress));

            // Asked to, it also deletes the saved progress; an unknown option is refused.
            Assert.Equal(2, Run(Path.Combine(unpacked, "uninstall.sh"), ["--purge"], home, expect: 2));
            Assert.True(File.Exists(progress));
            // The unpacked copy is used from here on, because the installed one went with its
            // folder.
            Run(Path.Combine(unpacked, "uninstall.sh"), ["--purge-data"], home);
            Assert.False(Directory.Exists(Path.GetDirectoryName(progress)));
            Assert.True(File.Exists(otherEntry));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>
    /// Runs a script and returns its exit code, which must equal expect; otherwise the failure
    /// message carries both output streams.
    /// </summary>
    private static int Run(string script, string[] args, string home, int expect = 0)
    {
        var info = new ProcessStartInfo(script, args) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // Starts from an empty environment so that HOME can only be the test's folder, which keeps
        // the scripts away from the home of whoever runs the tests.
        info.Environment.Clear();
        info.Environment["HOME"] = home;
        info.Environment["PATH"] = "/usr/bin:/bin";
        using Process p = Process.Start(info)!;
        // Standard output is drained in the background while errors are read. Reading them one
        // after the other could hang once the script fills the pipe nobody is reading.
        Task<string> output = p.StandardOutput.ReadToEndAsync();
        string errors = p.StandardError.ReadToEnd();
        Assert.True(p.WaitForExit(60_000), $"{script} did not end");
        Assert.True(p.ExitCode == expect, $"{Path.GetFileName(script)} {string.Join(' ', args)} exited {p.ExitCode}: {output.Result}{errors}");
        return p.ExitCode;
    }
}
