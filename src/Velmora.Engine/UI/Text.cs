using System.Numerics;

namespace Velmora.Engine.UI;

/// <summary>Nine anchor points of a rect, row by row from the top.</summary>
public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

public enum HorizontalWrapMode { Wrap, Overflow }
public enum VerticalWrapMode { Truncate, Overflow }

/// <summary>
/// A text label. Its mesh has one quad per UTF-16 code unit of <see cref="Value"/>, line breaks and
/// spaces included (a line break is an empty quad at the end of its line, the second half of a
/// surrogate pair an empty quad after the first), so mesh effects can find every character by index.
/// A glyph quad is the character's advance box: pen x to pen x + advance, and the line box from
/// descent to ascent, which is exactly the font size tall.
/// </summary>
public class Text : Graphic, ILayoutElement
{
    string value = "";
    float fontSize = 40f;
    Font? font;
    bool bold;
    TextAnchor alignment = TextAnchor.UpperLeft;
    float lineSpacing = 1f;
    HorizontalWrapMode horizontalOverflow = HorizontalWrapMode.Wrap;
    VerticalWrapMode verticalOverflow = VerticalWrapMode.Overflow;
    bool bestFit;
    float minSize = 10, maxSize = 40;
    float builtFontSize;
    int builtLineCount;

    public string Value { get => value; set { var v = value ?? ""; if (this.value == v) return; this.value = v; SetVerticesDirty(); } }
    public float FontSize
    {
        get => fontSize;
        set
        {
            if (!(value >= 0) || float.IsInfinity(value)) { Log.Warning($"Text {Name}: font size {value} ignored"); return; }
            if (fontSize == value) return;
            fontSize = value; SetVerticesDirty();
        }
    }
    /// <summary>A font for this label; null uses <see cref="UI.Font.Default"/> (or the bold default).</summary>
    public Font? Font { get => font; set { font = value; SetVerticesDirty(); } }
    public bool Bold { get => bold; set { if (bold == value) return; bold = value; SetVerticesDirty(); } }
    public TextAnchor Alignment { get => alignment; set { if (alignment == value) return; alignment = value; SetVerticesDirty(); } }
    /// <summary>Multiplies the distance between baselines.</summary>
    public float LineSpacing { get => lineSpacing; set { if (lineSpacing == value || float.IsNaN(value)) return; lineSpacing = value; SetVerticesDirty(); } }
    public HorizontalWrapMode HorizontalOverflow { get => horizontalOverflow; set { horizontalOverflow = value; SetVerticesDirty(); } }
    public VerticalWrapMode VerticalOverflow { get => verticalOverflow; set { verticalOverflow = value; SetVerticesDirty(); } }
    /// <summary>Shrinks (or grows) the size between <see cref="MinSize"/> and <see cref="MaxSize"/> to fit the rect.</summary>
    public bool BestFit { get => bestFit; set { bestFit = value; SetVerticesDirty(); } }
    public float MinSize { get => minSize; set { minSize = Math.Max(0, value); SetVerticesDirty(); } }
    public float MaxSize { get => maxSize; set { maxSize = Math.Max(0, value); SetVerticesDirty(); } }

    public Font UsedFont => font ?? (bold ? Font.DefaultBold : Font.Default);

    /// <summary>The size the last build used (differs from <see cref="FontSize"/> with best fit).</summary>
    public float BuiltFontSize { get { GetMesh(); return builtFontSize; } }
    /// <summary>Lines in the last build.</summary>
    public int LineCount { get { GetMesh(); return builtLineCount; } }

    public override bool IsGlyphMesh => true;

    // ----- line breaking -----

    struct Line { public int Start, End; public float Width; }

    static readonly List<Line> Lines = new();

    static bool IsBreakSpace(char c) => c == ' ' || c == '\t' || c == '\u3000';

