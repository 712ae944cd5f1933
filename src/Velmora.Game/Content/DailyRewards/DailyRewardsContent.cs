/*
 * Lays out the daily rewards page and connects it to the component that runs it. Build makes the
 * visible parts under the given page, with DayTile painting each day, then creates a separate
 * DailyRewards object and hands those parts over as fields. Payment is passed along as callbacks:
 * a day's coins go through Pay, a milestone's through the reward items made by MilestoneChests.
 * Both look for a CoinManager when they run and add to the stored total if there is none. The
 * popup, its close button and the menu tile come in through the MenuTileLink callback.
 */
using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Audio;
using Velmora.Engine.Rendering;
using Velmora.Engine.UI;
using Velmora.Game.frontend;
using Velmora.Game.progression;
using static Velmora.Engine.UI.UiFactory;

namespace Velmora.Game.Content;

/// <summary>
/// Builds the daily rewards into a menu page (the content area of its tile's popup): seven day tiles,
/// the countdown, the claim button, the milestone bar with its chest, the menu's chest panel for the
/// milestone chests, and the <see cref="DailyRewards"/> that runs them from the scene's root, so it keeps
/// time while the popup is closed and opens it by itself when a claim is due.
/// </summary>
public static class DailyRewardsContent
{
    /// <summary>Coins paid on each day of the week, day 1 first.</summary>
    public static readonly int[] DayCoins = { 50, 75, 100, 150, 200, 250, 500 };

    /// <summary>Coins in each milestone chest (claims 8, 15, 22 and 30 of a run).</summary>
    public static readonly int[] MilestoneCoins = { 500, 750, 1000, 2000 };

