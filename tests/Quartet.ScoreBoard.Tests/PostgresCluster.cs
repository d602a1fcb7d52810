/*
 * Runs a local PostgreSQL server for the tests and creates a separate database on it for each
 * board that asks. Shared and StartNew both go through TryStart, which looks up the server
 * programs, picks the account to run them under, prepares a folder, runs initdb and then starts
 * the server with pg_ctl. A start that fails in an expected way comes back as a null cluster with
 * a reason, so callers can skip instead of crash. Server commands pass through RunAs, which adds
 * runuser when needed, and Exec, which limits their time. Dispose stops the server first and then
 * removes its folder.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Npgsql;

namespace Quartet.ScoreBoard.Tests;

/// <summary>
/// A throwaway PostgreSQL cluster on a loopback port, made with initdb in a temporary folder and
/// run as an unprivileged user (postgres refuses to run as root). One per test run, stopped at exit.
/// </summary>
public sealed class PostgresCluster : IDisposable
{
    /// <summary>
    /// Lazy runs TryStart once even when several tests ask at the same time, and a failed start is
    /// kept too: later callers get the same reason without another try.
    /// </summary>
    private static readonly Lazy<(PostgresCluster? Cluster, string Problem)> SharedCluster = new(() => TryStart(durable: false));

    private readonly string _bin;
    private readonly string _folder;
    /// <summary>
    /// Null runs the server programs as the current user; otherwise this is the account handed to
    /// runuser.
    /// </summary>
    private readonly string? _user;

    private PostgresCluster(string bin, string folder, string? user, int port)
    {
        _bin = bin;
        _folder = folder;
        _user = user;
        Port = port;
    }

    public int Port { get; }

    /// <summary>
    /// Needs no password because initdb is run with trust authentication and makes quartet the
    /// superuser. The postgres database exists from initdb on, so it can be connected to before any
    /// board database is created.
    /// </summary>
    public string AdminConnectionString => $"Host=127.0.0.1;Port={Port};Username=quartet;Database=postgres;Timeout=10";

    /// <summary>The run's cluster, or null with the reason none could be started.</summary>
    public static PostgresCluster? Shared(out string problem)
    {
        (PostgresCluster? cluster, string why) = SharedCluster.Value;
        problem = why;
        return cluster;
    }

    /// <summary>A cluster of the caller's own, stopped by <see cref="Dispose"/>; durable keeps fsync on (for load figures).</summary>
    public static PostgresCluster? StartNew(bool durable, out string problem)
    {
        (PostgresCluster? cluster, string why) = TryStart(durable);
        problem = why;
        return cluster;
    }

    /// <summary>A fresh, empty database of its own for one board.</summary>
    public string CreateDatabase()
    {
        // Gives "board_" and 12 hex digits: lower-case letters, digits and an underscore only, so
        // the name can stand unquoted in CREATE DATABASE, which takes no parameter for it.
        string name = "board_" + Guid.NewGuid().ToString("N")[..12];
        using var c = new NpgsqlConnection(AdminConnectionString);
        c.Open();
        using var cmd = new NpgsqlCommand($"CREATE DATABASE {name}", c);
        cmd.ExecuteNonQuery();
        return $"Host=127.0.0.1;Port={Port};Username=quartet;Database={name};Timeout=10";
    }

    public void Dispose()
    {
        // Fast mode ends open sessions instead of waiting for them to leave. pg_ctl gives up after
        // 20 s, before the 30 s limit on the command itself.
        RunAs(Path.Combine(_bin, "pg_ctl"), ["-D", DataFolder, "-m", "fast", "-w", "-t", "20", "stop"], TimeSpan.FromSeconds(30));
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }

    private string DataFolder => Path.Combine(_folder, "data");

    private static (PostgresCluster?, string) TryStart(bool durable)
    {
        string? bin = FindBin();
        if (bin is null)
        {
            return (null, "no PostgreSQL server programs (initdb, pg_ctl) were found");
        }

        string? user = null;
        if (Environment.UserName == "root" || Environment.GetEnvironmentVariable("USER") == "root" || IsRoot())
        {
            user = UserExists("postgres") ? "postgres" : "nobody";
            if (!File.Exists("/usr/sbin/runuser") && !File.Exists("/sbin/runuser") && !File.Exists("/usr/bin/runuser"))
            {
                return (null, "running as root without runuser to start PostgreSQL as another user");
            }
        }

        RemoveStale();
        // The prefix must match the pattern in RemoveStale, or leftover folders would never be
        // found.
        string folder = Path.Combine(Path.GetTempPath(), "quartet-pg-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(folder);
        int port = FreePort();
        var cluster = new PostgresCluster(bin, folder, user, port);
        try
        {
            if (user is not null)
            {
                // The folder belongs to root at this point; initdb and the server log must be able
                // to write in it as the other user.
                Exec("chown", [user, folder], TimeSpan.FromSeconds(10));
            }

            var init = cluster.RunAs(Path.Combine(bin, "initdb"), ["-D", cluster.DataFolder, "-A", "trust", "-U", "quartet", "-E", "UTF8", "--no-locale", "--no-sync"], TimeSpan.FromSeconds(120));
            if (init.ExitCode != 0)
            {
                cluster.DeleteFolder();
                return (null, "initdb failed: " + init.Output);
            }

            // Tests need no durability; fsync off keeps them quick on a shared disk.
            string options = $"-p {port} -k {folder} -c listen_addresses=127.0.0.1 -c max_connections=200" + (durable ? "" : " -c fsync=off");
            // With -w the call returns once the server accepts connections, so a database can be
            // created straight away. The -l log file also matters to Exec: a server that inherited
            // the redirected pipes would hold them open, and reading them to the end would not
            // finish.
            var start = cluster.RunAs(Path.Combine(bin, "pg_ctl"), ["-D", cluster.DataFolder, "-l", Path.Combine(folder, "server.log"), "-w", "-t", "60", "-o", options, "start"], TimeSpan.FromSeconds(90));
            if (start.ExitCode != 0)
            {
                cluster.DeleteFolder();
                return (null, "pg_ctl start failed: " + start.Output);
            }

            // Also runs for a cluster its caller has already disposed; the second stop then fails
            // with its result ignored, and the missing folder raises an IOException that Dispose
            // catches.
            AppDomain.CurrentDomain.ProcessExit += (_, _) => cluster.Dispose();
            return (cluster, "");
        }
        catch (Exception e) when (e is IOException or System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            cluster.DeleteFolder();
            return (null, $"PostgreSQL could not be started: {e.Message}");
        }
    }

    // A test run may be ended before its exit handler has removed the cluster's folder; the next run
    // removes folders of clusters that are no longer running.
    private static void RemoveStale()
    {
        foreach (string old in Directory.GetDirectories(Path.GetTempPath(), "quartet-pg-*"))
        {
            try
            {
                bool running = File.Exists(Path.Combine(old, "data", "postmaster.pid"));
                // A folder without postmaster.pid may belong to another run that is still in
                // initdb, so only those untouched for ten minutes go: one 3 minutes old stays, one
                // 15 minutes old is deleted.
                if (!running && Directory.GetLastWriteTimeUtc(old) < DateTime.UtcNow.AddMinutes(-10))
                {
                    Directory.Delete(old, recursive: true);
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
            }
        }
    }

    private void DeleteFolder()
    {
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private (int ExitCode, string Output) RunAs(string program, string[] args, TimeSpan limit) =>
        _user is null ? Exec(program, args, limit) : Exec("runuser", ["-u", _user, "--", program, .. args], limit);

    private static (int ExitCode, string Output) Exec(string program, string[] args, TimeSpan limit)
    {
        var info = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Path.GetTempPath(),
        };
        foreach (string a in args)
        {
            info.ArgumentList.Add(a);
        }

        using Process p = Process.Start(info)!;
        // Both pipes are read while the program runs; one left unread could fill up and block the
        // program until the time limit.
        Task<string> output = p.StandardOutput.ReadToEndAsync();
        Task<string> error = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(limit))
        {
            p.Kill(entireProcessTree: true);
            // Callers treat any code but 0 as failure, so -1 takes the same path as a failed
            // program.
            return (-1, $"{program} took longer than {limit.TotalSeconds} s");
        }

        return (p.ExitCode, output.Result + error.Result);
    }

    private static string? FindBin()
    {
        var candidates = new List<string>();
        if (Directory.Exists("/usr/lib/postgresql"))
        {
            // Sorted by text in descending order, so 16 is tried before 15; folders on PATH come
            // after these.
            candidates.AddRange(Directory.GetDirectories("/usr/lib/postgresql").OrderByDescending(d => d, StringComparer.Ordinal).Select(d => Path.Combine(d, "bin")));
        }

        candidates.AddRange((Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries));
        return candidates.FirstOrDefault(d => File.Exists(Path.Combine(d, "initdb")) && File.Exists(Path.Combine(d, "pg_ctl")));
    }

    private static bool IsRoot() => File.Exists("/proc/self/status")
        && File.ReadLines("/proc/self/status").Any(l => l.StartsWith("Uid:", StringComparison.Ordinal) && l.Split('\t', StringSplitOptions.RemoveEmptyEntries).ElementAtOrDefault(1) == "0");

    /// <summary>
    /// The colon closes the name field, so "postgres2" does not pass for "postgres".
    /// </summary>
    private static bool UserExists(string name) => File.Exists("/etc/passwd") && File.ReadLines("/etc/passwd").Any(l => l.StartsWith(name + ":", StringComparison.Ordinal));

    private static int FreePort()
    {
        // Port 0 lets the system choose a free port; the listener closes on return so that the
        // server can bind it.
        using var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        return ((IPEndPoint)l.LocalEndpoint).Port;
    }
}
