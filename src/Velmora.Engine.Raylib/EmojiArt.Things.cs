/*
 * Builds object, weather and symbol pictures from layered shapes, each method returning a new
 * ShapePicture. Parts added later cover earlier ones, so backgrounds, ribbons, flames and stems
 * come first. Shapes joined with Union or Blend before painting share one outline, while parts
 * painted separately keep their own. Repeated parts such as rays, leaves and bands are computed in
 * loops from an angle or a radius. Coordinates fit a square of about 0 to 1 with y growing
 * downwards.
 */
using System.Numerics;
using static Velmora.Engine.Raylib.Shapes;
using static Velmora.Engine.Raylib.Paints;

namespace Velmora.Engine.Raylib;

public static partial class EmojiArt
{
    // ----- things -----

    static ShapePicture Crown()
    {
        var body = Polygon(0.1f, 0.8f, 0.08f, 0.34f, 0.3f, 0.56f, 0.5f, 0.22f, 0.7f, 0.56f, 0.92f, 0.34f, 0.9f, 0.8f).Grow(0.015f);
        var pic = new ShapePicture().Solid(body, Round(Gold, new(0.35f, 0.35f), 0.8f), Rgb(0xA8700A));
        pic.Solid(Box(0.1f, 0.7f, 0.9f, 0.84f, 0.02f), Rgb(0xF0A818), Rgb(0xA8700A), 0.02f);
        // The balls sit just above the three points of the body, for example at 0.19 over the
        // middle point at 0.22, and must move with them.
        foreach (var (x, y) in new[] { (0.08f, 0.32f), (0.5f, 0.19f), (0.92f, 0.32f) })
            pic.Solid(Circle(x, y, 0.055f), Gold, Rgb(0xA8700A), 0.02f);
        // The jewels are centred at 0.77, the middle of the band from 0.7 to 0.84.
        pic.Solid(Circle(0.5f, 0.77f, 0.045f), Rgb(0xE8323E), 0.018f)
            .Solid(Circle(0.28f, 0.77f, 0.035f), Rgb(0x3D8BEB), 0.018f).Solid(Circle(0.72f, 0.77f, 0.035f), Rgb(0x3D8BEB), 0.018f);
        return pic;
    }

    static ShapePicture Fire()
    {
        var outer = Blend(0.08f, Circle(0.5f, 0.64f, 0.3f),
            Polygon(0.22f, 0.6f, 0.26f, 0.22f, 0.4f, 0.42f, 0.5f, 0.02f, 0.64f, 0.36f, 0.76f, 0.18f, 0.8f, 0.6f));
        var inner = Blend(0.06f, Circle(0.5f, 0.74f, 0.17f), Polygon(0.34f, 0.72f, 0.42f, 0.46f, 0.5f, 0.56f, 0.57f, 0.36f, 0.67f, 0.72f));
        // Colour depends on height alone: the mix starts at y = 0.2, is half way at 0.55 and
        // complete at 0.9. The clamp holds the end colours beyond that.
        Paint flame = p => new Vector4(Mix(Rgb(0xFF9A1F), Rgb(0xEF3B1C), Math.Clamp((p.Y - 0.2f) / 0.7f, 0, 1)), 1);
        // The inner flame goes in through Add, without an outline, so it reads as light within the
        // fire rather than a separate object.
        return new ShapePicture().Solid(outer, flame, Rgb(0xA3220E))
            .Add(inner, p => new Vector4(Mix(Rgb(0xFFF1A0), Rgb(0xFFC21F), Math.Clamp((p.Y - 0.5f) / 0.4f, 0, 1)), 1));
    }

