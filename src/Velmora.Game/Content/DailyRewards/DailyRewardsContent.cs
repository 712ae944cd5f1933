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
/// Builds the daily rewards popup into a menu page: seven day tiles, the countdown, the claim button, the
/// milestone bar with its chest, and the <see cref="DailyRewards"/> component that runs it. The popup
/// starts hidden and opens by itself when a claim is due.
/// </summary>
public static class DailyRewardsContent
{
    /// <summary>Coins paid on each day of the week, day 1 first.</summary>
    public static readonly int[] DayCoins = { 50, 75, 100, 150, 200, 250, 500 };

    /// <summary>Coins in each milestone chest (claims 8, 15, 22 and 30 of a run).</summary>
    public static readonly int[] MilestoneCoins = { 500, 750, 1000, 2000 };

    public static void Build(RectTransform page)
    {
        var root = Stretch("daily_rewards", page, 0);
        var panel = root.SceneObject.AddComponent<CanvasGroup>();
        PopupKit.Dim(root);
        var card = PopupKit.Card(root, "daily_panel", new Vector2(980, 1340), "DAILY REWARDS");
        var logoRect = Rect("logo", card, new Vector2(0.5f, 1f), new Vector2(0, 40), new Vector2(200, 200));
        var logo = UiBuilder.Image(logoRect, DailyRewardsArt.Logo());

        var images = new List<SceneObject>();
        var days = new List<Button>();
        var dayEvents = new List<Action?>();
        for (int i = 0; i < 7; i++)
        {
            // four small tiles above, two small and the big seventh below
            int row = i < 4 ? 0 : 1;
            float x = i == 6 ? 220 : -330 + (row == 0 ? i : i - 4) * 220;
            var (button, tile) = DayTile(card, i, new Vector2(x, row == 0 ? 340 : 60), i == 6);
            days.Add(button);
            images.Add(tile.SceneObject);
            int coins = DayCoins[i];
            dayEvents.Add(() => Pay(button.Transform, coins));
        }

        var timer = PopupKit.Label(Rect("txt_timer", card, new Vector2(0.5f), new Vector2(0, -130), new Vector2(800, 80)), "", 58, Color.White);
        Label(Rect("txt_timer_caption", card, new Vector2(0.5f), new Vector2(0, -80), new Vector2(800, 50)), "NEXT REWARD", 34, Palette.Caption);
        var claim = PopupKit.PillButton(card, "btn_claim", new Vector2(0.5f), new Vector2(0, -260), new Vector2(460, 140), "CLAIM", Palette.Green, Palette.GreenDark, 62);

        // the milestone bar: a star where claims land, a chest at the far end
        var bar = PopupKit.Slider(card, "slider_milestone", new Vector2(0.5f), new Vector2(-10, -470), 640);
        bar.Interactable = false;
        bar.HandleRect!.SceneObject.SetActive(false);
        bar.MaxValue = DailyRewards.MilestonePeriod;
        bar.Value = 0;
        foreach (var m in new[] { 8, 15, 22 })
        {
            var tick = Rect("mark_" + m, bar.Transform, new Vector2(0.5f), new Vector2(-320 + 640f * m / 30, 0), new Vector2(6, 40));
            UiBuilder.Image(tick, Velmora.Engine.Rendering.Art.SpriteFactory.Solid(Color.White), Palette.GoldPale.WithAlpha(0.8f));
            Label(Rect("txt_mark_" + m, bar.Transform, new Vector2(0.5f), new Vector2(-320 + 640f * m / 30, -52), new Vector2(80, 40)), m.ToString(StoredDate.Culture), 30, Palette.Caption);
        }
        var starTarget = Rect("milestone_star", card, new Vector2(0.5f), new Vector2(-380, -470), new Vector2(110, 110));
        UiBuilder.Image(starTarget, DailyRewardsArt.Star());
        var chestRect = Rect("milestone_chest", card, new Vector2(0.5f), new Vector2(380, -462), new Vector2(150, 123));
        var chest = UiBuilder.Image(chestRect, DailyRewardsArt.Chest());
        Label(Rect("txt_milestones", card, new Vector2(0.5f), new Vector2(0, -380), new Vector2(800, 50)), "Log in to fill the bar: chests at 8, 15, 22 and 30 days", 32, Palette.Caption);

        var close = PopupKit.IconButton(card, "btn_close", new Vector2(1f, 1f), new Vector2(-20, -20), 96, PopupKit.Cross(), Palette.Red, Palette.RedDark);

        var canvas = page.SceneObject.GetComponentInParent<Canvas>();
        var star = Rect("star_template", root, new Vector2(0.5f), Vector2.Zero, new Vector2(120, 120));
        UiBuilder.Image(star, DailyRewardsArt.Star());
        star.SceneObject.SetActive(false);
        var burst = Rect("star_burst_template", root, new Vector2(0.5f), Vector2.Zero, new Vector2(260, 260));
        UiBuilder.Image(burst, DailyRewardsArt.Glow());
        burst.SceneObject.SetActive(false);

        root.SceneObject.SetActive(false);

        var o = new SceneObject("DailyRewards", page);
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
        daily.chestOpen = ChestContent.BuildPanel(page, null, menu: true);
        daily.chests = MilestoneChests();
        daily.dayEvents = dayEvents;
        daily.dailyaudio = audio;
        daily.claimrewardsound = DailyRewardsArt.ClaimClip();
        daily.dailypanel = panel;
        daily.images = images;
        daily.logoimage = logo;
        daily.chestimage = chest;
        daily.closebutton = close;
        o.SetActive(true);

        claim.OnClick.AddListener(daily.ClaimReward);
        close.OnClick.AddListener(() =>
        {
            daily.Hidedailyrewards();
            adsmanager.instance?.ShowInterstitial();
        });
    }

