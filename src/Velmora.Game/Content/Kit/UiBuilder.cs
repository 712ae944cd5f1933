using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Rendering;
using Velmora.Engine.Rendering.Art;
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

    public static Image Image(RectTransform r, Sprite? sprite, Color? color = null, bool sliced = false, bool raycast = false)
    {
        var img = r.SceneObject.AddComponent<Image>();
        img.Sprite = sprite;
        img.Color = color ?? Color.White;
        img.Type = sliced ? ImageType.Sliced : ImageType.Simple;
        img.RaycastTarget = raycast;
        return img;
    }

    public static Text Text(RectTransform r, string value, float size, Color color, bool bold = true, TextAnchor align = TextAnchor.MiddleCenter) =>
        UiFactory.Label(r, value, size, color, bold, align);

    /// <summary>
    /// Makes <paramref name="r"/> a button tinting <paramref name="target"/>: white at rest, a faint glow when
    /// hovered, darker when pressed; <paramref name="dimWhenDisabled"/> false keeps a disabled face white.
    /// </summary>
    public static Button Pressable(RectTransform r, Graphic target, Color? highlighted = null, bool dimWhenDisabled = true)
    {
        var button = r.SceneObject.AddComponent<Button>();
        button.TargetGraphic = target;
        var colors = ColorBlock.Default with
        {
            Normal = Color.White,
            Highlighted = highlighted ?? new Color(0.95f, 1f, 0.95f),
            Pressed = new Color(0.78f, 0.82f, 0.80f),
            Selected = Color.White,
        };
        button.Colors = dimWhenDisabled ? colors : colors with { Disabled = Color.White };
        return button;
    }

    /// <summary>A rounded button face with a darker rim and a glossy top.</summary>
    public static Sprite Pill(string name, int w, int h, Color top, Color bottom)
    {
        var p = new Pixmap(w, h);
        float r = h / 2f - 6;
        p.FillRoundedRect(2, 6, w - 4, h - 8, r, bottom * new Color(0.6f, 0.6f, 0.6f));
        p.FillRoundedRect(2, 2, w - 4, h - 10, r, Paint.Linear(new Vector2(0, 0), new Vector2(0, h), top, bottom));
        p.FillRoundedRect(20, 10, w - 40, h * 0.38f, h * 0.18f,
            Paint.Linear(new Vector2(0, 10), new Vector2(0, h * 0.5f), new Color(1, 1, 1, 0.34f), new Color(1, 1, 1, 0.03f)));
        p.StrokeRoundedRect(3, 3, w - 6, h - 12, r, 2.5f, new Color(1, 1, 1, 0.35f));
        return SpriteFactory.FromPixmap(name, p);
    }

    /// <summary>A text with a soft dark copy behind it, offset down, for legibility over the table.</summary>
    public static Text ShadowedText(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, string value, float fontSize, Color color, float shadow = 6)
    {
        var back = UiFactory.Rect(name + "_shadow", parent, anchor, position + new Vector2(0, -shadow), size);
        Text(back, value, fontSize, Palette.Shadow);
        return Text(UiFactory.Rect(name, parent, anchor, position, size), value, fontSize, color);
    }
}