    /// <summary>Splits the text into lines at line breaks and, when <paramref name="wrapWidth"/> is positive, at word boundaries.</summary>
    static void BreakLines(string s, Font f, float size, float wrapWidth, List<Line> lines)
    {
        lines.Clear();
        int start = 0;
        float pen = 0;
        int lastSpace = -1; // index of the last space in the current line
        float widthAtSpace = 0;
        int prev = -1;
        for (int i = 0; i < s.Length; i++)
        {
            char ch = s[i];
            if (ch == '\n')
            {
                lines.Add(new Line { Start = start, End = i + 1, Width = pen });
                start = i + 1; pen = 0; lastSpace = -1; prev = -1;
                continue;
            }
            int cp = ch;
            bool pair = char.IsHighSurrogate(ch) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]);
            if (pair) cp = char.ConvertToUtf32(ch, s[i + 1]);
            float adv = f.Advance(cp) * size + (prev >= 0 ? f.Kerning(prev, cp) * size : 0);
            if (wrapWidth > 0 && !IsBreakSpace(ch) && pen + adv > wrapWidth + 0.01f && i > start)
            {
                if (lastSpace >= start)
                {
                    // break after the last space: the word moves down
                    lines.Add(new Line { Start = start, End = lastSpace + 1, Width = widthAtSpace });
                    start = lastSpace + 1;
                    pen = MeasureRange(s, start, i, f, size);
                }
                else
                {
                    lines.Add(new Line { Start = start, End = i, Width = pen });
                    start = i; pen = 0;
                }
                lastSpace = -1; prev = -1;
                adv = f.Advance(cp) * size;
            }
            if (IsBreakSpace(ch)) { lastSpace = i; widthAtSpace = pen; }
            pen += adv;
            prev = cp;
            if (pair) i++;
        }
        lines.Add(new Line { Start = start, End = s.Length, Width = pen });
    }

    static float MeasureRange(string s, int from, int to, Font f, float size)
    {
        float w = 0; int prev = -1;
        for (int i = from; i < to; i++)
        {
            int cp = s[i];
            if (char.IsHighSurrogate(s[i]) && i + 1 < to && char.IsLowSurrogate(s[i + 1])) { cp = char.ConvertToUtf32(s[i], s[i + 1]); i++; }
            w += f.Advance(cp) * size + (prev >= 0 ? f.Kerning(prev, cp) * size : 0);
            prev = cp;
        }
        return w;
    }

    float LineStep(Font f, float size) => f.LineHeight * size * lineSpacing;

    float BlockHeight(int lines, Font f, float size) => lines <= 0 ? 0 : (lines - 1) * LineStep(f, size) + size;

    float WrapWidth(Rect rect) => horizontalOverflow == HorizontalWrapMode.Wrap ? Math.Max(rect.Width, 0.0001f) : 0;

    float FitSize(Rect rect, Font f)
    {
        float lo = Math.Min(minSize, maxSize), hi = Math.Max(minSize, maxSize);
        int a = (int)MathF.Ceiling(lo), b = (int)MathF.Floor(hi);
        if (a > b) return lo;
        float wrap = WrapWidth(rect);
        int best = a;
        while (a <= b)
        {
            int m = (a + b) >> 1;
            BreakLines(value, f, m, wrap, Lines);
            bool fits = BlockHeight(Lines.Count, f, m) <= rect.Height + 0.01f;
            if (fits) for (int i = 0; i < Lines.Count; i++) if (Lines[i].Width > rect.Width + 0.01f) { fits = false; break; }
            if (fits) { best = m; a = m + 1; } else b = m - 1;
        }
        return best;
    }

    protected override void OnPopulateMesh(UiMesh mesh, Rect rect)
    {
        var f = UsedFont;
        float size = bestFit ? FitSize(rect, f) : fontSize;
        builtFontSize = size;
        BreakLines(value, f, size, WrapWidth(rect), Lines);
        int n = Lines.Count;
        builtLineCount = n;
        float step = LineStep(f, size);
        int shown = n;
        if (verticalOverflow == VerticalWrapMode.Truncate)
            shown = rect.Height + 0.01f < size ? 0 : Math.Min(n, 1 + (int)MathF.Floor((rect.Height - size + 0.01f) / Math.Max(step, 1e-4f)));
        float blockH = BlockHeight(shown, f, size);
        int row = (int)alignment / 3, col = (int)alignment % 3;
        float top = row switch
        {
            0 => rect.YMax,
            1 => rect.Center.Y + blockH * 0.5f,
            _ => rect.YMin + blockH,
        };
        var color = Color;
        for (int li = 0; li < n; li++)
        {
            var line = Lines[li];
            bool visible = li < shown;
            // trailing spaces of a wrapped line do not count for alignment
            float w = line.Width;
            float x0 = col switch
            {
                0 => rect.XMin,
                1 => rect.XMin + (rect.Width - w) * 0.5f,
                _ => rect.XMax - w,
            };
            float lineTop = top - li * step;
            float baseline = lineTop - f.Ascent * size;
            float y0 = baseline + f.Descent * size, y1 = baseline + f.Ascent * size;
            float pen = x0;
            int prev = -1;
            for (int i = line.Start; i < line.End; i++)
            {
                char ch = value[i];
                int cp = ch;
                bool pair = char.IsHighSurrogate(ch) && i + 1 < line.End && char.IsLowSurrogate(value[i + 1]);
                if (pair) cp = char.ConvertToUtf32(ch, value[i + 1]);
                if (ch == '\n' || ch == '\r' || !visible)
                {
                    mesh.AddRect(pen, visible ? y0 : lineTop, pen, visible ? y1 : lineTop, 0, 0, 0, 0, color, visible ? cp : 0);
                    continue;
                }
                if (prev >= 0) pen += f.Kerning(prev, cp) * size;
                float adv = f.Advance(cp) * size;
                mesh.AddRect(pen, y0, pen + adv, y1, 0, 1, 1, 0, color, cp);
                pen += adv;
                prev = cp;
                if (pair)
                {
                    mesh.AddRect(pen, y0, pen, y1, 0, 0, 0, 0, color, 0);
                    i++;
                }
            }
        }
    }

    // ----- layout -----

    // preferred sizes are asked for every layout pass: keep the last answers
    float prefWidth = -1, prefHeight = -1, prefHeightForWidth = float.NaN;
    string? prefKeyText; float prefKeySize = -1; Font? prefKeyFont; float prefKeySpacing;
    HorizontalWrapMode prefKeyWrap;

    void CheckPreferredKey()
    {
        var f = UsedFont;
        if (ReferenceEquals(prefKeyText, value) && prefKeySize == fontSize && ReferenceEquals(prefKeyFont, f) && prefKeySpacing == lineSpacing && prefKeyWrap == horizontalOverflow) return;
        prefKeyText = value; prefKeySize = fontSize; prefKeyFont = f; prefKeySpacing = lineSpacing; prefKeyWrap = horizontalOverflow;
        prefWidth = -1; prefHeight = -1; prefHeightForWidth = float.NaN;
    }

    public float MinWidth => 0;
    public float MinHeight => 0;
    public float FlexibleWidth => -1;
    public float FlexibleHeight => -1;
    public int LayoutPriority => 0;

    /// <summary>Width of the longest line without wrapping, at <see cref="FontSize"/>.</summary>
    public float PreferredWidth
    {
        get
        {
            CheckPreferredKey();
            if (prefWidth < 0)
            {
                BreakLines(value, UsedFont, fontSize, 0, Lines);
                float w = 0;
                foreach (var l in Lines) w = Math.Max(w, l.Width);
                prefWidth = w;
            }
            return prefWidth;
        }
    }

    /// <summary>Height of all lines, wrapped at the current rect width when wrapping.</summary>
    public float PreferredHeight
    {
        get
        {
            CheckPreferredKey();
            var rect = RectTransform?.Rect ?? default;
            float wrap = WrapWidth(rect);
            if (prefHeight < 0 || prefHeightForWidth != wrap)
            {
                var f = UsedFont;
                BreakLines(value, f, fontSize, wrap, Lines);
                prefHeight = BlockHeight(Lines.Count, f, fontSize);
                prefHeightForWidth = wrap;
            }
            return prefHeight;
        }
    }
}