    /// <summary>
    /// Needs at least seven entries in DayCoins, because the loop reads indexes 0 to 6 both here
    /// and in DayTile.
    /// </summary>
    public static void Build(RectTransform page)
    {
        var root = Stretch("daily_rewards", page, 0);
        var panel = root.SceneObject.AddComponent<CanvasGroup>();

        // These three lists run in parallel: index i holds the button, tile object and payment of
        // day i + 1, so they must be filled together and in day order.
        var images = new List<SceneObject>();
        var days = new List<Button>();
        var dayEvents = new List<Action?>();
        for (int i = 0; i < 7; i++)
        {
            // four small tiles above, two small and the big seventh below
            int row = i < 4 ? 0 : 1;
            // Columns are 220 apart, starting at -330. Tiles 0 to 3 sit at -330, -110, 110 and
            // 330, and tiles 4 and 5 reuse the first two columns. The seventh is centred at 220,
            // midway between the last two, so its 420 width ends at 430, level with the right edge
            // of the 200-wide tile above it.
            float x = i == 6 ? 220 : -330 + (row == 0 ? i : i - 4) * 220;
            var (button, tile) = DayTile(root, i, new Vector2(x, row == 0 ? 440 : 170), i == 6);
            days.Add(button);
            images.Add(tile.SceneObject);
            // Copied per pass because the lambda runs after the loop: a captured i would be 7 by
            // then, past the end of DayCoins.
            int coins = DayCoins[i];
            dayEvents.Add(() => Pay(button.Transform, coins));
        }

        Label(Rect("txt_timer_caption", root, new Vector2(0.5f), new Vector2(0, -10), new Vector2(800, 50)), "NEXT REWARD", 34, Palette.Caption);
        var timer = PopupKit.Label(Rect("txt_timer", root, new Vector2(0.5f), new Vector2(0, -62), new Vector2(860, 80)), "", 58, Color.White);
        var claim = PopupKit.PillButton(root, "btn_claim", new Vector2(0.5f), new Vector2(0, -200), new Vector2(460, 140), "CLAIM", Palette.Green, Palette.GreenDark, 62);

        // the milestone bar: a star where claims land, a chest at the far end
        Label(Rect("txt_milestones", root, new Vector2(0.5f), new Vector2(0, -350), new Vector2(860, 50)), "Log in to fill the bar: chests at 8, 15, 22 and 30 days", 32, Palette.Caption);
        // The 600-wide bar centred at -10 spans -310 to 290. The star's right edge at -315 and the
        // chest's left edge at 295 each leave a gap of 5, so a change of width or position has to
        // move all three.
        var bar = PopupKit.Slider(root, "slider_milestone", new Vector2(0.5f), new Vector2(-10, -450), 600);
        // The bar only displays progress, so it ignores input and its knob is hidden.
        bar.Interactable = false;
        bar.HandleRect!.SceneObject.SetActive(false);
        bar.MaxValue = DailyRewards.MilestonePeriod;
        // PopupKit.Slider leaves the value at 1, which would show as one day of progress until
        // something else set it.
        bar.Value = 0;
        foreach (var m in new[] { 8, 15, 22 })
        {
            // Maps a day count to an offset from the bar's centre, -300 being its left end. With a
            // period of 30, day 15 lands at 0 and day 8 at -140. The float 600f comes first, so
            // the division keeps its fraction.
            float mx = -300 + 600f * m / DailyRewards.MilestonePeriod;
            UiBuilder.Image(Rect("mark_" + m, bar.Transform, new Vector2(0.5f), new Vector2(mx, 0), new Vector2(6, 40)), Velmora.Engine.Rendering.Art.SpriteFactory.Solid(Color.White), Palette.GoldPale.WithAlpha(0.8f));
            Label(Rect("txt_mark_" + m, bar.Transform, new Vector2(0.5f), new Vector2(mx, -52), new Vector2(80, 40)), m.ToString(StoredDate.Culture), 30, Palette.Caption);
        }
        var starTarget = Rect("milestone_star", root, new Vector2(0.5f), new Vector2(-370, -450), new Vector2(110, 110));
        UiBuilder.Image(starTarget, DailyRewardsArt.Star());
        var chestRect = Rect("milestone_chest", root, new Vector2(0.5f), new Vector2(365, -442), new Vector2(140, 115));
        var chest = UiBuilder.Image(chestRect, DailyRewardsArt.Chest());

        AdsContent.RewardedCoinsButton(root, new Vector2(0.5f), new Vector2(140, -585));
        Label(Rect("txt_ad_coins", root, new Vector2(0.5f), new Vector2(-180, -585), new Vector2(300, 60)), "Watch a video:", 36, Palette.Caption);

        // The star and burst templates go under the canvas rather than the page, so they are not
        // children of the popup's content. Without a parent canvas the page takes its place, here
        // and for the chest panel below.
        var canvas = page.SceneObject.GetComponentInParent<Canvas>();
        var fx = canvas?.Transform ?? page;
        var star = Rect("daily_star_template", fx, new Vector2(0.5f), Vector2.Zero, new Vector2(120, 120));
        UiBuilder.Image(star, DailyRewardsArt.Star());
        // Inactive, so the template itself does not show in the middle of the screen; the burst
        // below is hidden for the same reason.
        star.SceneObject.SetActive(false);
        var burst = Rect("daily_burst_template", fx, new Vector2(0.5f), Vector2.Zero, new Vector2(260, 260));
        UiBuilder.Image(burst, DailyRewardsArt.Glow());
        burst.SceneObject.SetActive(false);

        var o = new SceneObject("DailyRewards");
        // Kept inactive until the fields below are filled, so that DailyRewards does not start
        // work with missing references. New fields should be set before the object is switched on
        // again.
        o.SetActive(false);
        var audio = o.AddComponent<AudioSource>();
        audio.OutputGroup = AudioMixer.Current.Sfx;
        var daily = o.AddComponent<DailyRewards>();
        daily.dayButtons = days;
        daily.claimButton = claim;
        daily.timerText = timer;
        daily.milestoneSlider = bar;
        daily.starprefab = star.SceneObject;
        daily.StarCreationParticles = burst.SceneObject;
        daily.canvas = canvas;
        daily.StarTargetPoint = starTarget;
        // the chest panel goes over the whole screen, above the popup
        daily.chestOpen = ChestContent.BuildPanel(canvas != null ? canvas.Transform : page, null, menu: true);
        daily.chests = MilestoneChests();
        daily.dayEvents = dayEvents;
        daily.dailyaudio = audio;
        daily.claimrewardsound = DailyRewardsArt.ClaimClip();
        daily.dailypanel = panel;
        daily.images = images;
        daily.chestimage = chest;
        // These references belong to the menu rather than to this page, so the link supplies them.
        // The popup may be null, hence the check before subscribing to Opened.
        o.AddComponent<MenuTileLink>().Bind(page, "DailyRewards", (popup, close, tile, status) =>
        {
            daily.popup = popup;
            if (popup != null) popup.Opened += daily.showdailyrewards;
            daily.closebutton = close;
            daily.dailyrewardsbutton = tile;
            daily.statusText = status;
        });
        o.SetActive(true);
        claim.OnClick.AddListener(daily.ClaimReward);
    }

