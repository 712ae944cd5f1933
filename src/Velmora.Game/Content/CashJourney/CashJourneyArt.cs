using System.Numerics;
using Velmora.Engine.Rendering;
using Velmora.Engine.Rendering.Art;

namespace Velmora.Game.Content;

/// <summary>Art of the cash journey: the level diamonds, reached and not yet, and the glow of the current one.</summary>
public static class CashJourneyArt
{
    static readonly SpriteCache made = new();

    static Sprite Diamond(string name, Color top, Color bottom, Color rim) => made.Get(name, () => SpriteFactory.Painted("journey_" + name, 128, 128, p =>
    {
        Vector2[] shadow = [new(64, 10), new(120, 68), new(64, 126), new(8, 68)];
        p.FillPolygon(shadow, new Color(0, 0, 0, 0.35f));
        Vector2[] d = [new(64, 4), new(120, 62), new(64, 120), new(8, 62)];
        p.FillPolygon(d, Paint.Linear(new Vector2(30, 10), new Vector2(100, 120), top, bottom));
        Vector2[] facet = [new(64, 16), new(100, 58), new(64, 58), new(30, 58)];
        p.FillPolygon(facet, new Color(1, 1, 1, 0.22f));
        p.DrawPolyline(d, 3f, rim, closed: true);
    }));

    /// <summary>A level not reached yet.</summary>
    public static Sprite Locked() => Diamond("locked", new Color(0.30f, 0.36f, 0.52f), new Color(0.12f, 0.15f, 0.26f), new Color(1, 1, 1, 0.25f));

    /// <summary>A level reached (the current one and those before it).</summary>
    public static Sprite Reached() => Diamond("reached", new Color(1f, 0.92f, 0.55f), Palette.GoldDeep, new Color(1f, 0.97f, 0.8f, 0.9f));

    /// <summary>A soft gold glow behind the current level's diamond.</summary>
    public static Sprite Glow() => made.Get("glow", () => SpriteFactory.SoftShadow(60, 1f));
}
