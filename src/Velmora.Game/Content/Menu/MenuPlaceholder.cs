/*
 * Fills a menu page from nothing but its rectangle, whose name is the key to what is shown. Build
 * takes the title from MenuSlots, the glyph from MenuArt and the text from Blurb, then stacks the
 * card and its contents as children. MenuSlots names Build as the builder in some of its rows.
 */
using System.Numerics;
using Velmora.Engine.Rendering;
using Velmora.Engine.Rendering.Art;
using Velmora.Engine.UI;
using static Velmora.Engine.UI.UiFactory;

namespace Velmora.Game.Content;

/// <summary>The page a slot shows until its screen is built: its glyph, title and what it will hold.</summary>
public static class MenuPlaceholder
{
    /// <summary>What each screen is for, in a line.</summary>
    public static string Blurb(string slot) => slot switch
    {
        "Shop" => "Cue covers and table backgrounds\nto buy with your coins",
        "Missions" => "Goals to reach in your matches,\n250 coins each",
        "Trophies" => "Achievements for your\nbest shots and matches",
        "Leaderboard" => "The top 30 players\nof all time",
        "DailyRewards" => "A gift for every day\nyou come back",
        "Spinner" => "Spin the wheel once a day\nfor coins and prizes",
        "CashJourney" => "Milestones for the cash games\nyou play on the platform",
        "MoreGames" => "More games\nfrom our studio",
        _ => "",
    };

    /// <summary>Fills <paramref name="page"/> (named after its slot) with a tidy card saying what is coming.</summary>
    public static void Build(RectTransform page)
    {
        // A name missing from the table still gives a page: the name itself becomes the title, and
        // Blurb returns an empty text.
        var slot = MenuSlots.Find(page.Name);
        var title = slot?.Title ?? page.Name;
        // A page without a height counts as 1400, giving a card of 1000 (the smaller of 1000 and
        // 1280); a height of 900 gives 780.
        float h = page.Rect.Height > 0 ? page.Rect.Height : 1400;
        var card = Rect("placeholder", page, new Vector2(0.5f), Vector2.Zero, new Vector2(900, MathF.Min(1000, h - 120)));
        UiBuilder.Image(Stretch("shadow", card, -10, new Vector2(0, -14)), SpriteFactory.RoundedPanel(56, new Color(0, 0, 0, 0.4f)), sliced: true);
        UiBuilder.Image(Stretch("frame", card, 0), MenuArt.Tile(), sliced: true);

        var disc = Rect("glyph_disc", card, new Vector2(0.5f, 0.72f), Vector2.Zero, new Vector2(300));
        UiBuilder.Image(disc, SpriteFactory.Circle(256, Palette.NavyLight));
        UiBuilder.Image(Rect("glyph_ring", disc, new Vector2(0.5f), Vector2.Zero, new Vector2(300)), TableArt.Ring(300, Palette.Gold.WithAlpha(0.8f)));
        UiBuilder.Image(Rect("glyph", disc, new Vector2(0.5f), Vector2.Zero, new Vector2(170)), MenuArt.Glyph(page.Name), Palette.Gold);

        // The pieces have fixed sizes but anchors in fractions of the card, so a shorter card
        // closes the gaps: title and blurb anchors are 150 apart at height 1000, 117 at 780.
        UiBuilder.ShadowedText("title", card, new Vector2(0.5f, 0.42f), Vector2.Zero, new Vector2(840, 110), title, 84, Palette.Gold, 5);
        var blurb = UiBuilder.Text(Rect("blurb", card, new Vector2(0.5f, 0.27f), Vector2.Zero, new Vector2(820, 150)), Blurb(page.Name), 44, Palette.Caption, bold: false);
        blurb.LineSpacing = 1.1f;

        var soon = Rect("soon", card, new Vector2(0.5f, 0.1f), Vector2.Zero, new Vector2(420, 90));
        UiBuilder.Image(soon, SpriteFactory.RoundedPanel(45, Palette.Gold.WithAlpha(0.16f), Palette.Gold.WithAlpha(0.7f), 2.5f), sliced: true);
        UiBuilder.Text(soon, "COMING SOON", 40, Palette.Gold);
    }
}
