/*
 * Composes a face from independent choices of eyes, mouth, skin and extras. Face picks the
 * colours, then adds layers from back to front, calling AddEye once per side, then AddBrows and
 * AddMouth, which draw into the same picture with the ink it passes. The order of those steps
 * decides what covers what, so moving one changes the look. Extras are flags and may be combined.
 * Coordinates fit a square of about 0 to 1 with y growing downwards, and arc angles follow that:
 * 90 degrees is the bottom, 270 the top.
 */
using System.Numerics;
using static Velmora.Engine.Raylib.Shapes;
using static Velmora.Engine.Raylib.Paints;

namespace Velmora.Engine.Raylib;

public static partial class EmojiArt
{
    // ----- faces -----

    static ShapePicture Face(Eyes eyes, Mouth mouth, Extra extra, Skin skin, float turn)
    {
        var pic = new ShapePicture { Turn = turn };
        var disc = Circle(0.5f, 0.5f, 0.46f);
        // Skins other than red and purple, Fright included, take the yellow colours here; Fright
        // differs only in the paint chosen further down.
        var (colour, edge) = skin switch
        {
            Skin.Red => (Rgb(0xF0553A), Rgb(0xA32A16)),
            Skin.Purple => (Rgb(0x9A62D8), Rgb(0x5A2F8C)),
            _ => (FaceYellow, FaceEdge),
        };
        var features = skin == Skin.Purple ? Rgb(0x2E1746) : skin == Skin.Red ? Rgb(0x5A1208) : Feature;
        if (extra.HasFlag(Extra.Horns))
        {
            // The horns are added before the disc, which hides their bases: both base corners lie
            // within its radius of 0.46, while the tip is about 0.65 from the centre.
            var horn = Polygon(0.13f, 0.30f, 0.08f, 0.0f, 0.34f, 0.13f);
            pic.Solid(horn, colour * 0.85f, edge, 0.025f).Solid(horn.Mirror(), colour * 0.85f, edge, 0.025f);
        }
        Paint skinPaint = Round(colour, new Vector2(0.36f, 0.28f), 0.8f, 0.24f);
        if (skin == Skin.Fright)
        {
            var blue = Rgb(0x9CC6EE);
            // Fades from blue at the forehead to the normal shaded skin. The weight is 0 down to y
            // = 0.25, one half at 0.425 and 1 from 0.6 on; the clamp keeps it in range outside
            // that band. Alpha is set to 1, so the face stays opaque.
            skinPaint = p => { var c = Round(colour, new Vector2(0.36f, 0.28f), 0.8f)(p); return new Vector4(Mix(blue, new Vector3(c.X, c.Y, c.Z), Math.Clamp((p.Y - 0.25f) / 0.35f, 0, 1)), 1); };
        }
        pic.Solid(disc, skinPaint, edge, 0.03f);

        if (extra.HasFlag(Extra.Blush))
            foreach (var x in new[] { 0.24f, 0.76f }) pic.Flat(Ellipse(x, 0.62f, 0.085f, 0.05f), Rgb(0xFF7D7D), 0.5f);
        // The streams are boxes running to y = 1, beyond the disc, whose edge is near 0.93 there.
        // Clipping to a disc shrunk by 0.01 keeps them off the outline. They precede the eyes,
        // which therefore lie over their upper ends.
        if (extra.HasFlag(Extra.Streams))
            foreach (var x in new[] { 0.33f, 0.67f }) pic.Flat(Box(x - 0.07f, 0.46f, x + 0.07f, 1, 0.06f).Intersect(disc.Grow(-0.01f)), TearBlue, 0.9f);

        // Left comes first, then right; the sunglasses rely on both passes being made, since they
        // draw everything in the left one.
        foreach (var right in new[] { false, true }) AddEye(pic, eyes, right, features);
        AddBrows(pic, extra, features);
        AddMouth(pic, mouth, features);

        if (extra.HasFlag(Extra.Tears))
        {
            // These and the drops below come after the features, so they lie on top of eyes and
            // mouth. The pair uses opposite turns to lean symmetrically.
            pic.Solid(Drop(0.12f, 0.50f, 0.17f, -55), TearBlue, 0.022f);
            pic.Solid(Drop(0.88f, 0.50f, 0.17f, 55), TearBlue, 0.022f);
        }
        if (extra.HasFlag(Extra.Tear)) pic.Solid(Drop(0.30f, 0.60f, 0.13f), TearBlue, 0.02f);
        if (extra.HasFlag(Extra.Sweat)) pic.Solid(Drop(0.84f, 0.24f, 0.15f, 10), TearBlue, 0.02f);
        if (extra.HasFlag(Extra.Halo))
            pic.Solid(Ellipse(0.5f, 0.1f, 0.3f, 0.065f).Ring(0.028f), Rgb(0x8FD8FF), Rgb(0x3A8CC0), 0.02f);
        if (extra.HasFlag(Extra.PartyHat))
        {
            // The stripes are drawn longer than the hat is wide and cut to it, so their ends
            // follow its slanted sides. The confetti squares turn about their own centres, such as
            // (0.93, 0.39) for the box from 0.9 to 0.96, so turning does not shift them.
            var hat = Polygon(0.14f, 0.4f, 0.46f, 0.14f, 0.08f, 0.03f);
            pic.Solid(hat, Rgb(0x8E5BE8), 0.025f);
            pic.Flat(hat.Intersect(Capsule(0.04f, 0.34f, 0.44f, 0.0f, 0.035f)), Rgb(0xFFD84A));
            pic.Flat(hat.Intersect(Capsule(0.04f, 0.2f, 0.24f, 0.03f, 0.03f)), Rgb(0xFFD84A));
            pic.Solid(Circle(0.08f, 0.04f, 0.045f), Rgb(0xFF6FA8), 0.02f);
            pic.Flat(Circle(0.86f, 0.16f, 0.035f), Rgb(0x4CC3FF)).Flat(Box(0.9f, 0.36f, 0.96f, 0.42f, 0.01f).Turn(new(0.93f, 0.39f), 30), Rgb(0xFF5C7A))
                .Flat(Circle(0.72f, 0.06f, 0.03f), Rgb(0x62D26F)).Flat(Box(0.06f, 0.62f, 0.12f, 0.68f, 0.01f).Turn(new(0.09f, 0.65f), -25), Rgb(0x4CC3FF))
                .Flat(Circle(0.9f, 0.84f, 0.03f), Rgb(0xFFD84A));
        }
        if (extra.HasFlag(Extra.ThinkHand))
        {
            // Palm and finger are blended into one shape and painted in the skin colour over the
            // finished mouth and chin.
            var hand = Blend(0.04f, Ellipse(0.36f, 0.88f, 0.17f, 0.09f, -12), Capsule(0.28f, 0.86f, 0.44f, 0.64f, 0.05f));
            pic.Solid(hand, Round(colour, new Vector2(0.3f, 0.7f), 0.4f), edge, 0.028f);
        }
        if (extra.HasFlag(Extra.ScreamHands))
        {
            var hand = Ellipse(0.12f, 0.72f, 0.1f, 0.19f, 12);
            pic.Solid(hand, Round(colour, new Vector2(0.1f, 0.6f), 0.3f), edge, 0.028f);
            // Mirror moves only the shape, so the light point is mirrored by hand, from x = 0.1 to
            // 0.9.
            pic.Solid(hand.Mirror(), Round(colour, new Vector2(0.9f, 0.6f), 0.3f), edge, 0.028f);
        }
        // a soft gloss on the upper left
        pic.Flat(Ellipse(0.34f, 0.2f, 0.16f, 0.07f, -28).Intersect(disc), Vector3.One, skin == Skin.Yellow ? 0.28f : 0.2f);
        return pic;
    }

