/*
 * Builds creature pictures by stacking filled shapes in a new ShapePicture, which the caller
 * receives finished. Coordinates fit a square of about 0 to 1 with y growing downwards, and Mirror
 * reflects a shape about x = 0.5. Layers are painted in the order of the calls, so a part that
 * tucks behind another must be added before it. Solid layers carry an outline and Flat ones do
 * not, which is why features inside a body are mostly Flat. The methods share no state, so one
 * picture can be changed without touching the others.
 */
using System.Numerics;
using static Velmora.Engine.Raylib.Shapes;
using static Velmora.Engine.Raylib.Paints;

namespace Velmora.Engine.Raylib;

public static partial class EmojiArt
{
    // ----- creatures -----

    static ShapePicture Goat()
    {
        var pic = new ShapePicture();
        // Horns, ears and beard go on before the head, so the head's fill and outline hide their
        // roots. The beard starts at y = 0.8 while the muzzle reaches 0.84.
        var horn = Curve(new(0.42f, 0.26f), new(0.3f, 0.02f), new(0.12f, 0.1f), 0.05f);
        pic.Solid(horn, Rgb(0xC9A57A), Rgb(0x7A5A34)).Solid(horn.Mirror(), Rgb(0xC9A57A), Rgb(0x7A5A34));
        var ear = Ellipse(0.2f, 0.42f, 0.13f, 0.055f, 20);
        pic.Solid(ear, Rgb(0xE9E4DC), Rgb(0x8A8378)).Solid(ear.Mirror(), Rgb(0xE9E4DC), Rgb(0x8A8378));
        pic.Solid(Polygon(0.42f, 0.8f, 0.58f, 0.8f, 0.5f, 0.99f), Rgb(0xD8D2C8), Rgb(0x8A8378), 0.025f);
        // The blend melts skull and muzzle into one form, so a single outline runs round both
        // instead of a seam between them.
        var head = Blend(0.08f, Ellipse(0.5f, 0.48f, 0.2f, 0.22f), Ellipse(0.5f, 0.72f, 0.14f, 0.12f));
        pic.Solid(head, Round(Rgb(0xF4F0EA), new(0.44f, 0.35f), 0.5f, 0.2f), Rgb(0x8A8378));
        pic.Flat(Ellipse(0.5f, 0.76f, 0.11f, 0.07f), Rgb(0xE8C4BE));
        pic.Flat(Circle(0.45f, 0.76f, 0.018f), Rgb(0x5B3A1F)).Flat(Circle(0.55f, 0.76f, 0.018f), Rgb(0x5B3A1F));
        // The pupil is a flat bar lying across the iris. Its half width of 0.03 stays inside the
        // iris's 0.04, so the bar must shrink with the iris.
        foreach (var x in new[] { 0.41f, 0.59f })
            pic.Flat(Ellipse(x, 0.5f, 0.04f, 0.035f), Rgb(0xE0B040)).Flat(Box(x - 0.03f, 0.49f, x + 0.03f, 0.51f, 0.008f), Rgb(0x1A1A1A));
        return pic;
    }

    static ShapePicture Lion()
    {
        var pic = new ShapePicture();
        // The mane is a disc with a scalloped rim. The disc fills the middle, so the ring of
        // smaller circles leaves no hole.
        var mane = new List<Sdf> { Circle(0.5f, 0.52f, 0.38f) };
        for (int i = 0; i < 12; i++)
        {
            // Twelve steps of 30 degrees close the circle. Neighbouring centres lie about 0.18
            // apart, less than the 0.24 diameter, so the tufts overlap. With i = 3 the centre is
            // (0.5, 0.86). Tufts reach 0.46 from the middle, 0.08 beyond the disc.
            float a = i * MathF.PI / 6;
            mane.Add(Circle(0.5f + MathF.Cos(a) * 0.34f, 0.52f + MathF.Sin(a) * 0.34f, 0.12f));
        }
        // Joining the circles before painting gives the mane one outer outline; painted singly,
        // each tuft would show its own.
        pic.Solid(Union(mane.ToArray()), Round(Rgb(0xC8641E), new(0.4f, 0.4f), 0.6f, 0.2f), Rgb(0x7A3A10));
        // The ears lie over the mane but under the face, which covers their inner edge.
        pic.Solid(Circle(0.3f, 0.3f, 0.08f), Rgb(0xF5B440), Rgb(0x7A3A10), 0.025f).Solid(Circle(0.7f, 0.3f, 0.08f), Rgb(0xF5B440), Rgb(0x7A3A10), 0.025f);
        pic.Solid(Ellipse(0.5f, 0.55f, 0.27f, 0.26f), Round(Rgb(0xF5B440), new(0.42f, 0.42f), 0.4f, 0.2f), Rgb(0x9A5A18), 0.025f);
        pic.Flat(Circle(0.41f, 0.5f, 0.03f), Rgb(0x3A2210)).Flat(Circle(0.59f, 0.5f, 0.03f), Rgb(0x3A2210));
        pic.Flat(Circle(0.44f, 0.67f, 0.08f), Rgb(0xFFE6B8)).Flat(Circle(0.56f, 0.67f, 0.08f), Rgb(0xFFE6B8));
        pic.Flat(Polygon(0.43f, 0.58f, 0.57f, 0.58f, 0.5f, 0.65f).Grow(0.015f), Rgb(0x5B2E14));
        pic.Flat(Capsule(0.5f, 0.65f, 0.5f, 0.7f, 0.012f), Rgb(0x5B2E14));
        return pic;
    }