    static (Button, RectTransform) DayTile(RectTransform card, int i, Vector2 at, bool big)
    {
        var size = big ? new Vector2(420, 250) : new Vector2(200, 250);
        var tile = Rect("day_" + (i + 1), card, new Vector2(0.5f), at, size);
        var glow = Rect("ParticlesImage", tile, new Vector2(0.5f), Vector2.Zero, size + new Vector2(120, 120));
        UiBuilder.Image(glow, DailyRewardsArt.Glow());
        glow.SceneObject.AddComponent<Pulse>();
        var face = UiBuilder.Image(Stretch("face", tile, 0), DailyRewardsArt.Tile(big), sliced: true, raycast: true);
        var button = UiBuilder.Pressable(tile, face);
        Label(Rect("txt_day", tile, new Vector2(0.5f, 1f), new Vector2(0, -36), new Vector2(size.X, 50)), "DAY " + (i + 1), 36, Palette.Gold);
        var icon = Rect("icon", tile, new Vector2(0.5f), new Vector2(0, 6), big ? new Vector2(200, 150) : new Vector2(96, 96));
        UiBuilder.Image(icon, big ? DailyRewardsArt.CoinPile() : DailyRewardsArt.Coin());
        Label(Rect("txt_amount", tile, new Vector2(0.5f, 0f), new Vector2(0, 40), new Vector2(size.X, 50)), DayCoins[i].ToString("N0", StoredDate.Culture), 42, Color.White);
        var shade = Rect("Lock", tile, new Vector2(0.5f), Vector2.Zero, size);
        UiBuilder.Image(shade, Velmora.Engine.Rendering.Art.SpriteFactory.RoundedPanel(30, new Color(0.02f, 0.03f, 0.08f, 0.55f)), sliced: true);
        UiBuilder.Image(Rect("padlock", shade, new Vector2(1f, 1f), new Vector2(-34, -34), new Vector2(52, 52)), DailyRewardsArt.Lock());
        var check = Rect("Check", tile, new Vector2(0.5f), new Vector2(0, 6), new Vector2(110, 110));
        UiBuilder.Image(check, DailyRewardsArt.Check());
        check.SceneObject.SetActive(false);
        glow.SceneObject.SetActive(false);
        return (button, tile);
    }

    /// <summary>Coins for a day: stored at once, flying from the day's tile to the counter.</summary>
    static void Pay(Transform from, int coins)
    {
        var payer = SceneObject.FindFirstOfType<CoinManager>();
        if (payer == null) { Log.Warning("[DailyRewards] No coin manager in the scene; " + coins + " coins are not paid"); return; }
        payer.createfromoutside(from, 10, coins);
    }

    /// <summary>The four milestone chests: coins, granted with the claim and shown flying in after the chest closes.</summary>
    public static List<Chest> MilestoneChests()
    {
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
                        if (SceneObject.FindFirstOfType<CoinManager>() is { } coins) coins.Earn(n);
                        else Log.Warning("[DailyRewards] No coin manager in the scene; " + n + " coins are not paid");
                    },
                    onCelebrated = () => SceneObject.FindFirstOfType<CoinManager>()?.createfromcenter(0),
                },
            ],
        }).ToList();
    }
}
