using System.Globalization;
using System.Net.Http;
using System.Text.Json;

namespace Velmora.Services.TimeService;

/// <summary>One answer of the time service: the UTC time, or why there is none.</summary>
public sealed record TimeAnswer(DateTime? UtcTime, string? Error, string? RawDateTime = null)
{
    public bool Ok => UtcTime.HasValue;

    public static TimeAnswer Failed(string error) => new(null, error);
}

/// <summary>Where the game asks for the current UTC time. The task never faults: failures come back as answers.</summary>
public interface ITimeSource
{
    Task<TimeAnswer> FetchAsync(CancellationToken cancel = default);
}

/// <summary>Where game code finds the time service.</summary>
public static class TimeServices
{
    /// <summary>The time source in use, or null when none was set up (then nothing timed can be claimed).</summary>
    public static ITimeSource? Current { get; set; }
}

/// <summary>
/// Asks a time service for the current UTC time with one plain GET (no headers, no body) and a timeout,
/// and reads "dateTime" from its JSON answer. A time without a zone mark is UTC; one with a mark
/// ("Z", "+02:00") is converted to UTC. Nothing the server sends makes it throw.
/// </summary>
public sealed class TimeServiceClient : ITimeSource, IDisposable
{
    readonly HttpClient http;

    public TimeServiceClient(string endpoint, TimeSpan timeout)
    {
        Endpoint = endpoint;
        Timeout = timeout;
        http = new HttpClient { Timeout = System.Threading.Timeout.InfiniteTimeSpan };
    }

    public string Endpoint { get; }
    public TimeSpan Timeout { get; }

    /// <summary>The largest answer read; anything longer is not a time answer.</summary>
    public const int MaxAnswerBytes = 64 * 1024;

    public async Task<TimeAnswer> FetchAsync(CancellationToken cancel = default)
    {
        if (!Uri.TryCreate(Endpoint, UriKind.Absolute, out var uri) || (uri.Scheme != "http" && uri.Scheme != "https"))
            return TimeAnswer.Failed($"the time service address '{Endpoint}' is not an http address");
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        timeout.CancelAfter(Timeout);
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, uri);
            using var response = await http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, timeout.Token).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
                return TimeAnswer.Failed($"HTTP/1.1 {(int)response.StatusCode} {response.ReasonPhrase}");
            var body = await ReadCapped(response, timeout.Token).ConfigureAwait(false);
            return body == null ? TimeAnswer.Failed("the answer is larger than " + MaxAnswerBytes + " bytes") : Parse(body);
        }
        catch (OperationCanceledException) when (!cancel.IsCancellationRequested)
        {
            return TimeAnswer.Failed($"no answer within {Timeout.TotalSeconds:0.#} s");
        }
        catch (OperationCanceledException)
        {
            return TimeAnswer.Failed("the request was cancelled");
        }
        catch (HttpRequestException ex)
        {
            return TimeAnswer.Failed("cannot connect to the time service: " + (ex.InnerException?.Message ?? ex.Message));
        }
        catch (IOException ex)
        {
            return TimeAnswer.Failed("the connection broke: " + ex.Message);
        }
    }

    static async Task<byte[]?> ReadCapped(HttpResponseMessage response, CancellationToken token)
    {
        await using var stream = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
        var buffer = new MemoryStream();
        var chunk = new byte[8192];
        int n;
        while ((n = await stream.ReadAsync(chunk, token).ConfigureAwait(false)) > 0)
        {
            if (buffer.Length + n > MaxAnswerBytes) return null;
            buffer.Write(chunk, 0, n);
        }
        return buffer.ToArray();
    }

    /// <summary>Reads an answer body: the UTC time of its "dateTime", or what is wrong with it.</summary>
    public static TimeAnswer Parse(ReadOnlySpan<byte> body)
    {
        string? text;
        try
        {
            var reader = new Utf8JsonReader(body);
            using var doc = JsonDocument.ParseValue(ref reader);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return TimeAnswer.Failed("the answer is not a JSON object");
            if (!doc.RootElement.TryGetProperty("dateTime", out var member)) return TimeAnswer.Failed("the answer has no \"dateTime\"");
            if (member.ValueKind != JsonValueKind.String) return TimeAnswer.Failed("the answer's \"dateTime\" is not text");
            text = member.GetString();
        }
        catch (JsonException)
        {
            return TimeAnswer.Failed("the answer is not JSON: " + Preview(body));
        }
        if (!TryReadUtc(text, out var utc)) return TimeAnswer.Failed($"the answer's \"dateTime\" '{text}' is not a date and time");
        return new TimeAnswer(utc, null, text);
    }

    /// <summary>An ISO 8601 date and time as UTC: a zone mark is honoured, no mark means UTC.</summary>
    public static bool TryReadUtc(string? text, out DateTime utc)
    {
        if (!string.IsNullOrWhiteSpace(text)
            && DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out utc))
            return true;
        utc = default;
        return false;
    }

    static string Preview(ReadOnlySpan<byte> body)
    {
        var s = System.Text.Encoding.UTF8.GetString(body.Length > 60 ? body[..60] : body).ReplaceLineEndings(" ");
        return "'" + s + (body.Length > 60 ? "…'" : "'");
    }

    public void Dispose() => http.Dispose();
}