    static ShapePicture Tiger()
    {
        var pic = new ShapePicture();
        var orange = Rgb(0xFF9A2A); var edge = Rgb(0x8A4A10); var black = Rgb(0x2A1A10);
        // The ears come before the face so that it overlaps their lower part.
        foreach (var x in new[] { 0.24f, 0.76f })
        {
            pic.Solid(Circle(x, 0.24f, 0.12f), orange, edge, 0.025f);
            pic.Flat(Circle(x, 0.25f, 0.06f), Rgb(0xFFD0C0));
        }
        var face = Ellipse(0.5f, 0.56f, 0.42f, 0.36f);
        pic.Solid(face, Round(orange, new(0.4f, 0.4f), 0.6f, 0.2f), edge);
        // The stripes are placed by hand in left and right pairs whose x values add up to 1, apart
        // from the middle one, which is symmetrical itself.
        var stripes = Union(
            Polygon(0.44f, 0.22f, 0.56f, 0.22f, 0.5f, 0.36f), Polygon(0.33f, 0.25f, 0.4f, 0.23f, 0.4f, 0.33f), Polygon(0.67f, 0.25f, 0.6f, 0.23f, 0.6f, 0.33f),
            Polygon(0.08f, 0.5f, 0.24f, 0.55f, 0.08f, 0.58f), Polygon(0.92f, 0.5f, 0.76f, 0.55f, 0.92f, 0.58f),
            Polygon(0.1f, 0.64f, 0.24f, 0.64f, 0.12f, 0.71f), Polygon(0.9f, 0.64f, 0.76f, 0.64f, 0.88f, 0.71f));
        // Clipping to the face is needed because the upper cheek stripes start outside it: at y =
        // 0.5 they begin at x = 0.08, but the face's edge is near 0.086.
        pic.Flat(stripes.Intersect(face), black);
        pic.Flat(Ellipse(0.42f, 0.72f, 0.11f, 0.1f), Rgb(0xFFF6EA)).Flat(Ellipse(0.58f, 0.72f, 0.11f, 0.1f), Rgb(0xFFF6EA));
        pic.Flat(Ellipse(0.36f, 0.48f, 0.035f, 0.05f), black).Flat(Ellipse(0.64f, 0.48f, 0.035f, 0.05f), black);
        pic.Flat(Polygon(0.44f, 0.62f, 0.56f, 0.62f, 0.5f, 0.68f).Grow(0.012f), Rgb(0xE0707A));
        return pic;
    }

    static ShapePicture Snake()
    {
        var green = Rgb(0x5CB83A); var edge = Rgb(0x2A6A1A);
        // The path runs from the tail at the lower left to the neck at (0.52, 0.32), where the
        // head is later laid over its end.
        var body = Stroke(0.075f, new(0.16f, 0.88f), new(0.5f, 0.9f), new(0.76f, 0.84f), new(0.82f, 0.7f), new(0.7f, 0.6f),
            new(0.36f, 0.58f), new(0.24f, 0.48f), new(0.32f, 0.36f), new(0.52f, 0.32f));
        // The order matters: the tongue starts at x = 0.8, under the head's right end, so the head
        // has to follow it. The second prong starts at (0.92, 0.3), the bend of the first, which
        // makes the fork. The pale belly line runs about 0.02 above the lowest coil's path and
        // must follow the body.
        return new ShapePicture()
            .Solid(body, Round(green, new(0.45f, 0.55f), 0.6f, 0.2f), edge)
            .Flat(Stroke(0.018f, new(0.2f, 0.86f), new(0.5f, 0.88f), new(0.74f, 0.82f)), Rgb(0xB8E07A))
            .Solid(Stroke(0.012f, new(0.8f, 0.27f), new(0.92f, 0.3f), new(0.96f, 0.26f)).Intersect(LeftOf(0.97f)), Rgb(0xE8323E), Rgb(0x8A1218), 0.008f)
            .Flat(Capsule(0.92f, 0.3f, 0.96f, 0.34f, 0.012f), Rgb(0xE8323E))
            .Solid(Ellipse(0.64f, 0.26f, 0.17f, 0.11f, 10), Round(green, new(0.6f, 0.2f), 0.2f, 0.2f), edge)
            .Flat(Circle(0.68f, 0.22f, 0.03f), Rgb(0x1A1A1A))
            .Flat(Circle(0.69f, 0.21f, 0.01f), Vector3.One);
    }

