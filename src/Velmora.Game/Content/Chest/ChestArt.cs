/*
 * Builds the chest's pictures, animation and sounds from drawing and synthesis calls. A sprite
 * method passes a name, a size and a paint delegate to Whole or Sliced, and the delegate draws
 * from back to front on a Pixmap with y running downwards. Skeleton hangs the chest pieces on
 * bones and keys three clips, while ChestIcon reads the finished body, lid and lock back as pixels
 * and shrinks them into one flat picture. Feature icons go through Badge, which paints the shared
 * disc and then calls the icon's own glyph delegate. The pulse and shimmer times are used both as
 * key times in the clips and by ChestContent, which hands them to the opening panel.
 */
using System.Numerics;
using Velmora.Engine.Animation;
using Velmora.Engine.Animation.Skeletal;
using Velmora.Engine.Audio;
using Velmora.Engine.Rendering;
using Velmora.Engine.Rendering.Art;

namespace Velmora.Game.Content;

/// <summary>
/// The chest's art, made in code: a wooden chest banded in gold as a skeleton (body, lid, lock, the light
/// inside), the rays and sparks around it, the chest bar's pieces, the reward icons and the sounds.
/// Textures paint on first draw; clips are synthesised once per process.
/// </summary>
public static class ChestArt
{
    /// <summary>
    /// Body and Lid run the same three wood tones from light to dark, so the two pieces match when
    /// they are stacked; a change here alters both, and ChestIcon with them.
    /// </summary>
    public static readonly Color Wood = new(0.55f, 0.30f, 0.13f);
    public static readonly Color WoodDark = new(0.30f, 0.15f, 0.06f);
    public static readonly Color WoodLight = new(0.74f, 0.45f, 0.21f);
    public static readonly Color Light = new(1f, 0.92f, 0.55f);

    /// <summary>
    /// For pictures that scale as a whole. Shapes that are stretched unevenly need Sliced, or their
    /// corners would distort.
    /// </summary>
    static Sprite Whole(string name, int w, int h, Action<Pixmap> paint) => SpriteFactory.Painted(name, w, h, paint);
    /// <summary>
    /// The one slice value is used for all four borders, so twice the slice must stay below both
    /// sides. The bar track, 64 by 120 with a slice of 28, keeps a stretchable middle of 8 by 64.
    /// </summary>
    static Sprite Sliced(string name, int w, int h, float slice, Action<Pixmap> paint) => SpriteFactory.Painted(name, w, h, paint, new Vector4(slice));

    /// <summary>A top-to-bottom gradient through the given stops.</summary>
    public static LinearGradient Vertical(float y0, float y1, params (float At, Color C)[] stops) =>
        new(new Vector2(0, y0), new Vector2(0, y1), stops.Select(s => new GradientStop(s.At, s.C)).ToArray());

    /// <summary>
    /// Paints a vertical gold strip with a dark outline set 1 px inside its edge and two rivets on
    /// the centre line. Body and Lid call it after their wood, so it covers the ends of the planks.
    /// </summary>
    static void GoldBand(Pixmap p, float x, float y, float w, float h, float r)
    {
        p.FillRoundedRect(x, y, w, h, r, Vertical(y, y + h, (0, Palette.GoldPale), (0.45f, Palette.Gold), (1, Palette.GoldDeep)));
        p.StrokeRoundedRect(x + 1, y + 1, w - 2, h - 2, r, 1.5f, new Color(0.45f, 0.26f, 0.03f, 0.8f));
        // Starts a quarter of the way down and steps by half the height. With h = 190 the rivets
        // sit at 47.5 and 142.5, and the next step, 237.5, ends the loop; the 4 px margin drops a
        // rivet that would touch the lower edge of a very short band.
        for (float sy = y + h * 0.25f; sy < y + h - 4; sy += h * 0.5f)   // rivets
        {
            // The dark disc is 2 px larger than the pale one, which is also shifted 1 px up and
            // left, so the rim looks thicker at the lower right, like a shadow.
            p.FillCircle(x + w * 0.5f, sy, Math.Min(w, h) * 0.12f + 2, new Color(0.45f, 0.26f, 0.03f));
            p.FillCircle(x + w * 0.5f - 1, sy - 1, Math.Min(w, h) * 0.12f, Palette.GoldPale);
        }
    }

    /// <summary>The chest's front: planks of wood between gold corner bands, darker at the bottom.</summary>
    public static Sprite Body() => Whole("chest_body", 300, 190, p =>
    {
        int w = p.Width, h = p.Height;
        // The dark base stays visible as an outline, because the planks painted over it are inset
        // 6 px at the sides, 4 px at the top and 6 px at the bottom.
        p.FillRoundedRect(0, 0, w, h, 22, WoodDark);
        p.FillRoundedRect(6, 4, w - 12, h - 10, 18, Vertical(0, h, (0, WoodLight), (0.5f, Wood), (1, WoodDark)));
        // Two seams cut the 180 px of inset wood into three planks of 60 px, at y = 64 and y =
        // 124.
        for (int i = 1; i < 3; i++) p.DrawLine(8, 4 + i * (h - 10) / 3f, w - 8, 4 + i * (h - 10) / 3f, 3, new Color(0.22f, 0.10f, 0.04f, 0.55f));
        // The grain goes on before the gold, so the bands and trims painted afterwards stay
        // smooth.
        p.ApplyNoise(0.05f, 6, 11);
        GoldBand(p, 0, 0, 52, h, 16);
        GoldBand(p, w - 52, 0, 52, h, 16);
        // The top and bottom trims fill the 196 px between the two 52 px bands, so they meet the
        // bands without covering the rivets.
        p.FillRect(52, 0, w - 104, 14, Vertical(0, 14, (0, Palette.GoldPale), (1, Palette.GoldDeep)));
        p.FillRect(52, h - 16, w - 104, 16, Vertical(h - 16, h, (0, Palette.Gold), (1, Palette.GoldDeep)));
    });

