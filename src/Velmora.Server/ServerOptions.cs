using System.Diagnostics;
using System.Net;

namespace Velmora.Server;

/// <summary>How a tournament server is set up (the <c>serve</c> command's options).</summary>
public sealed class ServerOptions
{
    /// <summary>The HTTP port; 0 takes a free one (the address printed first says which).</summary>
    public int Port { get; init; } = 8470;

    /// <summary>The address the HTTP port listens on; loopback unless told otherwise.</summary>
    public IPAddress Bind { get; init; } = IPAddress.Loopback;

    /// <summary>
    /// A PostgreSQL connection string: the silo joins the cluster whose membership and grain state live in that
    /// database. Null keeps one silo on its own, its state in SQLite in the data folder.
    /// </summary>
    public string? Cluster { get; init; }

    /// <summary>The port silos of a cluster reach this one on; 0 takes a free one.</summary>
    public int SiloPort { get; init; }

    /// <summary>The folder holding the server's database (without a cluster) and log.</summary>
    public string DataDir { get; init; } = "";

    /// <summary>Re-play worker processes kept warm at most.</summary>
    public int Workers { get; init; } = Math.Clamp(Environment.ProcessorCount - 1, 1, 8);

    /// <summary>Starts one re-play worker: a process reading request lines on standard input and answering a line each.</summary>
    public Func<ProcessStartInfo>? WorkerStart { get; init; }

    /// <summary>How long one re-play may take before its worker is stopped and the score refused.</summary>
    public TimeSpan ReplayTimeout { get; init; } = TimeSpan.FromSeconds(120);

    /// <summary>True when a bot takes the empty side of a duel at its deadline; otherwise nobody does.</summary>
    public bool Bots { get; init; }

    /// <summary>How long a duel waits for its second player and both scores.</summary>
    public TimeSpan DuelDeadline { get; init; } = TimeSpan.FromHours(24);

    /// <summary>The length of a leaderboard season; seasons follow one another from a Monday.</summary>
    public TimeSpan SeasonLength { get; init; } = TimeSpan.FromDays(7);

    /// <summary>Requests a token may make per minute (sign-ins: per address).</summary>
    public int RequestsPerMinute { get; init; } = 240;

    /// <summary>Requests one address may make per minute, whatever tokens they carry.</summary>
    public int RequestsPerAddressPerMinute => (int)Math.Min(int.MaxValue, 20L * RequestsPerMinute);

    /// <summary>New players an address may make per minute.</summary>
    public int SignInsPerMinute { get; init; } = 30;

    /// <summary>Every match gets this seed when set (for trying the server by hand and for tests).</summary>
    public long? FixedSeed { get; init; }

    /// <summary>The largest score submission (the record included), bytes.</summary>
    public const int MaxScoreBytes = 1024 * 1024;

    /// <summary>The largest other request body, bytes.</summary>
    public const int MaxBodyBytes = 8 * 1024;
}