    /// <summary>
    /// Draws one eye per call, centred at x = 0.34 or 0.66. Symmetrical shapes just use x; lopsided
    /// ones are written for the left side and mirrored through M, or test the side themselves.
    /// </summary>
    static void AddEye(ShapePicture pic, Eyes eyes, bool right, Vector3 ink)
    {
        float x = right ? 0.66f : 0.34f, y = 0.40f;
        Sdf M(Sdf s) => right ? s.Mirror() : s;
        switch (eyes)
        {
            case Eyes.Dots: pic.Flat(Ellipse(x, y, 0.05f, 0.08f), ink); break;
            case Eyes.Tall: pic.Flat(Ellipse(x, y - 0.02f, 0.06f, 0.11f), ink); break;
            // 200 to 340 degrees is the upper part of a circle, so the eye bulges upwards: its top
            // is at 0.36 and its ends are near 0.42.
            case Eyes.Smiling: pic.Flat(Arc(x, y + 0.05f, 0.09f, 200, 340, 0.032f), ink); break;
            case Eyes.Squint: pic.Flat(M(Stroke(0.032f, new(0.24f, 0.31f), new(0.40f, 0.40f), new(0.24f, 0.48f))), ink); break;
            case Eyes.Closed: pic.Flat(Arc(x, y + 0.07f, 0.1f, 205, 335, 0.032f), ink); break;
            case Eyes.Wink:
                // Only the right eye is shut; the left one is the plain dot.
                if (right) pic.Flat(Arc(x, y + 0.05f, 0.09f, 200, 340, 0.032f), ink);
                else pic.Flat(Ellipse(x, y, 0.05f, 0.08f), ink);
                break;
            case Eyes.Hearts: pic.Solid(Heart(x, y, 0.15f, right ? 10 : -10), HeartRed, 0.02f); break;
            case Eyes.Stars: pic.Solid(Star(x, y, 0.15f, 0.065f).Grow(0.01f), Rgb(0xFF7A1F), Rgb(0xB8400A), 0.02f); break;
            case Eyes.Wide:
                pic.Solid(Ellipse(x, y, 0.09f, 0.11f), Paints.Flat(Vector3.One), ink, 0.022f);
                pic.Flat(Circle(x, y + 0.01f, 0.035f), ink);
                break;
            case Eyes.Glance:
                // White and pupil are both cut at y, the lid's height. The pupil's top would
                // otherwise reach 0.39, above the lid at 0.40. The lid line comes last to cover
                // the cut, and the pupil moves right in both eyes, so they look the same way.
                pic.Flat(Ellipse(x, y + 0.01f, 0.08f, 0.07f).Intersect(Below(y)), Vector3.One);
                pic.Flat(Circle(x + 0.04f, y + 0.03f, 0.04f).Intersect(Below(y)), ink);
                pic.Flat(Capsule(x - 0.09f, y, x + 0.09f, y, 0.022f), ink);
                break;
            case Eyes.Sunglasses:
                // The left pass draws both lenses and the bar joining them as one shape, so the
                // right pass must add nothing, or the glasses would be painted twice.
                if (right) break;
                var lens = Polygon(0.10f, 0.31f, 0.46f, 0.31f, 0.43f, 0.47f, 0.34f, 0.52f, 0.19f, 0.52f, 0.12f, 0.44f).Grow(0.015f);
                var glasses = Union(lens, lens.Mirror(), Box(0.08f, 0.29f, 0.92f, 0.35f, 0.02f));
                pic.Solid(glasses, Round(Rgb(0x2B2D3A), new Vector2(0.3f, 0.3f), 0.5f, 0.3f), Rgb(0x141520), 0.02f);
                // The glints are shifted by 0.4 rather than mirrored, so both lean the same way.
                pic.Flat(Capsule(0.18f, 0.38f, 0.25f, 0.35f, 0.02f), Vector3.One, 0.6f).Flat(Capsule(0.58f, 0.38f, 0.65f, 0.35f, 0.02f), Vector3.One, 0.6f);
                break;
        }
    }