    static ShapePicture StarPicture(bool glowing)
    {
        var pic = new ShapePicture();
        // The glowing star is smaller, to leave room for the halo of radius 0.5 and the rays that
        // reach 0.48.
        float r = glowing ? 0.38f : 0.47f;
        if (glowing)
        {
            pic.Add(Circle(0.5f, 0.53f, 0.5f), Glow(Rgb(0xFFE27A), new(0.5f, 0.53f), 0.5f, 0.8f));
            foreach (var a in new[] { 45f, 135f, 225f, 315f })
            {
                // Unit direction of the ray, with the angle converted from degrees. At 45 degrees
                // the ray runs from about (0.78, 0.81) to (0.84, 0.87).
                var d = new Vector2(MathF.Cos(a * MathF.PI / 180), MathF.Sin(a * MathF.PI / 180));
                pic.Flat(Capsule(new Vector2(0.5f, 0.53f) + d * 0.4f, new Vector2(0.5f, 0.53f) + d * 0.48f, 0.025f), Rgb(0xFFB21F));
            }
        }
        // The inner radius is 0.45 of the outer one, so both sizes keep the same proportions: 0.38
        // gives 0.171.
        var star = Star(0.5f, 0.54f, r, r * 0.45f).Grow(0.025f);
        pic.Solid(star, Round(Rgb(0xFFCB2E), new(0.4f, 0.35f), 0.6f, 0.25f), Rgb(0xC77A0A));
        return pic;
    }

    /// <summary>
    /// Makes a four-pointed star with hollow sides, reaching r from (x, y) upwards, downwards, left
    /// and right.
    /// </summary>
    static Sdf Sparkle(float x, float y, float r)
    {
        var v = new Vector2[16];
        for (int i = 0; i < v.Length; i++)
        {
            // Sixteen corners at steps of 22.5 degrees: every fourth is a tip at full radius, the
            // one half way between tips is pulled in to 0.3, and the rest lie at 0.4 to curve the
            // sides.
            float a = i * MathF.PI / 8, k = (i % 4) switch { 0 => 1f, 2 => 0.3f, _ => 0.4f };
            // Sine for x and minus cosine for y start at the top and go clockwise. For (0.4, 0.56)
            // with r = 0.4, i = 0 gives (0.4, 0.16) and i = 4 gives (0.8, 0.56).
            v[i] = new Vector2(x + MathF.Sin(a) * r * k, y - MathF.Cos(a) * r * k);
        }
        return Polygon(v);
    }

    static ShapePicture Sparkles() => new ShapePicture()
        .Solid(Sparkle(0.4f, 0.56f, 0.4f), Rgb(0xFFCB2E), Rgb(0xC77A0A), 0.022f)
        .Solid(Sparkle(0.78f, 0.22f, 0.2f), Rgb(0xFFCB2E), Rgb(0xC77A0A), 0.02f)
        .Solid(Sparkle(0.8f, 0.78f, 0.15f), Rgb(0xFFCB2E), Rgb(0xC77A0A), 0.02f);

    static ShapePicture Hundred()
    {
        var red = Rgb(0xE5232B);
        // Digits and underlines are joined first, so the outline follows the whole and does not
        // cross where strokes overlap. The 1 is two capsules, and the zeros are ellipses reduced
        // to rings.
        var ink = Union(
            Capsule(0.2f, 0.24f, 0.16f, 0.62f, 0.05f), Capsule(0.2f, 0.24f, 0.12f, 0.3f, 0.04f),
            Ellipse(0.45f, 0.43f, 0.13f, 0.2f).Ring(0.045f), Ellipse(0.76f, 0.43f, 0.13f, 0.2f).Ring(0.045f),
            Capsule(0.1f, 0.77f, 0.9f, 0.73f, 0.04f), Capsule(0.2f, 0.88f, 0.8f, 0.86f, 0.035f));
        return new ShapePicture { Turn = -6 }.Solid(ink, red, Rgb(0x8C1016), 0.018f);
    }

    static ShapePicture EightBall()
    {
        var ball = Circle(0.5f, 0.5f, 0.46f);
        // The centres lie 0.145 apart and the radii add up to 0.125; the thickness of the rings
        // bridges the remaining 0.02, so the loops join into one figure.
        var eight = Union(Circle(0.5f, 0.39f, 0.055f).Ring(0.026f), Circle(0.5f, 0.535f, 0.07f).Ring(0.028f));
        return new ShapePicture()
            .Solid(ball, Round(Rgb(0x2A2A30), new(0.34f, 0.28f), 0.8f, 0.5f), Rgb(0x050507), 0.025f)
            .Add(Circle(0.5f, 0.465f, 0.2f), Round(Vector3.One, new(0.44f, 0.38f), 0.3f, 0.1f))
            .Flat(eight, Rgb(0x101014))
            .Flat(Ellipse(0.3f, 0.24f, 0.1f, 0.05f, -40), Vector3.One, 0.7f);
    }

