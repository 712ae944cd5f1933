/*
 * Maps emoji code points to functions that draw them, so a picture is built only when it is asked
 * for. The static initializer fills the table once through Build, then derives the sorted key list
 * from it. EmojiGlyphs takes a code point's position in that list as its atlas cell, calls Picture
 * for each of those cells and gives the cell after them to Generic. It paints cells in parallel,
 * so drawing functions can run at the same time and must not write to shared state.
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
    enum Eyes { Dots, Tall, Smiling, Squint, Closed, Wink, Hearts, Stars, Wide, Glance, Sunglasses }
    enum Mouth { Smile, Gentle, Grin, Open, Beam, Frown, Wail, Flat, Smirk, Tongue, Scream, Pout }
    enum Skin { Yellow, Red, Purple, Fright }

    /// <summary>
    /// Each value is a bit of its own, so extras combine with |: RaisedBrow | ThinkHand is 4096 +
    /// 256 = 4352. A new extra needs an unused power of two.
    /// </summary>
    [Flags]
    enum Extra
    {
        None = 0, Tears = 1, Tear = 2, Streams = 4, Sweat = 8, Blush = 16, Halo = 32, PartyHat = 64, Horns = 128,
        ThinkHand = 256, ScreamHands = 512, AngryBrows = 1024, SadBrows = 2048, RaisedBrow = 4096,
    }

    static readonly Vector3 FaceYellow = Rgb(0xFFC936), FaceEdge = Rgb(0xC27C0E), Feature = Rgb(0x5B3A1F);
    static readonly Vector3 MouthInside = Rgb(0x7A2A1C), Tongue = Rgb(0xF2707A), TearBlue = Rgb(0x59B7F2);
    static readonly Vector3 HeartRed = Rgb(0xE8323E), Skin1 = Rgb(0xFFC936), Sleeve = Rgb(0x4F8FE0), Gold = Rgb(0xFFC21F);

    /// <summary>
    /// Must stay above Codepoints: static fields are initialized in textual order, so below it
    /// Codepoints would read a null Table and the type would fail to initialize.
    /// </summary>
    static readonly Dictionary<int, Func<ShapePicture>> Table = Build();

    /// <summary>Every emoji that has its own drawing, in a fixed order.</summary>
    public static readonly int[] Codepoints = Table.Keys.Order().ToArray();

    public static bool Has(int codepoint) => Table.ContainsKey(codepoint);

    /// <summary>The drawing of an emoji; null when it has none.</summary>
    internal static ShapePicture? Picture(int codepoint) => Table.TryGetValue(codepoint, out var f) ? f() : null;

    /// <summary>The plain tile for emoji without a drawing: grey tones, tinted per emoji when drawn.</summary>
    internal static ShapePicture Generic()
    {
        // One box shapes the tile's body and, drawn in by 0.05, bounds the highlight, so a change
        // here moves both. The colours have equal channels, which leaves the hue to the tint.
        var tile = Box(0.08f, 0.08f, 0.92f, 0.92f, 0.24f);
        return new ShapePicture()
            .Solid(tile, Round(new Vector3(0.86f), new Vector2(0.3f, 0.2f), 1.0f, 0.2f), new Vector3(0.48f))
            .Flat(Box(0.2f, 0.15f, 0.8f, 0.42f, 0.14f).Intersect(tile.Grow(-0.05f)), Vector3.One, 0.45f)
            .Flat(Circle(0.5f, 0.6f, 0.11f), new Vector3(0.62f), 0.5f);
    }

    static Dictionary<int, Func<ShapePicture>> Build()
    {
        var t = new Dictionary<int, Func<ShapePicture>>();
        // Only the first code point becomes the key, so a variation selector after it is ignored.
        // Two entries with the same first code point make Dictionary.Add throw, which fails the
        // type's initialization instead of replacing a drawing.
        void Add(string emoji, Func<ShapePicture> draw) => t.Add(Rune.GetRuneAt(emoji, 0).Value, draw);
        // The lambda captures the arguments, and Face runs anew on each request for the picture.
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
        // The same eyes and mouth as 🙂, told apart by the turn alone.
        F("🙃", Eyes.Dots, Mouth.Gentle, turn: 180);
        F("😏", Eyes.Glance, Mouth.Smirk);
        F("😈", Eyes.Dots, Mouth.Smile, Extra.Horns | Extra.AngryBrows, Skin.Purple);

        Add("❤", () => HeartPicture(HeartRed));
        // A different code point from the heart above, so it needs its own key and takes its own
        // atlas cell, though the picture is the same.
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
        // Receives Add itself, so its entries land in this table under the same duplicate rule.
        // Their place in the sequence doesn't matter, because Codepoints sorts the keys.
        AddMessageEmoji(Add);
        return t;
    }
}
