/*
 * Maps emoji code points to functions that draw them. Static initialisation runs Build, which
 * fills Table with the entries here and then those of AddMessageEmoji; Codepoints is taken from
 * the finished table. Picture looks up a code point and runs its function, so drawing work happens
 * per request and yields a fresh ShapePicture. Smileys go through Face, which layers skin, eyes,
 * brows, mouth and extras; other emoji have their own method or share one that takes a colour or
 * flag. Shapes are added back to front, so a later call covers an earlier one.
 */
using System.Numerics;
using System.Text;
using static Velmora.Engine.Raylib.Shapes;
using static Velmora.Engine.Raylib.Paints;

namespace Velmora.Engine.Raylib;

/// <summary>
/// The emoji drawn in code, each a <see cref="ShapePicture"/> in a unit square (x right, y down): faces from
/// one builder (a shaded disc with eyes, mouth and extras), the rest from a few shapes each.
/// </summary>
public static partial class EmojiArt
{
    /// <summary>
    /// AddEye draws one case per call and is called once for each side; Sunglasses is the
    /// exception, drawn whole on the left call.
    /// </summary>
    enum Eyes { Dots, Tall, Smiling, Squint, Closed, Wink, Hearts, Stars, Wide, Glance, Sunglasses }
    /// <summary>
    /// Grin and Open share one shape in AddMouth and differ only in the tongue that Open adds.
    /// </summary>
    enum Mouth { Smile, Gentle, Grin, Open, Beam, Frown, Wail, Flat, Smirk, Tongue, Scream, Pout }
    /// <summary>
    /// Fright has no colours of its own: it takes the yellow ones, and Face then tints the upper
    /// part blue.
    /// </summary>
    enum Skin { Yellow, Red, Purple, Fright }

    /// <summary>
    /// Values are single bits so that one face can combine several, as the thinking face does with
    /// RaisedBrow | ThinkHand. A new member needs the next free power of two.
    /// </summary>
    [Flags]
    enum Extra
    {
        None = 0, Tears = 1, Tear = 2, Streams = 4, Sweat = 8, Blush = 16, Halo = 32, PartyHat = 64, Horns = 128,
        ThinkHand = 256, ScreamHands = 512, AngryBrows = 1024, SadBrows = 2048, RaisedBrow = 4096,
    }

    /// <summary>
    /// Also used outside Face: the hand drawings take FaceEdge for their outlines, which keeps
    /// hands and faces in one style.
    /// </summary>
    static readonly Vector3 FaceYellow = Rgb(0xFFC936), FaceEdge = Rgb(0xC27C0E), Feature = Rgb(0x5B3A1F);
    static readonly Vector3 MouthInside = Rgb(0x7A2A1C), Tongue = Rgb(0xF2707A), TearBlue = Rgb(0x59B7F2);
    /// <summary>
    /// Skin1 holds the same value as FaceYellow. Hands read the first and faces the second, so
    /// change both if they are to keep matching.
    /// </summary>
    static readonly Vector3 HeartRed = Rgb(0xE8323E), Skin1 = Rgb(0xFFC936), Sleeve = Rgb(0x4F8FE0), Gold = Rgb(0xFFC21F);

    /// <summary>
    /// Static initialisers run in the order they are written, so Codepoints, which reads Table,
    /// must stay below it; above it, Table would still be null. Build stores delegates and reads no
    /// colour field, so colours are looked up only when something is drawn.
    /// </summary>
    static readonly Dictionary<int, Func<ShapePicture>> Table = Build();

    /// <summary>Every emoji that has its own drawing, in a fixed order.</summary>
    public static readonly int[] Codepoints = Table.Keys.Order().ToArray();

    /// <summary>
    /// Looks in the same table as Picture, so true here means that Picture returns a drawing and
    /// not null.
    /// </summary>
    public static bool Has(int codepoint) => Table.ContainsKey(codepoint);

    /// <summary>The drawing of an emoji; null when it has none.</summary>
    internal static ShapePicture? Picture(int codepoint) => Table.TryGetValue(codepoint, out var f) ? f() : null;

    /// <summary>The plain tile for emoji without a drawing: grey tones, tinted per emoji when drawn.</summary>
    internal static ShapePicture Generic()
    {
        // The lighter band is clipped to the tile shrunk by 0.05, which keeps it clear of the
        // outline and inside the rounded corners. Greys only are used, because the colour comes
        // from a tint applied later.
        var tile = Box(0.08f, 0.08f, 0.92f, 0.92f, 0.24f);
        return new ShapePicture()
            .Solid(tile, Round(new Vector3(0.86f), new Vector2(0.3f, 0.2f), 1.0f, 0.2f), new Vector3(0.48f))
            .Flat(Box(0.2f, 0.15f, 0.8f, 0.42f, 0.14f).Intersect(tile.Grow(-0.05f)), Vector3.One, 0.45f)
            .Flat(Circle(0.5f, 0.6f, 0.11f), new Vector3(0.62f), 0.5f);
    }

