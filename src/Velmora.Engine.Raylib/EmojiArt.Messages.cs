/*
 * Draws the pictures for the money, gift, card, disc, sign and badge emoji and hands their draw
 * functions to the emoji table. AddMessageEmoji only stores delegates while the table is being
 * built; a drawing method runs later, when its picture is asked for, and returns a new
 * ShapePicture. Shapes are added from back to front, so the order of the Solid, Flat and Add calls
 * decides what covers what. Note and Disc are shared builders, and Shush starts from the Face
 * builder that the smileys use.
 */
using System.Numerics;
using static Velmora.Engine.Raylib.Shapes;
using static Velmora.Engine.Raylib.Paints;

namespace Velmora.Engine.Raylib;

/// <summary>The emoji of the game's own messages (the invitation and the reminders): money, gifts, cards,
/// coloured discs, signs and badges.</summary>
public static partial class EmojiArt
{
    /// <summary>
    /// Receives the Add function of Build, so these entries land in the same dictionary as the
    /// rest, and a code point that is already there throws. A method name is enough for a drawing
    /// without arguments; Disc needs a lambda to carry its colour.
    /// </summary>
    static void AddMessageEmoji(Action<string, Func<ShapePicture>> add)
    {
        add("💵", Banknote);
        add("💸", FlyingMoney);
        add("🎁", Gift);
        add("🃏", Joker);
        add("🟢", () => Disc(Rgb(0x4CC35A)));
        add("🔵", () => Disc(Rgb(0x3D8BEB)));
        add("🔴", () => Disc(Rgb(0xE8323E)));
        add("⚫", () => Disc(Rgb(0x2C2C34)));
        add("🧠", Brain);
        add("🔮", CrystalBall);
        add("⏱", Stopwatch);
        add("🔄", Arrows);
        add("🛑", StopSign);
        add("🌊", Wave);
        add("🏅", SportsMedal);
        add("🎖", MilitaryMedal);
        add("💡", Bulb);
        add("🤫", Shush);
        add("💥", Burst);
        add("📆", Calendar);
        add("🔝", TopSign);
    }

    /// <summary>
    /// Read only while a note is being drawn, when static initialisation is over. C# does not
    /// define the order of static initialisers between the declarations of a partial class, so
    /// Build must not read these.
    /// </summary>
    static readonly Vector3 NoteGreen = Rgb(0x5DB868), NoteDark = Rgb(0x2E7A3A);

    /// <summary>
    /// Adds one banknote to pic and returns the same pic, so a caller can end on it. Several notes
    /// can share a picture, and a later one covers an earlier one.
    /// </summary>
    static ShapePicture Note(ShapePicture pic, float turn, float dx, float dy)
    {
        // Both boxes turn about this centre, so it has to move with the offset: dx = 0.02 and dy =
        // -0.06 give (0.52, 0.44). A fixed pivot would swing a shifted note out of place.
        var c = new Vector2(0.5f + dx, 0.5f + dy);
        var note = Box(0.08f + dx, 0.3f + dy, 0.92f + dx, 0.7f + dy, 0.04f).Turn(c, turn);
        pic.Solid(note, Round(NoteGreen, c - new Vector2(0.15f, 0.1f), 0.6f, 0.2f), NoteDark);
        pic.Flat(Box(0.16f + dx, 0.36f + dy, 0.84f + dx, 0.64f + dy, 0.02f).Ring(0.012f).Turn(c, turn), NoteDark, 0.8f);
        pic.Solid(Circle(c.X, c.Y, 0.1f), Rgb(0xB9E6BE), NoteDark, 0.02f);
        pic.Flat(Capsule(c.X, c.Y - 0.06f, c.X, c.Y + 0.06f, 0.018f), NoteDark);
        return pic;
    }

    static ShapePicture Banknote()
    {
        var pic = new ShapePicture();
        // The back note goes in first, centred at (0.48, 0.56). The front one at (0.52, 0.44) then
        // covers part of it, and the opposite tilts keep both visible.
        Note(pic, -8, -0.02f, 0.06f);
        return Note(pic, 6, 0.02f, -0.06f);
    }

    static ShapePicture FlyingMoney()
    {
        var pic = new ShapePicture();
        // One wing is built on the left and mirrored for the right. Both precede the note, which
        // hides their inner ends.
        var wing = Blend(0.03f, Ellipse(0.2f, 0.36f, 0.18f, 0.09f, -25), Ellipse(0.14f, 0.48f, 0.14f, 0.07f, -10));
        pic.Solid(wing, Rgb(0xF4F6FA), Rgb(0x8A94A6), 0.022f).Solid(wing.Mirror(), Rgb(0xF4F6FA), Rgb(0x8A94A6), 0.022f);
        Note(pic, -14, 0, 0.1f);
        return pic;
    }

