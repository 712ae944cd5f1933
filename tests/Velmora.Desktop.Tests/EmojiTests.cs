/*
 * Checks emoji from the painted atlas to the finished window. The atlas tests read the pixels
 * EmojiGlyphs paints; the layout tests ask UiFonts how a character is drawn and how far it
 * advances; the paste tests turn clipboard text into code points and follow the shortcut over
 * frames. The window tests join these in a live scene and judge captured pixels by colour. State
 * that outlives a test is the lazily painted atlas, the shared window and the static
 * UiFont.HostAdvance, which the test that sets it puts back.
 */
using System.Numerics;
using System.Text;
using Velmora.Engine;
using Velmora.Engine.Raylib;
using Velmora.Engine.Rendering;
using Velmora.Engine.UI;
using Velmora.Services.Tournex.Screens;
using UiFont = Velmora.Engine.UI.Font;

namespace Velmora.Desktop.Tests;

public class EmojiAtlasTests
{
    /// <summary>
    /// Painted on first use and then shared by the tests, which read it and must not write to it;
    /// Lazy runs the painting once even if several threads ask together.
    /// </summary>
    static readonly Lazy<byte[]> Pixels = new(() => EmojiGlyphs.Paint(EmojiGlyphs.AtlasSize.Width, EmojiGlyphs.AtlasSize.Height));

    static int Cp(string s) => Rune.GetRuneAt(s, 0).Value;

    /// <summary>The pixels of one cell with enough ink to count.</summary>
    static IEnumerable<(int X, int Y, byte R, byte G, byte B, byte A)> Ink(int cell, int minAlpha = 200)
    {
        var px = Pixels.Value;
        int w = EmojiGlyphs.AtlasSize.Width;
        var (x0, y0) = EmojiGlyphs.CellOrigin(cell);
        for (int y = 0; y < EmojiGlyphs.Cell; y++)
            for (int x = 0; x < EmojiGlyphs.Cell; x++)
            {
                // The atlas is w pixels wide with four bytes per pixel: with w = 100 and the
                // cell's origin at (10, 20), pixel (3, 2) starts at byte (22 * 100 + 13) * 4 =
                // 8852.
                int i = ((y0 + y) * w + x0 + x) * 4;
                if (px[i + 3] >= minAlpha) yield return (x, y, px[i], px[i + 1], px[i + 2], px[i + 3]);
            }
    }

    [Fact]
    public void Every_cell_has_ink_that_is_not_all_white_and_stays_off_the_cell_edge()
    {
        int area = EmojiGlyphs.Cell, last = EmojiGlyphs.Cell - 1;
        area *= area;
        var faults = new List<string>();
        for (int cell = 0; cell < EmojiGlyphs.CellCount; cell++)
        {
            string name = cell == EmojiGlyphs.GenericCell ? "the plain tile" : $"U+{EmojiArt.Codepoints[cell]:X4}";
            var ink = Ink(cell).ToList();
            // Between an eighth and 95 % of the cell must be inked, which rules out a near-empty
            // drawing and a solid block. A cell 64 pixels wide, say, has 4096 pixels, so 512 to
            // 3891 would pass.
            if (ink.Count < area / 8 || ink.Count > area * 0.95) faults.Add($"{name}: {ink.Count} inked pixels of {area}");
            if (!ink.Any(p => Math.Min(p.R, Math.Min(p.G, p.B)) < 200)) faults.Add($"{name}: white only");
            // the outermost ring stays clear, so filtering never pulls in a neighbour
            if (Ink(cell, 1).Any(p => p.X == 0 || p.Y == 0 || p.X == last || p.Y == last)) faults.Add($"{name} touches its cell's edge");
        }
        Assert.Empty(faults);
    }

