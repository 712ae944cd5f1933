using System.Net;
using System.Net.Sockets;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.RateLimiting;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Orleans.Configuration;
using Orleans.Runtime.Hosting;
using Velmora.Platform;
using Velmora.Server.Api;
using Velmora.Server.Cluster;
using Velmora.Server.Storage;
using Velmora.Server.Verification;

namespace Velmora.Server;

/// <summary>
/// The tournament server: ASP.NET Core's minimal APIs co-hosted with an Orleans silo, its scores re-played
/// by a pool of worker processes. On its own the silo keeps its grain state in SQLite in the data folder;
/// with a cluster's connection string it joins the silos sharing that PostgreSQL database, and any of
/// them answers any request.
/// </summary>
public static class TournamentServer
{
    /// <summary>Runs until <paramref name="stop"/> or Ctrl+C; writes the address as the first line of <paramref name="output"/>.</summary>
    public static async Task<int> RunAsync(ServerOptions options, TextWriter output, CancellationToken stop = default)
    {
        await using var app = Build(options);
        if (options.Cluster is { } cluster) await ClusterSchema.EnsureAsync(cluster, app.Logger, stop);
        await app.StartAsync(stop);
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        output.WriteLine(address);
        output.Flush();
        app.Services.GetRequiredService<WorkerPool>().Warm();
        app.Logger.LogInformation("Serving on {Address} with up to {Workers} re-play workers", address, options.Workers);
        await app.WaitForShutdownAsync(stop);
        return 0;
    }

    public static WebApplication Build(ServerOptions options)
    {
        Directory.CreateDirectory(options.DataDir);
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { ContentRootPath = options.DataDir });
        builder.Logging.ClearProviders();
        builder.Logging.SetMinimumLevel(LogLevel.Information);
        builder.Logging.AddFilter("Microsoft", LogLevel.Warning);
        builder.Logging.AddFilter("Orleans", LogLevel.Warning);
        builder.Logging.AddFilter("Polly", LogLevel.Warning);
        // the database providers' informational lines carry the connection string, password and all
        builder.Logging.AddFilter("Orleans.Storage", LogLevel.Warning);
        builder.Logging.AddFilter("Orleans.Runtime.MembershipService", LogLevel.Warning);
        // its advice on the collector is for big silos, not this one
        builder.Logging.AddFilter("Orleans.Runtime.Silo", LogLevel.Error);
        builder.Logging.AddProvider(new FileLoggerProvider(Path.Combine(options.DataDir, "server.log")));
        builder.Logging.AddSimpleConsole(c => c.SingleLine = true);
        builder.Logging.AddFilter<Microsoft.Extensions.Logging.Console.ConsoleLoggerProvider>(null, LogLevel.Warning);
        builder.Logging.AddFilter<Microsoft.Extensions.Logging.Console.ConsoleLoggerProvider>("Orleans.Runtime.Silo", LogLevel.Error);
        builder.Services.Configure<Microsoft.Extensions.Logging.Console.ConsoleLoggerOptions>(c => c.LogToStandardErrorThreshold = LogLevel.Trace);

        builder.WebHost.ConfigureKestrel(k =>
        {
            k.Listen(options.Bind, options.Port);
            k.Limits.MaxRequestBodySize = ServerOptions.MaxScoreBytes;
            k.Limits.MaxRequestHeadersTotalSize = 16 * 1024;
            k.AddServerHeader = false;
        });

        builder.Services.AddSingleton(options);
        builder.Services.AddSingleton<WorkerPool>();
        builder.Services.AddHostedService<PendingSweeper>();
        builder.Services.Configure<HostOptions>(h => h.ShutdownTimeout = TimeSpan.FromSeconds(10));
        AddRateLimits(builder.Services, options);

        builder.UseOrleans(silo =>
        {
            if (options.Cluster is { } cluster) UsePostgres(silo, options, cluster);
            else
            {
                silo.UseLocalhostClustering(siloPort: FreePort(), gatewayPort: 0, serviceId: "velmora", clusterId: "velmora-local");
                silo.Services.AddGrainStorage(SqliteGrainStorage.ProviderName, (sp, _) =>
                    new SqliteGrainStorage(options.DataDir, sp.GetRequiredService<ILogger<SqliteGrainStorage>>()));
            }
            // a verdict waits for a worker behind the others in line: give it time
            silo.Configure<SiloMessagingOptions>(m => m.ResponseTimeout = TimeSpan.FromMinutes(10));
            silo.Configure<GrainCollectionOptions>(g => g.CollectionAge = TimeSpan.FromMinutes(30));
        });

