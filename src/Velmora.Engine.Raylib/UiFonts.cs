using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Velmora.Engine.Raylib;

/// <summary>Where one character sits in a font atlas, in pixels at the font's bake size.</summary>
/// <remarks><see cref="KeepShape"/> marks a stand-in drawn at its own proportions, centred in whatever box the
/// layout gave it, rather than fitted to the box's advance. <see cref="Tint"/> marks a glyph with colours of its
/// own: drawn in that tint times the text's alpha instead of in the text's colour.</remarks>
public readonly record struct GlyphSource(uint TextureId, int TextureWidth, int TextureHeight,
    float AtlasX, float AtlasY, float Width, float Height, float OffsetX, float OffsetY, float Advance, int BakeSize,
    bool KeepShape = false, Velmora.Engine.Rendering.Color? Tint = null);

/// <summary>
/// The UI fonts: regular text in the bold face, bold text in the black face, baked on first use at a
/// large size with the characters our texts use. A missing font file falls back to the built-in font.
/// Characters the fonts lack come from drawings: symbols in the text's colour, emoji in their own colours
/// (a plain tile for emoji without a drawing); emoji sequence marks are drawn as nothing.
/// </summary>
public sealed class UiFonts : IDisposable
{
    /// <summary>The size the faces are baked at for a game area up to <see cref="BakeSize"/> × 20 pixels tall.</summary>
    public const int BakeSize = 96;
    /// <summary>The largest bake, for the tallest game areas (a fullscreen or high-DPI screen).</summary>
    public const int LargestBake = 192;

    /// <summary>The size the faces are baked at now; follows the game area's height (<see cref="FitGameHeight"/>).</summary>
    public int FaceSize { get; private set; } = BakeSize;

    /// <summary>
    /// The bake size for a game area <paramref name="gameHeight"/> pixels tall: large enough that body text
    /// (about a twentieth of the height) is drawn from glyphs no smaller than itself, in steps of half the base
    /// size so a resize rarely bakes again.
    /// </summary>
    public static int FaceSizeFor(int gameHeight)
    {
        int want = (int)MathF.Ceiling(Math.Max(0, gameHeight) / 20f);
        int step = BakeSize / 2;
        int size = (want + step - 1) / step * step;
        return Math.Clamp(size, BakeSize, LargestBake);
    }

    /// <summary>Bakes the faces again, on their next use, when the game area's height asks for another size.</summary>
    public void FitGameHeight(int gameHeight)
    {
        int size = FaceSizeFor(gameHeight);
        if (size == FaceSize) return;
        FaceSize = size;
        if (faces[0] == null && faces[1] == null) return;
        Log.Info($"Text is baked at {size} px for a {gameHeight} px tall game area");
        UnloadFaces();
    }
    public const string RegularFile = "Lato-Bold.ttf";
    public const string BoldFile = "Lato-Black.ttf";

    /// <summary>ASCII, Latin-1, the other European scripts the font may cover (players' names), and the symbols our texts use.</summary>
    public static readonly int[] WantedCodepoints = BuildWanted();

    static int[] BuildWanted()
    {
        var list = new List<int>();
        for (int c = 32; c <= 126; c++) list.Add(c);
        for (int c = 160; c <= 255; c++) list.Add(c);
        // Latin Extended-A and -B, Greek, Cyrillic, Latin Extended Additional, punctuation and currency:
        // baked only where the font has them
        foreach (var (from, to) in new[] { (0x100, 0x24F), (0x370, 0x3FF), (0x400, 0x4FF), (0x1E00, 0x1EFF), (0x2000, 0x206F), (0x20A0, 0x20CF) })
            for (int c = from; c <= to; c++) list.Add(c);
        foreach (var ch in "×÷…’‘“”—–•€£✓★←→↑↓⏸▶") list.Add(ch);
        // the font's own pictographs (circled numbers and the like), where it has them and there is no colour drawing
        foreach (var c in EmojiGlyphs.EmojiRangeCodepoints()) if (!EmojiArt.Has(c)) list.Add(c);
        return list.Distinct().ToArray();
    }

    sealed class Face
    {
        public Font Font;
        public bool Owned;
        public readonly Dictionary<int, int> Index = new();
    }

    readonly string? directory;
    readonly Face?[] faces = new Face?[2];
    List<int>? symbols;
    Velmora.Engine.Rendering.Texture? symbolAtlas;
    Velmora.Engine.Rendering.Texture? emojiAtlas;
    Dictionary<int, bool>? fileEmoji;
    byte[][]? fileData;

    /// <summary>Where the symbol atlas is uploaded; set by the renderer.</summary>
    internal TextureCache? Textures { get; set; }

    /// <summary>The folder the font files come from; null when none was found.</summary>
    public string? Directory => directory;

