using System.Buffers.Binary;
using System.IO.Compression;

namespace Velmora.Services.Images;

/// <summary>
/// Checks a PNG file's size before it is decoded. The header's width × height is capped, and the pixel
/// data is unpacked once into nothing, counting, and refused as soon as it comes to more than that header
/// allows: the decoder grows its buffer for as long as the data runs, so a small file could otherwise
/// unpack into gigabytes whatever its header says.
/// </summary>
internal static class PngSize
{
    static ReadOnlySpan<byte> Signature => [137, 80, 78, 71, 13, 10, 26, 10];

    /// <summary>Why <paramref name="png"/> may not be decoded, or null when its header and its data fit the caps.</summary>
    public static string? WhyNot(byte[] png, int maxDimension, long maxPixels)
    {
        var span = png.AsSpan();
        if (span.Length < 8 + 8 + 13 || !span[..8].SequenceEqual(Signature)) return "the image could not be decoded";
        int at = 8;
        bool rawDeflate = false;
        long width = -1, height = 0;
        int bitDepth = 0, colourType = 0, interlace = 0;
        var data = new MemoryStream();
        while (at + 8 <= span.Length)
        {
            long length = BinaryPrimitives.ReadUInt32BigEndian(span[at..]);
            var type = span.Slice(at + 4, 4);
            if (length > span.Length - at - 12) return "the image could not be decoded (a chunk runs past the end)";
            var body = span.Slice(at + 8, (int)length);
            at += 12 + (int)length;
            if (type.SequenceEqual("CgBI"u8)) { rawDeflate = true; continue; }   // the variant with raw deflate data
            if (width < 0)
            {
                if (!type.SequenceEqual("IHDR"u8) || length != 13) return "the image could not be decoded (no header)";
                width = BinaryPrimitives.ReadUInt32BigEndian(body);
                height = BinaryPrimitives.ReadUInt32BigEndian(body[4..]);
                bitDepth = body[8];
                colourType = body[9];
                interlace = body[12];
                if (width < 1 || height < 1) return "the image could not be decoded";
                if (width > maxDimension || height > maxDimension)
                    return $"the image is {width}x{height}, above {maxDimension} pixels a side";
                if (width * height > maxPixels) return $"the image is {width}x{height}, above {maxPixels} pixels";
                continue;
            }
            if (type.SequenceEqual("IDAT"u8)) data.Write(body);
            else if (type.SequenceEqual("IEND"u8)) break;
        }
        if (width < 0) return "the image could not be decoded (no header)";
        int channels = colourType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, 6 => 4, _ => 0 };
        if (channels == 0 || bitDepth is not (1 or 2 or 4 or 8 or 16)) return "the image could not be decoded (an unknown pixel format)";
        long allowed = RawBytes(width, height, channels * bitDepth, interlace != 0);
        data.Position = 0;
        try
        {
            using Stream unpack = rawDeflate ? new DeflateStream(data, CompressionMode.Decompress) : new ZLibStream(data, CompressionMode.Decompress);
            var sink = new byte[64 * 1024];
            long total = 0;
            int n;
            while ((n = unpack.Read(sink, 0, sink.Length)) > 0)
            {
                total += n;
                if (total > allowed) return $"the image's data unpacks to more than the {allowed} bytes its {width}x{height} header allows";
            }
        }
        catch (InvalidDataException ex) { return "the image could not be decoded: " + ex.Message; }
        return null;
    }

    /// <summary>The bytes of a PNG's unpacked data: each row of each pass, with its filter byte.</summary>
    static long RawBytes(long width, long height, int bitsPerPixel, bool interlaced)
    {
        static long Rows(long w, long h, int bits) => w == 0 || h == 0 ? 0 : h * (1 + (w * bits + 7) / 8);
        if (!interlaced) return Rows(width, height, bitsPerPixel);
        // the seven passes of Adam7: start and step of the columns, then of the rows
        ReadOnlySpan<int> x0 = [0, 4, 0, 2, 0, 1, 0], dx = [8, 8, 4, 4, 2, 2, 1];
        ReadOnlySpan<int> y0 = [0, 0, 4, 0, 2, 0, 1], dy = [8, 8, 8, 4, 4, 2, 2];
        long total = 0;
        for (int p = 0; p < 7; p++)
            total += Rows((width - x0[p] + dx[p] - 1) / dx[p], (height - y0[p] + dy[p] - 1) / dy[p], bitsPerPixel);
        return total;
    }
}
