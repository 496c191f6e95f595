/*
 * Runs a real PostgreSQL server that tests can connect to, stop and start again. Start finds the
 * binaries, picks the account, makes the folder, calls Init once and then StartServer until a port
 * holds. External programs go through Run, which reports failure as InvalidOperationException; the
 * port retry and Dispose both catch that type. Folder holds the data, password file, log and
 * socket, so deleting it removes the cluster.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using Npgsql;

namespace Kivo.Backend.Testing;

/// <summary>
/// A throw-away PostgreSQL server from Debian's postgresql package: initdb in a temporary folder, pg_ctl on a
/// free loopback port, password login for one superuser. initdb refuses to run as root, so as root the server
/// runs as the "postgres" user (or "nobody") through runuser.
/// </summary>
public sealed class PostgresCluster : IDisposable
{
    public const string User = "kivo";

    private readonly string _bin;
    /// <summary>
    /// Null when the current account runs the server itself; otherwise Init gives the folder to
    /// this account and Run switches to it.
    /// </summary>
    private readonly string? _runAs;

    private PostgresCluster(string bin, string dir, string? runAs)
    {
        _bin = bin;
        Folder = dir;
        _runAs = runAs;
        Password = Guid.NewGuid().ToString("N");
    }

    public string Folder { get; }

    public string Password { get; }

    /// <summary>
    /// 0 until Start sets it, then kept, so a StartServer after StopServer leaves earlier
    /// connection strings valid.
    /// </summary>
    public int Port { get; private set; }

    private string DataDir => Path.Combine(Folder, "data");

    /// <summary>The folder of initdb and pg_ctl: $KIVO_PG_BIN, else PATH, else Debian's /usr/lib/postgresql/N/bin.</summary>
    public static string? FindBinaries()
    {
        // Order decides, since the first folder holding both programs wins; a setting that lacks
        // either one is passed over for PATH.
        var bins = new List<string>();
        if (Environment.GetEnvironmentVariable("KIVO_PG_BIN") is { Length: > 0 } setting)
        {
            bins.Add(setting);
        }
        bins.AddRange((Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries));
        if (Directory.Exists("/usr/lib/postgresql"))
        {
            // Compares versions as numbers, so 16 comes before 9, which text order would reverse;
            // names that are not numbers count as 0 and come last.
            bins.AddRange(Directory.GetDirectories("/usr/lib/postgresql")
                .OrderByDescending(d => int.TryParse(Path.GetFileName(d), NumberStyles.None, CultureInfo.InvariantCulture, out var v) ? v : 0)
                .Select(d => Path.Combine(d, "bin")));
        }
        return bins.FirstOrDefault(b => File.Exists(Path.Combine(b, "initdb")) && File.Exists(Path.Combine(b, "pg_ctl")));
    }

    /// <summary>Makes and starts a cluster, or throws saying why it cannot.</summary>
    public static PostgresCluster Start()
    {
        var bin = FindBinaries() ?? throw new InvalidOperationException(
            "PostgreSQL is not installed (no initdb/pg_ctl on PATH or in /usr/lib/postgresql/*/bin); apt-get install postgresql");
        string? runAs = null;
        if (IsRoot())
        {
            runAs = UserExists("postgres") ? "postgres" : "nobody";
        }
        // The server also puts its Unix socket in this folder, and socket paths are limited to
        // about a hundred bytes, so the name has to stay short.
        var dir = Path.Combine(Path.GetTempPath(), "kivo-pg-" + Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(dir);
        var cluster = new PostgresCluster(bin, dir, runAs);
        try
        {
            cluster.Init();
            // A port probed free can be taken by another process before the server binds it: try another one.
            for (int attempt = 1; ; attempt++)
            {
                // Attempts 1 to 4 may go round again when the log shows a lost port; the fifth
                // failure, or one without that message, reaches the outer catch.
                cluster.Port = FreePort();
                try
                {
                    cluster.StartServer();
                    return cluster;
                }
                catch (InvalidOperationException) when (attempt < 5 && cluster.LostItsPort())
                {
                }
            }
        }
        catch
        {
            cluster.Dispose();
            throw;
        }
    }

    public string ConnectionString(string database = "postgres", string? password = null) => new NpgsqlConnectionStringBuilder
    {
        Host = "127.0.0.1",
        Port = Port,
        Username = User,
        Password = password ?? Password,
        Database = database,
        Timeout = 5,
        CommandTimeout = 30,
    }.ConnectionString;

    /// <summary>A new empty database of its own, for one test.</summary>
    public string NewDatabase()
    {
        // Starts with a letter and holds only lower-case letters, digits and an underscore, so it
        // needs no quoting in CREATE DATABASE, which takes no parameter for the name.
        var name = "t_" + Guid.NewGuid().ToString("N")[..16];
        using var db = new NpgsqlConnection(ConnectionString());
        db.Open();
        using var cmd = new NpgsqlCommand("CREATE DATABASE " + name, db);
        cmd.ExecuteNonQuery();
        return ConnectionString(name);
    }

    /// <summary>Stops the server (fast: open sessions are ended), as an outage would.</summary>
    public void StopServer() => Run(Path.Combine(_bin, "pg_ctl"), "stop", "-D", DataDir, "-m", "fast", "-w");

    /// <summary>Starts the server again on the same port.</summary>
    public void StartServer()
    {
        // The socket goes into Folder because the server's account can write there. Turning off
        // fsync, synchronous_commit and full_page_writes gives up crash durability for speed,
        // which throw-away data allows.
        var options = string.Join(' ',
            "-c listen_addresses=127.0.0.1", "-p " + Port.ToString(CultureInfo.InvariantCulture), "-k " + Folder,
            "-c fsync=off", "-c synchronous_commit=off", "-c full_page_writes=off", "-c max_connections=300");
        // Waits until the server is ready, for at most 120 seconds; that is less than the three
        // minutes Run allows, so pg_ctl reports its own failure before it would be killed.
        Run(Path.Combine(_bin, "pg_ctl"), "start", "-D", DataDir, "-l", Path.Combine(Folder, "server.log"), "-w", "-t", "120", "-o", options);
    }

    private bool LostItsPort()
    {
        // The bind error is in the server's log, not in what pg_ctl prints. Its English wording
        // relies on the C locale chosen in Init.
        var log = Path.Combine(Folder, "server.log");
        return File.Exists(log) && File.ReadAllText(log).Contains("Address already in use", StringComparison.Ordinal);
    }

    public void Dispose()
    {
        try
        {
            // The server keeps this file while it runs, so a cluster already stopped or never
            // started skips the stop, which would fail.
            if (File.Exists(Path.Combine(DataDir, "postmaster.pid")))
            {
                StopServer();
            }
        }
        catch (InvalidOperationException)
        {
        }
        try
        {
            // Failure is swallowed because Start calls Dispose while handling an exception, which
            // a new one would replace.
            Directory.Delete(Folder, recursive: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
        }
    }

    private void Init()
    {
        var passwordFile = Path.Combine(Folder, "password");
        File.WriteAllText(passwordFile, Password + "\n");
        if (_runAs is not null)
        {
            // Must come after the password file is written and before initdb, which reads that
            // file and creates the data folder as the other account. The trailing colon also sets
            // the account's login group.
            Run("chown", "-R", _runAs + ":", Folder);
        }
        Run(Path.Combine(_bin, "initdb"), "-D", DataDir, "-U", User, "--pwfile=" + passwordFile, "-A", "scram-sha-256",
            "-E", "UTF8", "--locale=C", "--no-sync", "--no-instructions");
    }

    private void Run(string program, params string[] args)
    {
        // Only root can give files away, so chown runs directly; other programs become, for
        // example, "runuser -u postgres -- initdb ...".
        var start = new ProcessStartInfo(_runAs is null || program == "chown" ? program : "runuser")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Folder,
        };
        if (_runAs is not null && program != "chown")
        {
            foreach (var a in new[] { "-u", _runAs, "--", program })
            {
                start.ArgumentList.Add(a);
            }
        }
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }
        using var process = Process.Start(start)!;
        // Both streams are drained while the program runs; a full pipe would block it until the
        // time limit.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(3)))
        {
            process.Kill();
            throw new InvalidOperationException(Path.GetFileName(program) + " did not finish");
        }
        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException($"{Path.GetFileName(program)} {string.Join(' ', args)} failed ({process.ExitCode}): {errors.Result}{output.Result}");
        }
    }

    private static bool IsRoot()
    {
        try
        {
            // The line reads "Uid:", then tab-separated ids, so index 1 is the real user id. An
            // unreadable /proc counts as not root.
            return File.ReadLines("/proc/self/status").Any(l => l.StartsWith("Uid:", StringComparison.Ordinal) && l.Split('\t', StringSplitOptions.RemoveEmptyEntries)[1] == "0");
        }
        catch (IOException)
        {
            return false;
        }
    }

    /// <summary>
    /// The colon ends the name field, so "postgres" does not match an account called "postgres2".
    /// </summary>
    private static bool UserExists(string name) =>
        File.Exists("/etc/passwd") && File.ReadLines("/etc/passwd").Any(l => l.StartsWith(name + ":", StringComparison.Ordinal));

    private static int FreePort()
    {
        // Port 0 lets the system choose; the port is released on return, hence the retries in
        // Start.
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }
}
