using System.Numerics;
using Velmora.Engine.Rendering;

namespace Velmora.Engine.UI;

/// <summary>
/// Builds the frame's UI draw list: the canvases in their global order (<see cref="UiSystem.SortedCanvases"/>),
/// each tree depth first with later siblings in front, so quads come back to front. An overriding
/// nested canvas is left out of its parent's walk and drawn in its own place. Canvas-group alpha
/// multiplies every graphic below (across nested canvases); masks clip the children of their object
/// within one canvas.
/// </summary>
public static class UiRenderer
{
    /// <summary>Clears <paramref name="list"/> and fills it with this frame's UI quads.</summary>
    public static void Build(Runtime rt, UiDrawList list)
    {
        list.Clear();
        var ui = UiSystem.For(rt);
        var canvases = ui.SortedCanvases;
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            Walk(list, c.Transform, InheritedAlpha(c.Transform), null, true);
        }
    }

    /// <summary>The alpha the canvas groups above <paramref name="t"/> give it.</summary>
    internal static float InheritedAlpha(Transform t)
    {
        float alpha = 1f;
        for (var x = t.Parent; x != null; x = x.Parent)
        {
            var comps = x.SceneObject.Components;
            bool stop = false;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not CanvasGroup g || g.IsDestroyed || !g.Enabled) continue;
                alpha *= g.Alpha;
                stop |= g.IgnoreParentGroups;
            }
            if (stop) break;
        }
        return alpha;
    }

    /// <summary>True when the object holds a canvas that keeps its subtree out of the parent canvas's walk
    /// (overriding, so drawn in its own place, or disabled, so hidden).</summary>
    internal static bool SeparateCanvas(IReadOnlyList<Component> comps)
    {
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Canvas { IsDestroyed: false } c && (!c.Enabled || c.OverrideSorting)) return true;
        return false;
    }

    static void Walk(UiDrawList list, Transform t, float alpha, Rect? clip, bool canvasRoot)
    {
        var o = t.SceneObject;
        if (!o.ActiveSelf || o.IsDestroyed) return;
        var comps = o.Components;
        if (!canvasRoot && SeparateCanvas(comps)) return;
        bool masks = false, hideOwn = false;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed || !c.Enabled) continue;
            if (c is CanvasGroup g) alpha = (g.IgnoreParentGroups ? 1f : alpha) * g.Alpha;
            else if (c is RectMask2D) masks = true;
            else if (c is Mask m) { masks = true; hideOwn |= !m.ShowMaskGraphic; }
        }
        if (alpha <= 0) return; // nothing below can show
        if (clip is { Width: <= 0 } or { Height: <= 0 }) return;
        if (!hideOwn)
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Graphic gr && !gr.IsDestroyed && gr.Enabled) Emit(list, gr, alpha, clip);
        if (masks && t is RectTransform rt)
        {
            var r = rt.ScreenRect;
            clip = clip is { } c0 ? c0.Intersect(r) : r;
        }
        var children = t.Children;
        for (int i = 0; i < children.Count; i++) Walk(list, children[i], alpha, clip, false);
    }

    static void Emit(UiDrawList list, Graphic g, float alpha, Rect? clip)
    {
        UiMesh mesh;
        try { mesh = g.GetMesh(); }
        catch (Exception ex) { Log.Exception(ex, $"Drawing {g}"); return; }
        if (mesh.QuadCount == 0) return;
        var m = g.Transform.LocalToWorld;
        var tint = g.TintColor;
        bool glyphs = g.IsGlyphMesh;
        var texture = glyphs ? null : g.MainTexture;
        bool bold = false;
        float fontScale = 0, fontSize = 0;
        if (glyphs && g is Text text)
        {
            bold = text.Bold;
            fontSize = text.BuiltFontSize;
            // the size on screen: the text's size through its world scale (canvas scale included)
            fontScale = new Vector2(m.M21, m.M22).Length();
        }
        (float, float, float, float)? clipTuple = clip is { } c ? (c.X, c.Y, c.Width, c.Height) : null;
        var verts = mesh.Vertices;
        for (int q = 0; q < mesh.QuadCount; q++)
        {
            int cp = mesh.GetCodepoint(q);
            if (glyphs && (cp <= 32 || cp == 0xA0 || cp == 0x3000)) continue; // spaces and breaks draw nothing
            int i = q * 4;
            var col = verts[i].Color * tint;
            col = col with { A = col.A * alpha };
            if (col.A <= 0) continue;
            var p0 = V2(verts[i].Position, m); var p1 = V2(verts[i + 1].Position, m);
            var p2 = V2(verts[i + 2].Position, m); var p3 = V2(verts[i + 3].Position, m);
            if (glyphs && (p2 - p0).LengthSquared() <= 0) continue;
            if (clip is { } cr && !Overlaps(cr, p0, p1, p2, p3)) continue;
            list.Quads.Add(new UiQuad
            {
                P0 = p0, P1 = p1, P2 = p2, P3 = p3,
                Uv0 = verts[i].Uv, Uv1 = verts[i + 1].Uv, Uv2 = verts[i + 2].Uv, Uv3 = verts[i + 3].Uv,
                Color = col,
                Texture = glyphs ? null : mesh.GetTexture(q) ?? texture,
                Codepoint = glyphs ? cp : 0,
                FontSize = glyphs ? fontSize * fontScale : 0,
                Bold = bold,
                Clip = clipTuple,
            });
        }
    }

    static Vector2 V2(Vector3 p, in Matrix4x4 m)
    {
        var w = Vector3.Transform(p, m);
        return new Vector2(w.X, w.Y);
    }

    static bool Overlaps(Rect r, Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        float x0 = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)), x1 = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
        float y0 = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y)), y1 = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
        return x1 >= r.XMin && x0 <= r.XMax && y1 >= r.YMin && y0 <= r.YMax;
    }
}
