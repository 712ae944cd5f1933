/*
 * Checks how matches fill the chest bar, when a chest opens and what the stored index unlocks,
 * then how the chest panel behaves in the menu. Bar builds a fresh chestprogress for each match,
 * so progress passes between matches only through the stored index and fill. A bar gets one frame
 * before increaseprogress is called; an opening and its payment happen inside that call, while the
 * fill is given time to settle. The stored index counts opened chests, so it equals the list's
 * length once the last one is open.
 */
using Velmora.Engine;
using Velmora.Engine.UI;
using Velmora.Game.progression;

namespace Velmora.Game.Tests.progression;

public class ChestTests : ProgressionTest
{
    const float Frame = 1 / 60f;

    void Run(double seconds) { for (int i = 0; i < (int)Math.Round(seconds / Frame); i++) rt.Tick(Frame); }

    // one match's chest bar: a fresh bar (a scene loaded anew) with its own mask and label
    chestprogress Bar(int chests)
    {
        var o = SceneObject.CreateUI("bar");
        var bar = o.AddComponent<chestprogress>();
        var mask = SceneObject.CreateUI("mask", o.Transform).AddComponent<Image>();
        mask.RectTransform!.SizeDelta = new(50, 200);
        bar.chestmask = mask;
        bar.percentage = SceneObject.CreateUI("pct", o.Transform).AddComponent<Text>();
        // Each reward pays 10 straight into the stored total, so the total must be 10 times the
        // number of opened chests.
        for (int i = 0; i < chests; i++)
            bar.chests.Add(new Chest { chestName = "c" + i, rewardItems = [new RewardItem { title = "coins", amount = 10, onRewarded = () => StoredKeys.TotalCoins.Add(10) }] });
        return bar;
    }

    /// <summary>
    /// Chest 0 opens after one full share, chest 1 after two halves, chest 2 after three shares of
    /// 0.35 and chest 3 after four of 0.25: 1 + 2 + 3 + 4 = 10 matches for four chests. Chest 2
    /// ends at 1.05, and the excess is dropped, since chest 3 starts at 0.
    /// </summary>
    [Fact]
    public void Matches_fill_each_chest_by_its_share_and_a_full_bar_opens_it_and_pays_at_once()
    {
        // after each of ten matches: the chest being filled and its stored fill
        (int Index, float Fill)[] after =
        [
            (1, 0), (1, 0.5f), (2, 0), (2, 0.35f), (2, 0.70f), (3, 0), (3, 0.25f), (3, 0.5f), (3, 0.75f), (4, 0),
        ];
        int opened = 0;
        for (int match = 0; match < after.Length; match++)
        {
            var bar = Bar(6);
            rt.Tick(Frame);
            int before = bar.currentChestIndex;
            bar.increaseprogress();
            if (StoredKeys.CurrentChestIndex.Get() > before)
            {
                opened++;   // earned and paid before the bar has even started to grow
                Assert.Equal(10 * opened, StoredKeys.TotalCoins.Get());
                Assert.Equal(before + 1, OnDisk().GetInt("CurrentChestIndex", 0));   // saved with the opening, not at the end of the frame
            }
            Run(2);
            // Rounded because sums of float shares such as 0.35f need not equal the written
            // decimals exactly.
            Assert.Equal(after[match], (StoredKeys.CurrentChestIndex.Get(), MathF.Round(StoredKeys.ChestFillAmount.Get(), 4)));
            // Removes the bar at once, so it is not ticked beside the next match's bar.
            SceneObject.DestroyImmediate(bar.SceneObject);
        }
        Assert.Equal(4, opened);
    }

    [Theory]
    [InlineData(0, 1.0f)]
    [InlineData(1, 0.5f)]
    [InlineData(2, 0.35f)]
    [InlineData(3, 0.25f)]
    [InlineData(40, 0.25f)]
    [InlineData(-1, 0.25f)]
    public void The_share_of_a_match_depends_on_the_chest_index(int index, float share) =>
        Assert.Equal(share, chestprogress.GetIncreaseAmount(index));

