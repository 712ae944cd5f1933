using Velmora.Engine.Rendering;

namespace Velmora.Engine.UI;

/// <summary>Small builders for UI made in code.</summary>
public static class UiFactory
{
    /// <summary>A text label on <paramref name="r"/> that lets touches through and never wraps or clips.</summary>
    public static Text Label(RectTransform r, string value, float size, Color color, bool bold = true, TextAnchor align = TextAnchor.MiddleCenter)
    {
        var t = r.SceneObject.AddComponent<Text>();
        t.Value = value;
        t.FontSize = size;
        t.Color = color;
        t.Bold = bold;
        t.Alignment = align;
        t.RaycastTarget = false;
        t.HorizontalOverflow = HorizontalWrapMode.Overflow;
        t.VerticalOverflow = VerticalWrapMode.Overflow;
        return t;
    }
}
