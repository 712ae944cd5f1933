using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using Velmora.Engine.UI;

namespace Velmora.Engine.Raylib;

/// <summary>
/// Draws a <see cref="UiDrawList"/> in order into the current target: textured quads tinted by their
/// colour, glyph quads with the UI font's character fitted to the quad's line box, clip rects as scissors.
/// Quads are in game pixels (origin bottom-left, y up); the target's rows run top-down.
/// </summary>
public sealed class UiQuadRenderer
{
    readonly TextureCache textures;
    readonly UiFonts fonts;

    /// <summary>True when quad texture coordinates have v = 0 at the bottom of the texture.</summary>
    public bool UvOriginBottom { get; set; }

    public UiQuadRenderer(TextureCache textures, UiFonts fonts)
    {
        this.textures = textures;
        this.fonts = fonts;
    }

    /// <summary>The four corners (bottom-left, top-left, top-right, bottom-right) where a glyph's ink box
    /// lands inside its line box, with the atlas rect it samples; false when nothing is to be drawn.</summary>
    public static bool PlaceGlyph(in UiQuad q, in GlyphSource g, out Vector2 bl, out Vector2 tl, out Vector2 tr, out Vector2 br)
    {
        bl = tl = tr = br = default;
        float boxW = Vector2.Distance(q.P0, q.P3), boxH = Vector2.Distance(q.P0, q.P1);
        if (!(boxH > 1e-4f) || !(g.BakeSize > 0) || g.Width <= 0 || g.Height <= 0) return false;
        float scale = boxH / g.BakeSize;
        // across, the box is the advance; a box with no width keeps the glyph's own width from its left edge
        float w = boxW > 1e-4f ? boxW : g.Advance * scale;
        if (!(w > 1e-4f)) return false;
        float advance = boxW > 1e-4f && g.Advance > 0 ? g.Advance : w / scale;
        float x0 = g.OffsetX / advance, x1 = (g.OffsetX + g.Width) / advance;
        if (g.KeepShape && boxW > 1e-4f)
        {
            float half = g.Width * scale / boxW * 0.5f;
            x0 = 0.5f - half; x1 = 0.5f + half;
        }
        float yTop = 1 - g.OffsetY / g.BakeSize, yBottom = 1 - (g.OffsetY + g.Height) / g.BakeSize;
        var p0 = q.P0; var p1 = q.P1; var p2 = q.P2; var p3 = q.P3;
        bool wide = boxW > 1e-4f;
        var upUnit = Vector2.Normalize(p1 - p0);
        var right = new Vector2(upUnit.Y, -upUnit.X) * w;
        Vector2 At(float fx, float fy)
        {
            if (wide) return Vector2.Lerp(Vector2.Lerp(p0, p3, fx), Vector2.Lerp(p1, p2, fx), fy);
            return p0 + right * fx + (p1 - p0) * fy;
        }
        bl = At(x0, yBottom); tl = At(x0, yTop); tr = At(x1, yTop); br = At(x1, yBottom);
        return true;
    }

    /// <summary>Draws every quad of <paramref name="list"/> into a target <paramref name="height"/> pixels tall.</summary>
    public void Draw(UiDrawList list, int width, int height)
    {
        var quads = list.Quads;
        if (quads.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        (float X, float Y, float W, float H)? clip = null;
        try
        {
            for (int i = 0; i < quads.Count; i++)
            {
                var q = quads[i];
                if (q.Clip != clip)
                {
                    if (clip != null) RL.EndScissorMode();
                    clip = q.Clip;
                    if (clip is { } c)
                    {
                        int x = (int)MathF.Floor(c.X), y = (int)MathF.Floor(c.Y);
                        int w = Math.Max(0, (int)MathF.Ceiling(c.X + c.W) - x), h = Math.Max(0, (int)MathF.Ceiling(c.Y + c.H) - y);
                        RL.BeginScissorMode(x, height - (y + h), w, h);
                    }
                }
                if (q.Color.A <= 0) continue;
                if (q.Codepoint != 0) DrawGlyph(q, height);
                else DrawQuad(q, height);
            }
        }
        finally
        {
            if (clip != null) RL.EndScissorMode();
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetTexture(0);
            Rlgl.EnableBackfaceCulling();
        }
    }

    void DrawQuad(in UiQuad q, int height)
    {
        uint tex = q.Texture != null ? textures.Get(q.Texture) : 0;
        if (tex == 0 && q.Texture != null && textures.IsPending(q.Texture)) return;
        if (tex == 0) tex = Rlgl.GetTextureIdDefault();
        if (UvOriginBottom)
            Emit(tex, q.Color, height, q.P0, q.P1, q.P2, q.P3,
                new Vector2(q.Uv0.X, 1 - q.Uv0.Y), new Vector2(q.Uv1.X, 1 - q.Uv1.Y),
                new Vector2(q.Uv2.X, 1 - q.Uv2.Y), new Vector2(q.Uv3.X, 1 - q.Uv3.Y));
        else Emit(tex, q.Color, height, q.P0, q.P1, q.P2, q.P3, q.Uv0, q.Uv1, q.Uv2, q.Uv3);
    }

    void DrawGlyph(in UiQuad q, int height)
    {
        if (q.Codepoint < 33 || q.Codepoint == 0xA0 || q.Codepoint is >= 0x7F and < 0xA0) return; // blanks and controls have no ink
        if (!fonts.TryGetGlyph(q.Codepoint, q.Bold, out var g)) return;
        if (!PlaceGlyph(q, g, out var bl, out var tl, out var tr, out var br)) return;
        float tw = Math.Max(1, g.TextureWidth), th = Math.Max(1, g.TextureHeight);
        float u0 = g.AtlasX / tw, u1 = (g.AtlasX + g.Width) / tw;
        float v0 = g.AtlasY / th, v1 = (g.AtlasY + g.Height) / th;
        var colour = g.Tint is { } tint ? tint with { A = tint.A * q.Color.A } : q.Color;
        Emit(g.TextureId, colour, height, bl, tl, tr, br,
            new Vector2(u0, v1), new Vector2(u0, v0), new Vector2(u1, v0), new Vector2(u1, v1));
    }

    static void Emit(uint tex, Velmora.Engine.Rendering.Color color, int height,
        Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, Vector2 t0, Vector2 t1, Vector2 t2, Vector2 t3)
    {
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(tex);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R8, color.G8, color.B8, color.A8);
        Rlgl.TexCoord2f(t1.X, t1.Y); Rlgl.Vertex2f(p1.X, height - p1.Y);
        Rlgl.TexCoord2f(t0.X, t0.Y); Rlgl.Vertex2f(p0.X, height - p0.Y);
        Rlgl.TexCoord2f(t3.X, t3.Y); Rlgl.Vertex2f(p3.X, height - p3.Y);
        Rlgl.TexCoord2f(t2.X, t2.Y); Rlgl.Vertex2f(p2.X, height - p2.Y);
        Rlgl.End();
    }
}
