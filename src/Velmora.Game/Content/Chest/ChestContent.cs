/*
 * Defines the chests with their rewards and builds the two pieces of UI that use them: the
 * progress bar's block and the opening panel. BuildPanel comes before BuildBar, because the bar
 * keeps references to the finished panel. Both methods only create objects and hand them to the
 * fields of chestprogress, ChestOpen and ScoreScreen, which run the behaviour afterwards. Siblings
 * are drawn in the order they are created, later ones in front, so moving a block of code here
 * also changes what covers what. Parts that are switched off while building stay hidden until
 * something activates them.
 */
using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Audio;
using Velmora.Engine.Rendering;
using Velmora.Engine.Rendering.Art;
using Velmora.Engine.UI;
using Velmora.Engine.UI.Controls;
using Velmora.Game.frontend;
using Velmora.Game.match;
using Velmora.Game.progression;

namespace Velmora.Game.Content;

/// <summary>
/// The chests: their list and rewards, the chest bar's block on the score screen and the chest opening
/// panel (the match's, which tells the score screen when it closes, and the menu's copy for the daily
/// milestones).
/// </summary>
public static class ChestContent
{
    public const string BarName = "ChestBar", PanelName = "ChestOpen";
    /// <summary>Where the bar's block rests, up from the bottom of the screen.</summary>
    public const float BlockY = 172;
    /// <summary>
    /// Children are placed from the block's middle, so its edges are 470 to either side and 150 up
    /// and down. The tip holder, at 190 up, is therefore above the panel.
    /// </summary>
    public static readonly Vector2 BlockSize = new(940, 300);
    /// <summary>The landing slots of the rewards, from the middle of the screen.</summary>
    public static readonly Vector2[] SlotPositions = [new(-330, 400), new(0, 400), new(330, 400)];
    /// <summary>Distance between the slots in use, which the panel centres.</summary>
    public const float SlotSpacing = 330;

    static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>
    /// The chests in order. Each grants its coins and, in its "New" entry, shows the feature that opening
    /// it unlocks; the unlock itself follows the number of chests opened.
    /// </summary>
    public static List<Chest> Chests(Action<int> grantCoins, Action<int>? showCoins = null)
    {
        // Each call captures its own n, so Coins(150) passes 150 to grantCoins and, if given, to
        // showCoins. Without showCoins the item has a null onCelebrated, which its user has to
        // allow for.
        RewardItem Coins(int n) => new()
        {
            title = "COINS", icon = ChestArt.Coins(), amount = n,
            onRewarded = () => grantCoins(n),
            onCelebrated = showCoins == null ? null : () => showCoins(n),
        };
        // A feature entry has no callbacks and an amount of 0: it is there to be shown and grants
        // nothing by itself.
        static RewardItem Feature(string title, Sprite icon) => new() { title = title, icon = icon, amount = 0 };
        Chest Make(string name, params RewardItem[] items) => new() { chestName = name, rewardItems = items.ToList() };
        // The order carries meaning: unlocks follow the number of chests opened, so swapping two
        // chests would announce a feature at the wrong count. The last chest has three entries, as
        // many as SlotPositions; a fourth would outnumber the slots.
        return
        [
            Make("Starter Chest", Feature("MISSIONS", ChestArt.MissionsIcon()), Coins(100)),
            Make("Wooden Chest", Feature("CASH JOURNEY", ChestArt.CashJourneyIcon()), Coins(150)),
            Make("Silver Chest", Feature("DAILY SPIN", ChestArt.DailySpinIcon()), Coins(200)),
            Make("Golden Chest", Feature("TABLES", ChestArt.BackgroundsIcon()), Coins(250)),
            Make("Royal Chest", Feature("CUE COVERS", ChestArt.CueCoversIcon()), Coins(300)),
            Make("Grand Chest", Feature("DAILY REWARDS", ChestArt.DailyRewardsIcon()), Feature("TROPHIES", ChestArt.TrophiesIcon()), Coins(500)),
        ];
    }

    // ------------------------------------------------------------------ the bar

