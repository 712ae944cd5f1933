using System.Numerics;
using Velmora.Engine.Rendering;

namespace Velmora.Engine.UI;

/// <summary>Small builders for UI made in code.</summary>
public static class UiFactory
{
    /// <summary>A rect anchored at one point of its parent (fractions), at an offset, with a size.</summary>
    public static RectTransform Rect(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var r = SceneObject.CreateUI(name, parent).RectTransform!;
        r.SetAnchors(anchor, anchor);
        r.AnchoredPosition = position;
        r.SizeDelta = size;
        return r;
    }

    /// <summary>A rect that fills its parent, less the inset on every side (negative grows it).</summary>
    public static RectTransform Stretch(string name, Transform parent, float inset = 0) => Stretch(name, parent, inset, Vector2.Zero);

    /// <summary>A rect that fills its parent, less the inset on every side, moved by <paramref name="shift"/> (a drop shadow, a raised caption).</summary>
    public static RectTransform Stretch(string name, Transform parent, float inset, Vector2 shift)
    {
        var r = SceneObject.CreateUI(name, parent).RectTransform!;
        r.SetAnchors(Vector2.Zero, Vector2.One);
        r.OffsetMin = new Vector2(inset, inset) + shift;
        r.OffsetMax = new Vector2(-inset, -inset) + shift;
        return r;
    }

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
