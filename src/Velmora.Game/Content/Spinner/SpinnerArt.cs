using System.Numerics;
using Velmora.Engine.Audio;
using Velmora.Engine.Rendering;
using Velmora.Engine.Rendering.Art;

namespace Velmora.Game.Content;

/// <summary>The prize wheel's pictures and sounds, painted in code and made once.</summary>
public static class SpinnerArt
{
    static readonly SpriteCache cache = new();
    static AudioClip? spin, tick;

    /// <summary>The faces of the wheel's pieces, in turn round the wheel.</summary>
    public static readonly Color[] Faces =
    {
        new(0.93f, 0.30f, 0.34f), new(0.18f, 0.52f, 0.95f), new(1.00f, 0.72f, 0.20f), new(0.20f, 0.72f, 0.45f),
        new(0.62f, 0.34f, 0.90f), new(0.10f, 0.72f, 0.82f), new(0.98f, 0.50f, 0.18f), new(0.30f, 0.36f, 0.80f),
    };

    /// <summary>
    /// The wheel: <paramref name="pieces"/> coloured sectors under a gold rim with pegs. Piece i is centred
    /// i sectors clockwise from the top, as the wheel control lays them out.
    /// </summary>
    public static Sprite Wheel(int pieces, int d = 640) => cache.Get("sp_wheel" + pieces, () =>
    {
        var p = new Pixmap(d, d);
        float c = d / 2f, r = c - 26;
        p.FillCircle(c, c + 8, c - 6, new Color(0, 0, 0, 0.45f));
        p.FillCircle(c, c, c - 6, Paint.Linear(Vector2.Zero, new Vector2(0, d), Palette.GoldPale, Palette.GoldDeep));
        float sector = MathF.Tau / pieces;
        for (int i = 0; i < pieces; i++)
        {
            // clockwise from the top in picture coordinates (y down)
            float a0 = -MathF.PI / 2 + (i - 0.5f) * sector, a1 = a0 + sector;
            var pts = new List<Vector2> { new(c, c) };
            for (int k = 0; k <= 24; k++)
            {
                float a = a0 + (a1 - a0) * k / 24;
                pts.Add(new Vector2(c + r * MathF.Cos(a), c + r * MathF.Sin(a)));
            }
            var face = Faces[i % Faces.Length];
            p.FillPolygon(pts.ToArray(), Paint.Radial(new Vector2(c), r, face * new Color(1.1f, 1.1f, 1.1f), face * new Color(0.72f, 0.72f, 0.72f)));
        }
        for (int i = 0; i < pieces; i++)
        {
            float a = -MathF.PI / 2 + (i - 0.5f) * sector;
            p.DrawLine(c, c, c + r * MathF.Cos(a), c + r * MathF.Sin(a), 4, new Color(1, 1, 1, 0.85f));
            float pa = a;
            p.FillCircle(c + (r + 11) * MathF.Cos(pa), c + (r + 11) * MathF.Sin(pa), 8, Color.White);
        }
        p.StrokeCircle(c, c, r, 4, new Color(1, 1, 1, 0.9f));
        p.FillCircle(c, c, 64, Paint.Linear(Vector2.Zero, new Vector2(0, d), Palette.GoldPale, Palette.GoldDeep));
        p.FillCircle(c, c, 50, Paint.Linear(new Vector2(0, c - 50), new Vector2(0, c + 50), Palette.NavyLight, Palette.Navy));
        return SpriteFactory.FromPixmap("sp_wheel" + pieces, p);
    });

    /// <summary>The pointer at the top: a gold drop pointing down.</summary>
    public static Sprite Pointer() => cache.Get("sp_pointer", () =>
    {
        var p = new Pixmap(110, 140);
        p.FillPolygon([new(8, 30), new(102, 30), new(55, 136)], new Color(0, 0, 0, 0.35f));
        p.FillCircle(55, 40, 40, Paint.Linear(Vector2.Zero, new Vector2(0, 90), Palette.GoldPale, Palette.GoldDeep));
        p.FillPolygon([new(18, 52), new(92, 52), new(55, 128)], Paint.Linear(new Vector2(0, 40), new Vector2(0, 130), Palette.Gold, Palette.GoldDeep));
        p.FillCircle(55, 40, 16, Palette.Red);
        return SpriteFactory.FromPixmap("sp_pointer", p);
    });