    /// <summary>
    /// Runs once, from the initialiser of Table. The draw functions are stored and not called, so
    /// building the table creates no pictures.
    /// </summary>
    static Dictionary<int, Func<ShapePicture>> Build()
    {
        var t = new Dictionary<int, Func<ShapePicture>>();
        // GetRuneAt reads one code point from the start of the string and joins a surrogate pair,
        // so "😀", two chars long, gives the key 0x1F600; anything after it is ignored. A repeated
        // emoji makes Dictionary.Add throw, and an empty string throws as well. Inside a static
        // initialiser either one surfaces as a TypeInitializationException when the class is first
        // used.
        void Add(string emoji, Func<ShapePicture> draw) => t.Add(Rune.GetRuneAt(emoji, 0).Value, draw);
        // Captures the face settings in a lambda, so Face runs at each request and not while the
        // table is filled. The defaults give a plain yellow, upright face.
        void F(string emoji, Eyes eyes, Mouth mouth, Extra extra = Extra.None, Skin skin = Skin.Yellow, float turn = 0) =>
            Add(emoji, () => Face(eyes, mouth, extra, skin, turn));

        F("😀", Eyes.Dots, Mouth.Grin);
        F("😃", Eyes.Tall, Mouth.Open);
        F("😄", Eyes.Smiling, Mouth.Open);
        F("😁", Eyes.Smiling, Mouth.Beam);
        F("😆", Eyes.Squint, Mouth.Open);
        F("😅", Eyes.Smiling, Mouth.Open, Extra.Sweat);
        F("😂", Eyes.Smiling, Mouth.Open, Extra.Tears);
        F("🤣", Eyes.Squint, Mouth.Open, Extra.Tears, turn: -24);
        F("😊", Eyes.Smiling, Mouth.Gentle, Extra.Blush);
        F("🙂", Eyes.Dots, Mouth.Gentle);
        F("😉", Eyes.Wink, Mouth.Smile);
        F("😍", Eyes.Hearts, Mouth.Open);
        F("😎", Eyes.Sunglasses, Mouth.Smile);
        F("😜", Eyes.Wink, Mouth.Tongue);
        F("😛", Eyes.Dots, Mouth.Tongue);
        F("🤔", Eyes.Dots, Mouth.Flat, Extra.RaisedBrow | Extra.ThinkHand);
        F("😢", Eyes.Dots, Mouth.Frown, Extra.Tear | Extra.SadBrows);
        F("😭", Eyes.Closed, Mouth.Wail, Extra.Streams | Extra.SadBrows);
        F("😡", Eyes.Dots, Mouth.Pout, Extra.AngryBrows, Skin.Red);
        F("😱", Eyes.Wide, Mouth.Scream, Extra.ScreamHands, Skin.Fright);
        F("🥳", Eyes.Smiling, Mouth.Smile, Extra.PartyHat);
        F("😇", Eyes.Smiling, Mouth.Gentle, Extra.Halo);
        F("🤩", Eyes.Stars, Mouth.Open);
        // The same eyes and mouth as 🙂, with the finished picture turned half way round.
        F("🙃", Eyes.Dots, Mouth.Gentle, turn: 180);
        F("😏", Eyes.Glance, Mouth.Smirk);
        F("😈", Eyes.Dots, Mouth.Smile, Extra.Horns | Extra.AngryBrows, Skin.Purple);

        // This heart and the next are different code points, so each needs its own entry although
        // the drawing is the same.
        Add("❤", () => HeartPicture(HeartRed));
        Add("♥", () => HeartPicture(HeartRed));
        Add("💙", () => HeartPicture(Rgb(0x3D8BEB)));
        Add("💚", () => HeartPicture(Rgb(0x4CC35A)));
        Add("💛", () => HeartPicture(Rgb(0xFFCB2E)));
        Add("💜", () => HeartPicture(Rgb(0x9B5BE0)));
        Add("🖤", () => HeartPicture(Rgb(0x3A3A44)));
        Add("🧡", () => HeartPicture(Rgb(0xFF8A1F)));
        Add("💔", BrokenHeart);

        Add("👍", ThumbsUp);
        Add("👌", OkHand);
        Add("✌", Victory);
        Add("🙏", Folded);
        Add("💪", Biceps);
        Add("👑", Crown);
        Add("🔥", Fire);
        Add("⭐", () => StarPicture(false));
        Add("🌟", () => StarPicture(true));
        Add("✨", Sparkles);
        Add("💯", Hundred);
        Add("🎱", EightBall);
        Add("🏆", Trophy);
        Add("🥇", Medal);
        Add("🎯", Target);
        Add("⚡", Bolt);
        Add("💎", Gem);
        Add("💰", MoneyBag);
        Add("🍀", Clover);
        Add("🌈", Rainbow);
        Add("☀", Sun);
        Add("🌙", Moon);
        Add("🚀", Rocket);
        Add("🎉", Popper);
        Add("🐐", Goat);
        Add("🦁", Lion);
        Add("🐯", Tiger);
        Add("🐍", Snake);
        Add("👻", Ghost);
        Add("💀", Skull);
        Add("🤖", Robot);
        Add("👽", Alien);
        // Passing the local Add lets the other list fill the same dictionary under the same rules,
        // so a clash between the two lists is caught too.
        AddMessageEmoji(Add);
        return t;
    }

    // ----- faces -----

    static ShapePicture Face(Eyes eyes, Mouth mouth, Extra extra, Skin skin, float turn)
    {
        // Layers follow a fixed order: horns, skin disc, blush and tear streams, eyes, brows,
        // mouth, then drops, hats and hands, with the gloss last. Moving a step changes what hides
        // what; a hand added before the mouth, for example, would have the mouth drawn across it.
        // Turn is set on the picture as a whole, so no single shape has to allow for it.
        var pic = new ShapePicture { Turn = turn };
        var disc = Circle(0.5f, 0.5f, 0.46f);
        var (colour, edge) = skin switch
        {
            Skin.Red => (Rgb(0xF0553A), Rgb(0xA32A16)),
            Skin.Purple => (Rgb(0x9A62D8), Rgb(0x5A2F8C)),
            _ => (FaceYellow, FaceEdge),
        };
        // One ink colour serves eyes, brows and mouth. Red and purple skins get their own dark
        // tone; the others, Fright included, use Feature.
        var features = skin == Skin.Purple ? Rgb(0x2E1746) : skin == Skin.Red ? Rgb(0x5A1208) : Feature;
        if (extra.HasFlag(Extra.Horns))
        {
            // Two corners of the horn lie inside the disc's radius of 0.46, and the disc is drawn
            // afterwards, so the horns seem to grow from behind the head.
            var horn = Polygon(0.13f, 0.30f, 0.08f, 0.0f, 0.34f, 0.13f);
            pic.Solid(horn, colour * 0.85f, edge, 0.025f).Solid(horn.Mirror(), colour * 0.85f, edge, 0.025f);
        }
        Paint skinPaint = Round(colour, new Vector2(0.36f, 0.28f), 0.8f, 0.24f);
        if (skin == Skin.Fright)
        {
            var blue = Rgb(0x9CC6EE);
            // Wraps the normal shading and mixes it with blue by height. The weight (p.Y - 0.25) /
            // 0.35 is clamped, so it is 0 down to y = 0.25, 0.5 at y = 0.425 and 1 from y = 0.6
            // on. The last component stays 1, as only the colour is meant to vary.
            skinPaint = p => { var c = Round(colour, new Vector2(0.36f, 0.28f), 0.8f)(p); return new Vector4(Mix(blue, new Vector3(c.X, c.Y, c.Z), Math.Clamp((p.Y - 0.25f) / 0.35f, 0, 1)), 1); };
        }
        pic.Solid(disc, skinPaint, edge, 0.03f);

        if (extra.HasFlag(Extra.Blush))
            foreach (var x in new[] { 0.24f, 0.76f }) pic.Flat(Ellipse(x, 0.62f, 0.085f, 0.05f), Rgb(0xFF7D7D), 0.5f);
        // The boxes run to the bottom of the square, so they are clipped to the disc, shrunk by
        // 0.01 to leave its outline free. They precede the eyes, which therefore stay visible
        // above them.
        if (extra.HasFlag(Extra.Streams))
            foreach (var x in new[] { 0.33f, 0.67f }) pic.Flat(Box(x - 0.07f, 0.46f, x + 0.07f, 1, 0.06f).Intersect(disc.Grow(-0.01f)), TearBlue, 0.9f);

        foreach (var right in new[] { false, true }) AddEye(pic, eyes, right, features);
        AddBrows(pic, extra, features);
        AddMouth(pic, mouth, features);

        if (extra.HasFlag(Extra.Tears))
        {
            // The two drops sit at mirrored places, x = 0.12 and 0.88, with opposite turns, so
            // they lean symmetrically.
            pic.Solid(Drop(0.12f, 0.50f, 0.17f, -55), TearBlue, 0.022f);
            pic.Solid(Drop(0.88f, 0.50f, 0.17f, 55), TearBlue, 0.022f);
        }
        if (extra.HasFlag(Extra.Tear)) pic.Solid(Drop(0.30f, 0.60f, 0.13f), TearBlue, 0.02f);
        if (extra.HasFlag(Extra.Sweat)) pic.Solid(Drop(0.84f, 0.24f, 0.15f, 10), TearBlue, 0.02f);
        if (extra.HasFlag(Extra.Halo))
            pic.Solid(Ellipse(0.5f, 0.1f, 0.3f, 0.065f).Ring(0.028f), Rgb(0x8FD8FF), Rgb(0x3A8CC0), 0.02f);
        if (extra.HasFlag(Extra.PartyHat))
        {
            var hat = Polygon(0.14f, 0.4f, 0.46f, 0.14f, 0.08f, 0.03f);
            pic.Solid(hat, Rgb(0x8E5BE8), 0.025f);
            // Both stripes are longer than the hat is wide and get their ends from the clipping,
            // so a change to the hat's outline needs no change here.
            pic.Flat(hat.Intersect(Capsule(0.04f, 0.34f, 0.44f, 0.0f, 0.035f)), Rgb(0xFFD84A));
            pic.Flat(hat.Intersect(Capsule(0.04f, 0.2f, 0.24f, 0.03f, 0.03f)), Rgb(0xFFD84A));
            pic.Solid(Circle(0.08f, 0.04f, 0.045f), Rgb(0xFF6FA8), 0.02f);
            pic.Flat(Circle(0.86f, 0.16f, 0.035f), Rgb(0x4CC3FF)).Flat(Box(0.9f, 0.36f, 0.96f, 0.42f, 0.01f).Turn(new(0.93f, 0.39f), 30), Rgb(0xFF5C7A))
                .Flat(Circle(0.72f, 0.06f, 0.03f), Rgb(0x62D26F)).Flat(Box(0.06f, 0.62f, 0.12f, 0.68f, 0.01f).Turn(new(0.09f, 0.65f), -25), Rgb(0x4CC3FF))
                .Flat(Circle(0.9f, 0.84f, 0.03f), Rgb(0xFFD84A));
        }
        if (extra.HasFlag(Extra.ThinkHand))
        {
            // Blending palm and finger first gives one outline; two Solid calls would leave a line
            // where they meet.
            var hand = Blend(0.04f, Ellipse(0.36f, 0.88f, 0.17f, 0.09f, -12), Capsule(0.28f, 0.86f, 0.44f, 0.64f, 0.05f));
            pic.Solid(hand, Round(colour, new Vector2(0.3f, 0.7f), 0.4f), edge, 0.028f);
        }
        if (extra.HasFlag(Extra.ScreamHands))
        {
            var hand = Ellipse(0.12f, 0.72f, 0.1f, 0.19f, 12);
            pic.Solid(hand, Round(colour, new Vector2(0.1f, 0.6f), 0.3f), edge, 0.028f);
            // Mirror flips the shape but not the paint, so the light point is moved by hand from x
            // = 0.1 to x = 0.9.
            pic.Solid(hand.Mirror(), Round(colour, new Vector2(0.9f, 0.6f), 0.3f), edge, 0.028f);
        }
        // a soft gloss on the upper left
        pic.Flat(Ellipse(0.34f, 0.2f, 0.16f, 0.07f, -28).Intersect(disc), Vector3.One, skin == Skin.Yellow ? 0.28f : 0.2f);
        return pic;
    }