    static ShapePicture Trophy()
    {
        var edge = Rgb(0xA8700A);
        var paint = Round(Gold, new(0.36f, 0.25f), 0.7f, 0.28f);
        // The handles are rings cut off at x = 0.3 and 0.7. At the height of their centres that is
        // inside the bowl, so no part of a ring stands free within the cup's outline.
        var handles = Union(Circle(0.2f, 0.32f, 0.11f).Ring(0.035f).Intersect(LeftOf(0.3f)), Circle(0.8f, 0.32f, 0.11f).Ring(0.035f).Intersect(RightOf(0.7f)));
        // Lower part of a circle for the bowl, then rim, stem and foot. They overlap, for example
        // the stem starting at 0.45 within a bowl that ends at 0.5, so the union has no gaps.
        var cup = Union(Circle(0.5f, 0.2f, 0.3f).Intersect(Below(0.16f)), Box(0.2f, 0.1f, 0.8f, 0.2f, 0.02f), Box(0.45f, 0.45f, 0.55f, 0.7f), Box(0.3f, 0.66f, 0.7f, 0.76f, 0.03f));
        return new ShapePicture()
            .Solid(Union(cup, handles), paint, edge)
            .Solid(Box(0.24f, 0.76f, 0.76f, 0.92f, 0.03f), Rgb(0x8A4E22))
            .Flat(Box(0.4f, 0.8f, 0.6f, 0.87f, 0.01f), Gold)
            .Flat(Ellipse(0.36f, 0.26f, 0.04f, 0.1f), Vector3.One, 0.5f);
    }

    static ShapePicture Medal()
    {
        var edge = Rgb(0xA8700A);
        // Both ribbons end at 0.56 or above, behind the disc, whose top is at 0.37, so the disc
        // must follow them to cover the crossing.
        return new ShapePicture()
            .Solid(Polygon(0.2f, 0.02f, 0.38f, 0.02f, 0.6f, 0.5f, 0.44f, 0.56f), Rgb(0x3D8BEB))
            .Solid(Polygon(0.8f, 0.02f, 0.62f, 0.02f, 0.4f, 0.5f, 0.56f, 0.56f), Rgb(0xE8323E))
            .Solid(Circle(0.5f, 0.66f, 0.29f), Round(Gold, new(0.4f, 0.55f), 0.4f, 0.3f), edge)
            .Flat(Circle(0.5f, 0.66f, 0.21f).Ring(0.012f), edge)
            .Flat(Union(Capsule(0.51f, 0.55f, 0.51f, 0.78f, 0.038f), Capsule(0.51f, 0.55f, 0.44f, 0.6f, 0.03f)), Rgb(0xB07A10));
    }

    static ShapePicture Target()
    {
        var pic = new ShapePicture();
        pic.Solid(Circle(0.46f, 0.54f, 0.42f), Rgb(0xE8323E), Rgb(0x7A1218), 0.025f);
        // The radii must decrease, because each disc is painted over the one before and leaves
        // only a ring of it. Even positions are white and odd ones red, continuing from the red
        // disc below.
        float[] radii = [0.33f, 0.24f, 0.15f, 0.07f];
        for (int i = 0; i < radii.Length; i++) pic.Flat(Circle(0.46f, 0.54f, radii[i]), i % 2 == 0 ? Rgb(0xF6F3EE) : Rgb(0xE8323E));
        // The arrow's point is next to the target's centre at (0.46, 0.54), so the two have to
        // move together.
        pic.Flat(Capsule(0.47f, 0.53f, 0.8f, 0.2f, 0.025f), Rgb(0x3A3A44));
        pic.Solid(Polygon(0.76f, 0.18f, 0.86f, 0.04f, 0.9f, 0.1f, 0.96f, 0.14f, 0.82f, 0.24f), Rgb(0x4CC35A), 0.02f);
        return pic;
    }

