using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Rendering;
using Velmora.Engine.UI;

namespace Velmora.Game.Content;

/// <summary>Small helpers for building UI trees in code.</summary>
public static class UiBuilder
{
    /// <summary>A root canvas with a scaler at the reference resolution and a raycaster.</summary>
    public static Canvas Canvas(string name, int sortingOrder, float match = 0.5f)
    {
        var o = SceneObject.CreateUI(name);
        var canvas = o.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        var scaler = o.AddComponent<CanvasScaler>();
        scaler.MatchWidthOrHeight = match;
        o.AddComponent<GraphicRaycaster>();
        return canvas;
    }

    /// <summary>A rect anchored at one point of its parent (fractions), at an offset, with a size.</summary>
    public static RectTransform Rect(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var o = SceneObject.CreateUI(name, parent);
        var r = o.RectTransform!;
        r.AnchorMin = r.AnchorMax = anchor;
        r.AnchoredPosition = position;
        r.SizeDelta = size;
        return r;
    }

    /// <summary>A rect that fills its parent, less the insets.</summary>
    public static RectTransform Stretch(string name, Transform parent, float inset = 0)
    {
        var o = SceneObject.CreateUI(name, parent);
        var r = o.RectTransform!;
        r.AnchorMin = Vector2.Zero;
        r.AnchorMax = Vector2.One;
        r.OffsetMin = new Vector2(inset, inset);
        r.OffsetMax = new Vector2(-inset, -inset);
        return r;
    }

    public static Image Image(RectTransform r, Sprite? sprite, Color? color = null, bool sliced = false, bool raycast = false)
    {
        var img = r.SceneObject.AddComponent<Image>();
        img.Sprite = sprite;
        img.Color = color ?? Color.White;
        img.Type = sliced ? ImageType.Sliced : ImageType.Simple;
        img.RaycastTarget = raycast;
        return img;
    }

    public static Text Text(RectTransform r, string value, float size, Color color, bool bold = true, TextAnchor align = TextAnchor.MiddleCenter)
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

    /// <summary>A text with a soft dark copy behind it, offset down, for legibility over the table.</summary>
    public static Text ShadowedText(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, string value, float fontSize, Color color, float shadow = 6)
    {
        var back = Rect(name + "_shadow", parent, anchor, position + new Vector2(0, -shadow), size);
        Text(back, value, fontSize, new Color(0, 0, 0, 0.45f));
        return Text(Rect(name, parent, anchor, position, size), value, fontSize, color);
    }
}
