/*
 * Builds the cash journey page in code and hands its parts to a CashJourney component on the page
 * object. Build lays out the header, progress bar, scrolling track and bottom button, and calls
 * Row once per entry of the level table. Rows are added to the component's list in table order.
 * Everything starts in a neutral state, with diamonds locked, bars at zero, and glows, claim
 * buttons and the completion text hidden. Row positions, track height and rail length come from
 * one row height and the table's length, so they must change together.
 */
using System.Globalization;
using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Rendering;
using Velmora.Engine.Rendering.Art;
using Velmora.Engine.UI;
using Velmora.Game.progression;
using static Velmora.Engine.UI.UiFactory;

namespace Velmora.Game.Content;

/// <summary>The cash journey popup of the menu: instructions, the current level's bar, the track of levels and a way to the platform.</summary>
public static class CashJourneyContent
{
    /// <summary>The levels: cash games to win within each, and its coin reward.</summary>
    public static readonly IReadOnlyList<(int Goal, int Coins)> Levels =
        [(1, 100), (2, 200), (3, 300), (5, 500), (8, 800), (10, 1000)];

    /// <summary>
    /// Both the height of a row and the distance between row centres. The content height, the rail
    /// and the rows use it, so changing it moves them together.
    /// </summary>
    public const float RowHeight = 170;

    /// <summary>
    /// Call once per page, since each call adds another component and another set of children.
    /// </summary>
    public static void Build(RectTransform page)
    {
        var journey = page.SceneObject.AddComponent<CashJourney>();
        journey.currentsprite = CashJourneyArt.Reached();

        var instructions = Rect("instructions", page, new Vector2(0.5f, 1), new Vector2(0, -55), new Vector2(880, 110));
        UiBuilder.Text(instructions, "Win paid head-to-head games on the\nplatform to climb. Every level pays coins.", 38, Palette.Caption, bold: false);
        journey.InstructionsText = instructions.SceneObject;
        // Takes the same place as the instructions, so only one of the two should be active at a
        // time.
        var completed = Rect("completed", page, new Vector2(0.5f, 1), new Vector2(0, -55), new Vector2(880, 110));
        UiBuilder.ShadowedText("label", completed, new Vector2(0.5f), Vector2.Zero, new Vector2(880, 100), "JOURNEY COMPLETE!", 64, Palette.Gold, 4);
        completed.SceneObject.SetActive(false);
        journey.CompletedText = completed.SceneObject;

        var bar = PopupKit.Slider(page, "progress", new Vector2(0.5f, 1), new Vector2(-80, -165), 640);
        bar.Interactable = false;
        bar.MaxValue = 1;
        bar.Value = 0;
        journey.cashJourneySlider = bar;
        var count = UiBuilder.Text(Rect("count", page, new Vector2(0.5f, 1), new Vector2(340, -165), new Vector2(200, 70)), "0 / 0", 46, Color.White);
        journey.progreestext = count;

        var view = Rect("track", page, new Vector2(0.5f, 1), Vector2.Zero, Vector2.Zero);
        view.AnchorMin = Vector2.Zero;
        view.AnchorMax = Vector2.One;
        // Leaves 170 units below for the platform button and 230 above for the header and bar. The
        // offsets count from the stretched anchors set just before.
        view.OffsetMin = new Vector2(0, 170);
        view.OffsetMax = new Vector2(0, -230);
        UiBuilder.Image(view, SpriteFactory.RoundedPanel(30, new Color(0.02f, 0.04f, 0.10f, 0.55f)), sliced: true, raycast: true);
        // Clips the rows to the view's rectangle as they scroll; the panel image on this same
        // object is drawn before the clip applies.
        view.SceneObject.AddComponent<RectMask2D>();
        var content = Rect("content", view, new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, RowHeight * Levels.Count + 20));
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        // A top pivot keeps the first level at the top edge and lets the height extend downwards.
        // Six rows give 170 * 6 + 20 = 1040, which leaves 10 units above the first row and 10
        // below the last.
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = new Vector2(0, RowHeight * Levels.Count + 20);
        var scroll = view.SceneObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Horizontal = false;
        scroll.MovementType = MovementType.Clamped;
        journey.scrollRect = scroll;

        // levels reached: a gold line down the track from the first diamond to the current one
        var rail = Rect("rail", content, new Vector2(0, 1), new Vector2(110, -10 - RowHeight / 2 - RowHeight * (Levels.Count - 1) / 2), new Vector2(24, RowHeight * (Levels.Count - 1)));
        UiBuilder.Image(rail, PopupKit.SliderTrack(), sliced: true);
        var fill = Stretch("fill", rail, 3);
        UiBuilder.Image(fill, PopupKit.SliderFill(), sliced: true);
        var mini = rail.SceneObject.AddComponent<Slider>();
        mini.FillRect = fill;
        mini.Direction = SliderDirection.TopToBottom;
        mini.Interactable = false;
        mini.MinValue = 0;
        // One unit per gap between diamonds, so the value is a zero-based level index: with six
        // levels, 0 is the first diamond and 5 fills the rail.
        mini.MaxValue = Levels.Count - 1;
        mini.Value = 0;
        journey.minitaskslider = mini;