    static ShapePicture Bolt() => new ShapePicture()
        .Solid(Polygon(0.6f, 0.03f, 0.2f, 0.58f, 0.46f, 0.58f, 0.36f, 0.97f, 0.8f, 0.38f, 0.53f, 0.38f, 0.7f, 0.03f).Grow(0.01f),
            Round(Rgb(0xFFD21F), new(0.45f, 0.3f), 0.7f), Rgb(0xC26E0A));

    static ShapePicture Gem()
    {
        var edge = Rgb(0x1D5A9C);
        var gem = Polygon(0.24f, 0.2f, 0.76f, 0.2f, 0.95f, 0.42f, 0.5f, 0.92f, 0.05f, 0.42f);
        // The facets go over the base fill, and the seams come last to cover the borders between
        // colours. The height 0.42 is shared by facets, seams and the side corners of the outline;
        // change it in all of them. Clipping to the gem stops the seams' ends from sticking out at
        // the corners.
        return new ShapePicture()
            .Solid(gem, Rgb(0x58A8F0), edge)
            .Flat(gem.Intersect(Above(0.42f)), Rgb(0x9BD2FF))
            .Flat(Polygon(0.32f, 0.42f, 0.68f, 0.42f, 0.5f, 0.92f), Rgb(0x7ABEFA))
            .Flat(Polygon(0.36f, 0.2f, 0.64f, 0.2f, 0.5f, 0.42f), Rgb(0xC8E8FF))
            .Flat(Union(Capsule(0.05f, 0.42f, 0.95f, 0.42f, 0.01f), Capsule(0.36f, 0.2f, 0.32f, 0.42f, 0.01f), Capsule(0.64f, 0.2f, 0.68f, 0.42f, 0.01f),
                Capsule(0.32f, 0.42f, 0.5f, 0.92f, 0.01f), Capsule(0.68f, 0.42f, 0.5f, 0.92f, 0.01f)).Intersect(gem), edge);
    }

    static ShapePicture MoneyBag()
    {
        var tan = Rgb(0xDDA55A);
        // The neck polygon narrows towards y = 0.36 and flares at the top. The tie, from 0.3 to
        // 0.38, later covers the narrowest place.
        var bag = Blend(0.08f, Circle(0.5f, 0.64f, 0.32f), Polygon(0.38f, 0.36f, 0.62f, 0.36f, 0.72f, 0.1f, 0.28f, 0.1f));
        var dollar = Union(
            Stroke(0.032f, new(0.6f, 0.54f), new(0.53f, 0.5f), new(0.44f, 0.51f), new(0.4f, 0.57f), new(0.45f, 0.63f), new(0.55f, 0.66f),
                new(0.6f, 0.72f), new(0.56f, 0.78f), new(0.47f, 0.79f), new(0.4f, 0.75f)),
            Capsule(0.5f, 0.44f, 0.5f, 0.86f, 0.026f));
        return new ShapePicture()
            .Solid(bag, Round(tan, new(0.38f, 0.45f), 0.6f, 0.25f), Rgb(0x8A5A22))
            .Solid(Box(0.34f, 0.3f, 0.66f, 0.38f, 0.03f), Rgb(0xA8642A), Rgb(0x6A3A12), 0.02f)
            .Flat(dollar, Rgb(0x2E8B3A));
    }

