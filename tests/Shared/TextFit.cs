using Velmora.Engine.UI;

namespace Velmora.Tests;

public static class TextFit
{
    /// <summary>The text, at the size it was drawn with, stands within its rect: no line too many, none too wide;
    /// <paramref name="where"/> names it in a failure (by default its rect's size).</summary>
    public static void Assert(Text t, string? where = null)
    {
        var rect = t.RectTransform!.Rect;
        float widest = t.HorizontalOverflow == HorizontalWrapMode.Wrap ? 0 : t.PreferredWidth / t.FontSize * t.BuiltFontSize;
        Xunit.Assert.True(t.LineCount * t.BuiltFontSize <= rect.Height + 1 && widest <= rect.Width + 1,
            $"'{t.Value}' does not fit {where ?? $"its {rect.Width}×{rect.Height} rect"}");
    }
}
