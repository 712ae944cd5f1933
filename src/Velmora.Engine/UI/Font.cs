namespace Velmora.Engine.UI;

/// <summary>
/// Layout metrics of a UI font, read from a TrueType file (cmap formats 4 and 12, hmtx advances, hhea
/// ascent / descent / line gap, head units per em, and pair kerning from a format-0 kern table when
/// present). Sizes are in font-size units: a font size of S pixels means the line box (ascent to
/// descent) is S pixels tall, so every metric here is a fraction of (ascent - descent).
/// Without a file, fixed metrics stand in (advance 0.55, ascent 0.8, descent -0.2).
/// </summary>
public sealed class Font
{
    static Font? defaultFont, defaultBold;
    static readonly Font Fixed = new("fixed");

    /// <summary>The font of regular text; the fixed-metrics stand-in until one is set (setting null restores it).</summary>
    public static Font Default { get => defaultFont ?? Fixed; set => defaultFont = value; }
    /// <summary>The font of bold text; the regular font when none is set (or null is set).</summary>
    public static Font DefaultBold { get => defaultBold ?? Default; set => defaultBold = value; }
    /// <summary>The metrics used when no font file is loaded.</summary>
    public static Font FixedMetrics => Fixed;

    public string Name { get; }
    public bool IsFixed => glyphIndex == null;
    /// <summary>Ascent above the baseline, as a fraction of the line box (positive).</summary>
    public float Ascent { get; } = 0.8f;
    /// <summary>Descent below the baseline, as a fraction of the line box (negative).</summary>
    public float Descent { get; } = -0.2f;
    /// <summary>Extra gap between lines, as a fraction of the line box.</summary>
    public float LineGap { get; }
    public int UnitsPerEm { get; } = 1000;
    /// <summary>The distance between baselines at size 1, before line spacing.</summary>
    public float LineHeight => Ascent - Descent + LineGap;

    const float FixedAdvance = 0.55f;
    readonly Func<int, int>? glyphIndex;
    readonly ushort[]? advances;       // per glyph, font units
    readonly float unitScale;          // font units to line-box fractions
    readonly Dictionary<uint, short>? kerning;
    readonly float[] asciiAdvance = new float[128];
    readonly Dictionary<int, float> advanceCache = new();

    Font(string name)
    {
        Name = name;
        for (int i = 0; i < 128; i++) asciiAdvance[i] = i < 32 ? 0 : FixedAdvance;
    }

    Font(string name, TrueType tt)
    {
        Name = name;
        UnitsPerEm = tt.UnitsPerEm;
        float box = tt.Ascent - tt.Descent;
        if (box <= 0) box = tt.UnitsPerEm;
        unitScale = 1f / box;
        Ascent = tt.Ascent * unitScale;
        Descent = tt.Descent * unitScale;
        LineGap = tt.LineGap * unitScale;
        glyphIndex = tt.GlyphIndex;
        advances = tt.Advances;
        kerning = tt.Kerning;
        for (int i = 0; i < 128; i++) asciiAdvance[i] = i < 32 ? 0 : GlyphAdvance(i);
    }

    /// <summary>Loads a TrueType file; null (with a log entry) when it is missing or unreadable.</summary>
    public static Font? Load(string path)
    {
        try
        {
            if (!File.Exists(path)) { Log.Error($"Font file not found: {path}"); return null; }
            return new Font(Path.GetFileNameWithoutExtension(path), TrueType.Parse(File.ReadAllBytes(path)));
        }
        catch (Exception ex) { Log.Error($"Font {path} could not be read: {ex.Message}"); return null; }
    }

    /// <summary>Parses TrueType data; null (with a log entry) when it is not a usable font.</summary>
    public static Font? FromBytes(byte[] data, string name = "font")
    {
        try { return new Font(name, TrueType.Parse(data)); }
        catch (Exception ex) { Log.Error($"Font {name} is not a usable TrueType font: {ex.Message}"); return null; }
    }

    /// <summary>True when the font has a glyph for the character (the fixed metrics have all).</summary>
    public bool HasGlyph(int codepoint) => glyphIndex == null || glyphIndex(codepoint) != 0;

    /// <summary>Advances, as fractions of the line box, of characters that the drawing host supplies itself
    /// (pictures drawn in code, marks drawn as nothing); a null answer leaves the font's own.</summary>
    public static Func<int, float?>? HostAdvance { get; set; }

