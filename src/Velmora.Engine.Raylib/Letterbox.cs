using System.Numerics;

namespace Velmora.Engine.Raylib;

/// <summary>A rectangle in window pixels, origin top-left, y down.</summary>
public readonly record struct PixelRect(int X, int Y, int Width, int Height);

/// <summary>Where the fixed-aspect game area sits inside the window, and pointer mapping into it.</summary>
public static class Letterbox
{
    /// <summary>The largest rect of the given aspect (width / height) centred in a window of
    /// <paramref name="windowW"/> x <paramref name="windowH"/> pixels; at least 1 x 1.</summary>
    public static PixelRect Fit(int windowW, int windowH, float aspect)
    {
        windowW = Math.Max(1, windowW);
        windowH = Math.Max(1, windowH);
        if (!(aspect > 0) || float.IsInfinity(aspect)) aspect = 9f / 16f;
        int w, h;
        if (windowW >= windowH * aspect)
        {
            h = windowH;
            w = Math.Clamp((int)MathF.Round(h * aspect), 1, windowW);
        }
        else
        {
            w = windowW;
            h = Math.Clamp((int)MathF.Round(w / aspect), 1, windowH);
        }
        return new PixelRect((windowW - w) / 2, (windowH - h) / 2, w, h);
    }

    /// <summary>Maps a window pixel (origin top-left, y down) to game pixels (origin bottom-left, y up),
    /// clamped to the game area.</summary>
    public static Vector2 ToGame(Vector2 windowPixel, PixelRect game)
    {
        var x = windowPixel.X - game.X;
        var y = game.Height - (windowPixel.Y - game.Y);
        if (float.IsNaN(x)) x = 0;
        if (float.IsNaN(y)) y = 0;
        return new Vector2(Math.Clamp(x, 0, game.Width), Math.Clamp(y, 0, game.Height));
    }
}