    /// <summary>
    /// Draws one eye, with ink as the feature colour. Face calls it with right = false and then
    /// true, and the two centres, 0.34 and 0.66, are mirror images about x = 0.5.
    /// </summary>
    static void AddEye(ShapePicture pic, Eyes eyes, bool right, Vector3 ink)
    {
        float x = right ? 0.66f : 0.34f, y = 0.40f;
        // For shapes written in left-eye coordinates, which need flipping for the right. Shapes
        // placed from x do not need it.
        Sdf M(Sdf s) => right ? s.Mirror() : s;
        switch (eyes)
        {
            case Eyes.Dots: pic.Flat(Ellipse(x, y, 0.05f, 0.08f), ink); break;
            case Eyes.Tall: pic.Flat(Ellipse(x, y - 0.02f, 0.06f, 0.11f), ink); break;
            // Angles are in degrees and y points down, so 90 is the bottom of a circle and 270 the
            // top. An arc from 200 to 340 is therefore an arch, while the smile in AddMouth, from
            // 35 to 145, curves the other way.
            case Eyes.Smiling: pic.Flat(Arc(x, y + 0.05f, 0.09f, 200, 340, 0.032f), ink); break;
            case Eyes.Squint: pic.Flat(M(Stroke(0.032f, new(0.24f, 0.31f), new(0.40f, 0.40f), new(0.24f, 0.48f))), ink); break;
            case Eyes.Closed: pic.Flat(Arc(x, y + 0.07f, 0.1f, 205, 335, 0.032f), ink); break;
            case Eyes.Wink:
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
                // White and pupil are both cut at y, and the lid stroke added after them covers
                // the cut. The pupil's shift of 0.04 is not mirrored, so both eyes look the same
                // way.
                pic.Flat(Ellipse(x, y + 0.01f, 0.08f, 0.07f).Intersect(Below(y)), Vector3.One);
                pic.Flat(Circle(x + 0.04f, y + 0.03f, 0.04f).Intersect(Below(y)), ink);
                pic.Flat(Capsule(x - 0.09f, y, x + 0.09f, y, 0.022f), ink);
                break;
            case Eyes.Sunglasses:
                // The glasses span both eyes and are drawn in full on the left call; drawing them
                // again on the right would double the translucent glints.
                if (right) break;
                var lens = Polygon(0.10f, 0.31f, 0.46f, 0.31f, 0.43f, 0.47f, 0.34f, 0.52f, 0.19f, 0.52f, 0.12f, 0.44f).Grow(0.015f);
                var glasses = Union(lens, lens.Mirror(), Box(0.08f, 0.29f, 0.92f, 0.35f, 0.02f));
                pic.Solid(glasses, Round(Rgb(0x2B2D3A), new Vector2(0.3f, 0.3f), 0.5f, 0.3f), Rgb(0x141520), 0.02f);
                pic.Flat(Capsule(0.18f, 0.38f, 0.25f, 0.35f, 0.02f), Vector3.One, 0.6f).Flat(Capsule(0.58f, 0.38f, 0.65f, 0.35f, 0.02f), Vector3.One, 0.6f);
                break;
        }
    }

    static void AddBrows(ShapePicture pic, Extra extra, Vector3 ink)
    {
        // The stroke falls towards the nose, from y = 0.24 to 0.32, which reads as anger; the sad
        // pair below rises towards it, from 0.29 to 0.23. The array holds a single shape, and the
        // loop serves to name it for the two calls.
        if (extra.HasFlag(Extra.AngryBrows))
            foreach (var s in new[] { Capsule(0.22f, 0.24f, 0.42f, 0.32f, 0.032f) }) pic.Flat(s, ink).Flat(s.Mirror(), ink);
        if (extra.HasFlag(Extra.SadBrows))
            foreach (var s in new[] { Capsule(0.22f, 0.29f, 0.40f, 0.23f, 0.028f) }) pic.Flat(s, ink).Flat(s.Mirror(), ink);
        // The only uneven pair: an arch over the left eye and a nearly straight stroke over the
        // right.
        if (extra.HasFlag(Extra.RaisedBrow))
            pic.Flat(Arc(0.34f, 0.32f, 0.11f, 215, 325, 0.028f), ink).Flat(Capsule(0.56f, 0.27f, 0.76f, 0.29f, 0.028f), ink);
    }