    [Theory]
    [InlineData("❤", "red")]
    [InlineData("💙", "blue")]
    [InlineData("💚", "green")]
    [InlineData("💜", "purple")]
    [InlineData("😀", "yellow")]
    [InlineData("🙂", "yellow")]
    [InlineData("😡", "red")]
    [InlineData("😈", "purple")]
    [InlineData("🔥", "orange")]
    [InlineData("🍀", "green")]
    [InlineData("💎", "blue")]
    [InlineData("🎱", "dark")]
    [InlineData("🖤", "dark")]
    [InlineData("👻", "light")]
    public void Each_emoji_is_painted_in_its_own_colours(string emoji, string hue)
    {
        int cell = EmojiGlyphs.CellOf(Cp(emoji));
        Assert.True(cell >= 0, $"{emoji} has no drawing");
        var ink = Ink(cell).ToList();
        float r = (float)ink.Average(p => p.R), g = (float)ink.Average(p => p.G), b = (float)ink.Average(p => p.B);
        // The bounds overlap: a mean of 230,120,40 passes as orange and as red, but not as yellow,
        // whose green must exceed 130. A hue name missing from the list yields false and fails the
        // test.
        bool ok = hue switch
        {
            "red" => r > g + 80 && r > b + 80,
            "orange" => r > 200 && g > 70 && g < 180 && b < 90,
            "yellow" => r > 180 && g > 130 && b < 110,
            "green" => g > r + 40 && g > b + 40,
            "blue" => b > r + 60 && b > g + 20,
            "purple" => b > g + 50 && r > g + 20,
            "dark" => r < 110 && g < 110 && b < 110,
            "light" => r > 200 && g > 200 && b > 200,
            _ => false,
        };
        Assert.True(ok, $"{emoji}: mean ink colour {r:F0},{g:F0},{b:F0} is not {hue}");
    }

    [Fact]
    public async Task Painting_is_the_same_every_time_on_any_thread()
    {
        var (w, h) = EmojiGlyphs.AtlasSize;
        var again = await Task.Run(() => EmojiGlyphs.Paint(w, h));
        Assert.True(Pixels.Value.AsSpan().SequenceEqual(again));
    }

    // The emoji of the reminders the game schedules, as their texts carry them.
    const string ReminderEmoji = "🎱🟢🥇🔵🌟⚫🏆🔴🎯🧠🔮⚡⏱️💰🔄🛑🌊💵🏅✨💡💪🤫💥🎉📆💸🔝🎖️";

    [Fact]
    public void Every_emoji_of_the_invitation_and_the_reminders_has_its_own_colour_drawing()
    {
        var text = Velmora.Game.frontend.MenuManager.ShareSubject + Velmora.Game.frontend.MenuManager.ShareText("Ivy", "https://x.example") + ReminderEmoji;
        // Keeps the emoji that lack a drawing: zero-width marks are passed over, and so is
        // whatever lies below U+2300, letters and digits included. The reminder emoji are a
        // literal in this class, so one new to the reminders is covered once it is added there.
        var missing = text.EnumerateRunes().Select(r => r.Value)
            .Where(c => EmojiGlyphs.IsEmojiRange(c) && !EmojiGlyphs.IsZeroWidth(c) && c >= 0x2300 && EmojiGlyphs.CellOf(c) < 0)
            .Select(c => char.ConvertFromUtf32(c)).Distinct().ToList();
        Assert.Empty(missing);
    }

    [Fact]
    public void The_plain_tile_gets_a_steady_colour_per_emoji()
    {
        var colours = new[] { 0x1F9A9, 0x1F955, 0x1F6F8, 0x2614 }.Select(EmojiGlyphs.TileColour).ToList();
        Assert.Equal(colours, new[] { 0x1F9A9, 0x1F955, 0x1F6F8, 0x2614 }.Select(EmojiGlyphs.TileColour));
        Assert.True(colours.Distinct().Count() > 1);
        // Bright but not saturated: the strongest channel is over 0.9 and the weakest over 0.4, so
        // (1, 0.5, 0.6) passes and pure red (1, 0, 0) fails.
        Assert.All(colours, c => Assert.True(Math.Max(c.R, Math.Max(c.G, c.B)) > 0.9f && Math.Min(c.R, Math.Min(c.G, c.B)) > 0.4f, $"{c} is not a soft tint"));
    }
}