    static ShapePicture Clover()
    {
        var green = Rgb(0x3DAA45);
        var c = new Vector2(0.5f, 0.44f);
        var pic = new ShapePicture();
        // The stem starts at the centre and is drawn first, so the leaves cover its upper end.
        pic.Solid(Curve(c, new(0.52f, 0.8f), new(0.7f, 0.96f), 0.035f), Rgb(0x2E8A35), 0.02f);
        // One upright leaf, its heart placed about 0.12 above the centre, is turned about the
        // centre in quarter turns.
        foreach (var a in new[] { 0f, 90f, 180f, 270f })
        {
            // a heart with its tip at the centre, pointing out at angle a
            var leaf = Heart(0.5f, 0.44f - 0.55f * 0.24f + 0.01f, 0.24f).Turn(c, a);
            // The light point is not turned with the leaf, so the four are lit from the upper left
            // alike.
            pic.Solid(leaf, Round(green, c + new Vector2(-0.1f, -0.1f), 0.5f, 0.25f), Rgb(0x1F6A26), 0.025f);
        }
        // Covers the spot where the leaf tips meet.
        pic.Flat(Circle(0.5f, 0.44f, 0.03f), Rgb(0x1F6A26));
        return pic;
    }

    static ShapePicture Rainbow()
    {
        var pic = new ShapePicture();
        // Colours run from the outermost band inwards, and the number of entries sets the number
        // of bands.
        uint[] bands = [0xE8323E, 0xFF8A1F, 0xFFD21F, 0x4CC35A, 0x3D8BEB, 0x9B5BE0];
        var c = new Vector2(0.5f, 0.74f);
        // A backing arch slightly larger than the bands on both sides: it spans radii 0.13 to 0.47
        // and they span 0.145 to 0.445, so its rim remains visible as an outline. Adding a seventh
        // band would pass the inner edge.
        pic.Flat(Circle(c.X, c.Y, 0.47f).Minus(Circle(c.X, c.Y, 0.13f)).Intersect(Above(0.74f)), Rgb(0x7A4A8A));
        for (int i = 0; i < bands.Length; i++)
            pic.Flat(Circle(c.X, c.Y, 0.445f - i * 0.05f).Minus(Circle(c.X, c.Y, 0.395f - i * 0.05f)).Intersect(Above(0.74f)), Rgb(bands[i]));
        // The cloud is laid out relative to x, and its mirrored twin is lit at 1 - x, since Mirror
        // does not move the paint. The clouds come last, over the flat ends of the arch.
        const float x = 0.18f;
        var cloud = Blend(0.03f, Circle(x - 0.08f, 0.76f, 0.08f), Circle(x + 0.02f, 0.71f, 0.1f), Circle(x + 0.1f, 0.78f, 0.07f), Box(x - 0.14f, 0.76f, x + 0.16f, 0.85f, 0.04f));
        pic.Solid(cloud, Round(Vector3.One, new(x, 0.65f), 0.3f, 0.12f), Rgb(0x8A9AB0), 0.025f);
        pic.Solid(cloud.Mirror(), Round(Vector3.One, new(1 - x, 0.65f), 0.3f, 0.12f), Rgb(0x8A9AB0), 0.025f);
        return pic;
    }