    /// <summary>The lid: a rounded dome of planks with gold trim, seen from the front.</summary>
    public static Sprite Lid() => Whole("chest_lid", 316, 150, p =>
    {
        int w = p.Width, h = p.Height;
        // The shape is 60 px taller than the picture, which pushes most of its lower rounding past
        // the bottom edge: the dome is round on top and nearly straight where it meets the body.
        p.FillRoundedRect(0, 0, w, h + 60, 70, WoodDark);
        // The gradient ends at the picture's height, not the shape's, so the darkest wood falls at
        // the visible bottom edge and is not lost below it.
        p.FillRoundedRect(6, 6, w - 12, h + 50, 64, Vertical(0, h, (0, WoodLight), (0.6f, Wood), (1, WoodDark)));
        p.FillRect(0, h - 30, w, 30, Vertical(h - 30, h, (0, Palette.Gold), (0.5f, Palette.GoldPale), (1, Palette.GoldDeep)));
        p.DrawLine(8, h * 0.42f, w - 8, h * 0.42f, 3, new Color(0.22f, 0.10f, 0.04f, 0.5f));
        p.ApplyNoise(0.05f, 6, 12);
        // The bands stop 26 px above the bottom while the trim is 30 px high, so they overlap it
        // by 4 px and no wood shows between them.
        GoldBand(p, 0, 0, 54, h - 26, 18);
        GoldBand(p, w - 54, 0, 54, h - 26, 18);
        p.FillRoundedRect(70, 12, w - 140, 16, 8, new Color(1, 1, 1, 0.16f));   // gloss
    });

    /// <summary>The lock plate with its keyhole.</summary>
    public static Sprite Lock() => Whole("chest_lock", 80, 100, p =>
    {
        // The dark plate reaches 6 px lower than the gold one painted next and 2 px further out at
        // the sides, which gives the lock a thick lower edge.
        p.FillRoundedRect(2, 4, 76, 94, 20, new Color(0.40f, 0.22f, 0.03f));
        p.FillRoundedRect(4, 2, 72, 90, 18, Vertical(2, 92, (0, Palette.GoldPale), (0.5f, Palette.Gold), (1, Palette.GoldDeep)));
        p.FillCircle(40, 40, 12, new Color(0.22f, 0.10f, 0.02f));
        // The slot starts at y = 44, inside the circle that reaches down to 52, so the two dark
        // shapes join into one keyhole; it widens from 12 to 20 px towards the bottom.
        p.FillPolygon([new(34, 44), new(46, 44), new(50, 72), new(30, 72)], new Color(0.22f, 0.10f, 0.02f));
        p.FillRoundedRect(12, 8, 56, 14, 7, new Color(1, 1, 1, 0.35f));
    });

    /// <summary>The inside of the open chest: a dark mouth full of light.</summary>
    public static Sprite Inside() => Whole("chest_inside", 280, 80, p =>
    {
        // The dark ellipse is larger than the light and centred 4 px higher, so 12 px of it show
        // above the light and 4 px below, as if looking down into the chest.
        p.FillEllipse(140, 40, 136, 36, new Color(0.20f, 0.08f, 0.02f));
        // The gradient's radius equals the ellipse's half width of 120, but the ellipse is just 28
        // px high from its centre. The colour therefore changes mostly sideways, and gold is
        // reached at the left and right ends.
        p.FillEllipse(140, 44, 120, 28, new RadialGradient(new Vector2(140, 44), 120,
            new GradientStop(0, Color.White), new GradientStop(0.5f, Light), new GradientStop(1, Palette.GoldDeep)));
    });

    /// <summary>A soft round light.</summary>
    public static Sprite Glow() => Whole("chest_glow", 256, 256, p =>
        p.Fill(new RadialGradient(new Vector2(128, 128), 128,
            new GradientStop(0, new Color(1f, 0.95f, 0.7f, 0.95f)), new GradientStop(0.35f, new Color(1f, 0.8f, 0.3f, 0.45f)),
            new GradientStop(1, new Color(1f, 0.7f, 0.2f, 0)))));

    /// <summary>A beam of light rising from the open chest.</summary>
    public static Sprite Beam() => Whole("chest_beam", 128, 256, p =>
    {
        // Writes the pixels directly, since both the width and the strength of the beam change
        // from row to row, which a single gradient fill can't express.
        for (int y = 0; y < p.Height; y++)
        {
            float fy = y / (float)p.Height;   // 0 at the top
            for (int x = 0; x < p.Width; x++)
            {
                // Maps the pixel's centre to -1 at the left edge and 1 at the right; the half
                // pixel keeps the beam symmetric.
                float fx = (x + 0.5f) / p.Width * 2 - 1;
                // Half the beam's width on this row, as a share of half the picture: 0.35 at the
                // top, growing to almost 1 at the bottom row.
                float half = 0.35f + 0.65f * fy;
                float a = MathF.Max(0, 1 - MathF.Abs(fx) / half);
                // Squaring softens the sides and fades the beam out upwards. On the centre line
                // halfway down, fy squared is 0.25, so the final alpha is about 0.2, against
                // nearly 0.8 at the bottom; the top row is fully transparent.
                a = a * a * fy * fy;
                p.SetPixel(x, y, new Color(1f, 0.93f, 0.6f, a * 0.8f));
            }
        }
    });

    /// <summary>The shadow under the chest.</summary>
    public static Sprite Shadow() => Whole("chest_shadow", 200, 60, p =>
    {
        // The ellipse leaves 12 px free at the sides and 10 px above and below, so the blur has
        // room to spread before the picture's edge cuts it.
        p.FillEllipse(100, 30, 88, 20, new Color(0, 0, 0, 0.55f));
        p.Blur(8);
    });