public class EmojiLayoutTests
{
    static string FontDir => UiFonts.FindFontDirectory() ?? throw new InvalidOperationException("no assets/fonts folder");

    [Theory]
    [InlineData("😎", UiFonts.GlyphKind.Emoji)]
    [InlineData("☀", UiFonts.GlyphKind.Emoji)]          // the font has a plain sun; the colour one wins
    [InlineData("🦩", UiFonts.GlyphKind.GenericEmoji)]   // no drawing
    [InlineData("☔", UiFonts.GlyphKind.GenericEmoji)]
    [InlineData("✓", UiFonts.GlyphKind.Symbol)]         // a dingbat the symbol shapes draw
    [InlineData("❶", UiFonts.GlyphKind.Font)]           // a dingbat the font has
    [InlineData("A", UiFonts.GlyphKind.Font)]
    [InlineData("一", UiFonts.GlyphKind.Font)]           // not an emoji: the font's '?'
    [InlineData("\uFE0F", UiFonts.GlyphKind.Invisible)]
    [InlineData("\uFE0E", UiFonts.GlyphKind.Invisible)]
    [InlineData("\u200D", UiFonts.GlyphKind.Invisible)]
    [InlineData("🏽", UiFonts.GlyphKind.Invisible)]
    public void Characters_are_drawn_by_the_right_means(string ch, UiFonts.GlyphKind kind)
    {
        Assert.Equal(kind, new UiFonts(FontDir).Classify(Rune.GetRuneAt(ch, 0).Value));
    }

    [Theory]
    [InlineData(UiFonts.RegularFile)]
    [InlineData(UiFonts.BoldFile)]
    public void Names_in_other_european_scripts_are_baked_from_both_faces(string file)
    {
        // Supported narrows the wanted code points to those the file has, so a letter is missing
        // either because UiFonts does not ask for it or because the face lacks it.
        var baked = FontFile.Supported(File.ReadAllBytes(Path.Combine(FontDir, file)), UiFonts.WantedCodepoints).ToHashSet();
        var missing = "ŁukaszŻółćŞükrüØrjanĐặngΕλένηДмитрийЁжЇ€".EnumerateRunes().Where(r => !baked.Contains(r.Value)).ToList();
        Assert.Empty(missing);
    }

    [Theory]
    [InlineData("❤️", "❤")]                    // a variation selector takes no room
    [InlineData("👍🏽", "👍")]                   // nor does a skin tone
    [InlineData("🦩\uFE0E", "🦩")]
    [InlineData("👨‍👩‍👧", "👨👩👧")]              // joined people: the joiners take no room
    [InlineData("Ace 😎🔥🎱 ❤️", "Ace 😎🔥🎱 ❤")]
    public void Emoji_marks_take_no_advance(string text, string without)
    {
        var font = UiFont.Load(Path.Combine(FontDir, UiFonts.RegularFile))!;
        var fonts = new UiFonts(FontDir);
        // HostAdvance belongs to the Font type, not to this instance, so the old value is kept and
        // put back in the finally; otherwise later tests would measure with this hook.
        var before = UiFont.HostAdvance;
        UiFont.HostAdvance = fonts.LayoutAdvance;
        try
        {
            Assert.Equal(font.MeasureWidth(without), font.MeasureWidth(text), 4);
            // every emoji is one emoji advance, whether drawn or a plain tile
            Assert.Equal(EmojiGlyphs.AdvanceOfBox, font.Advance(Rune.GetRuneAt("🦩", 0).Value));
            Assert.Equal(EmojiGlyphs.AdvanceOfBox, font.Advance(Rune.GetRuneAt("☀", 0).Value));
            // everything else keeps the font's own advance
            Assert.Null(fonts.LayoutAdvance(0x4E00));
            Assert.Null(fonts.LayoutAdvance('é'));
            Assert.Null(fonts.LayoutAdvance(Rune.GetRuneAt("❶", 0).Value));
        }
        finally { UiFont.HostAdvance = before; }
    }
}

