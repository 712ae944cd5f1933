using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Audio;
using Velmora.Engine.Rendering;
using Velmora.Engine.Rendering.Art;
using Velmora.Engine.UI;
using static Velmora.Engine.UI.UiFactory;

namespace Velmora.Game.Content;

/// <summary>
/// The popups' kit, painted in code and shared by the pause, result, settings and message popups and the
/// match clock: navy cards framed in gold, a dim layer, pill and round buttons, gold sliders, row labels.
/// </summary>
public static class PopupKit
{

    // ----- sprites -----

    /// <summary>A rounded button face with a darker rim and a glossy top.</summary>
    public static Sprite Pill(string name, int w, int h, Color top, Color bottom) => UiBuilder.Pill("rc_" + name, w, h, top, bottom);

    /// <summary>A round button with a gradient face, a rim and a gloss.</summary>
    public static Sprite RoundButton(string name, int d, Color top, Color bottom)
    {
        var p = new Pixmap(d, d);
        float c = d / 2f;
        p.FillCircle(c, c + 3, c - 3, bottom * new Color(0.55f, 0.55f, 0.55f));
        p.FillCircle(c, c, c - 5, Paint.Linear(new Vector2(0, 0), new Vector2(0, d), top, bottom));
        p.FillEllipse(c, d * 0.3f, d * 0.3f, d * 0.14f, new Color(1, 1, 1, 0.22f));
        p.StrokeCircle(c, c, c - 6, 2.5f, new Color(1, 1, 1, 0.4f));
        return SpriteFactory.FromPixmap("rc_" + name, p);
    }

    /// <summary>A white cross for close buttons.</summary>
    public static Sprite Cross(int size = 64)
    {
        var p = new Pixmap(size, size);
        float a = size * 0.2f, b = size * 0.8f;
        p.DrawLine(a, a, b, b, size * 0.14f, Color.White);
        p.DrawLine(b, a, a, b, size * 0.14f, Color.White);
        return SpriteFactory.FromPixmap("rc_cross", p);
    }

    /// <summary>A simple house glyph.</summary>
    public static Sprite HomeIcon(int size = 72)
    {
        var p = new Pixmap(size, size);
        float s = size;
        p.FillPolygon([new(s * 0.5f, s * 0.1f), new(s * 0.92f, s * 0.48f), new(s * 0.08f, s * 0.48f)], Color.White);
        p.FillRect(s * 0.2f, s * 0.44f, s * 0.6f, s * 0.44f, Color.White);
        p.FillRoundedRect(s * 0.42f, s * 0.6f, s * 0.16f, s * 0.28f, 3, new Color(0, 0, 0, 0));
        return SpriteFactory.FromPixmap("rc_home", p);
    }

    /// <summary>The track of a slider: a dark inset groove.</summary>
    public static Sprite SliderTrack() => SpriteFactory.RoundedPanel(14, new Color(0.03f, 0.05f, 0.1f, 0.85f), new Color(1, 1, 1, 0.12f), 2f);

    /// <summary>The fill of a slider: a gold bar.</summary>
    public static Sprite SliderFill() => SpriteFactory.RoundedPanel(12, Palette.Gold);

    /// <summary>The knob of a slider: a white disc with a gold ring.</summary>
    public static Sprite SliderKnob(int d = 72)
    {
        var p = new Pixmap(d, d);
        float c = d / 2f;
        p.FillCircle(c, c + 3, c - 3, new Color(0, 0, 0, 0.35f));
        p.FillCircle(c, c, c - 5, Paint.Linear(new Vector2(0, 0), new Vector2(0, d), Color.White, new Color(0.82f, 0.84f, 0.88f)));
        p.StrokeCircle(c, c, c - 7, 4, Palette.Gold);
        return SpriteFactory.FromPixmap("rc_knob", p);
    }

    // ----- builders -----

    /// <summary>A screen-filling dim layer that takes the pointer.</summary>
    public static Image Dim(Transform parent, float alpha = 0.66f) =>
        UiBuilder.Image(Stretch("mask", parent, 0), SpriteFactory.Solid(Color.White), new Color(0.01f, 0.02f, 0.05f, alpha), raycast: true);