    /// <summary>Horizontal advance of a character at font size 1.</summary>
    public float Advance(int codepoint)
    {
        if ((uint)codepoint < 128u) return asciiAdvance[codepoint];
        if (HostAdvance?.Invoke(codepoint) is float host) return host;
        if (glyphIndex == null) return codepoint < 0x20 ? 0 : FixedAdvance;
        if (advanceCache.TryGetValue(codepoint, out var a)) return a;
        a = GlyphAdvance(codepoint);
        advanceCache[codepoint] = a;
        return a;
    }

    float GlyphAdvance(int codepoint)
    {
        if (glyphIndex == null || advances == null || advances.Length == 0) return FixedAdvance;
        int g = glyphIndex(codepoint);
        int i = Math.Min(g, advances.Length - 1);
        return advances[i] * unitScale;
    }

    /// <summary>Kerning adjustment between two characters at font size 1 (0 without a kern table).</summary>
    public float Kerning(int left, int right)
    {
        if (kerning == null || glyphIndex == null) return 0;
        uint key = ((uint)glyphIndex(left) << 16) | (uint)(glyphIndex(right) & 0xFFFF);
        return kerning.TryGetValue(key, out var k) ? k * unitScale : 0;
    }

    /// <summary>Width of a single line of text at font size 1 (no wrapping; line breaks ignored).</summary>
    public float MeasureWidth(ReadOnlySpan<char> text)
    {
        float w = 0;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) { cp = char.ConvertToUtf32(text[i], text[i + 1]); i++; }
            w += Advance(cp);
        }
        return w;
    }

    public override string ToString() => $"Font({Name})";

    /// <summary>The parts of a TrueType file that layout needs.</summary>
    sealed class TrueType
    {
        public int UnitsPerEm;
        public short Ascent, Descent, LineGap;
        public ushort[] Advances = Array.Empty<ushort>();
        public Dictionary<uint, short>? Kerning;
        // cmap: segments of format 4 or groups of format 12
        (uint start, uint end, uint startGlyph)[] groups = Array.Empty<(uint, uint, uint)>();
        // format 4 needs its own lookups (delta and range offsets)
        byte[]? data; int f4; int segCount;
        bool useFormat4;

        static ushort U16(byte[] d, int o) => (ushort)(d[o] << 8 | d[o + 1]);
        static short S16(byte[] d, int o) => (short)(d[o] << 8 | d[o + 1]);
        static uint U32(byte[] d, int o) => (uint)(d[o] << 24 | d[o + 1] << 16 | d[o + 2] << 8 | d[o + 3]);

        public static TrueType Parse(byte[] d)
        {
            if (d.Length < 12) throw new FormatException("too short");
            uint version = U32(d, 0);
            if (version != 0x00010000 && version != 0x74727565 /* 'true' */ && version != 0x4F54544F /* 'OTTO' */)
                throw new FormatException("not a TrueType file");
            int numTables = U16(d, 4);
            var tables = new Dictionary<string, (int off, int len)>();
            for (int i = 0; i < numTables; i++)
            {
                int r = 12 + i * 16;
                if (r + 16 > d.Length) throw new FormatException("table directory is cut short");
                var tag = System.Text.Encoding.ASCII.GetString(d, r, 4);
                int off = (int)U32(d, r + 8), len = (int)U32(d, r + 12);
                if (off < 0 || len < 0 || off + len > d.Length) throw new FormatException($"table {tag} lies outside the file");
                tables[tag] = (off, len);
            }
            foreach (var need in new[] { "head", "hhea", "hmtx", "cmap", "maxp" })
                if (!tables.ContainsKey(need)) throw new FormatException($"no {need} table");

            var tt = new TrueType();
            int head = tables["head"].off;
            tt.UnitsPerEm = U16(d, head + 18);
            if (tt.UnitsPerEm == 0) throw new FormatException("units per em is 0");
            int hhea = tables["hhea"].off;
            tt.Ascent = S16(d, hhea + 4);
            tt.Descent = S16(d, hhea + 6);
            tt.LineGap = S16(d, hhea + 8);
            int numHMetrics = U16(d, hhea + 34);
            int numGlyphs = U16(d, tables["maxp"].off + 4);
            var (hmtx, hmtxLen) = tables["hmtx"];
            numHMetrics = Math.Min(numHMetrics, hmtxLen / 4);
            if (numHMetrics == 0) throw new FormatException("no horizontal metrics");
            var adv = new ushort[Math.Max(numGlyphs, numHMetrics)];
            for (int g = 0; g < adv.Length; g++) adv[g] = U16(d, hmtx + 4 * Math.Min(g, numHMetrics - 1));
            tt.Advances = adv;
            tt.ReadCmap(d, tables["cmap"].off);
            if (tables.TryGetValue("kern", out var kern)) tt.ReadKern(d, kern.off, kern.len);
            return tt;
        }

        void ReadCmap(byte[] d, int cmap)
        {
            int n = U16(d, cmap + 2);
            int best12 = -1, best4 = -1;
            for (int i = 0; i < n; i++)
            {
                int r = cmap + 4 + i * 8;
                int platform = U16(d, r), encoding = U16(d, r + 2);
                int off = cmap + (int)U32(d, r + 4);
                if (off + 2 > d.Length) continue;
                int format = U16(d, off);
                bool unicode = platform == 0 || platform == 3 && (encoding == 1 || encoding == 10);
                if (!unicode) continue;
                if (format == 12 && best12 < 0) best12 = off;
                if (format == 4 && best4 < 0) best4 = off;
            }
            if (best12 >= 0)
            {
                int count = (int)U32(d, best12 + 12);
                var g = new (uint, uint, uint)[count];
                for (int i = 0; i < count; i++)
                {
                    int r = best12 + 16 + i * 12;
                    g[i] = (U32(d, r), U32(d, r + 4), U32(d, r + 8));
                }
                groups = g;
                return;
            }
            if (best4 >= 0)
            {
                data = d; f4 = best4; segCount = U16(d, best4 + 6) / 2; useFormat4 = true;
                return;
            }
            throw new FormatException("no Unicode cmap of format 4 or 12");
        }

        public int GlyphIndex(int cp)
        {
            if (cp < 0) return 0;
            if (!useFormat4)
            {
                int lo = 0, hi = groups.Length - 1;
                while (lo <= hi)
                {
                    int mid = (lo + hi) >> 1;
                    var (s, e, g) = groups[mid];
                    if ((uint)cp < s) hi = mid - 1;
                    else if ((uint)cp > e) lo = mid + 1;
                    else return (int)(g + ((uint)cp - s));
                }
                return 0;
            }
            if (cp > 0xFFFF) return 0;
            var d = data!;
            int endCodes = f4 + 14, startCodes = endCodes + segCount * 2 + 2;
            int deltas = startCodes + segCount * 2, rangeOffsets = deltas + segCount * 2;
            int a = 0, b = segCount - 1;
            while (a < b)
            {
                int m = (a + b) >> 1;
                if (U16(d, endCodes + m * 2) < cp) a = m + 1; else b = m;
            }
            int seg = a;
            if (U16(d, endCodes + seg * 2) < cp || U16(d, startCodes + seg * 2) > cp) return 0;
            int delta = S16(d, deltas + seg * 2);
            int ro = U16(d, rangeOffsets + seg * 2);
            if (ro == 0) return (cp + delta) & 0xFFFF;
            int addr = rangeOffsets + seg * 2 + ro + (cp - U16(d, startCodes + seg * 2)) * 2;
            if (addr + 2 > d.Length) return 0;
            int gi = U16(d, addr);
            return gi == 0 ? 0 : (gi + delta) & 0xFFFF;
        }

        void ReadKern(byte[] d, int off, int len)
        {
            if (len < 4 || U16(d, off) != 0) return; // only the classic version-0 table
            int nTables = U16(d, off + 2), p = off + 4;
            for (int t = 0; t < nTables && p + 6 <= off + len; t++)
            {
                int subLen = U16(d, p + 2), coverage = U16(d, p + 4);
                if ((coverage >> 8) == 0 && (coverage & 1) == 1)
                {
                    int nPairs = U16(d, p + 6);
                    Kerning ??= new Dictionary<uint, short>();
                    for (int i = 0; i < nPairs; i++)
                    {
                        int r = p + 14 + i * 6;
                        if (r + 6 > d.Length) break;
                        Kerning[U32(d, r)] = S16(d, r + 4);
                    }
                }
                p += subLen;
            }
        }
    }
}
