/*
 * Starts a separate probe process, reads the numbers it prints, kills it partway and then inspects
 * the database file it left behind. Each printed number counts as an acknowledged write, and the
 * collected list is what the reopened store is measured against. The order matters: kill, drain
 * the remaining output, check the log file, check integrity, and only then open the store. The
 * probe's DLL is found by climbing from the test's output folder, so it has to be built
 * beforehand.
 */
using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using Microsoft.Data.Sqlite;
using Quartet.Platform.Logging;
using Quartet.Platform.Storage;

namespace Quartet.Tests.Platform.Storage;

public sealed class StoreDurabilityTests : IDisposable
{
    /// <summary>
    /// The number of lines to wait for before killing. The probe may print more before it dies, so
    /// the final count can be higher.
    /// </summary>
    private const int KillAfter = 300;
    private readonly TempFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    [Fact]
    public async Task Every_acknowledged_write_survives_a_kill_and_the_file_opens_cleanly()
    {
        string path = _dir.File("settings.db");
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(ProbePath());
        start.ArgumentList.Add(path);

        var acknowledged = new List<int>();
        string errors;
        using (Process probe = Process.Start(start)!)
        {
            // Error output is read from the start, because a redirected pipe that nobody empties
            // can fill up and block the probe.
            Task<string> stderr = probe.StandardError.ReadToEndAsync();
            using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
            try
            {
                while (acknowledged.Count < KillAfter)
                {
                    string? line = await probe.StandardOutput.ReadLineAsync(timeout.Token);
                    // Null means the output was closed, so the probe ended early. The short count
                    // then fails the first assertion, which prints the error output.
                    if (line is null)
                    {
                        break;
                    }

                    acknowledged.Add(int.Parse(line, CultureInfo.InvariantCulture));
                }
            }
            catch (OperationCanceledException)
            {
                // Reported below with the probe's own error output.
            }
            finally
            {
                probe.Kill(); // SIGKILL: no chance to close the database
            }

            // Lines already in the pipe were acknowledged before the kill too.
            for (string? line = await probe.StandardOutput.ReadLineAsync(); line is not null; line = await probe.StandardOutput.ReadLineAsync())
            {
                acknowledged.Add(int.Parse(line, CultureInfo.InvariantCulture));
            }

            await probe.WaitForExitAsync();
            errors = await stderr;
        }

        Assert.True(acknowledged.Count >= KillAfter, $"the probe acknowledged only {acknowledged.Count} writes: {errors}");
        // The numbers must run 0, 1, 2 and so on without a gap or repeat. The last loop relies on
        // each being both key suffix and value: 7 is expected under key_7.
        Assert.Equal(Enumerable.Range(0, acknowledged.Count), acknowledged);
        // SQLite normally removes this file when the last connection closes cleanly, so finding it
        // shows the kill hit an open database. Check it before connecting below, since that
        // connection may remove it.
        Assert.True(File.Exists(path + "-wal"), "the probe was expected to die with its log still open");

        // Without pooling, disposing the connection really closes the file before the store opens
        // it.
        using (var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ConnectionString))
        {
            connection.Open();
            using SqliteCommand check = connection.CreateCommand();
            check.CommandText = "PRAGMA integrity_check";
            Assert.Equal("ok", check.ExecuteScalar());
        }

        var log = new MemoryLog();
        using var store = new SqliteSettingsStore(path, log);
        Assert.True(store.IsPersistent);
        Assert.Empty(log.Lines);
        foreach (int i in acknowledged)
        {
            Assert.Equal(i, store.GetInt("key_" + i.ToString(CultureInfo.InvariantCulture)));
        }
    }

    /// <summary>The probe is built beside this test project (see its csproj) in the same configuration.</summary>
    internal static string ProbePath()
    {
        string configuration = typeof(StoreDurabilityTests).Assembly.GetCustomAttribute<AssemblyConfigurationAttribute>()?.Configuration ?? "Debug";
        // The trailing separator is trimmed first, because GetFileName returns an empty string for
        // a path that ends in one.
        string framework = Path.GetFileName(Path.TrimEndingDirectorySeparator(AppContext.BaseDirectory));
        // Tries the probe's path under the output folder and then under each parent up to the
        // root; the nearest match wins.
        for (DirectoryInfo? dir = new(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "Quartet.StoreProbe", "bin", configuration, framework, "Quartet.StoreProbe.dll");
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }

        throw new FileNotFoundException($"Quartet.StoreProbe.dll ({configuration}, {framework}) was not found above {AppContext.BaseDirectory}; build tests/Quartet.Tests, which builds the probe first");
    }
}
