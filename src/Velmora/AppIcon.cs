using System.Numerics;
using Velmora.Engine.Rendering;
using Velmora.Engine.Rendering.Art;

namespace Velmora;

/// <summary>
/// The game's icon, painted in code at any size: a navy tile with a gold rim, the felt inside it, and a
/// yellow ten ball whose white disc carries a navy V. The window shows it and the installed build carries
/// it as PNG files.
/// </summary>
public static class AppIcon
{
    /// <summary>The sizes the installed build carries, in pixels (the desktop's usual icon sizes).</summary>
    public static readonly int[] Sizes = [16, 24, 32, 48, 64, 128, 256, 512];

    static readonly Color Navy = new(0.09f, 0.13f, 0.24f), NavyDeep = new(0.04f, 0.06f, 0.13f);
    static readonly Color Gold = new(1f, 0.80f, 0.25f), FeltLight = new(0.16f, 0.62f, 0.36f), FeltDark = new(0.05f, 0.36f, 0.20f);
    static readonly Color BallYellow = new(1f, 0.79f, 0.12f), BallShade = new(0.62f, 0.40f, 0.02f), BallWhite = new(0.97f, 0.96f, 0.92f);

    public static Pixmap Paint(int size)
    {
        size = Math.Clamp(size, 16, 1024);
        var p = new Pixmap(size, size);
        float s = size, c = s / 2;
        float rim = MathF.Max(1, s * 0.035f);
        p.FillRoundedRect(0, 0, s, s, s * 0.22f, Velmora.Engine.Rendering.Art.Paint.Linear(new Vector2(0, 0), new Vector2(0, s), Navy, NavyDeep));
        p.StrokeRoundedRect(rim / 2, rim / 2, s - rim, s - rim, s * 0.22f - rim / 2, rim, Gold);
        float inset = s * 0.11f;
        p.FillRoundedRect(inset, inset, s - 2 * inset, s - 2 * inset, s * 0.14f,
            Velmora.Engine.Rendering.Art.Paint.Radial(new Vector2(c, c * 0.85f), s * 0.55f, FeltLight, FeltDark));

        // the ball, lit from the top left, with its shadow on the felt
        float r = s * 0.30f;
        var centre = new Vector2(c, c);
        p.FillEllipse(c + r * 0.12f, c + r * 0.9f, r * 0.95f, r * 0.35f, new Color(0, 0, 0, 0.30f));
        p.FillCircle(centre.X, centre.Y, r, Velmora.Engine.Rendering.Art.Paint.Radial(centre - new Vector2(r * 0.35f, r * 0.4f), r * 1.6f, BallYellow, BallShade));
        float disc = r * 0.55f;
        p.FillCircle(c, c, disc, BallWhite);
        // the V, stroked so it stays a V at 16 pixels
        float w = MathF.Max(1.2f, disc * 0.26f);
        var top = c - disc * 0.45f;
        p.DrawLine(c - disc * 0.45f, top, c, c + disc * 0.5f, w, Navy);
        p.DrawLine(c + disc * 0.45f, top, c, c + disc * 0.5f, w, Navy);
        p.FillCircle(c - r * 0.45f, c - r * 0.5f, r * 0.16f, new Color(1, 1, 1, 0.55f));
        return p;
    }
}
