using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Rendering;
using Velmora.Engine.UI;
using static Velmora.Engine.UI.UiFactory;

namespace Velmora.Services.Tournex.Screens;

/// <summary>Building blocks of the platform's screens, on a 1080 × 1920 reference canvas.</summary>
public static class TournexUi
{
    /// <summary>A root canvas with its scaler and raycaster.</summary>
    public static Canvas Canvas(string name, int sortingOrder)
    {
        var o = SceneObject.CreateUI(name);
        var canvas = o.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        o.AddComponent<CanvasScaler>().MatchWidthOrHeight = 0.5f;
        o.AddComponent<GraphicRaycaster>();
        return canvas;
    }

    /// <summary>A rect centred in its parent at an offset.</summary>
    public static RectTransform At(string name, Transform parent, float x, float y, float w, float h) =>
        UiFactory.Rect(name, parent, new Vector2(0.5f, 0.5f), new Vector2(x, y), new Vector2(w, h));

    public static Image Image(RectTransform r, Sprite? sprite, Color? color = null, bool raycast = false)
    {
        var img = r.SceneObject.AddComponent<Image>();
        img.Sprite = sprite;
        img.Color = color ?? Color.White;
        img.Type = sprite != null && sprite.HasBorder ? ImageType.Sliced : ImageType.Simple;
        img.RaycastTarget = raycast;
        return img;
    }

    public static Text Text(RectTransform r, string value, float size, Color color, bool bold = true, TextAnchor align = TextAnchor.MiddleCenter) =>
        UiFactory.Label(r, value, size, color, bold, align);

    /// <summary>Shrinks the text (down to half its size) when it is wider than its rect: names and messages.</summary>
    public static Text Fit(Text t)
    {
        t.MaxSize = t.FontSize;
        t.MinSize = t.FontSize * 0.5f;
        t.BestFit = true;
        return t;
    }

    /// <summary>A label in a rect centred at (x, y) of its parent.</summary>
    public static Text Label(string name, Transform parent, float x, float y, float w, float h, string value, float size, Color color,
        bool bold = true, TextAnchor align = TextAnchor.MiddleCenter) =>
        Text(At(name, parent, x, y, w, h), value, size, color, bold, align);

    /// <summary>A white card with its soft shadow, centred at (x, y).</summary>
    public static RectTransform Card(string name, Transform parent, float x, float y, float w, float h, float radius = 36)
    {
        var shadow = At(name + "_shadow", parent, x, y - 12, w + 80, h + 80);
        Image(shadow, TournexArt.CardShadow(), new Color(1, 1, 1, 0.85f));
        var card = At(name, parent, x, y, w, h);
        Image(card, TournexArt.Card(radius));
        return card;
    }

    static readonly ColorBlock Tints = ColorBlock.Default with
    {
        Normal = Color.White,
        Highlighted = new Color(0.94f, 0.98f, 1f),
        Pressed = new Color(0.78f, 0.84f, 0.92f),
        Selected = Color.White,
        Disabled = new Color(0.7f, 0.7f, 0.75f, 0.6f),
    };

    /// <summary>A button whose target graphic is the given image.</summary>
    public static Button Button(Image target, Action onClick)
    {
        target.RaycastTarget = true;
        var b = target.SceneObject.AddComponent<Button>();
        b.TargetGraphic = target;
        b.Colors = Tints;
        b.OnClick.AddListener(() =>
        {
            try { onClick(); }
            catch (Exception ex) { Log.Error("[Tournex] a button action failed: " + ex.Message); }
        });
        return b;
    }

    /// <summary>The cyan pill button with a white label.</summary>
    public static Button Primary(string name, Transform parent, float x, float y, float w, float h, string label, Action onClick)
    {
        var r = At(name, parent, x, y, w, h);
        var b = Button(Image(r, TournexArt.PrimaryButton()), onClick);
        var l = Text(Stretch("label", r), label, h * 0.36f, Color.White);
        l.RectTransform!.AnchoredPosition = new Vector2(0, 4);
        return b;
    }

    /// <summary>An outlined pill button with a label of the outline's colour.</summary>
    public static Button Secondary(string name, Transform parent, float x, float y, float w, float h, string label, Color color, Action onClick)
    {
        var r = At(name, parent, x, y, w, h);
        var hit = Image(r, TournexArt.Rounded(h / 2), new Color(1, 1, 1, 0.06f));
        Image(Stretch("outline", r), TournexArt.Outline(h / 2, 4), color);
        Text(Stretch("label", r), label, h * 0.34f, color);
        return Button(hit, onClick);
    }

    /// <summary>A text that reacts to a press: the links of the screens.</summary>
    public static Button Link(string name, Transform parent, float x, float y, float w, float h, string label, float size, Color color,
        Action onClick, TextAnchor align = TextAnchor.MiddleCenter)
    {
        var r = At(name, parent, x, y, w, h);
        var hit = Image(r, null, new Color(1, 1, 1, 0));
        Text(Stretch("label", r), label, size, color, true, align);
        return Button(hit, onClick);
    }

    /// <summary>A painted avatar image.</summary>
    public static Image Avatar(string name, Transform parent, float x, float y, float size, int index)
    {
        var img = Image(At(name, parent, x, y, size, size), TournexArt.Avatar(index));
        img.PreserveAspect = true;
        return img;
    }

    /// <summary>The power-up badge: a magenta pill with a bolt.</summary>
    public static RectTransform PowerBadge(Transform parent, float x, float y)
    {
        var r = At("badge_powerups", parent, x, y, 250, 56);
        Image(r, TournexArt.Pill(), TournexArt.Magenta);
        Image(Rect("bolt", r, new Vector2(0, 0.5f), new Vector2(34, 0), new Vector2(36, 36)), TournexArt.Bolt(), Color.White);
        Text(Rect("label", r, new Vector2(0.5f, 0.5f), new Vector2(18, 1), new Vector2(200, 56)), "POWER-UPS", 28, Color.White);
        return r;
    }
}