    static ShapePicture Gift()
    {
        var red = Rgb(0xE8323E);
        var pic = new ShapePicture();
        pic.Solid(Circle(0.38f, 0.2f, 0.1f).Ring(0.035f), Rgb(0xFFC21F), Rgb(0xB8700A), 0.02f);
        pic.Solid(Circle(0.62f, 0.2f, 0.1f).Ring(0.035f), Rgb(0xFFC21F), Rgb(0xB8700A), 0.02f);
        pic.Solid(Box(0.14f, 0.46f, 0.86f, 0.94f, 0.04f), Round(red, new(0.35f, 0.55f), 0.6f), Edge(red));
        pic.Solid(Box(0.08f, 0.3f, 0.92f, 0.48f, 0.04f), Round(Rgb(0xFF5561), new(0.35f, 0.3f), 0.6f), Edge(red));
        pic.Flat(Box(0.43f, 0.3f, 0.57f, 0.94f), Rgb(0xFFC21F));
        return pic;
    }

    static ShapePicture Joker()
    {
        var card = Box(0.17f, 0.05f, 0.83f, 0.95f, 0.07f);
        var pic = new ShapePicture().Solid(card, Rgb(0xFBFAF6), Rgb(0x7A7F8C));
        var hat = Union(Polygon(0.3f, 0.5f, 0.22f, 0.26f, 0.42f, 0.44f), Polygon(0.42f, 0.44f, 0.5f, 0.18f, 0.58f, 0.44f), Polygon(0.58f, 0.44f, 0.78f, 0.26f, 0.7f, 0.5f));
        pic.Solid(hat.Intersect(LeftOf(0.5f)), Rgb(0xE8323E), 0.02f).Solid(hat.Intersect(RightOf(0.5f)), Rgb(0x3D8BEB), 0.02f);
        // The balls repeat the coordinates of the hat's three tips, so a moved tip needs its ball
        // moved too.
        foreach (var (x, y) in new[] { (0.22f, 0.26f), (0.5f, 0.18f), (0.78f, 0.26f) }) pic.Solid(Circle(x, y, 0.045f), Rgb(0xFFC21F), 0.015f);
        pic.Solid(Circle(0.5f, 0.62f, 0.16f), Round(Rgb(0xFFE2C6), new(0.45f, 0.56f), 0.2f), Rgb(0xB07A55), 0.02f);
        pic.Flat(Arc(0.5f, 0.62f, 0.09f, 30, 150, 0.02f), Rgb(0xC8323E));
        pic.Flat(Circle(0.44f, 0.59f, 0.02f), Rgb(0x3A2A20)).Flat(Circle(0.56f, 0.59f, 0.02f), Rgb(0x3A2A20));
        return pic;
    }

    /// <summary>
    /// A colour whose vector length is below 0.4 counts as dark: it gets a fixed near-black outline
    /// instead of Edge(c) and a weaker gloss, 0.25 instead of 0.4. With channels taken as bytes
    /// over 255, 0x2C2C34 has a length of about 0.32 and is the dark case, while the green, blue
    /// and red are well above the limit.
    /// </summary>
    static ShapePicture Disc(Vector3 c)
    {
        var disc = Circle(0.5f, 0.5f, 0.42f);
        return new ShapePicture()
            .Solid(disc, Round(c, new(0.36f, 0.3f), 0.8f, 0.28f), c.Length() < 0.4f ? Rgb(0x101014) : Edge(c))
            .Flat(Ellipse(0.36f, 0.3f, 0.12f, 0.07f, -30), Vector3.One, c.Length() < 0.4f ? 0.25f : 0.4f);
    }