    /// <summary>Sun rays behind the chest: sixteen soft wedges.</summary>
    public static Sprite Rays() => Whole("chest_rays", 512, 512, p =>
    {
        // Must stay a whole number. Atan2 jumps by a full turn at the left side, which moves the
        // wedge coordinate by n, and the pattern repeats at each whole step; a fraction would show
        // as a seam there.
        const int n = 16;
        for (int y = 0; y < 512; y++)
            for (int x = 0; x < 512; x++)
            {
                // 255.5 is the exact middle of 512 pixels, between the four central ones, so the
                // rays are symmetric and do not wobble when the panel spins them.
                float dx = x - 255.5f, dy = y - 255.5f;
                float r = MathF.Sqrt(dx * dx + dy * dy) / 256f;
                // Pixels outside the circle are left unpainted, so the spinning picture shows no
                // square corners.
                if (r > 1) continue;
                float a = MathF.Atan2(dy, dx) / MathF.Tau * n;
                // The cosine peaks once per wedge, and the sixth power narrows that peak: a
                // quarter of a wedge away from a ray's middle the value is 0.707 to the sixth, or
                // 0.125.
                float wedge = MathF.Pow(MathF.Abs(MathF.Cos(a * MathF.PI)), 6);
                // Fades at both ends: zero at the centre, where the rays would merge into a blot,
                // strongest at r = 0.2 with 0.8, then falling to zero at the rim.
                float fade = (1 - r) * MathF.Min(1, r * 5);
                p.SetPixel(x, y, new Color(1f, 0.85f, 0.4f, wedge * fade * 0.7f));
            }
    });

    /// <summary>A four-pointed spark.</summary>
    public static Sprite Star() => Whole("chest_star", 64, 64, p =>
    {
        p.Fill(new RadialGradient(new Vector2(32, 32), 30, new GradientStop(0, new Color(1, 1, 1, 0.9f)), new GradientStop(0.4f, new Color(1f, 0.9f, 0.5f, 0.25f)), new GradientStop(1, new Color(1, 0.8f, 0.3f, 0))));
        // Tips at 32 px from the centre alternate with inner corners just 4 px off both axes,
        // which makes the long thin points. The solid shape goes over the soft halo.
        p.FillPolygon([new(32, 0), new(36, 28), new(64, 32), new(36, 36), new(32, 64), new(28, 36), new(0, 32), new(28, 28)], new Color(1f, 0.98f, 0.85f));
    });

    /// <summary>The round slot a reward lands in.</summary>
    public static Sprite Slot() => Whole("chest_slot", 220, 220, p =>
    {
        p.FillCircle(110, 110, 104, new Color(0.03f, 0.05f, 0.12f, 0.75f));
        p.StrokeCircle(110, 110, 100, 4, Palette.Gold.WithAlpha(0.55f));
        // The gradient's centre lies 20 px above the disc's centre, so the slot looks lit from
        // above. The chest bar uses this same picture behind its small reward icons.
        p.FillCircle(110, 110, 86, new RadialGradient(new Vector2(110, 90), 90, new GradientStop(0, new Color(0.25f, 0.32f, 0.55f, 0.6f)), new GradientStop(1, new Color(0.08f, 0.11f, 0.22f, 0.4f))));
    });

    /// <summary>The dark backdrop of the chest opening, lighter in the middle.</summary>
    public static Texture Backdrop() => new("chest_backdrop", 90, 160, () =>
    {
        // A small picture is enough because it holds one smooth gradient that the panel stretches
        // over the screen. The farthest corner is about 97 px from the gradient's centre, less
        // than its radius of 110, so the colour keeps changing right into the corners.
        var p = new Pixmap(90, 160);
        p.Fill(new RadialGradient(new Vector2(45, 86), 110,
            new GradientStop(0, new Color(0.16f, 0.22f, 0.45f, 0.99f)),
            new GradientStop(0.5f, new Color(0.06f, 0.08f, 0.20f, 0.99f)),
            new GradientStop(1, new Color(0.01f, 0.02f, 0.06f, 1f))));
        return p.Pixels;
    });

    // ----- the chest bar -----

    /// <summary>The chest bar's rounded track.</summary>
    public static Sprite BarTrack() => Sliced("chest_bar_track", 64, 120, 28, p =>
    {
        // The gold shape shows as a 4 px rim around the dark one, whose corner radius is smaller
        // by the same 4 px so that the rim keeps an even width round the bends.
        p.FillRoundedRect(0, 0, 64, 120, 30, Palette.GoldDeep);
        p.FillRoundedRect(4, 4, 56, 112, 26, new Color(0.03f, 0.05f, 0.12f));
    });

    /// <summary>The bar's fill: warm gold that brightens upwards, with a gloss stripe.</summary>
    public static Sprite BarFill() => Whole("chest_bar_fill", 48, 256, p =>
    {
        // The colours belong to the full height of the bar. BuildBar reveals this picture through
        // its fill amount, so the orange end shows first and the pale gold appears as the bar
        // nears full.
        p.FillRoundedRect(0, 0, 48, 256, 22, Vertical(0, 256, (0, Palette.GoldPale), (0.4f, Palette.Gold), (1, new Color(0.95f, 0.45f, 0.08f))));
        p.FillRoundedRect(8, 6, 10, 244, 5, new Color(1, 1, 1, 0.35f));
    });

