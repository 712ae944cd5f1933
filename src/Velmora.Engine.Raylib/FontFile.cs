/*
 * Filters wanted code points down to those a TrueType font maps to a nonzero glyph. Supported gets
 * a lookup function from ReadCmap and calls it for each wanted code point. ReadCmap finds the cmap
 * table in the font's table directory, picks a Unicode subtable and wraps Format12 or Format4
 * around a copy of it. Reads beyond the data throw, and Supported turns that into an empty result.
 */
using System.Buffers.Binary;

namespace Velmora.Engine.Raylib;

/// <summary>Reads which characters a TrueType font file maps to glyphs (its cmap table).</summary>
public static class FontFile
{
    /// <summary>The subset of <paramref name="wanted"/> that the font has glyphs for; empty when the data is not a
    /// readable TrueType font.</summary>
    public static int[] Supported(ReadOnlySpan<byte> font, IEnumerable<int> wanted)
    {
        var result = new List<int>();
        try
        {
            var map = ReadCmap(font);
            if (map == null) return Array.Empty<int>();
            foreach (var c in wanted) if (map(c)) result.Add(c);
        }
        catch (Exception ex) when (ex is IndexOutOfRangeException or ArgumentOutOfRangeException)
        {
            // Matches collected before the bad read are dropped too, so a damaged table never
            // gives a partial list.
            return Array.Empty<int>();
        }
        return result.ToArray();
    }

    delegate bool Has(int codepoint);

    static Has? ReadCmap(ReadOnlySpan<byte> f)
    {
        if (f.Length < 12) return null;
        int numTables = U16(f, 4);
        int cmap = -1;
        for (int i = 0; i < numTables; i++)
        {
            int rec = 12 + i * 16;
            if (f[rec] == 'c' && f[rec + 1] == 'm' && f[rec + 2] == 'a' && f[rec + 3] == 'p') { cmap = (int)U32(f, rec + 8); break; }
        }
        if (cmap < 0) return null;
        int n = U16(f, cmap + 2);
        int best = -1, bestFormat = 0;
        for (int i = 0; i < n; i++)
        {
            int rec = cmap + 4 + i * 8;
            int platform = U16(f, rec), encoding = U16(f, rec + 2);
            int offset = cmap + (int)U32(f, rec + 4);
            int format = U16(f, offset);
            bool unicode = platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10));
            if (!unicode) continue;
            // Format 12 replaces a format 4 already chosen, whatever their order, because format 4
            // stops at 0xFFFF.
            if (format == 12 && bestFormat != 12) { best = offset; bestFormat = 12; }
            else if (format == 4 && bestFormat == 0) { best = offset; bestFormat = 4; }
        }
        if (best < 0) return null;
        // A lambda cannot capture a span, so the bytes are copied, starting at the subtable so
        // that the lookups can use its own offsets.
        var table = f.Slice(best).ToArray();
        return bestFormat == 12 ? c => Format12(table, c) : c => Format4(table, c);
    }

    static bool Format4(byte[] t, int c)
    {
        if (c > 0xFFFF) return false;
        int segX2 = U16(t, 6);
        // Four parallel arrays follow the header, with two padding bytes after the first: segX2 =
        // 8 gives 14, 24, 32 and 40.
        int ends = 14, starts = ends + segX2 + 2, deltas = starts + segX2, ranges = deltas + segX2;
        for (int i = 0; i < segX2; i += 2)
        {
            int end = U16(t, ends + i);
            if (c > end) continue;
            int start = U16(t, starts + i);
            // Segments are sorted by end, so the first one ending at or after c is the only
            // candidate.
            if (c < start) return false;
            int delta = (short)U16(t, deltas + i);
            int rangeOffset = U16(t, ranges + i);
            int glyph;
            if (rangeOffset == 0) glyph = (c + delta) & 0xFFFF;
            else
            {
                // The range offset counts bytes from its own slot in the ranges array, hence the
                // ranges + i base.
                int at = ranges + i + rangeOffset + (c - start) * 2;
                glyph = U16(t, at);
                if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
            }
            return glyph != 0;
        }
        return false;
    }

    static bool Format12(byte[] t, int c)
    {
        long groups = U32(t, 12);
        for (long i = 0; i < groups; i++)
        {
            int g = 16 + (int)i * 12;
            long start = U32(t, g), end = U32(t, g + 4);
            if (c >= start && c <= end) return U32(t, g + 8) + (c - start) != 0;
        }
        return false;
    }

    static int U16(ReadOnlySpan<byte> b, int at) => BinaryPrimitives.ReadUInt16BigEndian(b.Slice(at, 2));
    static long U32(ReadOnlySpan<byte> b, int at) => BinaryPrimitives.ReadUInt32BigEndian(b.Slice(at, 4));
}