public class PasteTests
{
    /// <summary>
    /// ConvertFromUtf32 throws on half of a surrogate pair, so a lone half let through by
    /// Paste.Typed would fail a test here, before any comparison.
    /// </summary>
    static string Typed(string? s, int max = Paste.MaxCharacters) =>
        string.Concat(Paste.Typed(s, max).Select(char.ConvertFromUtf32));

    [Theory]
    [InlineData("Ace", "Ace")]
    [InlineData("Ace 😎🔥🎱 ❤️", "Ace 😎🔥🎱 ❤️")]               // pairs, selectors kept whole
    [InlineData("👨‍👩‍👧 👍🏽", "👨‍👩‍👧 👍🏽")]                       // joiners and skin tones are not controls
    [InlineData("Ace\r\nBob", "Ace Bob")]                          // a line break is a space
    [InlineData("Ace\n\n\tBob", "Ace Bob")]                        // a run of them is one
    [InlineData("\r\nAce\n", "Ace")]                               // none at the ends
    [InlineData("A\u2028B\u2029C", "A B C")]
    [InlineData("A\u0007B\u007FC\u0000D\u001BE", "ABCDE")]         // other controls go
    [InlineData("", "")]
    [InlineData(null, "")]
    public void Clipboard_text_becomes_typed_characters(string? clipboard, string typed)
    {
        Assert.Equal(typed, Typed(clipboard));
    }

    [Fact]
    public void A_lone_half_of_a_pair_is_dropped()
    {
        // The escape takes exactly four digits, so the last B is a letter: the string is A, a lone
        // high half, B. The next case has a low half there, and the last two set a half beside a
        // whole pair.
        Assert.Equal("AB", Typed("A\uD83DB"));
        Assert.Equal("AB", Typed("A\uDE0EB"));
        Assert.Equal("😎", Typed("😎\uD83D"));
        Assert.Equal("😎", Typed("\uDE0E😎"));
    }

    [Fact]
    public void A_long_paste_stops_at_the_limit_without_splitting_a_pair()
    {
        Assert.Equal(new string('x', Paste.MaxCharacters), Typed(new string('x', 300)));
        var emoji = string.Concat(Enumerable.Repeat("😎", 300));
        var typed = Typed(emoji);
        // The limit counts code points, not UTF-16 units: each of these emoji takes two units, so
        // the string is twice the limit long while its runes number exactly the limit.
        Assert.Equal(Paste.MaxCharacters * 2, typed.Length);
        Assert.Equal(Paste.MaxCharacters, typed.EnumerateRunes().Count());
        // a gap that would be the last character is not typed alone
        Assert.Equal("ab", Typed("ab\ncd", 2));
        Assert.Equal("ab c", Typed("ab\ncd", 4));
    }

    [Fact]
    public void A_held_shortcut_pastes_once_per_press()
    {
        // One PasteShortcut serves all the steps below and carries its state from one to the next,
        // so their order matters and a release has to stand between separate presses.
        var s = new PasteShortcut();
        int Frames(int n, bool ctrl, bool shift, bool v, bool insert)
        {
            int pastes = 0;
            for (int i = 0; i < n; i++) if (s.Update(ctrl, shift, v, insert)) pastes++;
            return pastes;
        }
        Assert.Equal(1, Frames(40, ctrl: true, shift: false, v: true, insert: false));   // held: once
        // Releasing v while Ctrl stays down is enough to arm the next paste.
        Assert.Equal(0, Frames(2, ctrl: true, shift: false, v: false, insert: false));
        Assert.Equal(1, Frames(5, ctrl: true, shift: false, v: true, insert: false));    // pressed again
        Assert.Equal(0, Frames(2, ctrl: false, shift: false, v: false, insert: false));
        Assert.Equal(0, Frames(5, ctrl: false, shift: false, v: true, insert: false));   // a plain v types, not pastes
        Assert.Equal(0, Frames(5, ctrl: true, shift: false, v: true, insert: false));    // Ctrl after v is already down
        Assert.Equal(0, Frames(1, ctrl: false, shift: false, v: false, insert: false));
        Assert.Equal(1, Frames(30, ctrl: false, shift: true, v: false, insert: true));   // Shift+Insert
        Assert.Equal(0, Frames(1, ctrl: false, shift: false, v: false, insert: false));
        Assert.Equal(0, Frames(5, ctrl: false, shift: false, v: false, insert: true));   // Insert alone
        Assert.Equal(0, Frames(1, ctrl: false, shift: false, v: false, insert: false));
        Assert.Equal(1, Frames(1, ctrl: true, shift: false, v: true, insert: false));    // a tap inside one frame
    }
}