    /// <summary>The bright line that rides the bar's top while it grows.</summary>
    public static Sprite Marker() => Whole("chest_marker", 128, 32, p =>
    {
        // The gradient fades out at the left and right ends, but the picture is just 16 px high
        // from its centre, a quarter of the radius. The upper and lower edges are still about 0.75
        // opaque, so it reads as a line and not as a round spot.
        p.Fill(new RadialGradient(new Vector2(64, 16), 64, new GradientStop(0, new Color(1, 1, 1, 1)), new GradientStop(0.3f, new Color(1f, 0.9f, 0.5f, 0.7f)), new GradientStop(1, new Color(1f, 0.8f, 0.3f, 0))));
    });

    /// <summary>The panel behind the chest bar's block.</summary>
    public static Sprite BlockPanel() => Sliced("chest_block", 140, 140, 50, p =>
    {
        int w = p.Width, h = p.Height;
        // The corner radius of 46 fits inside the slice of 50, so the corners keep their shape
        // when the panel is stretched to the block's size.
        p.FillRoundedRect(0, 0, w, h, 46, Vertical(0, h, (0, Palette.GoldPale), (1, Palette.GoldDeep)));
        p.FillRoundedRect(4, 4, w - 8, h - 8, 42, Vertical(4, h, (0, Palette.ScoreScreenNavyLight), (0.4f, Palette.Navy), (1, Palette.ScoreScreenNavyDeep)));
        // The gloss ends at y = 43, inside the 50 px top slice, so it keeps its height however
        // tall the panel is drawn.
        p.FillRoundedRect(14, 8, w - 28, h * 0.25f, 20, new Color(1, 1, 1, 0.07f));
    });

    /// <summary>A whole closed chest as one picture, for the bar and the tip.</summary>
    public static Sprite ChestIcon() => Whole("chest_icon", 256, 230, p =>
    {
        // The shadow is blurred on its own Pixmap, because blurring the icon's canvas would soften
        // whatever else is on it.
        var shadow = new Pixmap(200, 60); shadow.FillEllipse(100, 30, 88, 20, new Color(0, 0, 0, 0.5f)); shadow.Blur(6);
        p.DrawPixmap(shadow, 28, 168);
        // Paint makes the three textures produce their pixels now, so the icon follows later
        // changes to Body, Lid and Lock without being redrawn by hand.
        var body = Paint(Body()); var lid = Paint(Lid()); var lk = Paint(Lock());
        // The pieces are centred on x = 128 and pasted from back to front. The lid ends at y = 114
        // and the body starts at 80, so they overlap by 34 px, and the lock, from 84 to 149,
        // covers the seam.
        p.DrawPixmap(Scale(body, 220, 139), 18, 80);
        p.DrawPixmap(Scale(lid, 232, 110), 12, 4);
        p.DrawPixmap(Scale(lk, 52, 65), 102, 84);
    });

    /// <summary>
    /// Reads a sprite's texture back into a new Pixmap of the same size. The pixels are copied into
    /// the Pixmap's own array, so drawing on the result leaves the texture as it was.
    /// </summary>
    static Pixmap Paint(Sprite s)
    {
        var t = s.Texture;
        var px = t.GetPixels();
        var p = new Pixmap(t.Width, t.Height);
        Array.Copy(px, p.Pixels, px.Length);
        return p;
    }

