/*
 * Tests the loader that fetches pictures from web addresses: what it accepts, what it refuses and
 * the reason it gives. The download tests go through Loader and Get, either against the platform's
 * own avatar server or against RawServer, which sends hand-made bytes so that an answer can be
 * slow, oversized or broken. The decoding tests skip the network and pass bytes straight to
 * RemoteImages.Decode. For those, Png and Chunk build files whose header and data can disagree,
 * which an ordinary encoder would not produce.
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
    readonly TcpListener listener = new(IPAddress.Loopback, 0);
    public string Base { get; }

    public RawServer(Func<string, byte[]> answer)
    {
        // The listener asks for port 0, so the real port is known only after Start; Base must be
        // built after it.
        listener.Start();
        Base = $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}";
        // The accept loop runs in the background until Dispose stops the listener, which makes the
        // pending accept throw and ends the loop.
        _ = Task.Run(async () =>
        {
            while (true)
            {
                TcpClient c;
                try { c = await listener.AcceptTcpClientAsync(); } catch (Exception) { return; }
                // Each connection gets its own task, so an answer that sleeps does not hold up the
                // next connection. The answer function can therefore run on several threads at
                // once.
                _ = Task.Run(() =>
                {
                    using (c)
                    {
                        var s = c.GetStream();
                        var reader = new StreamReader(s, Encoding.ASCII);
                        var line = reader.ReadLine() ?? "";
                        // Reads the request's headers up to the blank line; the end of the stream
                        // gives null and ends the loop too.
                        while (!string.IsNullOrEmpty(reader.ReadLine())) { }
                        // A client that gives up early, as on a body that is too large, breaks the
                        // write; that is expected here.
                        try { s.Write(answer(line)); } catch (IOException) { }
                    }
                });
            }
        });
    }

    /// <summary>
    /// The headers text must be empty or end each header with \r\n, or "Connection: close" would
    /// run on in the same line. Closing the connection is also what ends a body sent without a
    /// Content-Length.
    /// </summary>
    public static byte[] Head(string status, string headers) => Encoding.ASCII.GetBytes($"HTTP/1.1 {status}\r\n{headers}Connection: close\r\n\r\n");

    public void Dispose() => listener.Stop();
}

public class RemoteImagesTests
{
    static RemoteImages Loader(int maxBytes = 64 * 1024, int timeoutMs = 2000) =>
        new(new RemoteImageOptions { MaxBytes = maxBytes, Timeout = TimeSpan.FromMilliseconds(timeoutMs), MaxRedirects = 3 });

    /// <summary>
    /// Fetch reports a failed download through Ok and Error on its result, so the tests read those
    /// and expect no exception. The 10 second limit turns a hanging download into a failed test.
    /// </summary>
    static RemoteImageResult Get(RemoteImages loader, string url)
    {
        var task = loader.Fetch(url);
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
            // Four bytes a pixel, row by row: row 96, column 20 is pixel 18452, whose alpha byte
            // is at 73811.
            Assert.True(result.Texture.GetPixels()[(96 * 192 + 20) * 4 + 3] > 200, "the disc is opaque near its edge");
            // The second fetch must return the very same texture object, so it comes from the
            // loader's cache.
            Assert.Same(result.Texture, Get(loader, url).Texture);

            platform.Dispose();
            // A new loader is needed here, because the first one has this address cached and could
            // answer without the server.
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
        // Bytes 16 to 19 of a PNG hold the width, big-endian, so 0x10 and 0 in the last two make
        // 0x1000.
        huge[18] = 0x10; huge[19] = 0; // the header says 4096 pixels wide
        // The second word of the request line is the path. "streamed-too-big" declares no length,
        // so only counting the bytes as they arrive can catch it, while "declared-too-big" can be
        // refused on its header. "broken-png" keeps the 8-byte signature and 4 bytes more, so it
        // passes as a PNG and fails in decoding.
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
        // The 400 ms limit has to stay well below the 1500 ms that the slow answer takes.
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
        // The first request gets a 500 and later ones the picture, so the second Get succeeds only
        // if the failure was not cached.
        using var server = new RawServer(_ => Interlocked.Increment(ref calls) == 1
            ? RawServer.Head("500 Oops", "Content-Length: 0\r\n")
            : [.. RawServer.Head("200 OK", $"Content-Length: {png.Length}\r\n"), .. png]);
        using var loader = Loader();
        Assert.False(Get(loader, server.Base + "/a.png").Ok);
        SpinWait.SpinUntil(() => false, 50);
        var second = Get(loader, server.Base + "/a.png");
        Assert.True(second.Ok, second.Error);
        // Bytes 4 to 7 are the second of the three pixels, the green one.
        Assert.Equal(new byte[] { 0, 255, 0, 255 }, second.Texture!.GetPixels()[4..8]);

        foreach (var bad in new[] { "file:///etc/passwd", "ftp://127.0.0.1/a.png", "", "not an address" })
            Assert.Contains("not an http", Get(loader, bad).Error);
    }

    [Fact]
    public void A_small_file_whose_data_unpacks_to_far_more_than_its_header_is_refused_before_the_decoder_takes_it()
    {
        // 64 MB of zeros behind a one-pixel header: a few dozen kilobytes on the wire
        var bomb = Png(1, 1, colourType: 6, bitDepth: 8, interlace: 0, new byte[64 << 20]);
        Assert.True(bomb.Length < 200_000);
        // This counter covers the current thread only, so other threads do not disturb it; it
        // measures Decode because the call runs here and returns its result directly.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var result = RemoteImages.Decode(bomb, "bomb");
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.False(result.Ok);
        Assert.Contains("unpacks to more than", result.Error);
        // The shift binds tighter than the comparison: the limit is 8 MB, against the 64 MB the
        // data would unpack to.
        Assert.True(allocated < 8 << 20, $"{allocated} bytes were taken to refuse it");

        // a header within each side's cap but over the pixel cap
        var wide = Png(2000, 2000, colourType: 6, bitDepth: 8, interlace: 0, new byte[16]);
        // 2000 a side is under 2048, but 2000 x 2000 makes 4,000,000 pixels.
        Assert.Contains("above 1000000 pixels", RemoteImages.Decode(wide, "wide", maxDimension: 2048, maxPixels: 1_000_000).Error);
    }

    [Theory]
    [InlineData(6, 8, 0)]
    [InlineData(6, 8, 1)]    // interlaced: seven passes of their own sizes
    [InlineData(0, 16, 0)]
    [InlineData(0, 1, 1)]    // rows of bits, rounded up to whole bytes in each pass
    public void Data_of_exactly_the_headers_size_decodes_and_a_byte_more_is_refused(byte colourType, byte bitDepth, byte interlace)
    {
        const int w = 13, h = 7;
        // Bits per pixel: colour type 6 has four channels (RGBA), type 0 a single grey one.
        int bits = (colourType == 6 ? 4 : 1) * bitDepth;
        // Each row is one filter byte plus its pixels rounded up to whole bytes. For 13 x 7 in
        // 8-bit RGBA that is 7 * (1 + 52) = 371 bytes.
        long exact = interlace == 0 ? h * (1 + (w * bits + 7) / 8) : Adam7Bytes(w, h, bits);
        var fits = RemoteImages.Decode(Png(w, h, colourType, bitDepth, interlace, new byte[exact]), "fits");
        Assert.True(fits.Ok, fits.Error);
        Assert.Equal((w, h), (fits.Texture!.Width, fits.Texture.Height));
        Assert.Contains("unpacks to more than", RemoteImages.Decode(Png(w, h, colourType, bitDepth, interlace, new byte[exact + 1]), "more").Error);
    }

    /// <summary>
    /// Counts the unpacked bytes of an interlaced PNG by adding up its seven passes, each a small
    /// picture with its own rows and filter bytes. At 13 x 7 with 1 bit a pixel the passes take 2,
    /// 2, 2, 4, 4, 8 and 9 bytes, 31 in all.
    /// </summary>
    static long Adam7Bytes(int w, int h, int bits)
    {
        (int X0, int Dx, int Y0, int Dy)[] passes = [(0, 8, 0, 8), (4, 8, 0, 8), (0, 4, 4, 8), (2, 4, 0, 4), (0, 2, 2, 4), (1, 2, 0, 2), (0, 1, 1, 2)];
        long total = 0;
        foreach (var (x0, dx, y0, dy) in passes)
        {
            // Start and step of the pass give its size, rounded up: the fourth pass has (13 - 2 +
            // 3) / 4 = 3 columns and (7 + 3) / 4 = 2 rows.
            int pw = (w - x0 + dx - 1) / dx, ph = (h - y0 + dy - 1) / dy;
            // A pass without columns or rows has no filter bytes either, so it must add nothing.
            if (pw > 0 && ph > 0) total += ph * (1 + (pw * bits + 7) / 8);
        }
        return total;
    }

    /// <summary>A PNG with the header given and <paramref name="raw"/> (filter bytes and rows, all zero) as its data.</summary>
    static byte[] Png(int w, int h, byte colourType, byte bitDepth, byte interlace, byte[] raw)
    {
        var png = new MemoryStream();
        png.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        // Bytes 10 and 11, the compression and filter methods, stay 0, the only value PNG defines
        // for them.
        var header = new byte[13];
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(header, w);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), h);
        header[8] = bitDepth;
        header[9] = colourType;
        header[12] = interlace;
        Chunk(png, "IHDR", header);
        var data = new MemoryStream();
        // The zlib stream must be disposed before data is read, since only then are its last block
        // and checksum written.
        using (var z = new System.IO.Compression.ZLibStream(data, System.IO.Compression.CompressionLevel.SmallestSize, leaveOpen: true)) z.Write(raw);
        Chunk(png, "IDAT", data.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>
    /// Writes one PNG chunk: length, type, body, checksum. The length counts the body alone, but
    /// the checksum covers type and body together.
    /// </summary>
    static void Chunk(Stream png, string type, byte[] body)
    {
        var word = new byte[4];
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(word, body.Length);
        png.Write(word);
        var typed = Encoding.ASCII.GetBytes(type).Concat(body).ToArray();
        png.Write(typed);
        // Standard CRC-32, worked out bit by bit: it starts with all bits set and is inverted at
        // the end.
        uint crc = 0xFFFFFFFF;
        foreach (var b in typed)
        {
            crc ^= b;
            for (int k = 0; k < 8; k++) crc = (crc & 1) != 0 ? 0xEDB88320u ^ (crc >> 1) : crc >> 1;
        }
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(word, ~crc);
        png.Write(word);
    }

    static byte[] Delay(int ms, Func<byte[]> then)
    {
        Thread.Sleep(ms);
        return then();
    }
}
