using System.Net;
using System.Net.Sockets;
using Velmora.Engine;

namespace Velmora.Services.Images;

/// <summary>
/// A small HTTP server on 127.0.0.1, on a free port, that answers GET requests for the paths it knows
/// with bytes made by a function (a PNG painted in code). It starts on the first <see cref="Start"/>
/// and stops on <see cref="Dispose"/>. Each request is answered on a worker, so a slow answer never
/// blocks another.
/// </summary>
public sealed class LoopbackImageServer : IDisposable
{
    readonly Func<string, byte[]?> lookup;
    readonly object gate = new();
    HttpListener? listener;
    bool disposed;

    /// <param name="lookup">The body for a request path ("/avatars/0.png"), or null for 404.</param>
    public LoopbackImageServer(Func<string, byte[]?> lookup) => this.lookup = lookup;

    /// <summary>The base address ("http://127.0.0.1:PORT/"), or null before the server runs or when it could not start.</summary>
    public string? BaseAddress { get; private set; }

    /// <summary>Starts the server if it does not run yet; returns its base address, or null when no port could be had.</summary>
    public string? Start()
    {
        lock (gate)
        {
            if (disposed) return null;
            if (listener != null) return BaseAddress;
            for (int attempt = 0; attempt < 5; attempt++)
            {
                int port = FreePort();
                var l = new HttpListener();
                var prefix = $"http://127.0.0.1:{port}/";
                l.Prefixes.Add(prefix);
                try { l.Start(); }
                catch (Exception ex) when (ex is HttpListenerException or SocketException)
                {
                    l.Close();
                    continue;
                }
                listener = l;
                BaseAddress = prefix;
                _ = Task.Run(() => Serve(l));
                return prefix;
            }
            Log.Warning("Image server: no free port on 127.0.0.1");
            return null;
        }
    }

    static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    async Task Serve(HttpListener l)
    {
        while (l.IsListening)
        {
            HttpListenerContext context;
            try { context = await l.GetContextAsync().ConfigureAwait(false); }
            catch (Exception) { return; } // stopped
            _ = Task.Run(() => Answer(context));
        }
    }

    void Answer(HttpListenerContext context)
    {
        var response = context.Response;
        try
        {
            byte[]? body = context.Request.HttpMethod == "GET" ? lookup(context.Request.Url?.AbsolutePath ?? "") : null;
            if (body == null)
            {
                response.StatusCode = context.Request.HttpMethod == "GET" ? 404 : 405;
                response.Close();
                return;
            }
            response.StatusCode = 200;
            response.ContentType = "image/png";
            response.ContentLength64 = body.Length;
            response.OutputStream.Write(body);
            response.Close();
        }
        catch (Exception ex)
        {
            Log.Info("Image server: an answer failed: " + ex.Message);
            try { response.Abort(); } catch (Exception) { }
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            if (disposed) return;
            disposed = true;
            try { listener?.Stop(); listener?.Close(); } catch (Exception) { }
            listener = null;
            BaseAddress = null;
        }
    }
}
