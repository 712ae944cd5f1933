using System.Numerics;
using Velmora.Engine.Rendering;
using Velmora.Engine.UI;

namespace Velmora.Engine.Raylib;

/// <summary>Draws the keyboard focus as a ring around the focused control, over the whole UI.</summary>
internal sealed class FocusRingSource : IUiSource
{
    /// <summary>The ring's colour, with a dark edge outside it so it shows on light and dark alike.</summary>
    public static readonly Color Ring = new(1f, 0.84f, 0.25f), Edge = new(0.02f, 0.03f, 0.06f, 0.85f);

    public void Build(UiDrawList list, Runtime runtime)
    {
        if (runtime.GetSystem<FocusNavigator>() is not { KeyboardMode: true } nav || nav.FocusRect is not { } r) return;
        // thickness follows the game area, as the canvases do
        float t = MathF.Max(2, runtime.ScreenHeight / 320f), gap = t;
        Frame(list, Grow(r, gap + t), t, Edge);
        Frame(list, Grow(r, gap), t, Ring);
    }

    static Rect Grow(Rect r, float by) => new(r.X - by, r.Y - by, r.Width + 2 * by, r.Height + 2 * by);

    /// <summary>Four bars just inside <paramref name="r"/>, <paramref name="t"/> pixels thick.</summary>
    static void Frame(UiDrawList list, Rect r, float t, Color c)
    {
        Bar(list, new Rect(r.X, r.Y, r.Width, t), c);
        Bar(list, new Rect(r.X, r.YMax - t, r.Width, t), c);
        Bar(list, new Rect(r.X, r.Y + t, t, r.Height - 2 * t), c);
        Bar(list, new Rect(r.XMax - t, r.Y + t, t, r.Height - 2 * t), c);
    }

    static void Bar(UiDrawList list, Rect r, Color c) => list.Quads.Add(new UiQuad
    {
        P0 = new Vector2(r.X, r.Y), P1 = new Vector2(r.X, r.YMax), P2 = new Vector2(r.XMax, r.YMax), P3 = new Vector2(r.XMax, r.Y),
        Uv0 = new Vector2(0, 1), Uv1 = Vector2.Zero, Uv2 = new Vector2(1, 0), Uv3 = Vector2.One,
        Color = c,
    });
}