    static ShapePicture Sun()
    {
        var pic = new ShapePicture();
        var rays = new List<Sdf>();
        for (int i = 0; i < 8; i++)
        {
            // Eight rays at steps of 45 degrees, each a triangle whose base lies 0.3 from the
            // centre and whose tip lies at 0.48; w is half the base.
            float a = i * MathF.PI / 4, w = 0.09f;
            // n is d turned by a quarter, so it runs along the base. For i = 0 the corners are
            // (0.8, 0.59), (0.98, 0.5) and (0.8, 0.41).
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a)); var n = new Vector2(-d.Y, d.X);
            var c = new Vector2(0.5f);
            rays.Add(Polygon(c + d * 0.3f + n * w, c + d * 0.48f, c + d * 0.3f - n * w));
        }
        pic.Solid(Union(rays.ToArray()).Grow(0.01f), Rgb(0xFF9A1F), Rgb(0xC2560A), 0.022f);
        pic.Solid(Circle(0.5f, 0.5f, 0.28f), Round(Rgb(0xFFC21F), new(0.42f, 0.4f), 0.4f, 0.3f), Rgb(0xC2700A));
        return pic;
    }

    /// <summary>
    /// A disc with a second one cut out of it towards the upper right. The centres are about 0.22
    /// apart, so the cut breaks through the rim on that side and leaves a crescent about 0.29 thick
    /// on the other.
    /// </summary>
    static ShapePicture Moon() => new ShapePicture()
        .Solid(Circle(0.5f, 0.5f, 0.42f).Minus(Circle(0.68f, 0.38f, 0.35f)), Round(Rgb(0xFFD84A), new(0.3f, 0.4f), 0.6f), Rgb(0xB8860A));

    static ShapePicture Rocket()
    {
        // The rocket is laid out upright, and the turn of the whole picture tilts it; edit the
        // parts as if it stood straight.
        var pic = new ShapePicture { Turn = 45 };
        var body = Blend(0.04f, Ellipse(0.5f, 0.44f, 0.15f, 0.36f), Box(0.36f, 0.5f, 0.64f, 0.74f, 0.06f));
        // Flame and fins are added before the body, which hides their inner ends: the flame begins
        // at about 0.72 and the body ends at 0.74.
        pic.Solid(Blend(0.03f, Ellipse(0.5f, 0.88f, 0.07f, 0.12f), Circle(0.5f, 0.8f, 0.08f)), Rgb(0xFF8A1F), 0.02f);
        pic.Flat(Ellipse(0.5f, 0.86f, 0.035f, 0.07f), Rgb(0xFFE27A));
        var fin = Polygon(0.38f, 0.5f, 0.2f, 0.78f, 0.38f, 0.74f);
        pic.Solid(fin, Rgb(0xE8323E)).Solid(fin.Mirror(), Rgb(0xE8323E));
        pic.Solid(body, Round(Rgb(0xE8ECF2), new(0.44f, 0.3f), 0.5f, 0.25f), Rgb(0x6A7384));
        // The nose is the body's own top above 0.22, so it follows the hull's curve if the body
        // changes.
        pic.Flat(body.Intersect(Above(0.22f)), Rgb(0xE8323E));
        pic.Solid(Circle(0.5f, 0.42f, 0.075f), Round(Rgb(0x3D8BEB), new(0.47f, 0.39f), 0.1f, 0.4f), Rgb(0x6A7384), 0.03f);
        pic.Flat(Capsule(0.5f, 0.5f, 0.5f, 0.74f, 0.014f), Rgb(0x9AA3B2));
        return pic;
    }

    static ShapePicture Popper()
    {
        var pic = new ShapePicture();
        var cone = Polygon(0.08f, 0.92f, 0.3f, 0.38f, 0.62f, 0.7f);
        pic.Solid(cone, Rgb(0xFFC21F), Rgb(0xB8700A));
        // The stripes run parallel to the cone's open edge and are cut to the cone, so they end
        // exactly at its sides.
        pic.Flat(cone.Intersect(Capsule(0.1f, 0.56f, 0.44f, 0.9f, 0.035f)), Rgb(0xE8323E));
        pic.Flat(cone.Intersect(Capsule(0.2f, 0.44f, 0.56f, 0.8f, 0.035f)), Rgb(0xE8323E));
        // The streamers start at the open edge, which runs from (0.3, 0.38) to (0.62, 0.7); moving
        // the cone means moving their first points too.
        pic.Solid(Curve(new(0.46f, 0.52f), new(0.5f, 0.24f), new(0.8f, 0.1f), 0.025f), Rgb(0x3D8BEB), 0.015f);
        pic.Solid(Curve(new(0.5f, 0.58f), new(0.76f, 0.5f), new(0.94f, 0.3f), 0.025f), Rgb(0x4CC35A), 0.015f);
        pic.Flat(Circle(0.36f, 0.18f, 0.035f), Rgb(0x9B5BE0)).Flat(Circle(0.9f, 0.56f, 0.03f), Rgb(0xE8323E))
            .Flat(Box(0.6f, 0.22f, 0.66f, 0.28f, 0.01f).Turn(new(0.63f, 0.25f), 30), Rgb(0xFF8A1F))
            .Flat(Box(0.72f, 0.66f, 0.78f, 0.72f, 0.01f).Turn(new(0.75f, 0.69f), -20), Rgb(0xFFC21F))
            .Flat(Circle(0.6f, 0.06f, 0.03f), Rgb(0xFF6FA8));
        return pic;
    }
}
