using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Velmora.Engine;

namespace Velmora.Services.TimeService;

/// <summary>
/// A small HTTP time server on the loopback address, on a free port. Any GET is answered with a JSON
/// object whose "dateTime" holds the current UTC time in ISO 8601 form without a zone suffix, plus a few
/// members a real service sends and clients ignore. The clock offset and the fault can change while it runs.
/// </summary>
public sealed class LocalTimeServer : IDisposable
{
    /// <summary>The path of the current-time endpoint; the zone is chosen by the query.</summary>
    public const string EndpointPath = "/api/time/current/zone";

    readonly TimeServerOptions options;
    readonly object gate = new();
    HttpListener? listener;
    CancellationTokenSource stopping = new();
    bool disposed;

    public LocalTimeServer(TimeServerOptions? options = null)
    {
        this.options = options ?? new TimeServerOptions();
        Port = FreePort();
    }

    /// <summary>The port this server owns for its lifetime (also while refusing).</summary>
    public int Port { get; }

    /// <summary>The address a client asks for the current UTC time.</summary>
    public string Endpoint => $"http://127.0.0.1:{Port}{EndpointPath}?timeZone=UTC";

    /// <summary>Requests answered so far (the refused ones never arrive).</summary>
    public int RequestCount => requestCount;
    int requestCount;

    public TimeSpan ClockOffset { get => options.ClockOffset; set => options.ClockOffset = value; }

    /// <summary>The fault in force; switching to or from <see cref="TimeServerFault.Refused"/> stops or starts listening.</summary>
    public TimeServerFault Fault
    {
        get => options.Fault;
        set
        {
            options.Fault = value;
            if (listener != null || value != TimeServerFault.Refused) Apply();
        }
    }

    /// <summary>The time an answer would carry now.</summary>
    public DateTime Now => DateTime.SpecifyKind((options.UtcClock?.Invoke() ?? DateTime.UtcNow) + options.ClockOffset, DateTimeKind.Utc);

    bool started;

    /// <summary>Starts listening (unless refusing); a second call does nothing.</summary>
    public void Start()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        started = true;
        Apply();
    }

    /// <summary>Stops listening; requests under way are dropped.</summary>
    public void Stop()
    {
        started = false;
        Apply();
    }

    void Apply()
    {
        lock (gate)
        {
            bool listen = started && !disposed && options.Fault != TimeServerFault.Refused;
            if (listen && listener == null)
            {
                stopping = new CancellationTokenSource();
                var l = new HttpListener();
                l.Prefixes.Add($"http://127.0.0.1:{Port}/");
                l.Start();
                listener = l;
                _ = AcceptLoop(l, stopping.Token);
                Log.Debug($"[TimeService] Local time server listening on 127.0.0.1:{Port}");
            }
            else if (!listen && listener != null)
            {
                stopping.Cancel();
                try { listener.Close(); } catch (ObjectDisposedException) { }
                listener = null;
            }
        }
    }

    async Task AcceptLoop(HttpListener l, CancellationToken token)
    {
        while (!token.IsCancellationRequested)
        {
            HttpListenerContext ctx;
            try { ctx = await l.GetContextAsync().ConfigureAwait(false); }
            catch (Exception ex) when (ex is HttpListenerException or ObjectDisposedException or InvalidOperationException) { return; }
            _ = Answer(ctx, token);
        }
    }

    async Task Answer(HttpListenerContext ctx, CancellationToken token)
    {
        Interlocked.Increment(ref requestCount);
        try
        {
            var fault = options.Fault;
            if (fault == TimeServerFault.Slow)
                await Task.Delay(options.SlowDelay, token).ConfigureAwait(false);
            int status = 200;
            string type = "application/json; charset=utf-8", body;
            if (ctx.Request.HttpMethod != "GET")
            {
                status = 405;
                type = "text/plain; charset=utf-8";
                body = "only GET is answered";
            }
            else if (fault == TimeServerFault.ErrorStatus)
            {
                status = 500;
                type = "text/html; charset=utf-8";
                body = "<html><body><h1>500 Internal Server Error</h1></body></html>";
            }
            else if (fault == TimeServerFault.Malformed)
            {
                type = "text/html; charset=utf-8";
                body = "<html><body>Service temporarily moved</body></html>";
            }
            else body = AnswerJson(Now);
            var bytes = Encoding.UTF8.GetBytes(body);
            ctx.Response.StatusCode = status;
            ctx.Response.ContentType = type;
            ctx.Response.ContentLength64 = bytes.Length;
            await ctx.Response.OutputStream.WriteAsync(bytes, token).ConfigureAwait(false);
            ctx.Response.Close();
        }
        catch (Exception ex) when (ex is OperationCanceledException or HttpListenerException or ObjectDisposedException or IOException)
        {
            try { ctx.Response.Abort(); } catch (ObjectDisposedException) { }
        }
    }

    /// <summary>The JSON answer for a time: "dateTime" without a zone suffix, with seven fractional digits.</summary>
    public static string AnswerJson(DateTime utc)
    {
        var c = CultureInfo.InvariantCulture;
        return "{"
            + $"\"year\":{utc.Year},\"month\":{utc.Month},\"day\":{utc.Day},"
            + $"\"hour\":{utc.Hour},\"minute\":{utc.Minute},\"seconds\":{utc.Second},\"milliSeconds\":{utc.Millisecond},"
            + $"\"dateTime\":\"{utc.ToString("yyyy-MM-dd'T'HH:mm:ss.fffffff", c)}\","
            + $"\"date\":\"{utc.ToString("MM/dd/yyyy", c)}\",\"time\":\"{utc.ToString("HH:mm", c)}\","
            + "\"timeZone\":\"UTC\",\"dayOfWeek\":\"" + utc.DayOfWeek + "\",\"dstActive\":false}";
    }

    static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        Apply();
    }
}
