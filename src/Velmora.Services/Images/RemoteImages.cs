using System.Collections.Concurrent;
using System.Net;
using StbImageSharp;
using Velmora.Engine;
using Velmora.Engine.Rendering;

namespace Velmora.Services.Images;

/// <summary>Limits of one image download.</summary>
public sealed record RemoteImageOptions
{
    /// <summary>The whole request, headers and body, must finish within this time.</summary>
    public TimeSpan Timeout { get; init; } = TimeSpan.FromSeconds(5);
    /// <summary>Largest body accepted, in bytes.</summary>
    public int MaxBytes { get; init; } = 2 * 1024 * 1024;
    /// <summary>Redirects followed before the request is given up.</summary>
    public int MaxRedirects { get; init; } = 3;
    /// <summary>Largest width or height accepted, so a small file cannot unpack into a huge picture.</summary>
    public int MaxDimension { get; init; } = 2048;
    /// <summary>Largest width × height accepted: the decoded picture takes four bytes a pixel.</summary>
    public long MaxPixels { get; init; } = 2048 * 2048;
}

/// <summary>The outcome of a download: a texture holding the decoded pixels, or why there is none.</summary>
public sealed record RemoteImageResult(Texture? Texture, string? Error)
{
    public bool Ok => Texture != null;
}

/// <summary>
/// Downloads PNG and JPEG pictures over HTTP(S) and decodes them into textures, in memory only: nothing
/// of a download is written to disk or run. Each address is fetched once; a successful answer is kept
/// for the life of the process, a failed one is forgotten so that a later request tries again.
/// </summary>
public sealed class RemoteImages : IDisposable
{
    static readonly Lazy<RemoteImages> shared = new(() => new RemoteImages(new RemoteImageOptions()));

    /// <summary>The loader the game uses.</summary>
    public static RemoteImages Shared => shared.Value;

    readonly RemoteImageOptions options;
    readonly HttpClient client;
    readonly ConcurrentDictionary<string, Task<RemoteImageResult>> cache = new(StringComparer.Ordinal);

    public RemoteImages(RemoteImageOptions options)
    {
        this.options = options;
        var handler = new SocketsHttpHandler
        {
            AllowAutoRedirect = options.MaxRedirects > 0,
            MaxAutomaticRedirections = Math.Max(1, options.MaxRedirects),
            AutomaticDecompression = DecompressionMethods.None,
            UseCookies = false,
            ConnectTimeout = options.Timeout,
        };
        client = new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };
        client.DefaultRequestHeaders.UserAgent.ParseAdd("Velmora/1.0");
    }

    public RemoteImageOptions Options => options;

    /// <summary>The picture at <paramref name="url"/>; the task never faults, a failure is in its result.</summary>
    public Task<RemoteImageResult> Fetch(string? url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            return Task.FromResult(new RemoteImageResult(null, "the address is not an http or https address"));
        var task = cache.GetOrAdd(uri.AbsoluteUri, _ => Task.Run(() => Download(uri)));
        task.ContinueWith(t => { if (!t.Result.Ok) cache.TryRemove(new KeyValuePair<string, Task<RemoteImageResult>>(uri.AbsoluteUri, task)); },
            TaskScheduler.Default);
        return task;
    }

    async Task<RemoteImageResult> Download(Uri uri)
    {
        using var cts = new CancellationTokenSource(options.Timeout);
        try
        {
            using var response = await client.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, cts.Token).ConfigureAwait(false);
            if ((int)response.StatusCode is >= 300 and < 400)
                return new RemoteImageResult(null, "too many redirects");
            if (!response.IsSuccessStatusCode)
                return new RemoteImageResult(null, $"the server answered {(int)response.StatusCode} {response.ReasonPhrase}");
            if (response.Content.Headers.ContentLength is long declared && declared > options.MaxBytes)
                return new RemoteImageResult(null, $"the image is larger than {options.MaxBytes} bytes");
            await using var body = await response.Content.ReadAsStreamAsync(cts.Token).ConfigureAwait(false);
            using var data = new MemoryStream();
            var buffer = new byte[16 * 1024];
            int n;
            while ((n = await body.ReadAsync(buffer, cts.Token).ConfigureAwait(false)) > 0)
            {
                if (data.Length + n > options.MaxBytes)
                    return new RemoteImageResult(null, $"the image is larger than {options.MaxBytes} bytes");
                data.Write(buffer, 0, n);
            }
            return Decode(data.ToArray(), uri.AbsoluteUri, options.MaxDimension, options.MaxPixels);
        }
        catch (OperationCanceledException)
        {
            return new RemoteImageResult(null, $"no answer within {options.Timeout.TotalSeconds:0.#} s");
        }
        catch (HttpRequestException ex)
        {
            return new RemoteImageResult(null, ex.Message);
        }
        catch (Exception ex)
        {
            return new RemoteImageResult(null, ex.GetType().Name + ": " + ex.Message);
        }
    }

    /// <summary>Decodes a PNG or JPEG file into an RGBA texture; anything else is refused, as is a picture whose
    /// header is over the caps or (a PNG) whose data unpacks to more than its header allows.</summary>
    public static RemoteImageResult Decode(byte[] bytes, string name, int maxDimension = 2048, long maxPixels = 2048 * 2048)
    {
        bool png = bytes.Length > 8 && bytes[0] == 0x89 && bytes[1] == (byte)'P' && bytes[2] == (byte)'N' && bytes[3] == (byte)'G';
        bool jpeg = bytes.Length > 3 && bytes[0] == 0xFF && bytes[1] == 0xD8 && bytes[2] == 0xFF;
        if (!png && !jpeg) return new RemoteImageResult(null, "the answer is not a PNG or JPEG image");
        try
        {
            if (png && PngSize.WhyNot(bytes, maxDimension, maxPixels) is { } refused) return new RemoteImageResult(null, refused);
            var info = ImageInfo.FromStream(new MemoryStream(bytes, writable: false));
            if (info is not { } i || i.Width < 1 || i.Height < 1)
                return new RemoteImageResult(null, "the image could not be decoded");
            if (i.Width > maxDimension || i.Height > maxDimension)
                return new RemoteImageResult(null, $"the image is {i.Width}x{i.Height}, above {maxDimension} pixels a side");
            if ((long)i.Width * i.Height > maxPixels)
                return new RemoteImageResult(null, $"the image is {i.Width}x{i.Height}, above {maxPixels} pixels");
            var image = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
            if (image.Data == null || image.Data.Length != image.Width * image.Height * 4)
                return new RemoteImageResult(null, "the image could not be decoded");
            return new RemoteImageResult(new Texture("remote " + name, image.Width, image.Height, image.Data), null);
        }
        catch (Exception ex)
        {
            Log.Info("Image decoding failed: " + ex.Message);
            return new RemoteImageResult(null, "the image could not be decoded: " + ex.Message);
        }
    }

    public void Dispose() => client.Dispose();
}
