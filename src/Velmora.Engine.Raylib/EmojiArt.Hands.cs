/*
 * Draws the heart and hand pictures, each in a new ShapePicture filled from back to front. The
 * hands are built from overlapping capsules, boxes and ellipses in one skin paint, and the order
 * of the calls decides whether an outline shows as a crease or disappears under the next part.
 * SkinPaint takes the light point per part, because shading does not follow a shape that is moved
 * or mirrored. Coordinates fit a square of about 0 to 1 with y growing downwards.
 */
using System.Numerics;
using static Velmora.Engine.Raylib.Shapes;
using static Velmora.Engine.Raylib.Paints;

namespace Velmora.Engine.Raylib;

public static partial class EmojiArt
{
    // ----- hearts -----

    static ShapePicture HeartPicture(Vector3 c)
    {
        var heart = Heart(0.5f, 0.52f, 0.76f);
        // Dark colours get a fixed near-black outline, the others one derived from the fill. The
        // length is taken over the three channels: a grey of 0.25 gives 0.43 and counts as dark,
        // one of 0.3 gives 0.52 and does not.
        var edge = c.Length() < 0.5f ? Rgb(0x16161C) : Edge(c);
        return new ShapePicture()
            .Solid(heart, Round(c, new Vector2(0.3f, 0.25f), 0.9f, 0.26f), edge)
            .Flat(Ellipse(0.3f, 0.28f, 0.1f, 0.06f, -40), Vector3.One, 0.55f);
    }

    static ShapePicture BrokenHeart()
    {
        var heart = Heart(0.5f, 0.52f, 0.7f);
        // Covers the area left of a zigzag. The corners at -1 and 2 lie far outside the heart, so
        // only the zigzag cuts it.
        var crack = Polygon(-1, -1, 0.53f, -1, 0.47f, 0.32f, 0.57f, 0.47f, 0.45f, 0.62f, 0.52f, 0.78f, 0.5f, 2, -1, 2);
        // Both halves come from the same crack, one by intersection and one by subtraction, so
        // their edges match. Each is shrunk slightly, turned 6 degrees outwards about a point near
        // the tip and shifted by 0.025, which makes the gap widest at the top.
        var left = heart.Intersect(crack).Grow(-0.012f).Turn(new Vector2(0.5f, 0.9f), -6).Move(-0.025f, 0);
        var right = heart.Minus(crack).Grow(-0.012f).Turn(new Vector2(0.5f, 0.9f), 6).Move(0.025f, 0);
        // One paint serves both halves, so the shading runs across the gap as on a whole heart.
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
        // The thumb precedes the palm, which covers its root: the thumb starts at y = 0.5 and the
        // palm's top is at 0.42.
        pic.Solid(Capsule(0.42f, 0.5f, 0.5f, 0.12f, 0.085f), SkinPaint(new(0.4f, 0.2f)), FaceEdge);
        pic.Solid(Box(0.3f, 0.42f, 0.66f, 0.92f, 0.1f), SkinPaint(new(0.4f, 0.5f)), FaceEdge);
        // The fingers come last, so their outlines show as folds on the palm. They lie 0.11 apart,
        // and the light point moves with y so that they are shaded alike.
        foreach (var y in new[] { 0.49f, 0.6f, 0.71f, 0.82f })
            pic.Solid(Capsule(0.5f, y, 0.8f, y, 0.052f), SkinPaint(new(0.6f, y - 0.03f)), FaceEdge, 0.026f);
        return pic;
    }

    static ShapePicture OkHand()
    {
        var pic = new ShapePicture();
        // The palm is the lowest layer here; fingers rooted in it are laid over it, and the ring
        // of thumb and forefinger closes the picture on top.
        pic.Solid(Ellipse(0.6f, 0.74f, 0.22f, 0.19f), SkinPaint(new(0.5f, 0.6f)), FaceEdge);
        pic.Solid(Capsule(0.56f, 0.6f, 0.6f, 0.14f, 0.06f), SkinPaint(new(0.55f, 0.2f)), FaceEdge, 0.028f);
        pic.Solid(Capsule(0.67f, 0.62f, 0.76f, 0.2f, 0.058f), SkinPaint(new(0.7f, 0.25f)), FaceEdge, 0.028f);
        pic.Solid(Capsule(0.76f, 0.66f, 0.88f, 0.34f, 0.055f), SkinPaint(new(0.82f, 0.38f)), FaceEdge, 0.028f);
        pic.Solid(Circle(0.34f, 0.6f, 0.16f).Ring(0.06f), SkinPaint(new(0.3f, 0.5f)), FaceEdge, 0.028f);
        return pic;
    }

    static ShapePicture Victory()
    {
        var pic = new ShapePicture();
        pic.Solid(Capsule(0.44f, 0.56f, 0.3f, 0.1f, 0.07f), SkinPaint(new(0.34f, 0.15f)), FaceEdge);
        pic.Solid(Capsule(0.56f, 0.56f, 0.7f, 0.1f, 0.07f), SkinPaint(new(0.66f, 0.15f)), FaceEdge);
        pic.Solid(Box(0.28f, 0.5f, 0.74f, 0.92f, 0.13f), SkinPaint(new(0.45f, 0.6f)), FaceEdge);
        // The thumb is added after the palm so that it lies across it, unlike the two raised
        // fingers, whose roots the palm hides.
        pic.Solid(Capsule(0.34f, 0.7f, 0.6f, 0.62f, 0.06f), SkinPaint(new(0.45f, 0.62f)), FaceEdge, 0.026f);
        return pic;
    }

    static ShapePicture Folded()
    {
        var pic = new ShapePicture();
        var hand = Blend(0.05f, Ellipse(0.4f, 0.44f, 0.13f, 0.34f, 12), Capsule(0.34f, 0.66f, 0.46f, 0.42f, 0.07f));
        var cuff = Box(0.18f, 0.76f, 0.48f, 0.95f, 0.05f).Turn(new(0.33f, 0.85f), 8);
        // The mirrored cuff and hand are complete before the near ones are added, so the near hand
        // overlaps the far one where they meet. Interleaving them would put the far hand over the
        // near cuff.
        pic.Solid(cuff.Mirror(), Sleeve).Solid(hand.Mirror(), SkinPaint(new(0.6f, 0.3f)), FaceEdge);
        pic.Solid(cuff, Sleeve).Solid(hand, SkinPaint(new(0.35f, 0.3f)), FaceEdge);
        pic.Flat(Curve(new(0.3f, 0.64f), new(0.36f, 0.5f), new(0.46f, 0.42f), 0.014f), FaceEdge);
        pic.Flat(Capsule(0.14f, 0.2f, 0.2f, 0.26f, 0.018f), Gold).Flat(Capsule(0.86f, 0.2f, 0.8f, 0.26f, 0.018f), Gold)
            .Flat(Capsule(0.1f, 0.4f, 0.17f, 0.4f, 0.018f), Gold).Flat(Capsule(0.9f, 0.4f, 0.83f, 0.4f, 0.018f), Gold);
        return pic;
    }

    static ShapePicture Biceps()
    {
        // Upper arm, forearm and muscle are blended into one outline; the crease is then drawn
        // back in as a line. The fist follows so that it covers the end of the forearm at (0.64,
        // 0.32).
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
}