/// <summary>Emoji in labels and the name field of a real window.</summary>
[Collection(WindowCollection.Name)]
public sealed class EmojiWindowTests(SharedMatchWindow shared) : IDisposable
{
    /// <summary>
    /// xunit makes a new instance of the class for each test, so each test has its own Shots,
    /// disposed when it ends, while the window in shared lives on.
    /// </summary>
    readonly Shots shots = new("emoji");

    public void Dispose() => shots.Dispose();

    const string Scene = "emoji_labels";
    const string Name = "Ace 😎🔥🎱 ❤️";
    static readonly Color TextColour = new(0.25f, 0.85f, 1f);
    static readonly Color Backdrop = new(0.35f, 0.35f, 0.35f);

    /// <summary>
    /// Gathers lines of whatever level the log passes on, since one test also looks for an Info
    /// line. The sink stays in a field because RemoveSink needs the delegate that was added.
    /// Readers of Lines must take the same lock as the sink.
    /// </summary>
    sealed class Warnings : IDisposable
    {
        public readonly List<(LogLevel Level, string Text)> Lines = new();
        readonly Action<LogLevel, string> sink;
        public Warnings() { sink = (l, m) => { lock (Lines) Lines.Add((l, m)); }; Log.AddSink(sink); }
        public void Dispose() => Log.RemoveSink(sink);
    }

    /// <summary>
    /// Both anchors sit at the parent's centre, so SizeDelta is the label's full size and y its
    /// offset from the middle. The width check in the first window test multiplies by the same 120.
    /// </summary>
    static Text Label(Transform parent, string name, float y, Color colour, string text = Name)
    {
        var r = SceneObject.CreateUI(name, parent).RectTransform!;
        r.AnchorMin = r.AnchorMax = new Vector2(0.5f, 0.5f);
        r.AnchoredPosition = new Vector2(0, y);
        r.SizeDelta = new Vector2(1000, 200);
        return UiFactory.Label(r, text, 120, colour);
    }

    /// <summary>
    /// Builds the scene when it is loaded. The backdrop is a flat grey, 0.35 * 255 or about 89 per
    /// channel, which none of the colour tests below accepts, so the pixels they count come from
    /// the labels.
    /// </summary>
    static void Build()
    {
        var root = SceneObject.CreateUI("emoji_canvas");
        root.AddComponent<Canvas>().SortingOrder = 50;
        root.AddComponent<CanvasScaler>();
        var back = SceneObject.CreateUI("backdrop", root.Transform).RectTransform!;
        back.AnchorMin = Vector2.Zero; back.AnchorMax = Vector2.One;
        back.SceneObject.AddComponent<Image>().Color = Backdrop;
        Label(root.Transform, "opaque", 300, TextColour);
        Label(root.Transform, "faded", -100, TextColour with { A = 0.35f }, "Ace 😎🔥🎱 ❤");
    }

    /// <summary>
    /// Screen rectangles have y growing upwards and picture rows count down from the top, so the
    /// two edges swap: in a picture 960 high, YMin 400 and YMax 600 give rows 360 to 560.
    /// </summary>
    static (int X0, int Y0, int X1, int Y1) Rows(Picture p, RectTransform r)
    {
        var s = r.ScreenRect;
        return ((int)s.XMin, p.Height - (int)s.YMax, (int)s.XMax, p.Height - (int)s.YMin);
    }

