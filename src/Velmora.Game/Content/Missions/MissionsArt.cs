/*
 * Paints the mission screens' sprites through callbacks and synthesises their sounds. Panels and
 * small marks go to SpriteFactory on each call, whereas the statistic badges and the clips sit in
 * static Lazy fields, made on first read and shared by later readers. IconFor picks a badge by the
 * statistic's name, and an unknown name gets the lifetime badge. Order matters inside the
 * callbacks, as later shapes cover earlier ones; y grows downwards.
 */
using System.Numerics;
using Velmora.Engine.Audio;
using Velmora.Engine.Rendering;
using Velmora.Engine.Rendering.Art;

namespace Velmora.Game.Content;

/// <summary>The missions' art and sounds, made in code: the card and row faces, the icons by statistic, the marks, the swooshes and the completion jingle.</summary>
public static class MissionsArt
{
    static Sprite Whole(string name, int w, int h, Action<Pixmap> paint) => SpriteFactory.Painted(name, w, h, paint);
    /// <summary>
    /// One slice width serves all four sides. Borders keep their size while the middle stretches,
    /// so a rounded corner stays undistorted if its radius fits inside, as the card's 50 does
    /// within 56.
    /// </summary>
    static Sprite Sliced(string name, int w, int h, float slice, Action<Pixmap> paint) => SpriteFactory.Painted(name, w, h, paint, new Vector4(slice));

    /// <summary>The mission card: navy framed in gold, a lighter band at the top.</summary>
    public static Sprite Card() => Sliced("mission_card", 160, 160, 56, p =>
    {
        int w = p.Width, h = p.Height;
        // The shadow reaches down to y 160 and the gold face painted over it ends at 154, so 6
        // pixels of shadow show below the card.
        p.FillRoundedRect(0, 4, w, h - 4, 50, new Color(0, 0, 0, 0.45f));
        p.FillRoundedRect(0, 0, w, h - 6, 50, ChestArt.Vertical(0, h, (0, Palette.GoldPale), (1, Palette.GoldDeep)));
        p.FillRoundedRect(5, 5, w - 10, h - 16, 45, ChestArt.Vertical(5, h, (0, Palette.ScoreScreenNavyLight), (0.5f, Palette.Navy), (1, Palette.ScoreScreenNavyDeep)));
        // The band spans y 10 to about 45, inside the 56-pixel top slice, so it keeps its height
        // when the card is stretched.
        p.FillRoundedRect(16, 10, w - 32, h * 0.22f, 18, new Color(1, 1, 1, 0.08f));
    });

    /// <summary>A row of the mission page.</summary>
    public static Sprite Row() => Sliced("mission_row", 140, 140, 48, p =>
    {
        int w = p.Width, h = p.Height;
        p.FillRoundedRect(0, 0, w, h, 44, ChestArt.Vertical(0, h, (0, Palette.Gold.WithAlpha(0.7f)), (1, Palette.GoldDeep.WithAlpha(0.7f))));
        // Inset by 3 with the radius cut from 44 to 41, so the rim is equally wide round the
        // corners; CurrentRow does the same with 5.
        p.FillRoundedRect(3, 3, w - 6, h - 6, 41, ChestArt.Vertical(3, h, (0, Palette.NavyLight), (1, Palette.ScoreScreenNavyDeep)));
    });

    /// <summary>The row of the current mission: a brighter gold rim.</summary>
    public static Sprite CurrentRow() => Sliced("mission_row_current", 140, 140, 48, p =>
    {
        int w = p.Width, h = p.Height;
        p.FillRoundedRect(0, 0, w, h, 44, ChestArt.Vertical(0, h, (0, Palette.GoldPale), (1, Palette.Gold)));
        p.FillRoundedRect(5, 5, w - 10, h - 10, 39, ChestArt.Vertical(5, h, (0, Palette.ScoreScreenNavyLight), (1, Palette.Navy)));
    });