    static ShapePicture Brain()
    {
        var pink = Rgb(0xF29AB2);
        // Joining the circles before painting gives one outline around the whole; separate Solid
        // calls would outline each lobe.
        var lobes = Union(Circle(0.3f, 0.42f, 0.2f), Circle(0.46f, 0.3f, 0.2f), Circle(0.66f, 0.36f, 0.2f), Circle(0.7f, 0.58f, 0.18f),
            Circle(0.3f, 0.62f, 0.18f), Circle(0.5f, 0.62f, 0.2f));
        var pic = new ShapePicture().Solid(lobes, Round(pink, new(0.4f, 0.3f), 0.7f, 0.2f), Rgb(0xA8506A));
        pic.Flat(Curve(new(0.5f, 0.14f), new(0.42f, 0.48f), new(0.52f, 0.8f), 0.02f), Rgb(0xB8607A));
        pic.Flat(Curve(new(0.22f, 0.46f), new(0.34f, 0.38f), new(0.4f, 0.5f), 0.018f), Rgb(0xB8607A));
        pic.Flat(Curve(new(0.62f, 0.26f), new(0.7f, 0.42f), new(0.82f, 0.44f), 0.018f), Rgb(0xB8607A));
        pic.Flat(Curve(new(0.58f, 0.62f), new(0.68f, 0.56f), new(0.76f, 0.68f), 0.018f), Rgb(0xB8607A));
        return pic;
    }

    static ShapePicture CrystalBall()
    {
        var pic = new ShapePicture();
        pic.Solid(Box(0.22f, 0.78f, 0.78f, 0.94f, 0.05f), Round(Rgb(0xC07A3A), new(0.4f, 0.8f), 0.4f), Rgb(0x6A3A12));
        pic.Solid(Circle(0.5f, 0.44f, 0.38f), Round(Rgb(0x9A6BE8), new(0.36f, 0.3f), 0.7f, 0.35f), Rgb(0x4A2A8C));
        pic.Add(Circle(0.5f, 0.46f, 0.3f), Glow(Rgb(0xF3B8FF), new(0.55f, 0.5f), 0.3f, 0.6f));
        pic.Flat(Ellipse(0.36f, 0.28f, 0.1f, 0.06f, -35), Vector3.One, 0.6f);
        return pic;
    }

    static ShapePicture Stopwatch()
    {
        var pic = new ShapePicture();
        pic.Solid(Box(0.42f, 0.04f, 0.58f, 0.14f, 0.02f), Rgb(0xB8BCC8), Rgb(0x5A5E6A));
        pic.Solid(Capsule(0.78f, 0.2f, 0.86f, 0.28f, 0.04f), Rgb(0xB8BCC8), Rgb(0x5A5E6A));
        pic.Solid(Circle(0.5f, 0.56f, 0.4f), Round(Rgb(0xD9DCE4), new(0.4f, 0.4f), 0.6f), Rgb(0x5A5E6A));
        pic.Solid(Circle(0.5f, 0.56f, 0.31f), Rgb(0xFDFDFD), Rgb(0x8A8E9A), 0.015f);
        for (int i = 0; i < 12; i++)
        {
            // Ticks stand 30 degrees apart and run from radius 0.25 to 0.28, inside the white face
            // of radius 0.31. For i = 3 the angle is 90 degrees and d is (0, 1), so the tick goes
            // from (0.5, 0.81) to (0.5, 0.84), at the bottom because y points down.
            float a = i * MathF.PI / 6;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            pic.Flat(Capsule(0.5f + d.X * 0.25f, 0.56f + d.Y * 0.25f, 0.5f + d.X * 0.28f, 0.56f + d.Y * 0.28f, 0.012f), Rgb(0x3A3A44));
        }
        pic.Flat(Capsule(0.5f, 0.56f, 0.62f, 0.4f, 0.025f), Rgb(0xE8323E));
        pic.Flat(Circle(0.5f, 0.56f, 0.04f), Rgb(0x3A3A44));
        return pic;
    }

    static ShapePicture Arrows()
    {
        var blue = Rgb(0x3D8BEB);
        var pic = new ShapePicture().Solid(Box(0.06f, 0.06f, 0.94f, 0.94f, 0.16f), Round(blue, new(0.35f, 0.3f), 0.9f), Edge(blue));
        pic.Flat(Arc(0.5f, 0.5f, 0.25f, 200, 340, 0.045f), Vector3.One);
        pic.Flat(Arc(0.5f, 0.5f, 0.25f, 20, 160, 0.045f), Vector3.One);
        pic.Flat(Polygon(0.66f, 0.24f, 0.84f, 0.34f, 0.66f, 0.44f), Vector3.One);
        // This is the head above turned half way round the centre, (x, y) to (1 - x, 1 - y): the
        // tip (0.84, 0.34) becomes (0.16, 0.66). Change both together.
        pic.Flat(Polygon(0.34f, 0.56f, 0.16f, 0.66f, 0.34f, 0.76f), Vector3.One);
        return pic;
    }