    /// <summary>The chest bar's block under the score card, with its <see cref="chestprogress"/>; returns the bar.</summary>
    public static chestprogress BuildBar(RectTransform screenRoot, ScoreScreen screen, ChestOpen panel, List<Chest> chests)
    {
        var block = UiFactory.Rect(BarName, screenRoot, new Vector2(0.5f, 0), new Vector2(0, BlockY), BlockSize);
        UiBuilder.Image(UiFactory.Stretch("panel", block), ChestArt.BlockPanel(), sliced: true);
        var bar = block.SceneObject.AddComponent<chestprogress>();
        bar.chests = chests;
        bar.scorescren = screen;
        bar.chesttoopen = panel;
        bar.chestopen = panel.SceneObject;
        bar.animationduration = 1.1f;
        bar.audiosource = block.SceneObject.AddComponent<AudioSource>();
        bar.sparklessound = ChestArt.SparkleSound;

        var track = UiFactory.Rect("track", block, Centre, new Vector2(-412, 0), new Vector2(70, 250));
        UiBuilder.Image(track, ChestArt.BarTrack(), sliced: true);
        // The fill is 50 by 230 inside a track of 70 by 250, which leaves a margin of 10 on each
        // side.
        var fill = UiFactory.Rect("chestmask", track, Centre, Vector2.Zero, new Vector2(50, 230));
        var mask = UiBuilder.Image(fill, ChestArt.BarFill());
        mask.Type = ImageType.Filled;
        mask.FillMethod = FillMethod.Vertical;
        mask.FillOrigin = 0;
        mask.FillAmount = 0;
        bar.chestmask = mask;
        // The offset is taken from the middle of the fill, which is 230 high, so -115 is its
        // bottom edge, 0 is halfway and 115 the top. A new fill height needs a new offset. The
        // fill is a plain filled image and not a Mask, so it does not clip the marker, which is
        // wider than it.
        var marker = UiFactory.Rect("progressLine", fill, Centre, new Vector2(0, -115), new Vector2(120, 34));
        UiBuilder.Image(marker, ChestArt.Marker());
        // The marker is hidden twice, by zero alpha and by being inactive. Showing it takes both
        // steps, as a subtree with alpha 0 is not drawn even when active.
        marker.SceneObject.AddComponent<CanvasGroup>().Alpha = 0;
        marker.SceneObject.SetActive(false);
        bar.progressLine = marker;

        var glow = UiFactory.Rect("chest_glow", block, Centre, new Vector2(-258, 6), new Vector2(280, 280));
        UiBuilder.Image(glow, ChestArt.Glow(), new Color(1, 1, 1, 0.45f));
        UiBuilder.Image(UiFactory.Rect("chest", block, Centre, new Vector2(-258, 4), new Vector2(210, 189)), ChestArt.ChestIcon());

        UiBuilder.Text(UiFactory.Rect("caption", block, Centre, new Vector2(180, 84), new Vector2(500, 60)), "NEXT CHEST", 44, Palette.Gold, align: TextAnchor.MiddleLeft);
        // This text shares its row with the caption. Taking positions as the middles of the
        // rectangles, its right edge is 250 + 180 = 430, the same as the caption's and the rule's
        // at 180 + 250.
        bar.percentage = UiBuilder.Text(UiFactory.Rect("percentage", block, Centre, new Vector2(250, 84), new Vector2(360, 80)), "0%", 68, Color.White, align: TextAnchor.MiddleRight);
        UiBuilder.Image(UiFactory.Rect("rule", block, Centre, new Vector2(180, 38), new Vector2(500, 3)), SpriteFactory.Solid(Color.White), Palette.Gold.WithAlpha(0.35f));
        UiBuilder.Text(UiFactory.Rect("inside", block, Centre, new Vector2(180, 2), new Vector2(500, 40)), "INSIDE", 28, Palette.Caption, align: TextAnchor.MiddleLeft);

        var row = UiFactory.Rect("chestindicator", block, Centre, new Vector2(180, -74), new Vector2(500, 100));
        var layout = row.SceneObject.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = 16;
        layout.ChildAlignment = TextAnchor.MiddleLeft;
        // With size control and expansion off, the group only positions its children and they keep
        // their own size. Three icons of 96 with gaps of 16 take 320 of the row's 500; five would
        // take 544 and run over.
        layout.ChildControlWidth = layout.ChildControlHeight = false;
        layout.ChildForceExpandWidth = layout.ChildForceExpandHeight = false;
        bar.chestindicator = row;
        // This inactive icon belongs to the block and not to the row, so the row's layout does not
        // give it a place.
        var icon = UiFactory.Rect("iconinfo", block, Centre, Vector2.Zero, new Vector2(96, 96));
        UiBuilder.Image(icon, ChestArt.Slot());
        UiBuilder.Image(UiFactory.Stretch("icon", icon, 10), null);
        icon.SceneObject.SetActive(false);
        bar.iconinfo = icon.SceneObject;

        // The holder stays active and carries the ChestTip, while only the bubble inside it is
        // switched off. The bar is given the holder and the tip the bubble.
        var tipHolder = UiFactory.Rect("FullChest", block, Centre, new Vector2(-258, 190), new Vector2(10, 10));
        var tip = tipHolder.SceneObject.AddComponent<ChestTip>();
        var bubble = UiFactory.Rect("tip", tipHolder, Centre, new Vector2(90, 0), new Vector2(520, 96));
        UiBuilder.Image(bubble, SpriteFactory.RoundedPanel(30, Color.White, Palette.GoldDeep, 4), sliced: true);
        UiBuilder.Text(UiFactory.Stretch("text", bubble, 8), "Keep playing to open it!", 40, Palette.Ink);
        bubble.SceneObject.SetActive(false);
        tip.bubble = bubble;
        bar.FullChest = tipHolder.SceneObject;

        // The links run both ways: the bar already knows the screen, and here the screen gets the
        // block and the finished bar.
        screen.chestobj = block.SceneObject;
        screen.chestprogrrss = bar;
        return bar;
    }

