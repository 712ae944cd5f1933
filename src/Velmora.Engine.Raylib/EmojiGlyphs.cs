using EngineTexture = Velmora.Engine.Rendering.Texture;
using EngineColor = Velmora.Engine.Rendering.Color;

namespace Velmora.Engine.Raylib;

/// <summary>
/// Colour emoji as glyphs: which characters are emoji or invisible emoji marks, where an emoji sits on the
/// line, and the atlas of the drawings (<see cref="EmojiArt"/>) with one plain tile for the rest.
/// </summary>
public static class EmojiGlyphs
{
    /// <summary>Atlas pixels per line box: the emoji's own bake size.</summary>
    public const int Bake = 176;
    /// <summary>Side of a square atlas cell, in pixels.</summary>
    public const int Cell = 128;
    /// <summary>Pixels between a cell's edge and the drawing's unit square (room for outlines and filtering).</summary>
    public const float Margin = 4;
    const int Columns = 10;

    // the UI fonts' line box: ascent 1974 and descent 426 font units, 2000 units per em, capitals 1446 tall
    const float EmOfBox = 2000f / 2400f, BaselineOfBox = 426f / 2400f, CapOfBox = 1446f / 2400f;

    /// <summary>The advance of an emoji as a fraction of the line box (1.05 em).</summary>
    public const float AdvanceOfBox = 1.05f * EmOfBox;
    /// <summary>The drawing's height as a fraction of the line box (between cap height and ascender).</summary>
    public const float HeightOfBox = (Cell - 2 * Margin) / (float)Bake;
    /// <summary>Where the drawing's middle sits, as a fraction of the line box from its bottom: half way up the capitals.</summary>
    public const float MiddleOfBox = BaselineOfBox + CapOfBox / 2;

    /// <summary>The cells in the atlas: every drawn emoji in <see cref="EmojiArt.Codepoints"/> order, then the plain tile.</summary>
    public static int CellCount => EmojiArt.Codepoints.Length + 1;
    public static int GenericCell => EmojiArt.Codepoints.Length;

    /// <summary>Marks that shape an emoji sequence and have no ink or width of their own: variation selectors,
    /// the zero-width joiner, skin tones, the keycap mark and tag characters.</summary>
    public static bool IsZeroWidth(int cp) =>
        cp is 0xFE0E or 0xFE0F or 0x200D or 0x20E3 or (>= 0x1F3FB and <= 0x1F3FF) or (>= 0xE0020 and <= 0xE007F);

    // The Unicode blocks where emoji live (technical symbols such as clocks and media keys, symbols and
    // dingbats, arrows and shapes of the emoji set, pictographs), and the single emoji outside them.
    static readonly (int From, int To)[] EmojiBlocks = [(0x2300, 0x23FF), (0x2600, 0x27BF), (0x2B00, 0x2BFF), (0x1F000, 0x1FAFF)];
    static readonly int[] SingleEmoji = [0x3030, 0x303D, 0x3297, 0x3299, 0x2049, 0x2139, 0x24C2, 0x2934, 0x2935];

    /// <summary>True for the emoji blocks and the single emoji outside them.</summary>
    public static bool IsEmojiRange(int cp)
    {
        foreach (var (from, to) in EmojiBlocks) if (cp >= from && cp <= to) return true;
        return Array.IndexOf(SingleEmoji, cp) >= 0;
    }

    /// <summary>Every code point of <see cref="IsEmojiRange"/>, for asking a font which of them it has.</summary>
    public static IEnumerable<int> EmojiRangeCodepoints()
    {
        foreach (var (from, to) in EmojiBlocks)
            for (int c = from; c <= to; c++) yield return c;
        foreach (var c in SingleEmoji) yield return c;
    }

    /// <summary>The cell of a drawn emoji; -1 when it has no drawing.</summary>
    public static int CellOf(int codepoint) => Array.BinarySearch(EmojiArt.Codepoints, codepoint) is var i and >= 0 ? i : -1;

    /// <summary>The colour the plain tile is drawn in for an emoji: a soft hue of its own, the same every time.</summary>
    public static EngineColor TileColour(int codepoint)
    {
        uint h = (uint)codepoint * 2654435761u;
        float hue = (h >> 8) / (float)(1 << 24);
        return FromHsv(hue, 0.45f, 1f);
    }

    static EngineColor FromHsv(float h, float s, float v)
    {
        float r = Channel(5), g = Channel(3), b = Channel(1);
        return new EngineColor(r, g, b);
        float Channel(float n) { float k = (n + h * 6) % 6; return v - v * s * Math.Clamp(Math.Min(k, 4 - k), 0, 1); }
    }

    /// <summary>Where cell <paramref name="cell"/> lies in the atlas (top-left corner, pixels).</summary>
    public static (int X, int Y) CellOrigin(int cell) => (cell % Columns * Cell, cell / Columns * Cell);

    public static (int Width, int Height) AtlasSize => (Columns * Cell, (CellCount + Columns - 1) / Columns * Cell);

    /// <summary>The glyph of a cell in an uploaded atlas: kept to its shape, centred in its advance, drawn white
    /// (its own colours) or in <paramref name="tint"/>, times the text's alpha.</summary>
    public static GlyphSource Glyph(uint textureId, int cell, EngineColor tint)
    {
        var (w, h) = AtlasSize;
        var (x, y) = CellOrigin(cell);
        float advance = AdvanceOfBox * Bake;
        float top = (1 - MiddleOfBox) * Bake - Cell / 2f;
        return new GlyphSource(textureId, w, h, x, y, Cell, Cell, (advance - Cell) / 2, top, advance, Bake, KeepShape: true, Tint: tint);
    }

    /// <summary>The atlas texture; its pixels are painted on first use by the texture cache's workers.</summary>
    public static EngineTexture Atlas()
    {
        var (w, h) = AtlasSize;
        return new EngineTexture("ui-emoji", w, h, () => Paint(w, h)) { Smooth = true };
    }

    /// <summary>The atlas's RGBA pixels, rows top-down.</summary>
    public static byte[] Paint(int w, int h)
    {
        var px = new byte[w * h * 4];
        Parallel.For(0, CellCount, cell =>
        {
            var picture = cell == GenericCell ? EmojiArt.Generic() : EmojiArt.Picture(EmojiArt.Codepoints[cell])!;
            var (x, y) = CellOrigin(cell);
            picture.Render(px, w, x, y, Cell, Margin);
        });
        return px;
    }
}