    static ShapePicture StopSign()
    {
        var pts = new float[16];
        for (int i = 0; i < 8; i++)
        {
            // The extra half step puts the first corner at 22.5 degrees, which gives the octagon a
            // flat top and bottom; without it a corner would point straight up. For i = 0 the
            // corner is about (0.916, 0.672), stored as x in pts[0] and y in pts[1].
            float a = (i + 0.5f) * MathF.PI / 4;
            pts[2 * i] = 0.5f + MathF.Cos(a) * 0.45f;
            pts[2 * i + 1] = 0.5f + MathF.Sin(a) * 0.45f;
        }
        var octagon = Polygon(pts);
        var red = Rgb(0xE02A32);
        return new ShapePicture()
            .Solid(octagon, Round(red, new(0.4f, 0.35f), 0.7f), Edge(red))
            .Flat(octagon.Grow(-0.05f).Ring(0.018f), Vector3.One)
            .Flat(Box(0.24f, 0.44f, 0.76f, 0.56f, 0.02f), Vector3.One);
    }

    static ShapePicture Wave()
    {
        var blue = Rgb(0x2F86D8);
        // a curl opening to the lower left over a body of water
        var curl = Circle(0.46f, 0.44f, 0.36f).Minus(Circle(0.55f, 0.5f, 0.19f)).Minus(Box(-0.1f, 0.5f, 0.55f, 1.1f));
        var sea = Blend(0.08f, curl, Box(0.04f, 0.68f, 0.96f, 0.94f, 0.06f));
        var pic = new ShapePicture().Solid(sea, Round(blue, new(0.4f, 0.3f), 0.8f, 0.25f), Rgb(0x164E8C));
        // The foam line shares its centre with the hollow of the curl, radius 0.25 against 0.19,
        // so it follows the inner rim; only the upper half is kept.
        pic.Flat(Circle(0.55f, 0.5f, 0.25f).Ring(0.028f).Intersect(Above(0.5f)), Rgb(0xDFF2FF));
        pic.Flat(Curve(new(0.1f, 0.78f), new(0.3f, 0.7f), new(0.5f, 0.8f), 0.022f), Rgb(0xDFF2FF), 0.8f);
        pic.Flat(Curve(new(0.5f, 0.8f), new(0.7f, 0.88f), new(0.9f, 0.78f), 0.022f), Rgb(0xDFF2FF), 0.8f);
        return pic;
    }

    static ShapePicture SportsMedal()
    {
        var edge = Rgb(0xA8700A);
        // The second strip mirrors the first and crosses over it. The disc starts at y = 0.38 and
        // is drawn after both, hiding their lower ends at 0.5.
        return new ShapePicture()
            .Solid(Polygon(0.26f, 0.02f, 0.44f, 0.02f, 0.58f, 0.46f, 0.42f, 0.5f), Rgb(0xE8323E))
            .Solid(Polygon(0.74f, 0.02f, 0.56f, 0.02f, 0.42f, 0.46f, 0.58f, 0.5f), Rgb(0xF4F6FA))
            .Solid(Circle(0.5f, 0.66f, 0.28f), Round(Gold, new(0.4f, 0.55f), 0.4f, 0.3f), edge)
            .Solid(Star(0.5f, 0.67f, 0.16f, 0.07f), Rgb(0xFFE27A), edge, 0.015f);
    }

    static ShapePicture MilitaryMedal()
    {
        var edge = Rgb(0xA8700A);
        var pic = new ShapePicture()
            .Solid(Box(0.3f, 0.02f, 0.7f, 0.4f, 0.02f), Rgb(0x3D8BEB))
            .Flat(Box(0.45f, 0.02f, 0.55f, 0.4f), Rgb(0xE8323E));
        pic.Solid(Box(0.26f, 0.38f, 0.74f, 0.46f, 0.02f), Gold, edge, 0.015f);
        pic.Solid(Star(0.5f, 0.7f, 0.27f, 0.12f), Round(Gold, new(0.44f, 0.6f), 0.4f, 0.3f), edge);
        return pic;
    }

    static ShapePicture Bulb()
    {
        var yellow = Rgb(0xFFD84A);
        var pic = new ShapePicture();
        pic.Add(Circle(0.5f, 0.42f, 0.4f), Glow(Rgb(0xFFF1A8), new(0.5f, 0.42f), 0.4f, 0.5f));
        pic.Solid(Blend(0.05f, Circle(0.5f, 0.4f, 0.3f), Box(0.38f, 0.5f, 0.62f, 0.7f, 0.03f)), Round(yellow, new(0.42f, 0.3f), 0.5f, 0.25f), Rgb(0xC28A0E));
        pic.Solid(Box(0.36f, 0.7f, 0.64f, 0.9f, 0.05f), Rgb(0xA8ACB8), Rgb(0x5A5E6A));
        pic.Flat(Capsule(0.38f, 0.77f, 0.62f, 0.77f, 0.012f), Rgb(0x5A5E6A)).Flat(Capsule(0.38f, 0.83f, 0.62f, 0.83f, 0.012f), Rgb(0x5A5E6A));
        pic.Flat(Ellipse(0.4f, 0.28f, 0.07f, 0.04f, -35), Vector3.One, 0.7f);
        return pic;
    }