        // Rows are created after the rail, and later siblings draw in front, so the diamonds cover
        // the line.
        for (int i = 0; i < Levels.Count; i++)
        {
            var (goal, coins) = Levels[i];
            journey.levels.Add(Row(content, i, goal, coins));
        }

        var go = PopupKit.PillButton(page, "btn_platform", new Vector2(0.5f, 0), new Vector2(0, 80), new Vector2(560, 120), "PLAY CASH GAMES", Palette.Green, Palette.GreenDark, 44);
        go.OnClick.AddListener(journey.OnCloseButtonClicked);
    }

    /// <summary>
    /// Builds one level's row from its zero-based index; the labels show index + 1. Centres lie at
    /// -95 for index 0 and -945 for index 5, matching the rail's two ends.
    /// </summary>
    static CashJourneyLevel Row(RectTransform content, int index, int goal, int coins)
    {
        var row = Rect("level" + (index + 1), content, new Vector2(0.5f, 1), new Vector2(0, -10 - RowHeight / 2 - RowHeight * index), new Vector2(0, RowHeight));
        row.AnchorMin = new Vector2(0, 1);
        row.AnchorMax = new Vector2(1, 1);
        row.SizeDelta = new Vector2(0, RowHeight);
        if (index % 2 == 0) UiBuilder.Image(Stretch("band", row, 6), SpriteFactory.RoundedPanel(24, new Color(1, 1, 1, 0.035f)), sliced: true);

        // Added before the diamond at the same centre, so it draws behind it. At 220 units it
        // reaches 25 past the row above and below.
        var glow = Rect("glow", row, new Vector2(0, 0.5f), new Vector2(110, 0), new Vector2(220));
        UiBuilder.Image(glow, CashJourneyArt.Glow(), Palette.Gold.WithAlpha(0.6f));
        glow.SceneObject.SetActive(false);
        var diamond = UiBuilder.Image(Rect("diamond", row, new Vector2(0, 0.5f), new Vector2(110, 0), new Vector2(110)), CashJourneyArt.Locked());
        UiBuilder.Text(Rect("number", diamond.Transform, new Vector2(0.5f), new Vector2(0, 2), new Vector2(100, 60)), (index + 1).ToString(CultureInfo.InvariantCulture), 40, Palette.Ink);

        UiBuilder.Text(Rect("title", row, new Vector2(0, 0.5f), new Vector2(370, 26), new Vector2(360, 60)), "LEVEL " + (index + 1), 44, Color.White, align: TextAnchor.MiddleLeft);
        UiBuilder.Text(Rect("goal", row, new Vector2(0, 0.5f), new Vector2(370, -30), new Vector2(360, 50)),
            goal == 1 ? "Win 1 cash game" : $"Win {goal} cash games", 34, Palette.Caption, bold: false, align: TextAnchor.MiddleLeft);

        var reward = Rect("reward", row, new Vector2(1, 0.5f), new Vector2(-150, 0), new Vector2(240, 80));
        UiBuilder.Image(Rect("coin", reward, new Vector2(0, 0.5f), new Vector2(36, 0), new Vector2(60)), MenuArt.Coin());
        // The amount is grouped by the player's culture, so 1000 may read "1,000", while the
        // diamond's number is culture-invariant.
        UiBuilder.Text(Rect("amount", reward, new Vector2(0, 0.5f), new Vector2(150, 0), new Vector2(160, 70)), "+" + coins.ToString("N0", CultureInfo.CurrentCulture), 42, Palette.Gold, align: TextAnchor.MiddleLeft);

        // Sits over the reward, slightly larger and created later, so it covers the coin and
        // amount once activated.
        var claim = PopupKit.PillButton(row, "btn_claim", new Vector2(1, 0.5f), new Vector2(-150, 0), new Vector2(250, 100), "CLAIM", Palette.Green, Palette.GreenDark, 44);
        claim.SceneObject.SetActive(false);

        return new CashJourneyLevel
        {
            cashGamesPlayedGoal = goal,
            leveldiamond = diamond,
            claimButton = claim,
            levelrectangle = row,
            levelparticles = glow.SceneObject,
            onClaimReward = () =>
            {
                // Without a live coin manager the coins go straight into the stored total, so the
                // claim still pays. Only one branch runs per call, and nothing here stops a second
                // call from paying again.
                if (CoinManager.instance is { } c) c.createfromcenter(coins);
                else StoredKeys.TotalCoins.Add(coins);
            },
        };
    }
}