    static void AddBrows(ShapePicture pic, Extra extra, Vector3 ink)
    {
        // The one-element array only gives the shape a name, so that it and its mirror image can
        // be drawn in one statement. Here the inner end is the lower one, at 0.32 against 0.24;
        // the sad brows reverse that. The flags are tested separately, so several sets can be
        // drawn at once.
        if (extra.HasFlag(Extra.AngryBrows))
            foreach (var s in new[] { Capsule(0.22f, 0.24f, 0.42f, 0.32f, 0.032f) }) pic.Flat(s, ink).Flat(s.Mirror(), ink);
        if (extra.HasFlag(Extra.SadBrows))
            foreach (var s in new[] { Capsule(0.22f, 0.29f, 0.40f, 0.23f, 0.028f) }) pic.Flat(s, ink).Flat(s.Mirror(), ink);
        if (extra.HasFlag(Extra.RaisedBrow))
            pic.Flat(Arc(0.34f, 0.32f, 0.11f, 215, 325, 0.028f), ink).Flat(Capsule(0.56f, 0.27f, 0.76f, 0.29f, 0.028f), ink);
    }

    static void AddMouth(ShapePicture pic, Mouth mouth, Vector3 ink)
    {
        switch (mouth)
        {
            // 35 to 145 degrees is the bottom of the circle, so the corners point up: the lowest
            // point is at 0.75, the ends near 0.63. The frown and pout use the top of a circle
            // lower down instead.
            case Mouth.Smile: pic.Flat(Arc(0.5f, 0.48f, 0.27f, 35, 145, 0.034f), ink); break;
            case Mouth.Gentle: pic.Flat(Arc(0.5f, 0.5f, 0.22f, 40, 140, 0.032f), ink); break;
            case Mouth.Grin or Mouth.Open:
            {
                // A circle cut flat at 0.6 leaves a bowl down to 0.84. The strip above 0.67
                // becomes the teeth, and for Open a circle rising to 0.76 from below the mouth
                // becomes the tongue. Both are clipped to the bowl so they keep to its curve.
                var m = Circle(0.5f, 0.55f, 0.29f).Intersect(Below(0.6f));
                pic.Solid(m, Paints.Flat(MouthInside), ink, 0.024f);
                pic.Flat(m.Intersect(Above(0.67f)), Vector3.One);
                if (mouth == Mouth.Open) pic.Flat(m.Intersect(Circle(0.5f, 0.93f, 0.17f)), Tongue);
                break;
            }
            case Mouth.Beam:
            {
                var m = Box(0.24f, 0.6f, 0.76f, 0.8f, 0.1f);
                pic.Solid(m, Paints.Flat(Vector3.One), ink, 0.026f);
                // The line between the rows of teeth lies at half the box's height, between 0.6
                // and 0.8, and is clipped so its round ends stay inside.
                pic.Flat(Capsule(0.25f, 0.7f, 0.75f, 0.7f, 0.012f).Intersect(m), ink);
                break;
            }
            case Mouth.Frown: pic.Flat(Arc(0.5f, 0.9f, 0.22f, 220, 320, 0.032f), ink); break;
            case Mouth.Pout: pic.Flat(Arc(0.5f, 0.86f, 0.16f, 215, 325, 0.034f), ink); break;
            case Mouth.Wail:
            {
                // The upper half of an ellipse, from 0.68 to 0.84: flat below and arched above,
                // the reverse of the grin.
                var m = Ellipse(0.5f, 0.84f, 0.22f, 0.16f).Intersect(Above(0.84f));
                pic.Solid(m, Paints.Flat(MouthInside), ink, 0.024f);
                pic.Flat(m.Intersect(Circle(0.5f, 0.86f, 0.1f)), Tongue);
                break;
            }
            case Mouth.Flat: pic.Flat(Capsule(0.40f, 0.72f, 0.64f, 0.68f, 0.032f), ink); break;
            case Mouth.Smirk: pic.Flat(Curve(new(0.34f, 0.70f), new(0.56f, 0.76f), new(0.72f, 0.60f), 0.032f), ink); break;
            case Mouth.Tongue:
            {
                // The tongue is cut flat at 0.68 and drawn first, so that the mouth line, added
                // last, hides the cut.
                var tongue = Ellipse(0.57f, 0.76f, 0.11f, 0.14f).Intersect(Below(0.68f));
                pic.Solid(tongue, Round(Tongue, new Vector2(0.54f, 0.72f), 0.2f), Rgb(0xB23A48), 0.024f);
                pic.Flat(Capsule(0.57f, 0.74f, 0.57f, 0.82f, 0.012f), Rgb(0xB23A48));
                pic.Flat(Arc(0.5f, 0.43f, 0.28f, 45, 135, 0.034f), ink);
                break;
            }
            case Mouth.Scream:
                pic.Solid(Ellipse(0.5f, 0.73f, 0.09f, 0.14f), Paints.Flat(MouthInside), ink, 0.024f);
                break;
        }
    }

    /// <summary>A drop pointing up (turned by <paramref name="turn"/> degrees), <paramref name="size"/> tall.</summary>
    static Sdf Drop(float x, float y, float size, float turn = 0)
    {
        // The shape is centred on (x, y): the circle ends at y + 0.5 * size and the tip at y - 0.5
        // * size. With y = 0.5 and size 0.17 it spans 0.415 to 0.585. Turning about that same
        // point leaves the drop in place.
        var round = Circle(x, y + size * 0.18f, size * 0.32f);
        var tip = Polygon(x - size * 0.3f, y + size * 0.1f, x, y - size * 0.5f, x + size * 0.3f, y + size * 0.1f);
        return Blend(0.02f, round, tip).Turn(new Vector2(x, y), turn);
    }
}
