using System.Numerics;
using Velmora.Engine.Rendering;
using Velmora.Engine.Rendering.Art;

namespace Velmora.Game.Content;

/// <summary>The tutorial's pictures: a small table, balls, a cue, a pointing hand and a spin arrow.</summary>
public static class TutorialArt
{
    static readonly Dictionary<string, Sprite> cache = new();

    static Sprite Painted(string name, int w, int h, Action<Pixmap> paint)
    {
        if (cache.TryGetValue(name, out var s)) return s;
        return cache[name] = SpriteFactory.Painted("tuto_" + name, w, h, paint);
    }

    /// <summary>A table seen from above: wooden rail, felt and six pockets.</summary>
    public static Sprite MiniTable() => Painted("table", 400, 200, p =>
    {
        p.FillRoundedRect(0, 0, 400, 200, 26, Paint.Linear(new Vector2(0, 0), new Vector2(0, 200), Palette.Wood, Palette.WoodEdge));
        p.FillRoundedRect(18, 18, 364, 164, 10, Paint.Radial(new Vector2(200, 100), 220, Palette.Felt * new Color(1.25f, 1.25f, 1.25f), Palette.Felt));
        foreach (var (x, y) in new[] { (22f, 22f), (200f, 16f), (378f, 22f), (22f, 178f), (200f, 184f), (378f, 178f) })
            p.FillCircle(x, y, 14, Palette.PocketHole);
    });

    /// <summary>A ball with a gloss; white for the cue ball.</summary>
    public static Sprite Ball(Color color) => Painted("ball_" + color.ToHex(), 64, 64, p =>
    {
        p.FillCircle(32, 34, 29, new Color(0, 0, 0, 0.35f));
        p.FillCircle(32, 32, 28, Paint.Radial(new Vector2(24, 22), 40, color * new Color(1.2f, 1.2f, 1.2f), color * new Color(0.55f, 0.55f, 0.55f)));
        p.FillEllipse(24, 20, 10, 6, new Color(1, 1, 1, 0.5f));
    });

    /// <summary>A cue lying along x: a pale tip, a light shaft and a dark butt.</summary>
    public static Sprite Cue() => Painted("cue", 512, 32, p =>
    {
        p.FillRoundedRect(0, 11, 512, 10, 5, Paint.Linear(new Vector2(0, 0), new Vector2(512, 0), new Color(0.95f, 0.88f, 0.70f), new Color(0.45f, 0.22f, 0.10f)));
        p.FillRect(0, 11, 10, 10, new Color(0.30f, 0.55f, 0.85f));
        p.FillRoundedRect(330, 8, 182, 16, 8, Paint.Linear(new Vector2(330, 0), new Vector2(512, 0), new Color(0.25f, 0.12f, 0.06f), new Color(0.10f, 0.05f, 0.02f)));
    });

    /// <summary>A pointing hand, the finger up.</summary>
    public static Sprite Hand() => Painted("hand", 128, 160, p =>
    {
        var skin = new Color(1f, 0.86f, 0.72f);
        var edge = new Color(0.55f, 0.36f, 0.26f);
        p.FillRoundedRect(46, 2, 30, 96, 15, edge);
        p.FillRoundedRect(49, 5, 24, 92, 12, skin);
        p.FillRoundedRect(20, 66, 92, 90, 30, edge);
        p.FillRoundedRect(23, 69, 86, 84, 27, skin);
        for (int i = 0; i < 3; i++) p.DrawLine(80 + i * 0, 78 + i * 22, 104, 78 + i * 22, 3, edge);
        p.FillRoundedRect(4, 86, 34, 22, 11, skin);
    });

    /// <summary>A curved arrow turning clockwise, for the spin.</summary>
    public static Sprite SpinArrow() => Painted("spin", 128, 128, p =>
    {
        var pts = new Vector2[24];
        for (int i = 0; i < pts.Length; i++)
        {
            float a = MathF.PI * (0.1f + 1.4f * i / (pts.Length - 1));
            pts[i] = new Vector2(64 + MathF.Cos(a) * 46, 64 + MathF.Sin(a) * 46);
        }
        p.DrawPolyline(pts, 10, Palette.Gold);
        var end = pts[^1];
        p.FillPolygon([end + new Vector2(-16, -6), end + new Vector2(14, -10), end + new Vector2(0, 18)], Palette.Gold);
    });

    /// <summary>A pocket with its multiplier ring, for the onboarding.</summary>
    public static Sprite Pocket() => Painted("pocket", 256, 256, p =>
    {
        p.FillCircle(128, 128, 120, Paint.Radial(new Vector2(128, 128), 120, Palette.Felt * new Color(1.2f, 1.2f, 1.2f), Palette.Felt));
        p.FillRing(128, 128, 100, 84, Palette.Gold);
        p.FillCircle(128, 128, 70, Palette.PocketHole);
    });
}