    /// <summary>A red ribbon banner for the title.</summary>
    public static Sprite Ribbon() => cache.Get("sp_ribbon", () =>
    {
        int w = 760, h = 170;
        var p = new Pixmap(w, h);
        var dark = Palette.RedDark;
        p.FillPolygon([new(0, 50), new(110, 50), new(110, 150), new(0, 150), new(40, 100)], dark);
        p.FillPolygon([new(w, 50), new(w - 110, 50), new(w - 110, 150), new(w, 150), new(w - 40, 100)], dark);
        p.FillRoundedRect(70, 14, w - 140, 122, 20, Paint.Linear(Vector2.Zero, new Vector2(0, 140), Palette.Red, Palette.RedDark));
        p.StrokeRoundedRect(78, 22, w - 156, 106, 16, 3, Palette.GoldPale.WithAlpha(0.8f));
        return SpriteFactory.FromPixmap("sp_ribbon", p);
    });

    /// <summary>A cue stick, for the "Cue" prizes.</summary>
    public static Sprite Cue(int id) => cache.Get("sp_cue" + id, () =>
    {
        var p = new Pixmap(120, 120);
        var butt = id % 2 == 0 ? new Color(0.55f, 0.18f, 0.85f) : new Color(0.85f, 0.22f, 0.25f);
        p.DrawLine(20, 104, 58, 62, 16, butt, LineCap.Butt);
        p.DrawLine(58, 62, 100, 16, 9, new Color(0.95f, 0.82f, 0.58f), LineCap.Butt);
        p.DrawLine(100, 16, 108, 8, 8, Color.White);
        p.DrawLine(36, 86, 44, 77, 17, Palette.Gold, LineCap.Butt);
        return SpriteFactory.FromPixmap("sp_cue" + id, p);
    });

    /// <summary>A little table with a patterned cloth, for the "Decal" prizes.</summary>
    public static Sprite Decal(int id) => cache.Get("sp_decal" + id, () =>
    {
        var p = new Pixmap(120, 120);
        p.FillRoundedRect(14, 24, 92, 72, 14, Palette.Wood);
        var cloth = id % 2 == 0 ? new Color(0.16f, 0.40f, 0.85f) : new Color(0.75f, 0.20f, 0.35f);
        p.FillRoundedRect(24, 34, 72, 52, 8, cloth);
        p.FillCircle(60, 60, 16, Palette.GoldPale.WithAlpha(0.9f));
        p.FillCircle(60, 60, 9, cloth);
        foreach (var (x, y) in new[] { (24, 34), (96, 34), (24, 86), (96, 86), (60, 32), (60, 88) }) p.FillCircle(x, y, 5, Palette.PocketHole);
        return SpriteFactory.FromPixmap("sp_decal" + id, p);
    });

    /// <summary>A play triangle on a film frame: "watch a video".</summary>
    public static Sprite VideoIcon() => cache.Get("sp_video", () =>
    {
        var p = new Pixmap(72, 72);
        p.FillRoundedRect(4, 14, 64, 44, 8, Color.White);
        p.FillPolygon([new(28, 24), new(28, 48), new(48, 36)], Palette.GreenDark);
        return SpriteFactory.FromPixmap("sp_video", p);
    });

    /// <summary>A rising whirr with a click: the wheel set going.</summary>
    public static AudioClip SpinClip() => spin ??= Synth.ToClip("wheel_spin",
        Synth.Normalize(Synth.Mix(Synth.Sweep(180, 520, 0.45f, Waveform.Triangle, Envelope.Percussive(0.45f)), Synth.FilteredNoise(0.3f, 5, 3000, 600, 0.3f, Envelope.Percussive(0.25f))), 0.6f));

    /// <summary>A short wooden tick: a peg passing the pointer.</summary>
    public static AudioClip TickClip() => tick ??= Synth.ToClip("wheel_tick",
        Synth.Normalize(Synth.FilteredNoise(0.03f, 9, 4000, 900, 0.6f, Envelope.Percussive(0.03f)), 0.45f));
}