    static IEnumerable<(int X, int Y, int R, int G, int B)> Pixels(Picture p, (int X0, int Y0, int X1, int Y1) box)
    {
        // The box is cut to the picture, so a label reaching past the edge gives fewer pixels
        // rather than an index out of range; X1 and Y1 are exclusive.
        for (int y = Math.Max(0, box.Y0); y < Math.Min(p.Height, box.Y1); y++)
            for (int x = Math.Max(0, box.X0); x < Math.Min(p.Width, box.X1); x++)
            {
                int i = (y * p.Width + x) * 4;
                yield return (x, y, p.Rgba[i], p.Rgba[i + 1], p.Rgba[i + 2]);
            }
    }

    /// <summary>
    /// These bounds keep text and emoji apart. TextColour is about 64, 217, 255; blended at a
    /// letter's edge with the grey of 89, its red stays between 64 and 89, too low for Red or
    /// Yellow and too high for Black.
    /// </summary>
    static bool Red((int X, int Y, int R, int G, int B) c) => c.R > 170 && c.G < 110 && c.B < 110;
    static bool Yellow((int X, int Y, int R, int G, int B) c) => c.R > 190 && c.G > 150 && c.B < 100;
    static bool Black((int X, int Y, int R, int G, int B) c) => c.R < 45 && c.G < 45 && c.B < 45;
    static bool Letter((int X, int Y, int R, int G, int B) c) => c.B > 200 && c.G > 170 && c.R < 130;

    [SkippableFact]
    public void A_name_with_emoji_shows_them_in_their_own_colours_on_the_line_and_fading_with_the_text()
    {
        Skip.If(Desktop.NoDisplayReason != null, Desktop.NoDisplayReason);
        var w = shared.Get();
        w.Rt.Scenes.Register(Scene, -1, _ => Build());
        using var log = new Warnings();
        w.Rt.Scenes.LoadNow(Scene);
        w.Step(3);
        var pic = w.Capture();
        w.Host.SaveScreenshot(shots["labels.png"]);
        lock (log.Lines) Assert.DoesNotContain(log.Lines, l => l.Level >= LogLevel.Warning && l.Text.Contains("drawn as '?'"));

        var opaque = SceneObject.Find("emoji_canvas/opaque")!.GetComponent<Text>()!;
        var faded = SceneObject.Find("emoji_canvas/faded")!.GetComponent<Text>()!;
        // laid out as drawn: the selector after the heart takes no room, each emoji one emoji advance
        Assert.Equal(faded.PreferredWidth, opaque.PreferredWidth, 3);
        // Name holds two spaces, so taking away 'Ace' and two spaces leaves the four emoji.
        // MeasureWidth is per unit of font size, hence the factor 120; the tolerance below is 0.03
        // * 120 = 3.6.
        float emojiWidth = opaque.PreferredWidth - opaque.UsedFont.MeasureWidth("Ace  ") * 120;
        Assert.Equal(4 * EmojiGlyphs.AdvanceOfBox * 120, emojiWidth, 0.03f * 120);

        var box = Pixels(pic, Rows(pic, opaque.RectTransform!)).ToList();
        // the text's colour is cyan; red, yellow and black can only be the emoji's own
        Assert.True(box.Count(Red) > 60, $"{box.Count(Red)} red pixels (heart, fire)");
        Assert.True(box.Count(Yellow) > 60, $"{box.Count(Yellow)} yellow pixels (face, fire)");
        Assert.True(box.Count(Black) > 60, $"{box.Count(Black)} black pixels (the eight ball)");

        // on the line: about as tall as the capitals, centred on them
        var letters = box.Where(Letter).ToList();
        var emoji = box.Where(c => Red(c) || Yellow(c) || Black(c)).ToList();
        // Rows grow downwards, so the smallest Y is the top of the A; none of A, c and e reaches
        // below the line, so the largest is the baseline.
        int capTop = letters.Min(c => c.Y), baseline = letters.Max(c => c.Y);
        int top = emoji.Min(c => c.Y), bottom = emoji.Max(c => c.Y);
        float cap = baseline - capTop, height = bottom - top;
        // With capitals 100 pixels tall, the emoji must be more than 95 and less than 140; the
        // next check lets the two middles differ by under 15.
        Assert.True(height > cap * 0.95f && height < cap * 1.4f, $"emoji {height} px tall, capitals {cap}");
        Assert.True(MathF.Abs((top + bottom) / 2f - (capTop + baseline) / 2f) < cap * 0.15f, $"emoji rows {top}-{bottom}, letters {capTop}-{baseline}");
        // the emoji follow the letters, one advance apart, inside the label
        Assert.True(emoji.Min(c => c.X) > letters.Max(c => c.X));

        // at a third of the alpha the heart is a dim red over the grey, never full red
        var dim = Pixels(pic, Rows(pic, faded.RectTransform!)).ToList();
        // At alpha 0.35 a full red of 255 over the grey comes to 89 + 0.35 * 166, about 147: below
        // Red's 170, yet above the 115 asked for next. A heart that ignored the text's alpha would
        // be counted here.
        Assert.Equal(0, dim.Count(Red));
        Assert.True(dim.Count(c => c.R > 115 && c.R > c.G + 40 && c.R > c.B + 40) > 30, "the faded label shows no faded red");
    }