    /// <summary>The progress bar's track and fill.</summary>
    public static Sprite Track() => SpriteFactory.RoundedPanel(16, new Color(0.02f, 0.04f, 0.10f, 0.9f), new Color(1, 1, 1, 0.12f), 2);
    /// <summary>
    /// The callback repeats the size 64 by 36 as literals instead of reading it from the pixmap, so
    /// change both together.
    /// </summary>
    public static Sprite Fill() => Sliced("mission_fill", 64, 36, 16, p =>
    {
        p.FillRoundedRect(0, 0, 64, 36, 17, ChestArt.Vertical(0, 36, (0, new Color(0.65f, 1f, 0.45f)), (1, Palette.GreenDark)));
        p.FillRoundedRect(8, 4, 48, 10, 5, new Color(1, 1, 1, 0.35f));
    });

    /// <summary>The completion badge: a green rosette with a tick.</summary>
    public static Sprite DoneBadge() => Whole("mission_done", 160, 160, p =>
    {
        for (int i = 0; i < 12; i++)
        {
            // The float divisor keeps the fraction: i = 3 gives a quarter turn and a lobe at (80,
            // 138). Lobes reach 58 + 20 = 78 pixels from the centre, just inside the half-size of
            // 80, and their centres are about 30 apart, so circles of radius 20 overlap into a
            // scalloped edge.
            float a = i / 12f * MathF.Tau;
            p.FillCircle(80 + 58 * MathF.Cos(a), 80 + 58 * MathF.Sin(a), 20, Palette.GoldDeep);
        }
        p.FillCircle(80, 80, 64, ChestArt.Vertical(16, 144, (0, Palette.GoldPale), (1, Palette.GoldDeep)));
        p.FillCircle(80, 80, 54, ChestArt.Vertical(26, 134, (0, new Color(0.55f, 0.95f, 0.4f)), (1, Palette.GreenDark)));
        p.DrawLine(52, 82, 72, 102, 12, Color.White);
        p.DrawLine(72, 102, 110, 60, 12, Color.White);
    });

    /// <summary>A small tick mark.</summary>
    public static Sprite Tick() => Whole("mission_tick", 80, 80, p =>
    {
        p.FillCircle(40, 40, 36, ChestArt.Vertical(4, 76, (0, new Color(0.55f, 0.95f, 0.4f)), (1, Palette.GreenDark)));
        p.DrawLine(22, 42, 34, 54, 8, Color.White);
        p.DrawLine(34, 54, 58, 28, 8, Color.White);
    });

    /// <summary>A small padlock.</summary>
    public static Sprite Padlock() => Whole("mission_lock", 80, 80, p =>
    {
        p.StrokeCircle(40, 30, 15, 7, new Color(0.75f, 0.78f, 0.86f));
        p.FillRect(20, 28, 40, 12, new Color(0, 0, 0, 0));
        // Painted after the shackle ring, whose lower part falls inside the body (y 34 to 72) and
        // is hidden by it, leaving the arch.
        p.FillRoundedRect(16, 34, 48, 38, 8, ChestArt.Vertical(34, 72, (0, new Color(0.85f, 0.88f, 0.95f)), (1, new Color(0.50f, 0.54f, 0.64f))));
        p.FillCircle(40, 50, 6, new Color(0.2f, 0.22f, 0.3f));
        p.FillRect(37, 52, 6, 12, new Color(0.2f, 0.22f, 0.3f));
    });

    /// <summary>A small play arrow marking the current mission.</summary>
    public static Sprite CurrentMark() => Whole("mission_current", 80, 80, p =>
    {
        p.FillCircle(40, 40, 36, ChestArt.Vertical(4, 76, (0, Palette.GoldPale), (1, Palette.GoldDeep)));
        p.FillPolygon([new(30, 22), new(58, 40), new(30, 58)], Palette.Ink);
    });

    /// <summary>The icon of a mission on <paramref name="statistic"/>.</summary>
    public static Sprite IconFor(string statistic) => statistic switch
    {
        "TotalScore" => ScoreIcon(),
        "GamesWon" => WinIcon(),
        "TotalTrickshots" or "Trickshots" => TrickIcon(),
        _ => LifetimeIcon(),
    };