    /// <summary>
    /// Builds one tile with its parts added from back to front, and returns the button together
    /// with the tile's root, which carries the glow, lock and check as children.
    /// </summary>
    static (Button, RectTransform) DayTile(RectTransform parent, int i, Vector2 at, bool big)
    {
        var size = big ? new Vector2(420, 250) : new Vector2(200, 250);
        var tile = Rect("day_" + (i + 1), parent, new Vector2(0.5f), at, size);
        // Reaches 60 units past the tile on each side, so the glow shows around the face that
        // covers its middle.
        var glow = Rect("ParticlesImage", tile, new Vector2(0.5f), Vector2.Zero, size + new Vector2(120, 120));
        UiBuilder.Image(glow, DailyRewardsArt.Glow());
        glow.SceneObject.AddComponent<Pulse>();
        // The face is the tile's only image that takes the pointer. UiBuilder.Image leaves
        // raycasting off by default, so the shade and padlock drawn over the face do not block its
        // presses.
        var face = UiBuilder.Image(Stretch("face", tile, 0), DailyRewardsArt.Tile(big), sliced: true, raycast: true);
        var button = UiBuilder.Pressable(tile, face);
        Label(Rect("txt_day", tile, new Vector2(0.5f, 1f), new Vector2(0, -36), new Vector2(size.X, 50)), "DAY " + (i + 1), 36, Palette.Gold);
        var icon = Rect("icon", tile, new Vector2(0.5f), new Vector2(0, 6), big ? new Vector2(200, 150) : new Vector2(96, 96));
        UiBuilder.Image(icon, big ? DailyRewardsArt.CoinPile() : DailyRewardsArt.Coin());
        Label(Rect("txt_amount", tile, new Vector2(0.5f, 0f), new Vector2(0, 40), new Vector2(size.X, 50)), DayCoins[i].ToString("N0", StoredDate.Culture), 42, Color.White);
        // Left active while the check and glow are switched off below, so a new tile looks locked
        // until its state is set.
        var shade = Rect("Lock", tile, new Vector2(0.5f), Vector2.Zero, size);
        UiBuilder.Image(shade, Velmora.Engine.Rendering.Art.SpriteFactory.RoundedPanel(30, new Color(0.02f, 0.03f, 0.08f, 0.55f)), sliced: true);
        UiBuilder.Image(Rect("padlock", shade, new Vector2(1f, 1f), new Vector2(-34, -34), new Vector2(52, 52)), DailyRewardsArt.Lock());
        var check = Rect("Check", tile, new Vector2(0.5f), new Vector2(0, 6), new Vector2(110, 110));
        UiBuilder.Image(check, DailyRewardsArt.Check());
        check.SceneObject.SetActive(false);
        glow.SceneObject.SetActive(false);
        return (button, tile);
    }

    /// <summary>Coins for a day: stored at once, flying from the day's tile to the counter when the scene has one.</summary>
    static void Pay(Transform from, int coins)
    {
        // Looked up on each payment rather than stored at build time, so it finds the manager
        // present at that moment. Just one of the two branches runs for a payment.
        var payer = SceneObject.FindFirstOfType<CoinManager>();
        if (payer != null) payer.createfromoutside(from, 10, coins);
        else StoredKeys.TotalCoins.Add(coins);
    }

    /// <summary>The four milestone chests: coins, granted with the claim and shown flying in after the chest closes.</summary>
    public static List<Chest> MilestoneChests()
    {
        // Needs a name for each entry of MilestoneCoins, since both are read by the same index; a
        // fifth amount without a fifth name would throw when the list is built.
        string[] names = { "Bronze Milestone", "Silver Milestone", "Gold Milestone", "Grand Milestone" };
        return MilestoneCoins.Select((n, i) => new Chest
        {
            chestName = names[i],
            rewardItems =
            [
                new RewardItem
                {
                    title = "COINS", icon = DailyRewardsArt.Coin(), amount = n,
                    onRewarded = () =>
                    {
                        // The amount n is granted in this callback alone. The celebration below
                        // passes 0, so the same coins are not handed over a second time.
                        if (SceneObject.FindFirstOfType<CoinManager>() is { } coins) coins.Earn(n);
                        else StoredKeys.TotalCoins.Add(n);
                    },
                    onCelebrated = () => SceneObject.FindFirstOfType<CoinManager>()?.createfromcenter(0),
                },
            ],
        }).ToList();
    }
}
