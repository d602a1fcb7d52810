using System.Diagnostics;
using Quartet.EndToEnd.Harness;

namespace Quartet.EndToEnd.Release;

/// <summary>The Linux download unpacked into an empty folder and started as a player would: no .NET on the machine's PATH, only what the archive carries.</summary>
[Collection(WindowCollection.Name)]
public sealed class ArchiveStartTests
{
    [ReleaseFact("linux-x64", window: true)]
    public void The_unpacked_download_starts_on_its_own_runtime_reaches_the_menu_and_answers()
    {
        string archive = ReleaseArchives.Find("linux-x64")!;
        string version = ReleaseArchives.Version(archive, "linux-x64");
        string folder = Path.Combine(Path.GetTempPath(), "quartet-unpacked-" + Guid.NewGuid().ToString("N")[..8]);
        try
        {
            ReleaseArchives.Unpack(archive, folder);
            string program = Path.Combine(folder, Path.GetFileName(archive)[..^".tar.gz".Length], "Quartet");

            // The version the download says is the one in its name.
            var info = new ProcessStartInfo(program, ["--version"]) { RedirectStandardOutput = true, UseShellExecute = false };
            info.Environment.Clear();
            using (Process p = Process.Start(info)!)
            {
                Assert.Equal($"Quartet {version}", p.StandardOutput.ReadToEnd().Trim());
                Assert.True(p.WaitForExit(30_000));
                Assert.Equal(0, p.ExitCode);
            }

            using AppProcess app = AppProcess.Launch(program: program);
            Assert.True(app.WaitForScene("MainMenu"), app.ToString());
            Assert.NotNull(app.Find("Credits"));

            // Desktops match the window to the menu entry (and its icon) by the window's class.
            string entryClass = File.ReadAllLines(Path.Combine(Path.GetDirectoryName(program)!, "quartet.desktop"))
                .Single(l => l.StartsWith("StartupWMClass=", StringComparison.Ordinal))["StartupWMClass=".Length..];
            var window = Tools.Run("xdotool", ["search", "--pid", app.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)], TimeSpan.FromSeconds(10), app.Display);
            var wmClass = Tools.Run("xprop", ["-id", window.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries)[0].Trim(), "WM_CLASS"], TimeSpan.FromSeconds(10), app.Display);
            Assert.Contains($"\"{entryClass}\"", wmClass.Output, StringComparison.Ordinal);

            // The runtime in the process is the archive's own, and nothing of an installed .NET is loaded.
            string[] maps = File.ReadAllLines($"/proc/{app.Id}/maps");
            Assert.Contains(maps, l => l.EndsWith(Path.Combine(Path.GetDirectoryName(program)!, "libcoreclr.so"), StringComparison.Ordinal));
            Assert.DoesNotContain(maps, l => l.Contains("/usr/share/dotnet/", StringComparison.Ordinal) || l.Contains("/usr/lib/dotnet/", StringComparison.Ordinal));
            app.Quit();
            Assert.True(app.HasExited);
            Assert.Equal(0, app.ExitCode);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