    /// <summary>Uses the fonts in <paramref name="fontDirectory"/>, or finds them (see <see cref="FindFontDirectory"/>).</summary>
    public UiFonts(string? fontDirectory = null)
    {
        directory = fontDirectory ?? FindFontDirectory();
    }

    /// <summary>assets/fonts beside the executable, else the nearest one walking up from there or from the
    /// working directory; null when there is none.</summary>
    public static string? FindFontDirectory()
    {
        foreach (var start in new[] { AppContext.BaseDirectory, System.IO.Directory.GetCurrentDirectory() })
        {
            for (var d = new DirectoryInfo(start); d != null; d = d.Parent)
            {
                var candidate = Path.Combine(d.FullName, "assets", "fonts");
                if (File.Exists(Path.Combine(candidate, RegularFile))) return candidate;
            }
        }
        return null;
    }

    Face Load(bool bold)
    {
        var face = new Face();
        var file = bold ? BoldFile : RegularFile;
        var path = directory == null ? null : Path.Combine(directory, file);
        byte[]? data = null;
        try { if (path != null && File.Exists(path)) data = File.ReadAllBytes(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { Log.Warning($"Font {path} cannot be read: {ex.Message}"); }
        int[] codepoints = data == null ? Array.Empty<int>() : FontFile.Supported(data, WantedCodepoints);
        if (data != null && codepoints.Length > 0)
        {
            face.Font = RL.LoadFontEx(path!, FaceSize, codepoints, codepoints.Length);
            face.Owned = RL.IsFontValid(face.Font) && face.Font.Texture.Id != RL.GetFontDefault().Texture.Id;
            if (face.Owned) RL.SetTextureFilter(face.Font.Texture, TextureFilter.Bilinear);
            else Log.Warning($"Font {path} could not be loaded; using the built-in font");
        }
        else
        {
            Log.Once("font-missing", LogLevel.Warning,
                $"UI font {file} not found (looked in {directory ?? "no assets/fonts folder"}); using the built-in font");
        }
        if (!face.Owned) face.Font = RL.GetFontDefault();
        unsafe
        {
            for (int i = 0; i < face.Font.GlyphCount; i++) face.Index.TryAdd(face.Font.Glyphs[i].Value, i);
        }
        return face;
    }

    /// <summary>True when the real font file (not the built-in fallback) is in use for this weight.</summary>
    public bool IsLoaded(bool bold) => (faces[bold ? 1 : 0] ??= Load(bold)).Owned;

    /// <summary>How a character is drawn: from the font files ('?' where they lack it), as a symbol shape in the
    /// text's colour, as a colour emoji, as the plain emoji tile, or as nothing.</summary>
    public enum GlyphKind { Font, Symbol, Emoji, GenericEmoji, Invisible }

    /// <summary>How <paramref name="codepoint"/> is drawn, judged from the font files alone (no window needed):
    /// emoji sequence marks as nothing, drawn emoji in colour before the fonts, then the fonts, the symbol
    /// shapes, the plain emoji tile, and '?'.</summary>
    public GlyphKind Classify(int codepoint)
    {
        if (EmojiGlyphs.IsZeroWidth(codepoint)) return GlyphKind.Invisible;
        if (EmojiArt.Has(codepoint)) return GlyphKind.Emoji;
        if (EmojiGlyphs.IsEmojiRange(codepoint))
        {
            if (FilesHaveEmojiRange(codepoint)) return GlyphKind.Font;
            return Array.IndexOf(SymbolGlyphs.Codepoints, codepoint) >= 0 ? GlyphKind.Symbol : GlyphKind.GenericEmoji;
        }
        return GlyphKind.Font;
    }

    /// <summary>The advance layout should give a character drawn here rather than by the font (a fraction of the
    /// line box): 0 for emoji marks, an emoji's width for emoji; null leaves the font's own.</summary>
    public float? LayoutAdvance(int codepoint)
    {
        if (codepoint < 0x2000) return null;
        return Classify(codepoint) switch
        {
            GlyphKind.Invisible => 0,
            GlyphKind.Emoji or GlyphKind.GenericEmoji => EmojiGlyphs.AdvanceOfBox,
            _ => null,
        };
    }

    /// <summary>True when either font file maps the character (only asked for the emoji blocks, each once).</summary>
    bool FilesHaveEmojiRange(int codepoint)
    {
        fileEmoji ??= new Dictionary<int, bool>();
        if (fileEmoji.TryGetValue(codepoint, out var has)) return has;
        fileData ??= new[] { RegularFile, BoldFile }.Select(ReadFile).OfType<byte[]>().ToArray();
        has = fileData.Any(d => FontFile.Supported(d, [codepoint]).Length > 0);
        fileEmoji[codepoint] = has;
        return has;
    }

    byte[]? ReadFile(string file)
    {
        try
        {
            var path = directory == null ? null : Path.Combine(directory, file);
            return path != null && File.Exists(path) ? File.ReadAllBytes(path) : null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return null; }
    }

    /// <summary>Finds <paramref name="codepoint"/> in the face (the other weight, the drawings, then '?' when absent);
    /// false when there is nothing to draw (or its drawing is not ready yet).</summary>
    public unsafe bool TryGetGlyph(int codepoint, bool bold, out GlyphSource glyph)
    {
        glyph = default;
        var kind = Classify(codepoint);
        if (kind == GlyphKind.Invisible) return false;
        if (kind == GlyphKind.Emoji)
        {
            if (TryEmoji(EmojiGlyphs.CellOf(codepoint), Velmora.Engine.Rendering.Color.White, out glyph, out bool drawing)) return true;
            if (drawing) return false;
        }
        var face = faces[bold ? 1 : 0] ??= Load(bold);
        if (!face.Index.TryGetValue(codepoint, out var i))
        {
            var other = faces[bold ? 0 : 1] ??= Load(!bold);
            if (other.Index.TryGetValue(codepoint, out var j)) { face = other; i = j; }
            else if (TrySymbol(codepoint, out glyph, out bool coming)) return true;
            else if (coming) return false; // its atlas is still being drawn
            else if (EmojiGlyphs.IsEmojiRange(codepoint) && TryEmoji(EmojiGlyphs.GenericCell, EmojiGlyphs.TileColour(codepoint), out glyph, out coming))
            {
                Log.Once("emoji-" + codepoint, LogLevel.Info, $"No drawing for emoji U+{codepoint:X4}; drawn as a plain emoji tile");
                return true;
            }
            else if (coming) return false;
            else
            {
                Log.Once("glyph-" + codepoint, LogLevel.Warning, $"The UI font has no character U+{codepoint:X4}; drawn as '?'");
                if (!face.Index.TryGetValue('?', out i)) { glyph = default; return false; }
            }
        }
        var f = face.Font;
        var info = f.Glyphs[i];
        var rec = f.Recs[i];
        float pad = f.GlyphPadding;
        glyph = new GlyphSource(f.Texture.Id, f.Texture.Width, f.Texture.Height,
            rec.X - pad, rec.Y - pad, rec.Width + 2 * pad, rec.Height + 2 * pad,
            info.OffsetX - pad, info.OffsetY - pad, info.AdvanceX > 0 ? info.AdvanceX : rec.Width, f.BaseSize);
        return true;
    }

    bool TrySymbol(int codepoint, out GlyphSource glyph, out bool coming)
    {
        glyph = default;
        coming = false;
        if (Textures == null || Array.IndexOf(SymbolGlyphs.Codepoints, codepoint) < 0) return false;
        if (symbols == null)
        {
            // one atlas for every symbol missing from both faces
            symbols = new List<int>();
            var regular = faces[0] ??= Load(false);
            var bold = faces[1] ??= Load(true);
            foreach (var c in SymbolGlyphs.Codepoints)
                if (!regular.Index.ContainsKey(c) || !bold.Index.ContainsKey(c)) symbols.Add(c);
            if (symbols.Count > 0) symbolAtlas = SymbolGlyphs.Atlas(symbols);
        }
        int k = symbols.IndexOf(codepoint);
        if (k < 0 || symbolAtlas == null) return false;
        uint id = Textures.Get(symbolAtlas);
        if (id == 0) { coming = Textures.IsPending(symbolAtlas); return false; }
        float cellW = (int)(SymbolGlyphs.Cell * SymbolGlyphs.Width);
        glyph = new GlyphSource(id, symbolAtlas.Width, symbolAtlas.Height, k * cellW, 0, cellW, SymbolGlyphs.Cell,
            0, 0, cellW, SymbolGlyphs.Cell, KeepShape: true);
        return true;
    }

    bool TryEmoji(int cell, Velmora.Engine.Rendering.Color tint, out GlyphSource glyph, out bool coming)
    {
        glyph = default;
        coming = false;
        if (Textures == null || cell < 0) return false;
        emojiAtlas ??= EmojiGlyphs.Atlas();
        uint id = Textures.Get(emojiAtlas);
        if (id == 0) { coming = Textures.IsPending(emojiAtlas); return false; }
        glyph = EmojiGlyphs.Glyph(id, cell, tint);
        return true;
    }

    public void Dispose() => UnloadFaces();

    void UnloadFaces()
    {
        for (int i = 0; i < faces.Length; i++)
        {
            if (faces[i] is { Owned: true } face) RL.UnloadFont(face.Font);
            faces[i] = null;
        }
    }
}