    static readonly Lazy<Sprite> score = new(() => ChestArt.Badge("mission_score", new Color(1f, 0.62f, 0.25f), new Color(0.75f, 0.25f, 0.08f), p =>
        p.FillPolygon([new(100, 44), new(114, 80), new(152, 82), new(122, 106), new(132, 144), new(100, 122), new(68, 144), new(78, 106), new(48, 82), new(86, 80)], Color.White)));
    static readonly Lazy<Sprite> win = new(() => ChestArt.TrophiesIcon());
    static readonly Lazy<Sprite> trick = new(() => ChestArt.Badge("mission_trick", new Color(0.35f, 0.80f, 0.95f), new Color(0.08f, 0.35f, 0.70f), p =>
    {
        p.DrawPolyline([new(52, 140), new(66, 84), new(100, 58), new(136, 72)], 10, Color.White);
        p.FillPolygon([new(128, 52), new(156, 78), new(122, 92)], Color.White);
        // Drawn after the path so that the ball covers its starting end at (52, 140).
        p.FillCircle(58, 146, 16, Color.White);
        p.FillCircle(54, 142, 5, new Color(0.3f, 0.6f, 0.9f));
    }));
    static readonly Lazy<Sprite> lifetime = new(() => ChestArt.Badge("mission_lifetime", new Color(0.70f, 0.45f, 0.95f), new Color(0.35f, 0.12f, 0.60f), p =>
    {
        // Three bars, 88, 64 and 40 wide, are each centred on x = 100 and rise in steps of 28,
        // leaving gaps of 8 under the gold arrow.
        p.FillRoundedRect(56, 118, 88, 20, 6, Color.White);
        p.FillRoundedRect(68, 90, 64, 20, 6, Color.White);
        p.FillRoundedRect(80, 62, 40, 20, 6, Color.White);
        p.FillPolygon([new(100, 30), new(118, 54), new(82, 54)], Palette.Gold);
    }));

    public static Sprite ScoreIcon() => score.Value;
    public static Sprite WinIcon() => win.Value;
    public static Sprite TrickIcon() => trick.Value;
    public static Sprite LifetimeIcon() => lifetime.Value;

    // ----- sounds -----

    static readonly Lazy<AudioClip> swooshIn = new(() => Synth.ToClip("mission_swoosh_in", Synth.Normalize(Synth.FilteredNoise(0.3f, 51, 500, 3800, 0.4f, new Envelope(0.15f, 0.12f, 0, 0.03f)), 0.45f)));
    /// <summary>
    /// Reverses the incoming swoosh: the frequencies run from 3800 down to 600 and the envelope
    /// peaks early. Its times, 0.04 + 0.22 + 0.04, add up to the 0.3 second length.
    /// </summary>
    static readonly Lazy<AudioClip> swooshOut = new(() => Synth.ToClip("mission_swoosh_out", Synth.Normalize(Synth.FilteredNoise(0.3f, 52, 3800, 600, 0.4f, new Envelope(0.04f, 0.22f, 0, 0.04f)), 0.4f)));
    static readonly Lazy<AudioClip> done = new(() => Synth.ToClip("mission_done", MakeDone()));

    public static AudioClip SwooshIn => swooshIn.Value;
    public static AudioClip SwooshOut => swooshOut.Value;
    /// <summary>A mission completed: a rising major jingle with a sparkle.</summary>
    public static AudioClip DoneSound => done.Value;

    static float[] MakeDone()
    {
        // Notes start 0.1 seconds apart, so the long last one runs from 0.3 to 1.0 and the buffer
        // of 1.2 leaves room for the tail.
        var total = new float[Synth.SamplesFor(1.2f)];
        float[] notes = [72, 76, 79, 84];
        for (int i = 0; i < notes.Length; i++)
            Synth.MixInto(total, Synth.Tone(Synth.NoteToHz(notes[i]), i == 3 ? 0.7f : 0.14f, Waveform.Triangle, new Envelope(0.005f, 0.1f, 0.5f, 0.2f), 0.3f), i * 0.1f);
        // The sparkle enters at 0.4, once the top note is sounding; the closing Normalize sets the
        // level of the overlapping sum.
        Synth.MixInto(total, Synth.Arpeggio([Synth.NoteToHz(96), Synth.NoteToHz(100), Synth.NoteToHz(103)], 0.05f, 0.3f, Waveform.Sine, Envelope.Percussive(0.25f), 0.12f), 0.4f);
        return Synth.Normalize(total, 0.6f);
    }
}