    // nearest-neighbour would show steps: box-sample down to the wanted size
    static Pixmap Scale(Pixmap src, int w, int h)
    {
        // Averages, for each target pixel, the block of source pixels it covers. The two ratios
        // are separate, so the caller must pick a width and height that keep the proportions, as
        // 220 by 139 does for 300 by 190.
        var dst = new Pixmap(w, h);
        float sx = src.Width / (float)w, sy = src.Height / (float)h;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float r = 0, g = 0, b = 0, a = 0; int n = 0;
                // Blocks are widened to whole pixels and may share a row or column with their
                // neighbour. At a ratio of 1.36, target pixel 0 reads source pixels 0 and 1, and
                // target pixel 1 reads 1 and 2; the clamp stops the last block at the picture's
                // edge.
                for (int yy = (int)(y * sy); yy < Math.Min(src.Height, (int)((y + 1) * sy) + 1); yy++)
                    for (int xx = (int)(x * sx); xx < Math.Min(src.Width, (int)((x + 1) * sx) + 1); xx++)
                    {
                        var c = src.GetPixel(xx, yy);
                        // Colours are weighted by alpha, so transparent pixels don't tint the
                        // outline. One opaque gold pixel among three clear ones gives pure gold at
                        // alpha 0.25, not a darkened gold.
                        r += c.R * c.A; g += c.G * c.A; b += c.B * c.A; a += c.A; n++;
                    }
                // A block with no coverage is skipped, since the colour is divided by the summed
                // alpha and that would be a division by zero.
                if (n == 0 || a <= 0) continue;
                dst.SetPixel(x, y, new Color(r / a, g / a, b / a, a / n));
            }
        return dst;
    }

    // ----- reward icons -----

    /// <summary>A round badge, 200 px: a gold rim around a face from <paramref name="top"/> to <paramref name="bottom"/>, with a gloss, and <paramref name="glyph"/> painted on it.</summary>
    public static Sprite Badge(string name, Color top, Color bottom, Action<Pixmap> glyph) => Whole(name, 200, 200, p =>
    {
        // The shadow has the rim's radius but sits 6 px lower, so it shows as a crescent
        // underneath and still ends at y = 198, inside the picture.
        p.FillCircle(100, 104, 94, new Color(0, 0, 0, 0.35f));
        p.FillCircle(100, 98, 94, Vertical(4, 192, (0, Palette.GoldPale), (1, Palette.GoldDeep)));
        // The face is 10 px smaller in radius than the gold disc, which leaves the rim; its
        // gradient runs from 14 to 182, exactly the face's top and bottom.
        p.FillCircle(100, 98, 84, Vertical(14, 182, (0, top), (1, bottom)));
        p.FillEllipse(100, 52, 60, 26, new Color(1, 1, 1, 0.22f));
        // Runs last, so the glyph lies over the gloss. It draws in the badge's 200 px coordinates,
        // where the face is centred on (100, 98).
        glyph(p);
    });

    /// <summary>A pile of gold coins.</summary>
    public static Sprite Coins() => Whole("reward_coins", 200, 200, p =>
    {
        // Draws a coin lying flat: a brown ellipse 0.18 of the radius lower serves as its
        // thickness, and the inner ellipse runs its gradient the other way so that it looks
        // sunken.
        void Coin(float cx, float cy, float r)
        {
            p.FillEllipse(cx, cy + r * 0.18f, r, r * 0.62f, new Color(0.55f, 0.33f, 0.03f));
            p.FillEllipse(cx, cy, r, r * 0.62f, Vertical(cy - r, cy + r, (0, Palette.GoldPale), (1, Palette.GoldDeep)));
            p.FillEllipse(cx, cy, r * 0.72f, r * 0.42f, Vertical(cy - r, cy + r, (0, Palette.Gold), (1, Palette.GoldPale)));
        }
        // Stacks are drawn from the bottom up, 18 px apart, so that a higher coin covers the one
        // beneath it. The larger coin comes last and lies across both stacks.
        for (int i = 0; i < 4; i++) Coin(64, 160 - i * 18, 46);
        for (int i = 0; i < 3; i++) Coin(136, 162 - i * 18, 46);
        Coin(100, 92, 54);
        p.DrawLine(88, 80, 100, 92, 6, Color.White.WithAlpha(0.7f));
    });

    /// <summary>
    /// The white of the badge glyphs. It is separate from Palette.Ink, which ChestContent uses for
    /// the text in the tip bubble.
    /// </summary>
    static readonly Color Ink = Color.White;

    /// <summary>One gold coin, face on.</summary>
    public static Sprite Coin() => Whole("reward_coin", 96, 96, p =>
    {
        p.FillCircle(48, 51, 44, new Color(0.55f, 0.33f, 0.03f));
        p.FillCircle(48, 47, 44, Vertical(3, 91, (0, Palette.GoldPale), (1, Palette.GoldDeep)));
        // The gradient is reversed against the rim's, dark at the top, which makes the face look
        // pressed in.
        p.FillCircle(48, 47, 33, Vertical(14, 80, (0, Palette.GoldDeep), (1, Palette.Gold)));
        p.FillRoundedRect(40, 28, 16, 38, 6, Palette.GoldPale);
        p.FillEllipse(36, 26, 14, 8, new Color(1, 1, 1, 0.5f));
    });

    /// <summary>
    /// A clipboard with a gold clip and three ticked lines.
    /// </summary>
    public static Sprite MissionsIcon() => Badge("reward_missions", new Color(0.30f, 0.75f, 0.95f), new Color(0.08f, 0.35f, 0.70f), p =>
    {
        p.FillRoundedRect(62, 46, 76, 104, 10, Ink);
        p.FillRoundedRect(80, 38, 40, 18, 6, Palette.Gold);
        // Rows are 22 px apart. A tick is two strokes that share the point (84, 86 + 22i), so both
        // ends must move together.
        for (int i = 0; i < 3; i++) { p.DrawLine(74, 76 + i * 22, 84, 86 + i * 22, 5, new Color(0.1f, 0.6f, 0.3f)); p.DrawLine(84, 86 + i * 22, 96, 70 + i * 22, 5, new Color(0.1f, 0.6f, 0.3f)); p.DrawLine(104, 80 + i * 22, 126, 80 + i * 22, 5, new Color(0.2f, 0.3f, 0.5f)); }
    });

    /// <summary>
    /// A banknote: a white sheet, a green frame, and a disc with a bar across it.
    /// </summary>
    public static Sprite CashJourneyIcon() => Badge("reward_cash", new Color(0.45f, 0.90f, 0.40f), new Color(0.08f, 0.50f, 0.22f), p =>
    {
        p.FillRoundedRect(44, 64, 112, 70, 10, Ink);
        p.StrokeRoundedRect(52, 72, 96, 54, 6, 3, new Color(0.1f, 0.5f, 0.25f));
        p.FillCircle(100, 99, 17, new Color(0.1f, 0.5f, 0.25f));
        p.FillRect(97, 88, 6, 22, Ink);
    });

    /// <summary>
    /// A prize wheel with eight slices and a pointer at the top.
    /// </summary>
    public static Sprite DailySpinIcon() => Badge("reward_spin", new Color(0.95f, 0.45f, 0.75f), new Color(0.55f, 0.12f, 0.45f), p =>
    {
        Color[] slices = [new(1f, 0.8f, 0.2f), new(0.3f, 0.75f, 1f), new(0.4f, 0.9f, 0.4f), new(1f, 0.45f, 0.35f)];
        for (int i = 0; i < 8; i++)
        {
            float a0 = i / 8f * MathF.Tau, a1 = (i + 1) / 8f * MathF.Tau;
            // The extra point in the middle of the arc rounds the slice: its edge then falls about
            // 1 px short of the true circle, where a plain triangle would miss by over 4 px, and
            // the ring painted next goes over that edge. Four colours over eight slices put equal
            // colours opposite each other.
            p.FillPolygon([new(100, 98), new(100 + 56 * MathF.Cos(a0), 98 + 56 * MathF.Sin(a0)), new(100 + 56 * MathF.Cos((a0 + a1) / 2), 98 + 56 * MathF.Sin((a0 + a1) / 2)), new(100 + 56 * MathF.Cos(a1), 98 + 56 * MathF.Sin(a1))], slices[i % 4]);
        }
        p.StrokeCircle(100, 98, 56, 5, Ink);
        p.FillCircle(100, 98, 10, Ink);
        p.FillPolygon([new(90, 30), new(110, 30), new(100, 50)], Ink);
    });

    /// <summary>
    /// A framed landscape; the hills' baseline at y = 130 is the lower edge of the sky, so no gap
    /// shows between them.
    /// </summary>
    public static Sprite BackgroundsIcon() => Badge("reward_backgrounds", new Color(0.55f, 0.55f, 0.95f), new Color(0.22f, 0.20f, 0.60f), p =>
    {
        p.FillRoundedRect(50, 58, 100, 80, 8, Ink);
        p.FillRect(58, 66, 84, 64, new Color(0.3f, 0.7f, 1f));
        p.FillPolygon([new(58, 130), new(88, 92), new(110, 118), new(124, 104), new(142, 130)], new Color(0.15f, 0.55f, 0.3f));
        p.FillCircle(124, 82, 8, new Color(1f, 0.9f, 0.3f));
    });

    /// <summary>
    /// A cue with a ball beside it. Shaft, pale front half and gold sleeve are strokes along one
    /// line from (52, 150) to (146, 48), so moving one means moving the others; the sleeve is 1 px
    /// wider than the shaft and so covers it.
    /// </summary>
    public static Sprite CueCoversIcon() => Badge("reward_cues", new Color(0.95f, 0.65f, 0.30f), new Color(0.65f, 0.28f, 0.08f), p =>
    {
        p.DrawLine(52, 150, 146, 48, 14, new Color(0.35f, 0.18f, 0.07f));
        p.DrawLine(96, 102, 146, 48, 10, new Color(0.95f, 0.85f, 0.65f));
        p.DrawLine(60, 142, 80, 120, 15, Palette.Gold);
        p.FillCircle(146, 48, 6, new Color(0.3f, 0.6f, 1f));
        p.FillCircle(70, 66, 16, Ink);
        p.FillCircle(66, 62, 5, new Color(1, 1, 1, 0.7f));
    });

    /// <summary>
    /// A calendar page with two binding rings and a star.
    /// </summary>
    public static Sprite DailyRewardsIcon() => Badge("reward_daily", new Color(1f, 0.45f, 0.40f), new Color(0.70f, 0.12f, 0.16f), p =>
    {
        p.FillRoundedRect(52, 56, 96, 90, 10, Ink);
        p.FillRoundedRect(52, 56, 96, 26, 10, new Color(0.9f, 0.2f, 0.2f));
        // Squares off the lower corners of the red header, whose rounding would otherwise let the
        // white page show through at both sides.
        p.FillRect(52, 70, 96, 12, new Color(0.9f, 0.2f, 0.2f));
        p.FillRoundedRect(70, 44, 10, 24, 5, new Color(0.3f, 0.3f, 0.35f));
        p.FillRoundedRect(120, 44, 10, 24, 5, new Color(0.3f, 0.3f, 0.35f));
        p.FillPolygon([new(100, 90), new(107, 106), new(124, 107), new(111, 118), new(115, 135), new(100, 125), new(85, 135), new(89, 118), new(76, 107), new(93, 106)], Palette.Gold);
    });

    public static Sprite TrophiesIcon() => Badge("reward_trophies", new Color(0.50f, 0.45f, 0.95f), new Color(0.20f, 0.12f, 0.55f), p =>
    {
        // One gradient in picture coordinates is shared by handles, cup and foot, so parts at the
        // same height have the same gold.
        var gold = Vertical(40, 150, (0, Palette.GoldPale), (1, Palette.GoldDeep));
        // The handles are full rings painted before the cup, which hides their inner parts.
        p.StrokeCircle(62, 76, 18, 7, gold);
        p.StrokeCircle(138, 76, 18, 7, gold);
        p.FillPolygon([new(64, 46), new(136, 46), new(128, 96), new(110, 114), new(90, 114), new(72, 96)], gold);
        p.FillRect(93, 112, 14, 20, Palette.GoldDeep);
        p.FillRoundedRect(72, 130, 56, 18, 5, gold);
        p.FillEllipse(86, 64, 8, 14, new Color(1, 1, 1, 0.45f));
    });

    // ----- the skeleton -----

    /// <summary>
    /// The chest as a skeleton: root (the whole chest), body, lid (hinged at the back of the top), lock, and
    /// the light inside (its beam, glow and mouth fade in as the lid opens). Clips: "idle" bobs and rattles the
    /// lid, "intro" squashes, hops and throws the lid open (the light pulses from <see cref="PulseStart"/> to
    /// <see cref="PulseEnd"/>, and shimmers from <see cref="ShimmerStart"/> to <see cref="ShimmerEnd"/>),
    /// "intro2" shuts it.
    /// </summary>
    public static SkeletonData Skeleton()
    {
        // Bone positions are relative to the parent, so moving body carries the lid, lock and
        // light, while the shadow hangs on root and stays down during the hop. The clips refer to
        // bones and attachments by name, so a renamed one must be changed in the keys too.
        var d = new SkeletonData();
        d.AddBone("root", null, 0, -120);
        d.AddBone("body", "root", 0, 95);
        d.AddBone("lid", "body", 0, 80);
        d.AddBone("lock", "body", 0, 62);
        d.AddBone("light", "body", 0, 88);
        d.AddAttachment("shadow", "root", Shadow(), new Vector2(380, 90), new Vector2(0, 8));
        // The three light pieces start at alpha 0, and "idle" has no alpha keys, so a closed chest
        // shows no light until "intro" raises them.
        d.AddAttachment("beam", "light", Beam(), new Vector2(300, 520), new Vector2(0, 250), alpha: 0);
        d.AddAttachment("glow", "light", Glow(), new Vector2(520, 520), new Vector2(0, 40), alpha: 0);
        d.AddAttachment("inside", "light", Inside(), new Vector2(290, 78), new Vector2(0, 0), alpha: 0);
        d.AddAttachment("body", "body", Body(), new Vector2(320, 200));
        // The picture is raised 72 above its bone, which puts the bone near the lid's lower edge:
        // turning or flattening the lid then works from the hinge and not from its middle.
        d.AddAttachment("lid", "lid", Lid(), new Vector2(336, 160), new Vector2(0, 72));
        d.AddAttachment("lock", "lock", Lock(), new Vector2(74, 92));

        // Each track ends on the values it began with, so the clip can repeat without a jump. The
        // lid rests until 1.1 s and then jolts by 3 and -2 degrees within 0.3 s.
        d.AddClip(new SkeletonClip(d, "idle")
            .Translate("body", 0, 0, 0, Ease.InOutSine).Translate("body", 0.8f, 0, 10, Ease.InOutSine).Translate("body", 1.6f, 0, 0)
            .Scale("root", 0, 1, 1, Ease.InOutSine).Scale("root", 0.8f, 1.02f, 0.98f, Ease.InOutSine).Scale("root", 1.6f, 1, 1)
            .Rotate("lid", 0, 0).Rotate("lid", 1.1f, 0, Ease.OutQuad).Rotate("lid", 1.2f, 3, Ease.InOutQuad).Rotate("lid", 1.3f, -2, Ease.InOutQuad).Rotate("lid", 1.4f, 0)
            .Translate("lid", 0, 0, 0).Translate("lid", 1.1f, 0, 0, Ease.OutQuad).Translate("lid", 1.2f, 0, 6, Ease.InQuad).Translate("lid", 1.3f, 0, 0));

        // The moment the hop lands. The lid, lock and light keys are set relative to it, and the
        // lid starts 0.1 s earlier; the latest of them, open + 0.35, must stay before PulseStart
        // to keep the keys in time order.
        const float open = 0.55f;
        // Holds three stretches in one clip: the opening up to 1.2 s, the pulse and the shimmer.
        // Tracks that move within a window return to their starting value at its end (glow 0.75,
        // beam 0.6, scales 1), so a window can be replayed without a flicker. The shimmer has no
        // starting keys of its own and relies on those at PulseEnd, so ShimmerStart must stay
        // equal to it.
        d.AddClip(new SkeletonClip(d, "intro")
            // squash, hop, land
            .Scale("root", 0, 1, 1, Ease.OutQuad).Scale("root", 0.2f, 1.12f, 0.84f, Ease.OutQuad).Scale("root", 0.38f, 0.92f, 1.1f, Ease.InOutQuad)
                .Scale("root", 0.55f, 1.06f, 0.94f, Ease.OutBack).Scale("root", 0.75f, 1, 1)
            .Translate("body", 0, 0, 0).Translate("body", 0.2f, 0, 0, Ease.OutQuad).Translate("body", 0.38f, 0, 60, Ease.InQuad).Translate("body", 0.55f, 0, 0)
            // the lid flies up and tips back
            .Translate("lid", 0, 0, 0).Translate("lid", open - 0.1f, 0, 0, Ease.OutBack).Translate("lid", open + 0.25f, 0, 70, Ease.OutQuad).Translate("lid", PulseStart, 0, 56)
            .Rotate("lid", 0, 0).Rotate("lid", open - 0.1f, 0, Ease.OutBack).Rotate("lid", open + 0.25f, 16)
            .Scale("lid", 0, 1, 1).Scale("lid", open - 0.1f, 1, 1, Ease.OutBack).Scale("lid", open + 0.25f, 1.04f, 0.55f)
            .Translate("lock", 0, 0, 0).Translate("lock", open - 0.1f, 0, 0, Ease.InQuad).Translate("lock", open + 0.1f, 0, -14)
            .Rotate("lock", 0, 0).Rotate("lock", open - 0.1f, 0, Ease.OutBack).Rotate("lock", open + 0.2f, -28)
            // the light: appears, then pulses and shimmers
            .Alpha("inside", 0, 0).Alpha("inside", open - 0.1f, 0).Alpha("inside", open + 0.1f, 1)
            .Alpha("glow", 0, 0).Alpha("glow", open - 0.1f, 0).Alpha("glow", open + 0.3f, 1, Ease.InOutSine).Alpha("glow", PulseStart, 0.75f, Ease.OutQuad)
                .Alpha("glow", (PulseStart + PulseEnd) / 2, 1, Ease.InQuad).Alpha("glow", PulseEnd, 0.75f, Ease.InOutSine)
                .Alpha("glow", (ShimmerStart + ShimmerEnd) / 2, 0.95f, Ease.InOutSine).Alpha("glow", ShimmerEnd, 0.75f)
            .Alpha("beam", 0, 0).Alpha("beam", open, 0).Alpha("beam", open + 0.35f, 0.9f).Alpha("beam", PulseStart, 0.6f)
                .Alpha("beam", (PulseStart + PulseEnd) / 2, 1f, Ease.OutQuad).Alpha("beam", PulseEnd, 0.6f)
                .Alpha("beam", (ShimmerStart + ShimmerEnd) / 2, 0.8f, Ease.InOutSine).Alpha("beam", ShimmerEnd, 0.6f)
            .Scale("light", 0, 1, 1).Scale("light", PulseStart, 1, 1, Ease.OutQuad).Scale("light", (PulseStart + PulseEnd) / 2, 1.15f, 1.15f, Ease.InQuad).Scale("light", PulseEnd, 1, 1)
            .Scale("body", 0, 1, 1).Scale("body", PulseStart, 1, 1, Ease.OutQuad).Scale("body", PulseStart + 0.1f, 1.05f, 0.95f, Ease.OutBack).Scale("body", PulseEnd, 1, 1));

        // The lid, mouth and beam start from the values that "intro" ends on, so the clips join
        // up. Mouth and beam are dark by 0.2 s, just before the lid lands at 0.25 s, and the
        // squash of the root follows as the impact.
        d.AddClip(new SkeletonClip(d, "intro2")
            .Translate("lid", 0, 0, 56, Ease.InQuad).Translate("lid", 0.25f, 0, 0)
            .Rotate("lid", 0, 16, Ease.InQuad).Rotate("lid", 0.25f, 0)
            .Scale("lid", 0, 1.04f, 0.55f, Ease.InQuad).Scale("lid", 0.25f, 1, 1)
            .Alpha("inside", 0, 1).Alpha("inside", 0.2f, 0)
            .Alpha("glow", 0, 0.8f).Alpha("glow", 0.3f, 0)
            .Alpha("beam", 0, 0.6f).Alpha("beam", 0.2f, 0)
            .Scale("root", 0, 1, 1).Scale("root", 0.25f, 1, 1, Ease.OutQuad).Scale("root", 0.35f, 1.1f, 0.9f, Ease.OutBack).Scale("root", 0.6f, 1, 1));
        return d;
    }

    /// <summary>The window of "intro" played for each reward after the first: a pulse of light.</summary>
    public const float PulseStart = 1.2f, PulseEnd = 1.7f;
    /// <summary>The window of "intro" that loops once every reward is out: a slow shimmer.</summary>
    public const float ShimmerStart = 1.7f, ShimmerEnd = 2.5f;

    // ----- sounds -----

    static readonly Lazy<AudioClip> appear = new(() => Synth.ToClip("chest_appear", MakeAppear()));
    /// <summary>
    /// Lazy runs its Make method at the first read of the matching property and then keeps the
    /// clip. An exception from that method is kept as well and thrown again on later reads.
    /// </summary>
    static readonly Lazy<AudioClip> item = new(() => Synth.ToClip("chest_item", MakeItem()));
    static readonly Lazy<AudioClip> shrink = new(() => Synth.ToClip("chest_shrink", MakeShrink()));
    static readonly Lazy<AudioClip> sparkle = new(() => Synth.ToClip("chest_sparkle", MakeSparkle()));

    /// <summary>The chest appearing: a rising whoosh under a shimmer.</summary>
    public static AudioClip AppearSound => appear.Value;
    /// <summary>A reward coming out: a bright pop (the player's pitch rises with each).</summary>
    public static AudioClip ItemSound => item.Value;
    /// <summary>The chest closing: a falling whoosh.</summary>
    public static AudioClip ShrinkSound => shrink.Value;
    /// <summary>The bar growing: a twinkling run.</summary>
    public static AudioClip SparkleSound => sparkle.Value;

    /// <summary>
    /// The noise fills the first 0.6 s and the notes enter at 0.3 s, so the shimmer grows out of
    /// the whoosh. Normalizing comes last, as the level of the sum is known only after mixing.
    /// </summary>
    static float[] MakeAppear()
    {
        var total = new float[Synth.SamplesFor(1.0f)];
        Synth.MixInto(total, Synth.FilteredNoise(0.6f, 31, 600, 4200, 0.45f, new Envelope(0.35f, 0.2f, 0, 0.05f)), 0);
        Synth.MixInto(total, Synth.Arpeggio([Synth.NoteToHz(84), Synth.NoteToHz(88), Synth.NoteToHz(91), Synth.NoteToHz(96)], 0.06f, 0.5f, Waveform.Sine, Envelope.Percussive(0.4f), 0.18f), 0.3f);
        return Synth.Normalize(total, 0.55f);
    }

    /// <summary>
    /// The ting starts 0.05 s into the pop and lasts 0.35 s, so it ends at 0.4 s, inside the 0.45 s
    /// buffer; a longer tone needs a longer buffer.
    /// </summary>
    static float[] MakeItem()
    {
        var body = Synth.Sweep(520, 1240, 0.12f, Waveform.Triangle, new Envelope(0.003f, 0.1f, 0, 0.02f), 0.5f);
        var ting = Synth.Tone(Synth.NoteToHz(93), 0.35f, Waveform.Sine, Envelope.Percussive(0.3f), 0.2f);
        var total = new float[Synth.SamplesFor(0.45f)];
        Synth.MixInto(total, body, 0);
        Synth.MixInto(total, ting, 0.05f);
        return Synth.Normalize(total, 0.55f);
    }

    /// <summary>
    /// The counterpart of MakeAppear: the noise falls from 3600 to 500 instead of rising, with a
    /// sweep dropping beneath it. Both parts start together, so they are mixed without an offset.
    /// </summary>
    static float[] MakeShrink()
    {
        var whoosh = Synth.FilteredNoise(0.4f, 41, 3600, 500, 0.4f, new Envelope(0.05f, 0.3f, 0, 0.05f));
        var drop = Synth.Sweep(700, 240, 0.3f, Waveform.Sine, new Envelope(0.01f, 0.25f, 0, 0.04f), 0.3f);
        return Synth.Normalize(Synth.Mix(whoosh, drop), 0.5f);
    }

    static float[] MakeSparkle()
    {
        var total = new float[Synth.SamplesFor(1.1f)];
        float[] notes = [84, 88, 91, 96, 100, 103];
        // Notes start 0.09 s apart and overlap. The sixth begins at 0.45 s and ends at 0.8 s,
        // which leaves a quiet tail in the 1.1 s buffer, as long as the bar's animation set in
        // BuildBar.
        for (int i = 0; i < notes.Length; i++)
            Synth.MixInto(total, Synth.Tone(Synth.NoteToHz(notes[i]), 0.35f, Waveform.Sine, Envelope.Percussive(0.3f), 0.2f), i * 0.09f);
        return Synth.Normalize(total, 0.45f);
    }
}