    static ShapePicture Shush()
    {
        // Face returns a finished picture, so whatever is added now lies over the mouth. The
        // finger covers the middle of the mouth line near y = 0.7, and the hand then hides the
        // finger's lower end. Both use the face colours to match the skin.
        var pic = Face(Eyes.Dots, Mouth.Flat, Extra.RaisedBrow, Skin.Yellow, 0);
        var finger = Capsule(0.5f, 0.56f, 0.5f, 0.84f, 0.06f);
        pic.Solid(finger, Round(FaceYellow, new(0.46f, 0.64f), 0.3f), FaceEdge, 0.025f);
        pic.Solid(Ellipse(0.5f, 0.89f, 0.13f, 0.065f), Round(FaceYellow, new(0.46f, 0.86f), 0.3f), FaceEdge, 0.025f);
        return pic;
    }

    static ShapePicture Burst()
    {
        var outer = Star(0.5f, 0.5f, 0.47f, 0.26f, 9, 8);
        return new ShapePicture()
            .Solid(outer, Round(Rgb(0xFF7A1F), new(0.5f, 0.5f), 0.5f, 0.3f), Rgb(0xB8400A))
            .Solid(Star(0.5f, 0.5f, 0.3f, 0.16f, 7, 20), Rgb(0xFFD84A), 0.015f)
            .Flat(Circle(0.5f, 0.5f, 0.1f), Rgb(0xFFF6C8));
    }

    static ShapePicture Calendar()
    {
        var pic = new ShapePicture();
        pic.Solid(Box(0.1f, 0.14f, 0.9f, 0.92f, 0.08f), Rgb(0xFBFAF6), Rgb(0x7A7F8C));
        pic.Solid(Box(0.1f, 0.14f, 0.9f, 0.36f, 0.08f).Intersect(Below(0.36f)), Round(Rgb(0xE8323E), new(0.4f, 0.2f), 0.6f), Rgb(0x8A1A22), 0.02f);
        foreach (var x in new[] { 0.3f, 0.7f }) pic.Solid(Capsule(x, 0.06f, x, 0.22f, 0.035f), Rgb(0x5A5E6A), 0.015f);
        // Cells are 0.1 wide and 0.08 high, in steps of 0.17 and 0.15. The marked day at r = 1, c
        // = 2 covers x from 0.52 to 0.62 and y from 0.60 to 0.68.
        for (int r = 0; r < 3; r++)
            for (int c = 0; c < 4; c++)
                pic.Flat(Box(0.18f + c * 0.17f, 0.45f + r * 0.15f, 0.28f + c * 0.17f, 0.53f + r * 0.15f, 0.015f), r == 1 && c == 2 ? Rgb(0xE8323E) : Rgb(0x9AA0AE));
        return pic;
    }

    static ShapePicture TopSign()
    {
        var blue = Rgb(0x3D8BEB);
        var pic = new ShapePicture().Solid(Box(0.06f, 0.06f, 0.94f, 0.94f, 0.16f), Round(blue, new(0.35f, 0.3f), 0.9f), Edge(blue));
        pic.Flat(Polygon(0.5f, 0.14f, 0.72f, 0.36f, 0.28f, 0.36f), Vector3.One);
        // T, O, P drawn as strokes under the arrow
        pic.Flat(Union(Capsule(0.16f, 0.52f, 0.34f, 0.52f, 0.03f), Capsule(0.25f, 0.52f, 0.25f, 0.82f, 0.03f)), Vector3.One);
        pic.Flat(Ellipse(0.5f, 0.67f, 0.1f, 0.15f).Ring(0.03f), Vector3.One);
        // The ring is cut at the stem's x of 0.69, which leaves only the bowl of the P to the
        // right of the stem.
        pic.Flat(Union(Capsule(0.69f, 0.52f, 0.69f, 0.82f, 0.03f), Circle(0.75f, 0.6f, 0.07f).Ring(0.03f).Intersect(RightOf(0.69f))), Vector3.One);
        return pic;
    }
}
