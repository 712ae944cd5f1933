/*
 * Runs PostgreSQL's own command-line programs to give a test a private server, and removes it on
 * Dispose. StartOrSkip finds the programs, makes the object and calls Start, which creates the
 * cluster, picks a port, starts the server and creates the database, in that order. Every program
 * goes through Run, which reports a timeout or a nonzero exit as InvalidOperationException.
 * StartOrSkip turns such a failure in Start into a skipped test, and Dispose answers one by
 * killing the server process.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Velmora.Server.Tests.Cluster;

/// <summary>
/// A PostgreSQL server of the test's own: a new cluster in a temporary folder on a free loopback port, trust
/// authentication on loopback only, stopped and removed at the end. Run as the "postgres" user when the
/// test runs as root (the server refuses root). Start skips the test with the reason when it cannot run.
/// </summary>
public sealed class TempPostgres : IDisposable
{
    /// <summary>
    /// Longer than the 30 seconds pg_ctl is given with -t, so pg_ctl can report its own failure
    /// before Run cuts it off.
    /// </summary>
    static readonly TimeSpan StepTimeout = TimeSpan.FromSeconds(60);

    readonly string dir, data, bin;
    readonly bool asPostgres;
    bool started;

    TempPostgres(string bin, bool asPostgres)
    {
        this.bin = bin;
        this.asPostgres = asPostgres;
        dir = Path.Combine(Path.GetTempPath(), "velmora-pg-" + Guid.NewGuid().ToString("N"));
        data = Path.Combine(dir, "data");
        Directory.CreateDirectory(dir);
        // initdb runs as postgres and must be able to write here. Only root may give the folder
        // away, so chown itself is run without switching user.
        if (asPostgres) Run("chown", ["postgres", dir], asUser: false);
    }

    public int Port { get; private set; }

    /// <summary>
    /// Usable once Start has set Port. The velmora user is the one initdb creates with -U, and
    /// trust authentication asks it for no password.
    /// </summary>
    public string ConnectionString(string database = "velmora") =>
        $"Host=127.0.0.1;Port={Port};Database={database};Username=velmora;Timeout=10;Command Timeout=30";

    public static TempPostgres StartOrSkip()
    {
        // Takes the folder that sorts last in ordinal order, so 16 is chosen over 15. Folders
        // without initdb don't count.
        var bin = Directory.Exists("/usr/lib/postgresql")
            ? Directory.GetDirectories("/usr/lib/postgresql").Select(d => Path.Combine(d, "bin"))
                .Where(b => File.Exists(Path.Combine(b, "initdb"))).OrderByDescending(b => b, StringComparer.Ordinal).FirstOrDefault()
            : null;
        Skip.If(bin == null, "PostgreSQL's server programs are not installed (scripts/postgres.sh installs them)");
        bool root = Environment.UserName == "root";
        Skip.If(root && !File.Exists("/usr/sbin/runuser"), "running as root, PostgreSQL needs runuser to start as another user");
        var pg = new TempPostgres(bin!, root);
        try
        {
            pg.Start();
            return pg;
        }
        catch (InvalidOperationException ex)
        {
            // The caller never receives this object, so it has to be cleaned up here.
            pg.Dispose();
            throw new SkipException("PostgreSQL could not be started: " + ex.Message);
        }
    }

    void Start()
    {
        Run(Path.Combine(bin, "initdb"), ["-D", data, "-A", "trust", "-U", "velmora", "-E", "UTF8", "--no-sync", "--locale=C"]);
        Port = FreePort();
        // Set before pg_ctl runs, so that Dispose also stops a server whose start failed halfway.
        started = true;
        // With -w pg_ctl returns once the server accepts connections, which createdb needs right
        // after. The socket goes into the test's folder because the usual place may not be
        // writable, and fsync=off is acceptable as the data is thrown away.
        Run(Path.Combine(bin, "pg_ctl"), ["-D", data, "-l", Path.Combine(dir, "server.log"), "-w", "-t", "30",
            "-o", $"-c listen_addresses=127.0.0.1 -p {Port} -c unix_socket_directories={dir} -c fsync=off -c max_connections=200", "start"]);
        Run(Path.Combine(bin, "createdb"), ["-h", "127.0.0.1", "-p", Port.ToString(), "-U", "velmora", "velmora"]);
    }

    void Run(string file, string[] args, bool asUser = true)
    {
        var psi = new ProcessStartInfo(asUser && asPostgres ? "/usr/sbin/runuser" : file)
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, WorkingDirectory = dir,
        };
        // As root the command becomes "runuser -u postgres -- file args"; the "--" keeps runuser
        // from taking the program's options as its own.
        if (asUser && asPostgres) foreach (var a in new[] { "-u", "postgres", "--", file }) psi.ArgumentList.Add(a);
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Both streams are drained while the program runs. Otherwise it could block on a full pipe
        // and never exit.
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(StepTimeout))
        {
            p.Kill(entireProcessTree: true);
            throw new InvalidOperationException(Path.GetFileName(file) + " did not finish in " + StepTimeout.TotalSeconds + " s");
        }
        if (p.ExitCode != 0)
            throw new InvalidOperationException(Path.GetFileName(file) + " failed (" + p.ExitCode + "): " + errors.Result.Trim() + " " + output.Result.Trim() + LogTail());
    }

    string LogTail()
    {
        var log = Path.Combine(dir, "server.log");
        return File.Exists(log) ? " | " + string.Join(" | ", File.ReadLines(log).TakeLast(5)) : "";
    }

    /// <summary>
    /// Port 0 lets the system choose a free port. The listener is closed on return, so that the
    /// server can bind the port.
    /// </summary>
    static int FreePort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }

    /// <summary>The server this fixture started, by the id in its pid file, when pg_ctl could not stop it.</summary>
    void KillPostmaster()
    {
        // The first line of postmaster.pid is the server's process id. With no file or no number
        // there is nothing to kill.
        var pidFile = Path.Combine(data, "postmaster.pid");
        if (!File.Exists(pidFile) || !int.TryParse(File.ReadLines(pidFile).FirstOrDefault(), out var pid)) return;
        // GetProcessById throws ArgumentException when the process is already gone, which is as
        // good as killed.
        try { using var p = Process.GetProcessById(pid); p.Kill(entireProcessTree: true); p.WaitForExit(10_000); }
        catch (ArgumentException) { }
        catch (InvalidOperationException) { }
    }

    public void Dispose()
    {
        if (started)
        {
            // Immediate mode skips the closing checkpoint, which would be wasted on data about to
            // be deleted. The server must be down before its folder is removed.
            try { Run(Path.Combine(bin, "pg_ctl"), ["-D", data, "-m", "immediate", "-w", "-t", "30", "stop"]); }
            catch (InvalidOperationException) { KillPostmaster(); }
            started = false;
        }
        try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