        var app = builder.Build();
        app.Use(async (ctx, next) =>
        {
            try { await next(ctx); }
            catch (Exception ex) when (!ctx.Response.HasStarted && ex is not OperationCanceledException)
            {
                app.Logger.LogError("{Method} {Path} failed: {Type}: {Message}", ctx.Request.Method, ctx.Request.Path, ex.GetType().Name, ex.Message);
                await Endpoints.Error(503, ErrorCodes.Unavailable, "the server could not answer this request; try again").ExecuteAsync(ctx);
            }
        });
        app.UseRateLimiter();
        Endpoints.Map(app, options);
        return app;
    }

    /// <summary>Membership and grain state in PostgreSQL: any number of silos on one database form one server.</summary>
    static void UsePostgres(ISiloBuilder silo, ServerOptions options, string connectionString)
    {
        silo.Configure<ClusterOptions>(c => { c.ClusterId = "velmora"; c.ServiceId = "velmora"; });
        silo.ConfigureEndpoints(AdvertisedAddress(options.Bind), options.SiloPort == 0 ? FreePort() : options.SiloPort, gatewayPort: 0,
            listenOnAnyHostAddress: options.Bind.Equals(IPAddress.Any) || options.Bind.Equals(IPAddress.IPv6Any));
        silo.UseAdoNetClustering(c => { c.Invariant = "Npgsql"; c.ConnectionString = connectionString; });
        silo.AddAdoNetGrainStorage(SqliteGrainStorage.ProviderName, s =>
        {
            s.Invariant = "Npgsql";
            s.ConnectionString = connectionString;
            s.GrainStorageSerializer = new JsonStateSerializer();
        });
        // a silo that stops answering is declared dead within about ten seconds, and its grains move
        silo.Configure<ClusterMembershipOptions>(m =>
        {
            m.ProbeTimeout = TimeSpan.FromSeconds(2);
            m.NumMissedProbesLimit = 3;
            m.TableRefreshTimeout = TimeSpan.FromSeconds(5);
        });
    }

    /// <summary>The address other silos reach this one on: the bound one, or this host's first IPv4 address when bound to all.</summary>
    static IPAddress AdvertisedAddress(IPAddress bind)
    {
        if (!bind.Equals(IPAddress.Any) && !bind.Equals(IPAddress.IPv6Any)) return bind;
        return Dns.GetHostAddresses(Dns.GetHostName()).FirstOrDefault(a => a.AddressFamily == AddressFamily.InterNetwork && !IPAddress.IsLoopback(a))
            ?? IPAddress.Loopback;
    }

    static void AddRateLimits(IServiceCollection services, ServerOptions options)
    {
        services.AddRateLimiter(r =>
        {
            r.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
            r.OnRejected = async (context, cancel) =>
            {
                var retry = context.Lease.TryGetMetadata(MetadataName.RetryAfter, out var after) ? after : TimeSpan.FromMinutes(1);
                context.HttpContext.Response.Headers.RetryAfter = ((int)Math.Ceiling(retry.TotalSeconds)).ToString(System.Globalization.CultureInfo.InvariantCulture);
                await Endpoints.Error(429, ErrorCodes.RateLimited, "too many requests; try again in " + (int)Math.Ceiling(retry.TotalSeconds) + " s")
                    .ExecuteAsync(context.HttpContext);
            };
            // per token (by its hash), else per address; every address also has a wider limit, so made-up tokens buy no more requests
            r.GlobalLimiter = PartitionedRateLimiter.CreateChained(
                PartitionedRateLimiter.Create<HttpContext, string>(ctx =>
                    RateLimitPartition.GetFixedWindowLimiter(Auth.TokenHash(ctx) ?? "address:" + ctx.Connection.RemoteIpAddress, _ =>
                        new FixedWindowRateLimiterOptions { PermitLimit = options.RequestsPerMinute, Window = TimeSpan.FromMinutes(1), QueueLimit = 0 })),
                PartitionedRateLimiter.Create<HttpContext, string>(ctx =>
                    RateLimitPartition.GetFixedWindowLimiter("address:" + ctx.Connection.RemoteIpAddress, _ =>
                        new FixedWindowRateLimiterOptions { PermitLimit = options.RequestsPerAddressPerMinute, Window = TimeSpan.FromMinutes(1), QueueLimit = 0 })));
            r.AddPolicy(Endpoints.SignInPolicy, ctx =>
                RateLimitPartition.GetFixedWindowLimiter("address:" + ctx.Connection.RemoteIpAddress, _ =>
                    new FixedWindowRateLimiterOptions { PermitLimit = options.SignInsPerMinute, Window = TimeSpan.FromMinutes(1), QueueLimit = 0 }));
        });
    }

    /// <summary>A loopback port free at this moment, for the silo's own endpoint.</summary>
    static int FreePort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }
}
