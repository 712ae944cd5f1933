using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using Velmora.Platform;

namespace Velmora.Services.Remote;

/// <summary>One answer of the tournament server: its status and body, or why none came (<see cref="Status"/> 0).</summary>
public sealed record Reply<T>(int Status, T? Body, ErrorAnswer? Error, string? Failure)
{
    /// <summary>True when the server answered at all (whatever it said).</summary>
    public bool Reached => Status != 0;

    /// <summary>True when trying again later may give another answer: no answer, too many requests, or the server's own trouble.</summary>
    public bool Transient => Status is 0 or 429 or >= 500;

    /// <summary>What to tell the player: the server's own sentence, or what went wrong on the way.</summary>
    public string Message => Error?.Message ?? Failure ?? "HTTP " + Status;
}

/// <summary>
/// The game's HTTP line to the tournament server: JSON bodies, a bearer token, a timeout per attempt,
/// and a few retries with a growing pause for the requests that may be sent twice. Nothing the server
/// sends makes it throw.
/// </summary>
public sealed class PlatformHttp : IDisposable
{
    /// <summary>The largest answer read, bytes.</summary>
    public const int MaxAnswerBytes = 4 * 1024 * 1024;

    readonly HttpClient http;

    public PlatformHttp(Uri endpoint, TimeSpan timeout, int retries)
    {
        Endpoint = endpoint;
        Timeout = timeout;
        Retries = retries;
        http = new HttpClient { BaseAddress = endpoint, Timeout = System.Threading.Timeout.InfiniteTimeSpan };
    }

    public Uri Endpoint { get; }
    public TimeSpan Timeout { get; }
    public int Retries { get; }

    /// <summary>Reads a server address: an absolute http or https address; why not, or null.</summary>
    public static string? Check(string? text, out Uri? endpoint)
    {
        endpoint = null;
        if (string.IsNullOrWhiteSpace(text)) return "no server address was given";
        if (!Uri.TryCreate(text.Trim(), UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) || string.IsNullOrEmpty(uri.Host))
            return $"'{text}' is not an http or https address of a server";
        endpoint = new Uri(uri.GetLeftPart(UriPartial.Path).TrimEnd('/') + "/");
        return null;
    }

    /// <summary>Sends one request; with <paramref name="retry"/>, tries again after an answer that may change.</summary>
    public async Task<Reply<T>> SendAsync<T>(HttpMethod method, string path, object? body, string? token, bool retry,
        TimeSpan? timeout = null, CancellationToken cancel = default)
    {
        Reply<T> reply = new(0, default, null, "not sent");
        int attempts = retry ? Retries + 1 : 1;
        for (int attempt = 0; attempt < attempts; attempt++)
        {
            if (attempt > 0)
            {
                try { await Task.Delay(TimeSpan.FromMilliseconds(200 * (1 << attempt)), cancel).ConfigureAwait(false); }
                catch (OperationCanceledException) { return reply; }
            }
            reply = await Once<T>(method, path, body, token, timeout ?? Timeout, cancel).ConfigureAwait(false);
            if (!reply.Transient || cancel.IsCancellationRequested) break;
        }
        return reply;
    }

    async Task<Reply<T>> Once<T>(HttpMethod method, string path, object? body, string? token, TimeSpan timeout, CancellationToken cancel)
    {
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        limit.CancelAfter(timeout);
        try
        {
            using var request = new HttpRequestMessage(method, path.TrimStart('/'));
            if (token != null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
            if (body != null) request.Content = new StringContent(PlatformJson.Write(body), Encoding.UTF8, "application/json");
            using var response = await http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, limit.Token).ConfigureAwait(false);
            int status = (int)response.StatusCode;
            var text = await ReadCapped(response, limit.Token).ConfigureAwait(false);
            if (text == null) return new Reply<T>(status, default, null, "the server's answer is larger than " + MaxAnswerBytes + " bytes");
            if (status >= 400)
                return new Reply<T>(status, default, TryRead<ErrorAnswer>(text) ?? new ErrorAnswer("http", "the server answered " + status), null);
            if (typeof(T) == typeof(string)) return new Reply<T>(status, (T)(object)text, null, null);
            var value = TryRead<T>(text);
            return value == null ? new Reply<T>(0, default, null, "the server's answer cannot be read") : new Reply<T>(status, value, null, null);
        }
        catch (OperationCanceledException) when (!cancel.IsCancellationRequested)
        {
            return new Reply<T>(0, default, null, $"the server gave no answer within {timeout.TotalSeconds:0.#} s");
        }
        catch (OperationCanceledException)
        {
            return new Reply<T>(0, default, null, "the request was cancelled");
        }
        catch (HttpRequestException ex)
        {
            return new Reply<T>(0, default, null, "the server cannot be reached (" + (ex.InnerException?.Message ?? ex.Message) + ")");
        }
        catch (IOException ex)
        {
            return new Reply<T>(0, default, null, "the connection broke (" + ex.Message + ")");
        }
    }

    static T? TryRead<T>(string text)
    {
        try { return JsonSerializer.Deserialize<T>(text, PlatformJson.Options); }
        catch (JsonException) { return default; }
    }

    static async Task<string?> ReadCapped(HttpResponseMessage response, CancellationToken token)
    {
        await using var stream = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
        var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        int n;
        while ((n = await stream.ReadAsync(chunk, token).ConfigureAwait(false)) > 0)
        {
            if (buffer.Length + n > MaxAnswerBytes) return null;
            buffer.Write(chunk, 0, n);
        }
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    public void Dispose() => http.Dispose();
}