    static ShapePicture Ghost()
    {
        // The box is as wide as the head circle, 0.16 to 0.84, and starts at the circle's centre
        // height, so the sides run on without a step. Three circles across its lower edge at about
        // 0.8 make the wavy hem.
        var body = Union(Circle(0.5f, 0.42f, 0.34f), Box(0.16f, 0.42f, 0.84f, 0.8f),
            Circle(0.27f, 0.8f, 0.11f), Circle(0.5f, 0.82f, 0.11f), Circle(0.73f, 0.8f, 0.11f));
        return new ShapePicture { Turn = -10 }
            .Solid(body, Round(Rgb(0xF8F8FF), new(0.4f, 0.3f), 0.8f, 0.15f), Rgb(0x7A80A0))
            .Flat(Ellipse(0.4f, 0.4f, 0.05f, 0.08f), Rgb(0x1A1A24)).Flat(Ellipse(0.6f, 0.4f, 0.05f, 0.08f), Rgb(0x1A1A24))
            .Flat(Ellipse(0.5f, 0.58f, 0.06f, 0.08f), Rgb(0x2A1A24));
    }

    static ShapePicture Skull()
    {
        var bone = Rgb(0xEDEBE4); var dark = Rgb(0x2A2A30);
        // A round cranium and a narrower jaw box, blended so that the cheeks curve in without a
        // corner.
        var head = Blend(0.04f, Circle(0.5f, 0.42f, 0.36f), Box(0.3f, 0.6f, 0.7f, 0.92f, 0.08f));
        // The tooth lines reuse the outline colour and end at 0.88 to 0.9, short of the jaw's
        // lower edge at 0.92.
        return new ShapePicture()
            .Solid(head, Round(bone, new(0.4f, 0.3f), 0.7f, 0.2f), Rgb(0x77756E))
            .Flat(Circle(0.36f, 0.46f, 0.1f), dark).Flat(Circle(0.64f, 0.46f, 0.1f), dark)
            .Flat(Polygon(0.5f, 0.58f, 0.44f, 0.68f, 0.56f, 0.68f), dark)
            .Flat(Union(Capsule(0.41f, 0.76f, 0.41f, 0.88f, 0.014f), Capsule(0.5f, 0.76f, 0.5f, 0.9f, 0.014f), Capsule(0.59f, 0.76f, 0.59f, 0.88f, 0.014f)), Rgb(0x77756E));
    }

    static ShapePicture Robot()
    {
        var metal = Rgb(0xB8C4D4); var edge = Rgb(0x4A5668); var cyan = Rgb(0x4CE0F0);
        // Antenna and ears precede the head, which hides their inner ends: the left ear runs to x
        // = 0.15 and the head starts at 0.12. The two strips over the mouth have the screen's
        // colour, so they look like gaps that split the bar into three. Change both colours
        // together.
        return new ShapePicture()
            .Solid(Capsule(0.5f, 0.08f, 0.5f, 0.2f, 0.025f), metal, edge, 0.02f)
            .Solid(Circle(0.5f, 0.07f, 0.05f), Rgb(0xE8323E), 0.02f)
            .Solid(Box(0.05f, 0.4f, 0.15f, 0.64f, 0.03f), metal, edge, 0.025f).Solid(Box(0.85f, 0.4f, 0.95f, 0.64f, 0.03f), metal, edge, 0.025f)
            .Solid(Box(0.12f, 0.18f, 0.88f, 0.88f, 0.14f), Round(metal, new(0.35f, 0.3f), 0.8f, 0.2f), edge)
            .Flat(Box(0.2f, 0.3f, 0.8f, 0.78f, 0.09f), Rgb(0x2A3344))
            .Flat(Circle(0.36f, 0.46f, 0.075f), cyan).Flat(Circle(0.64f, 0.46f, 0.075f), cyan)
            .Flat(Box(0.32f, 0.6f, 0.68f, 0.69f, 0.03f), cyan)
            .Flat(Union(Box(0.43f, 0.6f, 0.45f, 0.69f), Box(0.55f, 0.6f, 0.57f, 0.69f)), Rgb(0x2A3344));
    }

    static ShapePicture Alien()
    {
        // The two circles only touch, at y = 0.74, so the wide blend of 0.25 is what fills the
        // sides between them and forms the tapering chin.
        var head = Blend(0.25f, Circle(0.5f, 0.38f, 0.36f), Circle(0.5f, 0.84f, 0.1f));
        var eye = Ellipse(0.33f, 0.52f, 0.14f, 0.075f, 35);
        // The eyes are mirrored to slant opposite ways, but the glints are placed by hand: both
        // sit left of their eye's centre, as light from one side would put them. Mirroring the
        // first would put the second at 0.71 instead of 0.65.
        return new ShapePicture()
            .Solid(head, Round(Rgb(0xB4C2BC), new(0.4f, 0.28f), 0.8f, 0.22f), Rgb(0x56645E))
            .Flat(eye, Rgb(0x121418)).Flat(eye.Mirror(), Rgb(0x121418))
            .Flat(Circle(0.29f, 0.49f, 0.022f), Vector3.One, 0.8f).Flat(Circle(0.65f, 0.49f, 0.022f), Vector3.One, 0.8f)
            .Flat(Capsule(0.46f, 0.78f, 0.54f, 0.78f, 0.012f), Rgb(0x56645E));
    }
}
