/*
 * Checks that the image loader turns good answers into textures and bad ones into a result with a
 * reason. One test fetches from the local platform's own avatar server; the others use RawServer,
 * which sends hand-made bytes so that broken, oversized, slow or looping answers can be produced
 * exactly. Get blocks on each fetch, so the test bodies stay synchronous while the server answers
 * on background tasks.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Velmora.Services.Images;
using Velmora.Services.Tournex;
using Velmora.Services.Tournex.Screens;

namespace Velmora.Services.Tests.Images;

/// <summary>A raw HTTP/1.1 responder on loopback: each connection gets the bytes <c>answer</c> makes for its request line.</summary>
sealed class RawServer : IDisposable
{
    /// <summary>
    /// Port 0 asks the system for a free port, so the real number is known only after Start; Base
    /// must therefore be built after it.
    /// </summary>
    readonly TcpListener listener = new(IPAddress.Loopback, 0);
    public string Base { get; }

    public RawServer(Func<string, byte[]> answer)
    {
        listener.Start();
        Base = $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}";
        _ = Task.Run(async () =>
        {
            while (true)
            {
                TcpClient c;
                // Stopping the listener makes the pending accept throw, which is how Dispose ends
                // this loop.
                try { c = await listener.AcceptTcpClientAsync(); } catch (Exception) { return; }
                // Each connection has its own task, so an answer that sleeps does not hold up the
                // accept loop.
                _ = Task.Run(() =>
                {
                    using (c)
                    {
                        var s = c.GetStream();
                        var reader = new StreamReader(s, Encoding.ASCII);
                        var line = reader.ReadLine() ?? "";
                        // Reads past the request headers to the blank line, or to the end of the
                        // stream if the client hangs up; a request body is not read.
                        while (!string.IsNullOrEmpty(reader.ReadLine())) { }
                        // The client may close early, for instance after a timeout or once the
                        // size limit is passed, and the write then fails without harm to the test.
                        try { s.Write(answer(line)); } catch (IOException) { }
                    }
                });
            }
        });
    }

    /// <summary>
    /// Each header passed in must end with its own line break, because the closing header follows
    /// directly. Connection: close lets a body without a Content-Length end when the socket closes.
    /// </summary>
    public static byte[] Head(string status, string headers) => Encoding.ASCII.GetBytes($"HTTP/1.1 {status}\r\n{headers}Connection: close\r\n\r\n");

    public void Dispose() => listener.Stop();
}

public class RemoteImagesTests
{
    static RemoteImages Loader(int maxBytes = 64 * 1024, int timeoutMs = 2000) =>
        new(new RemoteImageOptions { MaxBytes = maxBytes, Timeout = TimeSpan.FromMilliseconds(timeoutMs), MaxRedirects = 3 });

    static RemoteImageResult Get(RemoteImages loader, string url)
    {
        var task = loader.Fetch(url);
        // The ten-second cap is well above the loader timeouts used here, so reaching it means a
        // hang and not a slow answer.
        Assert.True(task.Wait(TimeSpan.FromSeconds(10)), "the download never finished");
        return task.Result;
    }

    [Fact]
    public void The_platform_serves_its_players_painted_avatars_over_loopback_and_they_decode()
    {
        var dir = Path.Combine(Path.GetTempPath(), "avatar-test-" + Guid.NewGuid().ToString("N"));
        using (var platform = new LocalTournex(new LocalTournexOptions { DataDir = dir, ResponseDelay = TimeSpan.Zero }))
        {
            Assert.True(platform.SignIn("Ada", TournexArt.AvatarUrl(2)).Ok);
            var url = platform.AvatarAddress(platform.CurrentPlayer!);
            Assert.StartsWith("http://127.0.0.1:", url);
            Assert.Equal(2, TournexArt.AvatarIndex(url));

            using var loader = Loader();
            var result = Get(loader, url);
            Assert.True(result.Ok, result.Error);
            Assert.Equal((192, 192), (result.Texture!.Width, result.Texture.Height));
            // Reads the alpha byte of the pixel at x = 20 in row 96: (96 * 192 + 20) * 4 + 3 =
            // 73811, with four bytes to a pixel.
            Assert.True(result.Texture.GetPixels()[(96 * 192 + 20) * 4 + 3] > 200, "the disc is opaque near its edge");
            // The same texture object must come back, so a repeated fetch is answered from what
            // the loader kept.
            Assert.Same(result.Texture, Get(loader, url).Texture);

            platform.Dispose();
            // A new loader is needed because the first one already holds this picture. The
            // platform is disposed again when the using block ends, so its Dispose has to allow a
            // second call.
            Assert.False(Get(Loader(), url).Ok); // the server stops with the platform
        }
        Directory.Delete(dir, true);
    }

    [Theory]
    [InlineData("slow", "no answer within")]
    [InlineData("declared-too-big", "larger than")]
    [InlineData("streamed-too-big", "larger than")]
    [InlineData("text", "not a PNG or JPEG")]
    [InlineData("broken-png", "could not be decoded")]
    [InlineData("huge-png", "pixels a side")]
    [InlineData("redirect-loop", "too many redirects")]
    [InlineData("missing", "404")]
    public void A_bad_answer_gives_no_picture_and_says_why(string path, string why)
    {
        var png = PngEncoder.Encode(2, 2, new byte[16]);
        var huge = (byte[])png.Clone();
        // A PNG stores its width big-endian in bytes 16 to 19, so 0x10 and 0 in the last two give
        // 0x1000 = 4096. The body stays that of a 2 by 2 picture, so the file is small in bytes
        // and large only by its header.
        huge[18] = 0x10; huge[19] = 0; // the header says 4096 pixels wide
        using var server = new RawServer(line => line.Split(' ')[1] switch
        {
            "/slow" => Delay(1500, () => [.. RawServer.Head("200 OK", $"Content-Length: {png.Length}\r\n"), .. png]),
            "/declared-too-big" => [.. RawServer.Head("200 OK", "Content-Length: 9000000\r\n"), .. png],
            "/streamed-too-big" => [.. RawServer.Head("200 OK", ""), .. png, .. new byte[200 * 1024]],
            "/text" => [.. RawServer.Head("200 OK", "Content-Length: 5\r\n"), .. "hello"u8.ToArray()],
            "/broken-png" => [.. RawServer.Head("200 OK", "Content-Length: 12\r\n"), .. png.AsSpan(0, 12).ToArray()],
            "/huge-png" => [.. RawServer.Head("200 OK", $"Content-Length: {huge.Length}\r\n"), .. huge],
            "/redirect-loop" => RawServer.Head("302 Found", "Location: /redirect-loop\r\nContent-Length: 0\r\n"),
            _ => RawServer.Head("404 Not Found", "Content-Length: 0\r\n"),
        });
        // 400 ms is shorter than the 1500 ms that /slow sleeps. The 64 KB default limit is passed
        // both by the declared 9,000,000 bytes and by the 200 KB sent with no declared length,
        // which can only be noticed while reading.
        using var loader = Loader(timeoutMs: 400);
        var result = Get(loader, server.Base + "/" + path);
        Assert.False(result.Ok);
        Assert.Contains(why, result.Error);
    }

    [Fact]
    public void A_failed_download_is_tried_again_and_addresses_that_are_not_web_are_refused()
    {
        int calls = 0;
        var png = PngEncoder.Encode(3, 1, [255, 0, 0, 255, 0, 255, 0, 255, 0, 0, 255, 255]);
        // Requests are answered on pool threads, hence the interlocked count. Only the first gets
        // the 500, so a success on the second fetch proves that the failure was not kept.
        using var server = new RawServer(_ => Interlocked.Increment(ref calls) == 1
            ? RawServer.Head("500 Oops", "Content-Length: 0\r\n")
            : [.. RawServer.Head("200 OK", $"Content-Length: {png.Length}\r\n"), .. png]);
        using var loader = Loader();
        Assert.False(Get(loader, server.Base + "/a.png").Ok);
        // The condition is never true, so this simply waits out 50 ms before the retry.
        SpinWait.SpinUntil(() => false, 50);
        var second = Get(loader, server.Base + "/a.png");
        Assert.True(second.Ok, second.Error);
        // Bytes 4 to 7 are the second of three pixels, the green one, which shows the channel
        // order survives decoding.
        Assert.Equal(new byte[] { 0, 255, 0, 255 }, second.Texture!.GetPixels()[4..8]);

        foreach (var bad in new[] { "file:///etc/passwd", "ftp://127.0.0.1/a.png", "", "not an address" })
            Assert.Contains("not an http", Get(loader, bad).Error);
    }

    static byte[] Delay(int ms, Func<byte[]> then)
    {
        Thread.Sleep(ms);
        return then();
    }
}