    [Fact]
    public void The_bar_shows_its_fill_in_percent()
    {
        StoredKeys.ChestFillAmount.Set(0.35f);
        StoredKeys.CurrentChestIndex.Set(2);
        var bar = Bar(6);
        rt.Tick(Frame);
        Assert.Equal("35%", bar.percentage!.Value);
    }

    // stored index, chests in the list -> what its first frame unlocks, whether the list is finished, and a warning
    [Theory]
    [InlineData(0, 6, "", false, false)]
    [InlineData(1, 6, "missionsenabled", false, false)]
    [InlineData(3, 6, "spinsenabled", false, false)]
    [InlineData(6, 6, "dailyrewardsenabled achivementsenabled", true, false)]
    [InlineData(7, 8, "", false, true)]                       // more chests than unlocks: the extra ones unlock nothing
    [InlineData(8, 8, "achivementsenabled", true, true)]
    [InlineData(-2, 6, "achivementsenabled", true, true)]
    public void The_first_frame_applies_the_unlock_for_the_stored_index(int index, int chests, string unlocked, bool finished, bool warns)
    {
        StoredKeys.CurrentChestIndex.Set(index);
        Bar(chests);
        rt.Tick(Frame);
        string[] features = ["missionsenabled", "cashenabled", "spinsenabled", "levelsenabled", "cardsenabled", "dailyrewardsenabled", "achivementsenabled"];
        // Joins the set keys in array order. An index does not catch up on lower unlocks: 3 gives
        // spinsenabled alone. Index 6 of 6 gives two keys, while 8 of 8 and -2 both finish the
        // list with achivementsenabled and a warning.
        Assert.Equal(unlocked, string.Join(" ", features.Where(k => rt.Prefs.GetInt(k, 0) == 1)));
        Assert.Equal(finished, StoredKeys.ChestFinished.Get() == 1);
        Assert.Equal(warns, log.Warnings.Any(w => w.Contains("out of range (1–6)")));
        if (index == 0) Assert.Contains(log.Lines, l => l.Text == "No chest selected yet (index 0).");
    }

    [Fact]
    public void Opening_the_last_chest_finishes_the_list_and_unlocks_its_features_at_once()
    {
        StoredKeys.CurrentChestIndex.Set(5);
        StoredKeys.ChestFillAmount.Set(0.75f);
        var bar = Bar(6);
        rt.Tick(Frame);
        // 0.75 + 0.25 reaches 1 exactly, and no frame runs afterwards, so the unlocks must come
        // from this call.
        bar.increaseprogress();
        Assert.Equal((1, 1, 1), (StoredKeys.DailyRewardsEnabled.Get(), StoredKeys.AchivementsEnabled.Get(), StoredKeys.ChestFinished.Get()));
        Assert.Equal(6, StoredKeys.CurrentChestIndex.Get());
    }
}

public class MenuChestTests : ProgressionTest
{
    [Fact]
    public void The_menu_chest_grants_when_shown_and_closes_without_a_score_screen()
    {
        var canvas = Content.UiBuilder.Canvas("menu", 0);
        new SceneObject("events").AddComponent<EventSystem>();
        var chest = Content.ChestContent.BuildPanel(canvas.Transform, null, menu: true);
        int granted = 0;
        // Set before the panel is activated, because activation is what grants the rewards.
        chest.currentRewards = [new RewardItem { title = "day 7", amount = 500, onRewarded = () => granted++ }];
        chest.SceneObject.SetActive(true);
        rt.Tick(1 / 60f);
        Assert.Equal(1, granted);
        for (int taps = 0, f = 0; f < 60 * 20 && chest.SceneObject.ActiveSelf; f++)
        {
            // The pointer is down only in a frame where the chest takes taps and fewer than two
            // have been used; in other frames it is up. The loop gives the opening at most 1200
            // frames, 20 s, to close.
            bool tap = chest.canDetectTap && taps < 2;
            rt.Input.SetPointer(new System.Numerics.Vector2(540, 960), tap);
            if (tap) taps++;
            rt.Tick(1 / 60f);
        }
        Assert.False(chest.SceneObject.ActiveSelf);
        Assert.Equal(1, granted);
        Assert.Contains(log.Lines, l => l.Text == "Second tap detected");
    }
}
