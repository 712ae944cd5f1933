/*
 * Turns the command line into one ServerOptions value and runs the tournament server on it until
 * it ends. Run checks the numbers, the bind address, the cluster and the seed first, so a bad
 * option raises CommandError before a data folder is opened. It then settles the folder, holds it
 * through a DataSession and blocks on the server, whose result becomes the exit code. The options
 * also carry a callback that describes how to start one replay worker process.
 */
using System.Globalization;
using System.Net;
using Velmora.Engine;
using Velmora.Server;

namespace Velmora;

/// <summary>
/// <c>velmora serve</c>: the tournament server on --data-dir (else the "server" folder inside the game's data
/// folder). Its first line is the address it
/// listens on; Ctrl+C stops it cleanly. Scores are re-played by <c>velmora verify --worker</c> processes.
/// </summary>
public static class ServeCommand
{
    public static int Run(CommandLine cl)
    {
        if (!cl.TryGetInt("port", 0, 65535, 8470, out var port, out var e1)) throw new CommandError(e1!);
        // The default leaves one processor free within 1 to 8 workers: 1 processor gives 1, 4 give
        // 3 and 16 give 8.
        if (!cl.TryGetInt("workers", 1, 256, Math.Clamp(Environment.ProcessorCount - 1, 1, 8), out var workers, out var e2)) throw new CommandError(e2!);
        if (!cl.TryGetInt("duel-seconds", 1, 30 * 24 * 3600, 24 * 3600, out var duelSeconds, out var e3)) throw new CommandError(e3!);
        if (!cl.TryGetInt("season-days", 1, 366, 7, out var seasonDays, out var e4)) throw new CommandError(e4!);
        if (!cl.TryGetInt("rate", 1, 1_000_000, 240, out var rate, out var e5)) throw new CommandError(e5!);
        var bind = IPAddress.Loopback;
        // For "localhost" the test stops before TryParse, so bind keeps the loopback address set
        // above.
        if (cl.Get("bind") is { } bindText && !(bindText == "localhost" || IPAddress.TryParse(bindText, out bind!)))
            throw new CommandError($"--bind must be an IP address (127.0.0.1, ::1, 0.0.0.0), not '{bindText}'");
        if (!cl.TryGetInt("sign-ins", 1, 1_000_000, 30, out var signIns, out var e7)) throw new CommandError(e7!);
        if (!cl.TryGetInt("silo-port", 0, 65535, 0, out var siloPort, out var e6)) throw new CommandError(e6!);
        string? cluster = cl.Get("cluster");
        if (cluster != null && !Velmora.Server.Cluster.ClusterSchema.TryCheck(cluster, out var clusterError)) throw new CommandError("--cluster: " + clusterError);
        // Asks for the option itself because siloPort is 0 both when it is absent and when 0 is
        // given; even an explicit 0 needs --cluster.
        if (cluster == null && cl.Get("silo-port") != null) throw new CommandError("--silo-port is for a silo of a cluster (--cluster)");
        long? seed = null;
        if (cl.Get("seed") is { } seedText)
        {
            if (!long.TryParse(seedText, NumberStyles.Integer, CultureInfo.InvariantCulture, out var s)) throw new CommandError($"--seed must be a whole number, not '{seedText}'");
            seed = s;
        }

        // without --data-dir the server keeps to a folder of its own inside the game's, so a game on the same
        // machine can still hold its own folder
        if (cl.Get("data-dir") == null)
        {
            if (!DataFolder.TryResolve(null, out var gameDir, out var resolveError)) throw new CommandError(resolveError!);
            // Written back into the parsed options, so it has to happen before DataSession.Open is
            // handed them.
            cl.Options["data-dir"] = Path.Combine(gameDir, "server");
        }
        using var data = DataSession.Open(cl, window: false);
        var options = new ServerOptions
        {
            Port = port, Bind = bind ?? IPAddress.Loopback, DataDir = data.Dir, Workers = workers,
            Bots = cl.Flags.Contains("bots"), DuelDeadline = TimeSpan.FromSeconds(duelSeconds),
            SeasonLength = TimeSpan.FromDays(seasonDays), RequestsPerMinute = rate, SignInsPerMinute = signIns, FixedSeed = seed,
            Cluster = cluster, SiloPort = siloPort,
            WorkerStart = () =>
            {
                var start = ProcessVerifier.StartInfo();
                start.ArgumentList.Add("verify");
                start.ArgumentList.Add("--worker");
                // A child starts with a copy of this process's environment; dropping the variable
                // here affects the worker alone, which then does not inherit the server's folder
                // setting.
                start.Environment.Remove("VELMORA_DATA_DIR");
                return start;
            },
        };
        // Waiting here, rather than returning the task, keeps the data session open until the
        // server has stopped. Of the I/O errors, those whose message mentions "address" become a
        // CommandError; others pass through.
        try { return TournamentServer.RunAsync(options, Console.Out).GetAwaiter().GetResult(); }
        catch (IOException ex) when (ex.Message.Contains("address", StringComparison.OrdinalIgnoreCase))
        {
            throw new CommandError($"the server cannot listen on {options.Bind}:{port}: {ex.Message}");
        }
        catch (Npgsql.NpgsqlException ex) when (cluster != null)
        {
            throw new CommandError("the cluster's database cannot be reached: " + ex.Message);
        }
    }
}