    /// <summary>A navy card framed in gold with a soft shadow and a lighter header holding a gold title.</summary>
    public static RectTransform Card(Transform parent, string name, Vector2 size, string title)
    {
        var card = Rect(name, parent, new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        UiBuilder.Image(Stretch("shadow", card, -10, new Vector2(0, -16)), SpriteFactory.RoundedPanel(56, Palette.Shadow), sliced: true);
        UiBuilder.Image(Stretch("frame", card, 0), SpriteFactory.RoundedPanel(48, Palette.Navy, Palette.Gold, 5f), sliced: true, raycast: true);
        UiBuilder.Image(Rect("header", card, new Vector2(0.5f, 1f), new Vector2(0, -92), new Vector2(size.X - 40, 150)), SpriteFactory.RoundedPanel(40, Palette.NavyLight), sliced: true);
        Label(Rect("txt_title_shadow", card, new Vector2(0.5f, 1f), new Vector2(0, -96), new Vector2(size.X - 100, 110)), title, 70, new Color(0, 0, 0, 0.4f));
        Label(Rect("txt_title", card, new Vector2(0.5f, 1f), new Vector2(0, -92), new Vector2(size.X - 100, 110)), title, 70, Palette.Gold);
        UiBuilder.Image(Rect("divider", card, new Vector2(0.5f, 1f), new Vector2(0, -176), new Vector2(size.X - 200, 4)), SpriteFactory.Solid(Color.White), Palette.Gold.WithAlpha(0.55f));
        return card;
    }

    /// <summary>A pill button with a caption.</summary>
    public static Button PillButton(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, string caption, Color top, Color bottom, float fontSize = 54)
    {
        var r = Rect(name, parent, anchor, position, size);
        var img = UiBuilder.Image(r, Pill(name, (int)size.X, (int)size.Y, top, bottom), raycast: true);
        var button = Pressable(r, img);
        Label(Stretch("label_shadow", r, 0, new Vector2(0, -3)), caption, fontSize, new Color(0, 0, 0, 0.35f));
        Label(Stretch("label", r, 0, new Vector2(0, 4)), caption, fontSize, Color.White);
        return button;
    }

    /// <summary>A round button with an icon.</summary>
    public static Button IconButton(Transform parent, string name, Vector2 anchor, Vector2 position, float diameter, Sprite icon, Color top, Color bottom)
    {
        var r = Rect(name, parent, anchor, position, new Vector2(diameter));
        var img = UiBuilder.Image(r, RoundButton(name, (int)diameter, top, bottom), raycast: true);
        var button = Pressable(r, img);
        UiBuilder.Image(Rect("icon", r, new Vector2(0.5f), new Vector2(0, 2), new Vector2(diameter * 0.48f)), icon);
        return button;
    }

    public static Button Pressable(RectTransform r, Graphic target) => UiBuilder.Pressable(r, target);

    /// <summary>
    /// A horizontal slider named <paramref name="name"/>: groove, gold fill and a knob. The minimum is
    /// given so that a volume slider never reaches zero (whose level in decibels is not finite).
    /// </summary>
    public static Slider Slider(Transform parent, string name, Vector2 anchor, Vector2 position, float width, float min = 0f)
    {
        var r = Rect(name, parent, anchor, position, new Vector2(width, 72));
        UiBuilder.Image(Rect("track", r, new Vector2(0.5f), Vector2.Zero, new Vector2(width, 28)), SliderTrack(), sliced: true, raycast: true);
        var fillArea = Rect("fill_area", r, new Vector2(0.5f), Vector2.Zero, new Vector2(width - 8, 20));
        var fill = Stretch("fill", fillArea, 0);
        UiBuilder.Image(fill, SliderFill(), sliced: true);
        var handleArea = Rect("handle_area", r, new Vector2(0.5f), Vector2.Zero, new Vector2(width - 60, 72));
        var handle = Rect("handle", handleArea, new Vector2(1, 0.5f), Vector2.Zero, new Vector2(72, 0));
        var knob = UiBuilder.Image(handle, SliderKnob(), raycast: true);
        var slider = r.SceneObject.AddComponent<Slider>();
        slider.TargetGraphic = knob;
        slider.FillRect = fill;
        slider.HandleRect = handle;
        slider.MinValue = min;
        slider.MaxValue = 1;
        slider.Value = 1;
        return slider;
    }

    public static Text Label(RectTransform r, string value, float size, Color color, TextAnchor align = TextAnchor.MiddleCenter)
    {
        var t = UiBuilder.Text(r, value, size, color, true, align);
        return t;
    }

    /// <summary>A row label with a small icon-like bullet, left-aligned.</summary>
    public static Text RowLabel(Transform parent, string name, Vector2 position, string caption) =>
        Label(Rect(name, parent, new Vector2(0.5f, 0.5f), position, new Vector2(620, 70)), caption, 46, new Color(1, 1, 1, 0.92f), TextAnchor.MiddleLeft);
}