    /// <summary>
    /// Adds the one mouth asked for. Face calls it after the eyes and brows and before the hands,
    /// so hands can cover it.
    /// </summary>
    static void AddMouth(ShapePicture pic, Mouth mouth, Vector3 ink)
    {
        switch (mouth)
        {
            case Mouth.Smile: pic.Flat(Arc(0.5f, 0.48f, 0.27f, 35, 145, 0.034f), ink); break;
            case Mouth.Gentle: pic.Flat(Arc(0.5f, 0.5f, 0.22f, 40, 140, 0.032f), ink); break;
            case Mouth.Grin or Mouth.Open:
            {
                // A circle cut flat at y = 0.6, which leaves a bowl reaching down to 0.84. The
                // teeth are the same shape kept above 0.67, a strip 0.07 high, and the tongue is
                // its overlap with a circle whose top is at 0.76. Deriving both from m keeps them
                // inside the mouth.
                var m = Circle(0.5f, 0.55f, 0.29f).Intersect(Below(0.6f));
                pic.Solid(m, Paints.Flat(MouthInside), ink, 0.024f);
                pic.Flat(m.Intersect(Above(0.67f)), Vector3.One);
                if (mouth == Mouth.Open) pic.Flat(m.Intersect(Circle(0.5f, 0.93f, 0.17f)), Tongue);
                break;
            }
            case Mouth.Beam:
            {
                // The thin line between the rows of teeth is clipped to the box, so its round ends
                // cannot stick out.
                var m = Box(0.24f, 0.6f, 0.76f, 0.8f, 0.1f);
                pic.Solid(m, Paints.Flat(Vector3.One), ink, 0.026f);
                pic.Flat(Capsule(0.25f, 0.7f, 0.75f, 0.7f, 0.012f).Intersect(m), ink);
                break;
            }
            // The circle is centred low, at y = 0.9, and only its top part is drawn, so the stroke
            // peaks at 0.9 - 0.22 = 0.68 and turns down at the ends.
            case Mouth.Frown: pic.Flat(Arc(0.5f, 0.9f, 0.22f, 220, 320, 0.032f), ink); break;
            case Mouth.Pout: pic.Flat(Arc(0.5f, 0.86f, 0.16f, 215, 325, 0.034f), ink); break;
            case Mouth.Wail:
            {
                // The upper half of an ellipse, from y = 0.68 to 0.84: a dome with a flat base,
                // the reverse of the open smile.
                var m = Ellipse(0.5f, 0.84f, 0.22f, 0.16f).Intersect(Above(0.84f));
                pic.Solid(m, Paints.Flat(MouthInside), ink, 0.024f);
                pic.Flat(m.Intersect(Circle(0.5f, 0.86f, 0.1f)), Tongue);
                break;
            }
            case Mouth.Flat: pic.Flat(Capsule(0.40f, 0.72f, 0.64f, 0.68f, 0.032f), ink); break;
            case Mouth.Smirk: pic.Flat(Curve(new(0.34f, 0.70f), new(0.56f, 0.76f), new(0.72f, 0.60f), 0.032f), ink); break;
            case Mouth.Tongue:
            {
                // The tongue is cut straight at y = 0.68 and drawn before the smile, whose stroke
                // then runs over the cut and makes the tongue seem to come out of the mouth.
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
        // The circle reaches down to y + 0.5 * size and the tip up to y - 0.5 * size, which makes
        // the drop size tall and centred on (x, y). With y = 0.5 and size = 0.17 it spans 0.415 to
        // 0.585. Turning about that same centre keeps it in place.
        var round = Circle(x, y + size * 0.18f, size * 0.32f);
        var tip = Polygon(x - size * 0.3f, y + size * 0.1f, x, y - size * 0.5f, x + size * 0.3f, y + size * 0.1f);
        return Blend(0.02f, round, tip).Turn(new Vector2(x, y), turn);
    }

    // ----- hearts -----

    static ShapePicture HeartPicture(Vector3 c)
    {
        var heart = Heart(0.5f, 0.52f, 0.76f);
        // Dark hearts get a fixed near-black outline in place of Edge(c). With channels as bytes
        // over 255, the black heart 0x3A3A44 has length about 0.42, so the limit of 0.5 catches it
        // where the 0.4 used in Disc would not.
        var edge = c.Length() < 0.5f ? Rgb(0x16161C) : Edge(c);
        return new ShapePicture()
            .Solid(heart, Round(c, new Vector2(0.3f, 0.25f), 0.9f, 0.26f), edge)
            .Flat(Ellipse(0.3f, 0.28f, 0.1f, 0.06f, -40), Vector3.One, 0.55f);
    }

    static ShapePicture BrokenHeart()
    {
        var heart = Heart(0.5f, 0.52f, 0.7f);
        // Covers everything left of a zigzag line and runs far outside the unit square on its
        // other sides, so only the zigzag cuts the heart. Intersect and Minus with this one shape
        // give two halves whose edges match.
        var crack = Polygon(-1, -1, 0.53f, -1, 0.47f, 0.32f, 0.57f, 0.47f, 0.45f, 0.62f, 0.52f, 0.78f, 0.5f, 2, -1, 2);
        // Each half shrinks a little, turns 6 degrees away from the other about a pivot near the
        // heart's tip, and then shifts 0.025 outwards. The gap is thus narrow at the bottom and
        // wide at the top.
        var left = heart.Intersect(crack).Grow(-0.012f).Turn(new Vector2(0.5f, 0.9f), -6).Move(-0.025f, 0);
        var right = heart.Minus(crack).Grow(-0.012f).Turn(new Vector2(0.5f, 0.9f), 6).Move(0.025f, 0);
        var paint = Round(HeartRed, new Vector2(0.3f, 0.25f), 0.9f, 0.26f);
        return new ShapePicture().Solid(left, paint, Edge(HeartRed)).Solid(right, paint, Edge(HeartRed))
            .Flat(Ellipse(0.28f, 0.28f, 0.09f, 0.055f, -40), Vector3.One, 0.5f);
    }

    // ----- hands -----

    static Paint SkinPaint(Vector2 light) => Round(Skin1, light, 0.7f, 0.2f);

    static ShapePicture ThumbsUp()
    {
        var pic = new ShapePicture();
        pic.Solid(Box(0.1f, 0.44f, 0.3f, 0.92f, 0.04f), Sleeve);
        // The palm follows and covers the root of the thumb.
        pic.Solid(Capsule(0.42f, 0.5f, 0.5f, 0.12f, 0.085f), SkinPaint(new(0.4f, 0.2f)), FaceEdge);
        pic.Solid(Box(0.3f, 0.42f, 0.66f, 0.92f, 0.1f), SkinPaint(new(0.4f, 0.5f)), FaceEdge);
        // Fingers are 0.11 apart and 0.052 in radius, so neighbours just fail to touch and each
        // keeps its own outline. The light point moves with y to shade them alike.
        foreach (var y in new[] { 0.49f, 0.6f, 0.71f, 0.82f })
            pic.Solid(Capsule(0.5f, y, 0.8f, y, 0.052f), SkinPaint(new(0.6f, y - 0.03f)), FaceEdge, 0.026f);
        return pic;
    }

    static ShapePicture OkHand()
    {
        var pic = new ShapePicture();
        pic.Solid(Ellipse(0.6f, 0.74f, 0.22f, 0.19f), SkinPaint(new(0.5f, 0.6f)), FaceEdge);
        pic.Solid(Capsule(0.56f, 0.6f, 0.6f, 0.14f, 0.06f), SkinPaint(new(0.55f, 0.2f)), FaceEdge, 0.028f);
        pic.Solid(Capsule(0.67f, 0.62f, 0.76f, 0.2f, 0.058f), SkinPaint(new(0.7f, 0.25f)), FaceEdge, 0.028f);
        pic.Solid(Capsule(0.76f, 0.66f, 0.88f, 0.34f, 0.055f), SkinPaint(new(0.82f, 0.38f)), FaceEdge, 0.028f);
        // Thumb and forefinger are a single ring, added last so that it lies over the palm.
        pic.Solid(Circle(0.34f, 0.6f, 0.16f).Ring(0.06f), SkinPaint(new(0.3f, 0.5f)), FaceEdge, 0.028f);
        return pic;
    }

    static ShapePicture Victory()
    {
        var pic = new ShapePicture();
        pic.Solid(Capsule(0.44f, 0.56f, 0.3f, 0.1f, 0.07f), SkinPaint(new(0.34f, 0.15f)), FaceEdge);
        pic.Solid(Capsule(0.56f, 0.56f, 0.7f, 0.1f, 0.07f), SkinPaint(new(0.66f, 0.15f)), FaceEdge);
        // The palm comes after the two raised fingers to hide where they start, and the thumb then
        // crosses over the palm.
        pic.Solid(Box(0.28f, 0.5f, 0.74f, 0.92f, 0.13f), SkinPaint(new(0.45f, 0.6f)), FaceEdge);
        pic.Solid(Capsule(0.34f, 0.7f, 0.6f, 0.62f, 0.06f), SkinPaint(new(0.45f, 0.62f)), FaceEdge, 0.026f);
        return pic;
    }

    static ShapePicture Folded()
    {
        var pic = new ShapePicture();
        var hand = Blend(0.05f, Ellipse(0.4f, 0.44f, 0.13f, 0.34f, 12), Capsule(0.34f, 0.66f, 0.46f, 0.42f, 0.07f));
        var cuff = Box(0.18f, 0.76f, 0.48f, 0.95f, 0.05f).Turn(new(0.33f, 0.85f), 8);
        // The far hand and cuff are mirror images of the near ones and go first, so the near hand
        // overlaps them along the middle. Within each pair the hand covers the edge of its cuff.
        pic.Solid(cuff.Mirror(), Sleeve).Solid(hand.Mirror(), SkinPaint(new(0.6f, 0.3f)), FaceEdge);
        pic.Solid(cuff, Sleeve).Solid(hand, SkinPaint(new(0.35f, 0.3f)), FaceEdge);
        pic.Flat(Curve(new(0.3f, 0.64f), new(0.36f, 0.5f), new(0.46f, 0.42f), 0.014f), FaceEdge);
        pic.Flat(Capsule(0.14f, 0.2f, 0.2f, 0.26f, 0.018f), Gold).Flat(Capsule(0.86f, 0.2f, 0.8f, 0.26f, 0.018f), Gold)
            .Flat(Capsule(0.1f, 0.4f, 0.17f, 0.4f, 0.018f), Gold).Flat(Capsule(0.9f, 0.4f, 0.83f, 0.4f, 0.018f), Gold);
        return pic;
    }

    static ShapePicture Biceps()
    {
        // Upper arm, forearm and muscle melt into one outline. The fist stays a separate shape so
        // that its own outline marks the wrist.
        var arm = Blend(0.05f,
            Capsule(0.17f, 0.84f, 0.66f, 0.8f, 0.13f),
            Capsule(0.66f, 0.8f, 0.64f, 0.32f, 0.1f),
            Ellipse(0.36f, 0.62f, 0.22f, 0.15f, -8));
        var fist = Ellipse(0.6f, 0.22f, 0.15f, 0.13f, -10);
        return new ShapePicture()
            .Solid(arm, SkinPaint(new(0.32f, 0.52f)), FaceEdge)
            .Flat(Curve(new(0.48f, 0.7f), new(0.56f, 0.62f), new(0.56f, 0.5f), 0.014f), FaceEdge)
            .Solid(fist, SkinPaint(new(0.56f, 0.16f)), FaceEdge)
            .Flat(Union(Capsule(0.5f, 0.2f, 0.62f, 0.16f, 0.012f), Capsule(0.52f, 0.28f, 0.66f, 0.24f, 0.012f)), FaceEdge);
    }

    // ----- things -----

    static ShapePicture Crown()
    {
        // The three upper points at x = 0.08, 0.5 and 0.92 carry the balls placed in the loop
        // below, so moving a point means moving its ball.
        var body = Polygon(0.1f, 0.8f, 0.08f, 0.34f, 0.3f, 0.56f, 0.5f, 0.22f, 0.7f, 0.56f, 0.92f, 0.34f, 0.9f, 0.8f).Grow(0.015f);
        var pic = new ShapePicture().Solid(body, Round(Gold, new(0.35f, 0.35f), 0.8f), Rgb(0xA8700A));
        pic.Solid(Box(0.1f, 0.7f, 0.9f, 0.84f, 0.02f), Rgb(0xF0A818), Rgb(0xA8700A), 0.02f);
        foreach (var (x, y) in new[] { (0.08f, 0.32f), (0.5f, 0.19f), (0.92f, 0.32f) })
            pic.Solid(Circle(x, y, 0.055f), Gold, Rgb(0xA8700A), 0.02f);
        pic.Solid(Circle(0.5f, 0.77f, 0.045f), Rgb(0xE8323E), 0.018f)
            .Solid(Circle(0.28f, 0.77f, 0.035f), Rgb(0x3D8BEB), 0.018f).Solid(Circle(0.72f, 0.77f, 0.035f), Rgb(0x3D8BEB), 0.018f);
        return pic;
    }

    static ShapePicture Fire()
    {
        var outer = Blend(0.08f, Circle(0.5f, 0.64f, 0.3f),
            Polygon(0.22f, 0.6f, 0.26f, 0.22f, 0.4f, 0.42f, 0.5f, 0.02f, 0.64f, 0.36f, 0.76f, 0.18f, 0.8f, 0.6f));
        var inner = Blend(0.06f, Circle(0.5f, 0.74f, 0.17f), Polygon(0.34f, 0.72f, 0.42f, 0.46f, 0.5f, 0.56f, 0.57f, 0.36f, 0.67f, 0.72f));
        // The colour depends on height alone: the weight is 0 down to y = 0.2, 0.5 at y = 0.55 and
        // 1 from y = 0.9 on. The inner flame does the same between 0.5 and 0.9 and goes in through
        // Add, without an outline.
        Paint flame = p => new Vector4(Mix(Rgb(0xFF9A1F), Rgb(0xEF3B1C), Math.Clamp((p.Y - 0.2f) / 0.7f, 0, 1)), 1);
        return new ShapePicture().Solid(outer, flame, Rgb(0xA3220E))
            .Add(inner, p => new Vector4(Mix(Rgb(0xFFF1A0), Rgb(0xFFC21F), Math.Clamp((p.Y - 0.5f) / 0.4f, 0, 1)), 1));
    }

    static ShapePicture StarPicture(bool glowing)
    {
        var pic = new ShapePicture();
        // The glowing star is smaller, 0.38 instead of 0.47, to leave room for the halo and the
        // short rays, which start 0.4 from the centre.
        float r = glowing ? 0.38f : 0.47f;
        if (glowing)
        {
            pic.Add(Circle(0.5f, 0.53f, 0.5f), Glow(Rgb(0xFFE27A), new(0.5f, 0.53f), 0.5f, 0.8f));
            foreach (var a in new[] { 45f, 135f, 225f, 315f })
            {
                // Rays go to the four diagonals. At 45 degrees d is about (0.707, 0.707), and the
                // stroke runs from about (0.783, 0.813) to (0.839, 0.869).
                var d = new Vector2(MathF.Cos(a * MathF.PI / 180), MathF.Sin(a * MathF.PI / 180));
                pic.Flat(Capsule(new Vector2(0.5f, 0.53f) + d * 0.4f, new Vector2(0.5f, 0.53f) + d * 0.48f, 0.025f), Rgb(0xFFB21F));
            }
        }
        var star = Star(0.5f, 0.54f, r, r * 0.45f).Grow(0.025f);
        pic.Solid(star, Round(Rgb(0xFFCB2E), new(0.4f, 0.35f), 0.6f, 0.25f), Rgb(0xC77A0A));
        return pic;
    }

    /// <summary>
    /// A four-pointed star with hollow sides, centred on (x, y) and reaching r at its points.
    /// </summary>
    static Sdf Sparkle(float x, float y, float r)
    {
        var v = new Vector2[16];
        for (int i = 0; i < v.Length; i++)
        {
            // Sixteen corners, 22.5 degrees apart and clockwise from the top. Each fourth one is a
            // point at full r, the one midway between points drops to 0.3 r, and the rest lie at
            // 0.4 r, which makes the sides curve inwards. For x = 0.4, y = 0.56, r = 0.4, corner 0
            // is (0.4, 0.16) and corner 2 about (0.485, 0.475).
            float a = i * MathF.PI / 8, k = (i % 4) switch { 0 => 1f, 2 => 0.3f, _ => 0.4f };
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
        // The digits and both underlines form one shape, so strokes that touch, such as the 1 and
        // its flag, share an outline. The tilt is applied to the whole picture.
        var ink = Union(
            Capsule(0.2f, 0.24f, 0.16f, 0.62f, 0.05f), Capsule(0.2f, 0.24f, 0.12f, 0.3f, 0.04f),
            Ellipse(0.45f, 0.43f, 0.13f, 0.2f).Ring(0.045f), Ellipse(0.76f, 0.43f, 0.13f, 0.2f).Ring(0.045f),
            Capsule(0.1f, 0.77f, 0.9f, 0.73f, 0.04f), Capsule(0.2f, 0.88f, 0.8f, 0.86f, 0.035f));
        return new ShapePicture { Turn = -6 }.Solid(ink, red, Rgb(0x8C1016), 0.018f);
    }

    static ShapePicture EightBall()
    {
        var ball = Circle(0.5f, 0.5f, 0.46f);
        // Two stacked rings make the 8, the lower one slightly larger. It has to follow the white
        // spot, which would otherwise cover it.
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
        // The part of each ring that would reach into the cup is cut away. Cup and handles are
        // later joined before painting, so no outline runs between them.
        var handles = Union(Circle(0.2f, 0.32f, 0.11f).Ring(0.035f).Intersect(LeftOf(0.3f)), Circle(0.8f, 0.32f, 0.11f).Ring(0.035f).Intersect(RightOf(0.7f)));
        var cup = Union(Circle(0.5f, 0.2f, 0.3f).Intersect(Below(0.16f)), Box(0.2f, 0.1f, 0.8f, 0.2f, 0.02f), Box(0.45f, 0.45f, 0.55f, 0.7f), Box(0.3f, 0.66f, 0.7f, 0.76f, 0.03f));
        return new ShapePicture()
            .Solid(Union(cup, handles), paint, edge)
            .Solid(Box(0.24f, 0.76f, 0.76f, 0.92f, 0.03f), Rgb(0x8A4E22))
            .Flat(Box(0.4f, 0.8f, 0.6f, 0.87f, 0.01f), Gold)
            .Flat(Ellipse(0.36f, 0.26f, 0.04f, 0.1f), Vector3.One, 0.5f);
    }

    static ShapePicture Medal()
    {
        // The two ribbon strips cross, and the disc drawn after them hides their lower ends. The
        // numeral is made of two strokes.
        var edge = Rgb(0xA8700A);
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
        // Must run from large to small, because each disc covers the middle of the one before.
        // Even indexes are off-white and odd ones red, so on the red base of radius 0.42 the
        // colours alternate and the centre, index 3, is red.
        float[] radii = [0.33f, 0.24f, 0.15f, 0.07f];
        for (int i = 0; i < radii.Length; i++) pic.Flat(Circle(0.46f, 0.54f, radii[i]), i % 2 == 0 ? Rgb(0xF6F3EE) : Rgb(0xE8323E));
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
        // The widest line lies at y = 0.42, and the facets and dividing lines below repeat that
        // height and the corners, so they need changing together. The lines are clipped to the gem
        // because their round ends would poke out at the corners.
        var gem = Polygon(0.24f, 0.2f, 0.76f, 0.2f, 0.95f, 0.42f, 0.5f, 0.92f, 0.05f, 0.42f);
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
        // The neck is narrowest at y = 0.36 and flares to the top; the tie, from 0.3 to 0.38, is
        // drawn over that narrow place.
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
        // The stem goes in first, so the leaves hide its upper end.
        pic.Solid(Curve(c, new(0.52f, 0.8f), new(0.7f, 0.96f), 0.035f), Rgb(0x2E8A35), 0.02f);
        // One leaf is built pointing up and turned about c for the others. Its centre is y = 0.44
        // - 0.132 + 0.01 = 0.318: the first offset lifts the tip to c, and the 0.01 lets the
        // leaves overlap a little there. The light point is not turned, so the four are lit from
        // the same side.
        foreach (var a in new[] { 0f, 90f, 180f, 270f })
        {
            // a heart with its tip at the centre, pointing out at angle a
            var leaf = Heart(0.5f, 0.44f - 0.55f * 0.24f + 0.01f, 0.24f).Turn(c, a);
            pic.Solid(leaf, Round(green, c + new Vector2(-0.1f, -0.1f), 0.5f, 0.25f), Rgb(0x1F6A26), 0.025f);
        }
        pic.Flat(Circle(0.5f, 0.44f, 0.03f), Rgb(0x1F6A26));
        return pic;
    }

    static ShapePicture Rainbow()
    {
        var pic = new ShapePicture();
        uint[] bands = [0xE8323E, 0xFF8A1F, 0xFFD21F, 0x4CC35A, 0x3D8BEB, 0x9B5BE0];
        var c = new Vector2(0.5f, 0.74f);
        // A dark half ring from radius 0.13 to 0.47, slightly larger than the bands together, so
        // that it shows as a rim along both edges.
        pic.Flat(Circle(c.X, c.Y, 0.47f).Minus(Circle(c.X, c.Y, 0.13f)).Intersect(Above(0.74f)), Rgb(0x7A4A8A));
        // Each band is 0.05 wide and starts where the last one ended: the first lies between 0.445
        // and 0.395, the sixth between 0.195 and 0.145. A seventh colour would run past the inner
        // rim.
        for (int i = 0; i < bands.Length; i++)
            pic.Flat(Circle(c.X, c.Y, 0.445f - i * 0.05f).Minus(Circle(c.X, c.Y, 0.395f - i * 0.05f)).Intersect(Above(0.74f)), Rgb(bands[i]));
        const float x = 0.18f;
        var cloud = Blend(0.03f, Circle(x - 0.08f, 0.76f, 0.08f), Circle(x + 0.02f, 0.71f, 0.1f), Circle(x + 0.1f, 0.78f, 0.07f), Box(x - 0.14f, 0.76f, x + 0.16f, 0.85f, 0.04f));
        pic.Solid(cloud, Round(Vector3.One, new(x, 0.65f), 0.3f, 0.12f), Rgb(0x8A9AB0), 0.025f);
        // The cloud is mirrored by shape only, so its light point needs the explicit 1 - x.
        pic.Solid(cloud.Mirror(), Round(Vector3.One, new(1 - x, 0.65f), 0.3f, 0.12f), Rgb(0x8A9AB0), 0.025f);
        return pic;
    }

    static ShapePicture Sun()
    {
        var pic = new ShapePicture();
        var rays = new List<Sdf>();
        for (int i = 0; i < 8; i++)
        {
            // Each ray is a triangle with its base 0.3 from the centre and its tip at 0.48; n is d
            // turned by 90 degrees and gives the base its width. For i = 0 the corners are (0.8,
            // 0.59), (0.98, 0.5) and (0.8, 0.41).
            float a = i * MathF.PI / 4, w = 0.09f;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a)); var n = new Vector2(-d.Y, d.X);
            var c = new Vector2(0.5f);
            rays.Add(Polygon(c + d * 0.3f + n * w, c + d * 0.48f, c + d * 0.3f - n * w));
        }
        pic.Solid(Union(rays.ToArray()).Grow(0.01f), Rgb(0xFF9A1F), Rgb(0xC2560A), 0.022f);
        pic.Solid(Circle(0.5f, 0.5f, 0.28f), Round(Rgb(0xFFC21F), new(0.42f, 0.4f), 0.4f, 0.3f), Rgb(0xC2700A));
        return pic;
    }

    /// <summary>
    /// The second circle sits up and to the right, so the crescent that is left faces that way; the
    /// light point (0.3, 0.4) falls on the remaining part.
    /// </summary>
    static ShapePicture Moon() => new ShapePicture()
        .Solid(Circle(0.5f, 0.5f, 0.42f).Minus(Circle(0.68f, 0.38f, 0.35f)), Round(Rgb(0xFFD84A), new(0.3f, 0.4f), 0.6f), Rgb(0xB8860A));

    static ShapePicture Rocket()
    {
        // The rocket is laid out upright and the whole picture is turned by 45 degrees, so the
        // coordinates below are those before the turn. Flame and fins come before the body, which
        // hides their inner ends.
        var pic = new ShapePicture { Turn = 45 };
        var body = Blend(0.04f, Ellipse(0.5f, 0.44f, 0.15f, 0.36f), Box(0.36f, 0.5f, 0.64f, 0.74f, 0.06f));
        pic.Solid(Blend(0.03f, Ellipse(0.5f, 0.88f, 0.07f, 0.12f), Circle(0.5f, 0.8f, 0.08f)), Rgb(0xFF8A1F), 0.02f);
        pic.Flat(Ellipse(0.5f, 0.86f, 0.035f, 0.07f), Rgb(0xFFE27A));
        var fin = Polygon(0.38f, 0.5f, 0.2f, 0.78f, 0.38f, 0.74f);
        pic.Solid(fin, Rgb(0xE8323E)).Solid(fin.Mirror(), Rgb(0xE8323E));
        pic.Solid(body, Round(Rgb(0xE8ECF2), new(0.44f, 0.3f), 0.5f, 0.25f), Rgb(0x6A7384));
        // The nose is the body's own shape kept above y = 0.22, so it follows the hull exactly.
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
        // The stripes run parallel to the cone's open edge and are clipped to the cone.
        pic.Flat(cone.Intersect(Capsule(0.1f, 0.56f, 0.44f, 0.9f, 0.035f)), Rgb(0xE8323E));
        pic.Flat(cone.Intersect(Capsule(0.2f, 0.44f, 0.56f, 0.8f, 0.035f)), Rgb(0xE8323E));
        // The streamers start at or near the cone's open edge, the line y = x + 0.08: (0.5, 0.58)
        // lies on it.
        pic.Solid(Curve(new(0.46f, 0.52f), new(0.5f, 0.24f), new(0.8f, 0.1f), 0.025f), Rgb(0x3D8BEB), 0.015f);
        pic.Solid(Curve(new(0.5f, 0.58f), new(0.76f, 0.5f), new(0.94f, 0.3f), 0.025f), Rgb(0x4CC35A), 0.015f);
        pic.Flat(Circle(0.36f, 0.18f, 0.035f), Rgb(0x9B5BE0)).Flat(Circle(0.9f, 0.56f, 0.03f), Rgb(0xE8323E))
            .Flat(Box(0.6f, 0.22f, 0.66f, 0.28f, 0.01f).Turn(new(0.63f, 0.25f), 30), Rgb(0xFF8A1F))
            .Flat(Box(0.72f, 0.66f, 0.78f, 0.72f, 0.01f).Turn(new(0.75f, 0.69f), -20), Rgb(0xFFC21F))
            .Flat(Circle(0.6f, 0.06f, 0.03f), Rgb(0xFF6FA8));
        return pic;
    }

    // ----- creatures -----

    static ShapePicture Goat()
    {
        var pic = new ShapePicture();
        // Horns, ears and beard all precede the head, which covers their roots. Horn and ear are
        // drawn once on the left and mirrored.
        var horn = Curve(new(0.42f, 0.26f), new(0.3f, 0.02f), new(0.12f, 0.1f), 0.05f);
        pic.Solid(horn, Rgb(0xC9A57A), Rgb(0x7A5A34)).Solid(horn.Mirror(), Rgb(0xC9A57A), Rgb(0x7A5A34));
        var ear = Ellipse(0.2f, 0.42f, 0.13f, 0.055f, 20);
        pic.Solid(ear, Rgb(0xE9E4DC), Rgb(0x8A8378)).Solid(ear.Mirror(), Rgb(0xE9E4DC), Rgb(0x8A8378));
        pic.Solid(Polygon(0.42f, 0.8f, 0.58f, 0.8f, 0.5f, 0.99f), Rgb(0xD8D2C8), Rgb(0x8A8378), 0.025f);
        var head = Blend(0.08f, Ellipse(0.5f, 0.48f, 0.2f, 0.22f), Ellipse(0.5f, 0.72f, 0.14f, 0.12f));
        pic.Solid(head, Round(Rgb(0xF4F0EA), new(0.44f, 0.35f), 0.5f, 0.2f), Rgb(0x8A8378));
        pic.Flat(Ellipse(0.5f, 0.76f, 0.11f, 0.07f), Rgb(0xE8C4BE));
        pic.Flat(Circle(0.45f, 0.76f, 0.018f), Rgb(0x5B3A1F)).Flat(Circle(0.55f, 0.76f, 0.018f), Rgb(0x5B3A1F));
        // A flat dark bar across an amber eye gives the goat its level pupils.
        foreach (var x in new[] { 0.41f, 0.59f })
            pic.Flat(Ellipse(x, 0.5f, 0.04f, 0.035f), Rgb(0xE0B040)).Flat(Box(x - 0.03f, 0.49f, x + 0.03f, 0.51f, 0.008f), Rgb(0x1A1A1A));
        return pic;
    }

    static ShapePicture Lion()
    {
        var pic = new ShapePicture();
        // A disc with twelve bumps around it, centred 0.34 out and 0.12 in radius, so the mane
        // reaches 0.46 from its centre. Neighbouring bumps overlap, and the union gives them one
        // scalloped outline.
        var mane = new List<Sdf> { Circle(0.5f, 0.52f, 0.38f) };
        for (int i = 0; i < 12; i++)
        {
            float a = i * MathF.PI / 6;
            mane.Add(Circle(0.5f + MathF.Cos(a) * 0.34f, 0.52f + MathF.Sin(a) * 0.34f, 0.12f));
        }
        pic.Solid(Union(mane.ToArray()), Round(Rgb(0xC8641E), new(0.4f, 0.4f), 0.6f, 0.2f), Rgb(0x7A3A10));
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
        foreach (var x in new[] { 0.24f, 0.76f })
        {
            pic.Solid(Circle(x, 0.24f, 0.12f), orange, edge, 0.025f);
            pic.Flat(Circle(x, 0.25f, 0.06f), Rgb(0xFFD0C0));
        }
        var face = Ellipse(0.5f, 0.56f, 0.42f, 0.36f);
        pic.Solid(face, Round(orange, new(0.4f, 0.4f), 0.6f, 0.2f), edge);
        // Some side stripes begin just outside the face, such as the corner (0.08, 0.5), so the
        // union is clipped to the face before it is painted.
        var stripes = Union(
            Polygon(0.44f, 0.22f, 0.56f, 0.22f, 0.5f, 0.36f), Polygon(0.33f, 0.25f, 0.4f, 0.23f, 0.4f, 0.33f), Polygon(0.67f, 0.25f, 0.6f, 0.23f, 0.6f, 0.33f),
            Polygon(0.08f, 0.5f, 0.24f, 0.55f, 0.08f, 0.58f), Polygon(0.92f, 0.5f, 0.76f, 0.55f, 0.92f, 0.58f),
            Polygon(0.1f, 0.64f, 0.24f, 0.64f, 0.12f, 0.71f), Polygon(0.9f, 0.64f, 0.76f, 0.64f, 0.88f, 0.71f));
        pic.Flat(stripes.Intersect(face), black);
        pic.Flat(Ellipse(0.42f, 0.72f, 0.11f, 0.1f), Rgb(0xFFF6EA)).Flat(Ellipse(0.58f, 0.72f, 0.11f, 0.1f), Rgb(0xFFF6EA));
        pic.Flat(Ellipse(0.36f, 0.48f, 0.035f, 0.05f), black).Flat(Ellipse(0.64f, 0.48f, 0.035f, 0.05f), black);
        pic.Flat(Polygon(0.44f, 0.62f, 0.56f, 0.62f, 0.5f, 0.68f).Grow(0.012f), Rgb(0xE0707A));
        return pic;
    }

    static ShapePicture Snake()
    {
        var green = Rgb(0x5CB83A); var edge = Rgb(0x2A6A1A);
        // The points run from the tail to the neck. The head is added later and covers the
        // stroke's end near (0.52, 0.32) and the root of the tongue.
        var body = Stroke(0.075f, new(0.16f, 0.88f), new(0.5f, 0.9f), new(0.76f, 0.84f), new(0.82f, 0.7f), new(0.7f, 0.6f),
            new(0.36f, 0.58f), new(0.24f, 0.48f), new(0.32f, 0.36f), new(0.52f, 0.32f));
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
        // Circle and box are equally wide, 0.16 to 0.84, so the sides run on without a step; three
        // small circles make the wavy hem within the same limits.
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
        // The small blend radius rounds the join between the skull and the jaw but keeps both
        // recognisable.
        var head = Blend(0.04f, Circle(0.5f, 0.42f, 0.36f), Box(0.3f, 0.6f, 0.7f, 0.92f, 0.08f));
        return new ShapePicture()
            .Solid(head, Round(bone, new(0.4f, 0.3f), 0.7f, 0.2f), Rgb(0x77756E))
            .Flat(Circle(0.36f, 0.46f, 0.1f), dark).Flat(Circle(0.64f, 0.46f, 0.1f), dark)
            .Flat(Polygon(0.5f, 0.58f, 0.44f, 0.68f, 0.56f, 0.68f), dark)
            .Flat(Union(Capsule(0.41f, 0.76f, 0.41f, 0.88f, 0.014f), Capsule(0.5f, 0.76f, 0.5f, 0.9f, 0.014f), Capsule(0.59f, 0.76f, 0.59f, 0.88f, 0.014f)), Rgb(0x77756E));
    }

    static ShapePicture Robot()
    {
        // Aerial and ears are drawn first and tucked behind the head. The two bars over the mouth
        // repeat the screen's colour, 0x2A3344, so they look like gaps between teeth; change the
        // two together.
        var metal = Rgb(0xB8C4D4); var edge = Rgb(0x4A5668); var cyan = Rgb(0x4CE0F0);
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
        // The wide blend of 0.25 pulls the large skull circle and the small chin circle into one
        // tapering face.
        var head = Blend(0.25f, Circle(0.5f, 0.38f, 0.36f), Circle(0.5f, 0.84f, 0.1f));
        // The eyes are mirrored but the gleams are placed by hand, at x = 0.29 and 0.65, so both
        // lie to the left of their eye's centre, as under a single light.
        var eye = Ellipse(0.33f, 0.52f, 0.14f, 0.075f, 35);
        return new ShapePicture()
            .Solid(head, Round(Rgb(0xB4C2BC), new(0.4f, 0.28f), 0.8f, 0.22f), Rgb(0x56645E))
            .Flat(eye, Rgb(0x121418)).Flat(eye.Mirror(), Rgb(0x121418))
            .Flat(Circle(0.29f, 0.49f, 0.022f), Vector3.One, 0.8f).Flat(Circle(0.65f, 0.49f, 0.022f), Vector3.One, 0.8f)
            .Flat(Capsule(0.46f, 0.78f, 0.54f, 0.78f, 0.012f), Rgb(0x56645E));
    }
}