    [SkippableFact]
    public void An_emoji_without_a_drawing_gets_the_plain_tile_with_an_info_line_and_marks_draw_nothing()
    {
        Skip.If(Desktop.NoDisplayReason != null, Desktop.NoDisplayReason);
        var w = shared.Get();
        var fonts = w.Host.Renderer.Fonts;
        w.Host.Renderer.Textures.BeginFrame(double.PositiveInfinity);
        using var log = new Warnings();
        const int flamingo = 0x1F9A9, han = 0x4E00;

        Assert.True(fonts.TryGetGlyph(flamingo, false, out var tile));
        Assert.Equal(EmojiGlyphs.TileColour(flamingo), tile.Tint);
        Assert.True(tile.KeepShape && tile.TextureId != 0);
        Assert.True(fonts.TryGetGlyph(Rune.GetRuneAt("😎", 0).Value, true, out var cool));
        Assert.Equal(Color.White, cool.Tint);
        Assert.Equal(tile.TextureId, cool.TextureId);
        // The two variation selectors, the joiner, and the first and last skin tones; false here
        // means there is nothing to draw.
        foreach (var mark in new[] { 0xFE0F, 0xFE0E, 0x200D, 0x1F3FB, 0x1F3FF })
            Assert.False(fonts.TryGetGlyph(mark, false, out _), $"U+{mark:X4} has ink");
        Assert.True(fonts.TryGetGlyph(han, false, out var question)); // not an emoji: still '?' in the text's colour
        Assert.Null(question.Tint);

        lock (log.Lines)
        {
            Assert.Contains(log.Lines, l => l.Level == LogLevel.Info && l.Text.Contains("U+1F9A9"));
            // U+4E00 is left out because the next line demands its warning; the flamingo must not
            // warn, as a plain tile is an expected result.
            Assert.DoesNotContain(log.Lines, l => l.Level >= LogLevel.Warning && !l.Text.Contains("U+4E00"));
            Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("U+4E00") && l.Text.Contains("'?'"));
        }
    }

    [SkippableFact]
    public void A_pasted_name_with_emoji_goes_into_the_sign_in_field_whole()
    {
        Skip.If(Desktop.NoDisplayReason != null, Desktop.NoDisplayReason);
        var w = shared.Get();
        w.Rt.Scenes.LoadNow(TournexScreens.SignInScene);
        w.Step(2);
        var field = SceneObject.Find("TournexSignIn")!.GetComponentInChildren<TournexTextField>()!;
        field.Value = "";
        // The code points go in as typed characters, one by one. The line break at the end must be
        // gone by then, or Value would not equal Name.
        foreach (var cp in Paste.Typed("Ace 😎🔥🎱 ❤️\r\n")) w.Rt.Input.AddChar(cp);
        w.Step(2);
        Assert.Equal(Name, field.Value);
        Assert.Equal(Name, field.text!.Value);
        w.Host.SaveScreenshot(shots["sign-in.png"]);
    }
}