    // ------------------------------------------------------------------ the opening

    /// <summary>
    /// The chest opening panel over <paramref name="parent"/>, hidden until shown. <paramref name="menu"/> makes
    /// the menu's copy, which tells no score screen when it closes.
    /// </summary>
    public static ChestOpen BuildPanel(Transform parent, ScoreScreen? screen, bool menu)
    {
        // The group on the root multiplies the alpha of the whole panel, so fading it fades the
        // parts below together.
        var root = UiFactory.Stretch(PanelName, parent);
        var group = root.SceneObject.AddComponent<CanvasGroup>();
        var open = root.SceneObject.AddComponent<ChestOpen>();
        open.chestcanvasgroup = group;
        // The screen and the menu flag are stored independently; setting the flag does not clear a
        // screen that was passed in.
        open.scorescren = screen;
        open.ismenuscreen = menu;
        open.chestaudio = root.SceneObject.AddComponent<AudioSource>();
        open.ChestAppear = ChestArt.AppearSound;
        open.itemappear = ChestArt.ItemSound;
        open.itemshrink = ChestArt.ShrinkSound;

        var back = UiFactory.Stretch("backdrop", root).SceneObject.AddComponent<RawImage>();
        back.Texture = ChestArt.Backdrop();
        back.RaycastTarget = true;

        var below = UiFactory.Rect("particlesbelow", root, Centre, new Vector2(0, -40), new Vector2(1500, 1500));
        // The rays have their own group so they can fade apart from the panel. The two alphas
        // multiply: 0.5 on both shows the rays at 0.25.
        below.SceneObject.AddComponent<CanvasGroup>();
        UiBuilder.Image(below, ChestArt.Rays());
        below.SceneObject.AddComponent<Spinner>().DegreesPerSecond = 14;
        below.SceneObject.SetActive(false);
        open.particlesbelow = below.SceneObject;

        // The slots enter targetRewards in the order of SlotPositions, left to right, so index 0
        // is the one at -330.
        foreach (var p in SlotPositions)
        {
            var slot = UiFactory.Rect("slot", root, Centre, p, new Vector2(230, 230));
            UiBuilder.Image(slot, ChestArt.Slot(), new Color(1, 1, 1, 0.8f));
            open.targetRewards.Add(slot);
        }
        // This has to match the steps between the x values in SlotPositions. Two slots centred at
        // this spacing lie at -165 and 165.
        open.slotSpacing = SlotSpacing;

        var chest = UiFactory.Rect("chestimage", root, Centre, new Vector2(0, -120), new Vector2(600, 600));
        var skeleton = chest.SceneObject.AddComponent<SkeletonGraphic>();
        skeleton.SkeletonData = ChestArt.Skeleton();
        skeleton.SkeletonScale = 1.45f;
        open.skeletonGraphic = skeleton;
        open.chestimage = chest;
        // These times come from ChestArt, like the skeleton they belong to, so retiming the
        // animation there means updating them as well.
        open.startTime = ChestArt.PulseStart;
        open.endTime = ChestArt.PulseEnd;
        open.startTime2 = ChestArt.ShimmerStart;
        open.endTime2 = ChestArt.ShimmerEnd;

        // Made after the chest, these sparkles are drawn in front of it, while the rays made
        // earlier lie behind.
        var above = UiFactory.Rect("particlesabove", root, Centre, new Vector2(0, -60), new Vector2(900, 760));
        var twinkle = above.SceneObject.AddComponent<Sparkles>();
        twinkle.Sprite = ChestArt.Star();
        twinkle.Count = 16;
        twinkle.Size = 56;
        twinkle.Life = 1.6f;
        twinkle.Seed = 7;
        above.SceneObject.SetActive(false);
        open.particlesabove = above.SceneObject;

        var title = UiBuilder.Text(UiFactory.Rect("title", root, Centre, new Vector2(0, 700), new Vector2(1000, 140)), "NEW CHEST!", 104, Palette.Gold);
        open.myTitleTextField = title;
        var instructions = UiBuilder.Text(UiFactory.Rect("instructions", root, Centre, new Vector2(0, -620), new Vector2(900, 90)), "Tap To Open", 58, Color.White);
        open.instructionsText = instructions;
        open.rewardPrefab = RewardEntry(root);

        // Activating the root brings back the chest and the texts, but the rays, the sparkles and
        // the reward entry were switched off on their own and need activating separately.
        root.SceneObject.SetActive(false);
        return open;
    }

