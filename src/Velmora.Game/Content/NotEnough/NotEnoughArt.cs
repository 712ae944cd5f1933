using System.Numerics;
using Velmora.Engine.Rendering;
using Velmora.Engine.Rendering.Art;

namespace Velmora.Game.Content;

/// <summary>Art of the not-enough popup.</summary>
public static class NotEnoughArt
{
    static readonly SpriteCache made = new();

    /// <summary>The stand-in avatar: a navy disc with room for the player's initial.</summary>
    public static Sprite AvatarPlaceholder() => made.Get("placeholder", () => SpriteFactory.Painted("notenough_avatar", 210, 210, p =>
    {
        p.FillCircle(105, 105, 104, Paint.Linear(new Vector2(0, 0), new Vector2(210, 210), Palette.NavyLight, Palette.Navy));
        p.FillEllipse(105, 70, 80, 40, new Color(1, 1, 1, 0.08f));
        p.StrokeCircle(105, 105, 101, 3, Palette.Gold.WithAlpha(0.5f));
    }));
}