    /// <summary>One reward: 0 its title above, 1 its icon, 2 its amount below (with a burst), 3 a big burst.</summary>
    static SceneObject RewardEntry(Transform parent)
    {
        // The order of creation fixes the child indices given above, so a new child has to go
        // after the last one. The small burst hangs under the amount and not the entry, which
        // keeps the big burst at index 3.
        var entry = UiFactory.Rect("reward", parent, Centre, Vector2.Zero, new Vector2(240, 240));
        UiBuilder.Text(UiFactory.Rect("title", entry, Centre, new Vector2(0, 150), new Vector2(320, 60)), "", 40, Palette.Gold);
        UiBuilder.Image(UiFactory.Rect("icon", entry, Centre, new Vector2(0, 4), new Vector2(190, 190)), null);
        var amount = UiBuilder.Text(UiFactory.Rect("amount", entry, Centre, new Vector2(0, -150), new Vector2(320, 72)), "0", 62, Color.White);
        Burst(amount.RectTransform!, "amount_burst", 220, 10, 34, 3);
        Burst(entry, "burst", 420, 18, 60, 5);
        entry.SceneObject.SetActive(false);
        return entry.SceneObject;
    }

    /// <summary>
    /// Adds a burst of stars at the middle of the parent. It starts inactive, so showing the reward
    /// entry does not show its bursts; each has to be activated itself. Reach, count and size set
    /// how far and how dense it is, while both bursts share the same life.
    /// </summary>
    static void Burst(RectTransform parent, string name, float reach, int count, float size, int seed)
    {
        var r = UiFactory.Rect(name, parent, Centre, Vector2.Zero, new Vector2(10, 10));
        var s = r.SceneObject.AddComponent<Sparkles>();
        s.Sprite = ChestArt.Star();
        s.Burst = true;
        s.Count = count;
        s.Size = size;
        s.Reach = reach;
        s.Life = 0.9f;
        s.Seed = seed;
        r.SceneObject.SetActive(false);
    }
}
