/*
 * Plays the chest opening from a finished match to the closed panel by pressing the pointer and
 * ticking frames. OpenFirstChest finishes a match and waits for the panel; from there a test taps,
 * lets time run and reads Stage, which goes from waiting through rewards, shown and closing to
 * hidden. Rewards are granted when the panel is activated and the animation only presents them, so
 * leaving early loses nothing. A test that sets its own rewards does so before it activates the
 * panel.
 */
using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.UI;
using Velmora.Game.match;
using Velmora.Game.progression;
using Velmora.Game.Tests.match;

namespace Velmora.Game.Tests.progression;

/// <summary>The chest opening on the real score screen of a fresh install, whose first match fills the first chest.</summary>
public class ChestOpeningTests : ScoreScreenTest
{
    public ChestOpeningTests() => chestsDone = false;

    /// <summary>
    /// Searches inactive objects too, since the panel is inactive before and after an opening.
    /// </summary>
    ChestOpen Panel => rt.Scenes.FindFirstOfType<ChestOpen>(true)!;

    void Tap()
    {
        // A tap takes two frames, one with the pointer down and one with it up, so that the next
        // tap is a new press.
        var centre = new Vector2(540, 960);
        rt.Input.SetPointer(centre, true);
        rt.Tick(Frame);
        rt.Input.SetPointer(centre, false);
        rt.Tick(Frame);
    }

    ScoreScreen OpenFirstChest()
    {
        var screen = LoadMatch();
        Finish(screen, 1800, 200, 30f);
        Assert.NotNull(RunUntil(() => Panel.SceneObject.ActiveSelf, 8));
        return screen;
    }

    [Fact]
    public void Early_taps_are_ignored_and_each_later_tap_moves_the_opening_on()
    {
        var screen = OpenFirstChest();
        var chest = Panel;
        // taps while the title pops in and the chest rises do nothing
        for (int i = 0; i < 30 && !chest.canDetectTap; i++) { Tap(); Run(0.15); }
        // The loop ends once taps are accepted. The chest must still be closed then, with no
        // reward created, so no early tap was kept for later.
        Assert.Equal("waiting", chest.Stage);
        Assert.Empty(chest.instantiatedRewards);

        Tap();
        Assert.Equal("rewards", chest.Stage);
        Tap();   // while the rewards fly: ignored
        Assert.NotNull(RunUntil(() => chest.Stage == "shown", 6));
        Run(0.6);   // the last amount's count-up
        Assert.Equal(2, chest.instantiatedRewards.Count);
        // The third child of a reward entry holds its amount text. The first chest gives an
        // unlock, shown as New, and 100 coins.
        Assert.Equal(["New", "100"], chest.instantiatedRewards.Select(e => e.Transform.Children[2].SceneObject.GetComponent<Text>()!.Value));
        Assert.Equal("Tap To Continue", chest.instructionsText!.Value);
        Assert.False(screen.ControlsShown);

        Tap();
        Assert.Equal("closing", chest.Stage);
        var shownAfter = RunUntil(() => screen.ControlsShown, 6);
        Assert.InRange(shownAfter!.Value, 3.4, 3.7);   // the controls come 3.5 s after the closing tap
        Assert.NotNull(RunUntil(() => !chest.SceneObject.ActiveSelf, 6));
        Assert.Equal("hidden", chest.Stage);
        Assert.Empty(chest.instantiatedRewards);
    }

    [Theory]
    [InlineData("opened")]
    [InlineData("waiting")]
    [InlineData("controls")]
    public void Leaving_at_any_moment_keeps_the_chest_its_coins_and_its_unlock(string moment)
    {
        var screen = OpenFirstChest();
        if (moment != "opened") Assert.NotNull(RunUntil(() => Panel.canDetectTap, 6));
        if (moment == "controls")
        {
            Tap();
            Assert.NotNull(RunUntil(() => Panel.rewardsAnimated, 6));
            Tap();
            Assert.NotNull(RunUntil(() => screen.ControlsShown, 6));
        }
        rt.Scenes.LoadNow("StartScene");   // CONTINUE or TREASURES: the match scene and its tweens are gone
        rt.Tick(Frame);

        var disk = OnDisk();
        Assert.Equal(100, disk.GetInt("TotalCoins", 0));
        Assert.Equal(1, disk.GetInt("missionsenabled", 0));
        Assert.Equal(1, disk.GetInt("CurrentChestIndex", 0));
        // The default of -1 tells a stored 0 from a missing key: one match fills the first chest,
        // and the fill is back at 0 for the next.
        Assert.Equal(0f, disk.GetFloat("ChestFillAmount", -1));
    }

    [Fact]
    public void A_chest_with_more_rewards_than_slots_shows_what_fits_and_grants_and_celebrates_every_reward()
    {
        LoadMatch();
        var chest = Panel;
        var granted = new List<string>();
        var celebrated = new List<string>();
        RewardItem R(string t, int amount) => new() { title = t, amount = amount, onRewarded = () => granted.Add(t), onCelebrated = () => celebrated.Add(t) };
        // Four rewards meet three slots. The entries read New for amount 0, 0 for -5 and 40 for
        // 40; extra gets no entry but is still granted and celebrated.
        chest.SetRewards([R("feature", 0), R("debt", -5), R("coins", 40), R("extra", 7)]);
        chest.SceneObject.SetActive(true);
        Assert.Equal(["feature", "debt", "coins", "extra"], granted);   // granted when shown, before anything moves

        Assert.NotNull(RunUntil(() => chest.canDetectTap, 6));
        Tap();
        Assert.NotNull(RunUntil(() => chest.rewardsAnimated, 8));
        Run(1);
        Assert.Equal(3, chest.instantiatedRewards.Count);
        Assert.Equal(["New", "0", "40"], chest.instantiatedRewards.Select(e => e.Transform.Children[2].SceneObject.GetComponent<Text>()!.Value));
        Tap();
        Assert.NotNull(RunUntil(() => !chest.SceneObject.ActiveSelf, 10));
        // Compares the order as well as the content, so celebrations must follow the order of the
        // grants.
        Assert.Equal(granted, celebrated);
        Assert.Equal(4, granted.Count);   // shown again later, never granted twice
    }

    [Fact]
    public void Without_the_skeleton_the_opening_warns_and_still_runs()
    {
        LoadMatch();
        var chest = Panel;
        // Taken away before the panel is activated, so the whole opening runs without it; taps
        // must still lead to the rewards.
        chest.skeletonGraphic = null;
        chest.SetRewards([new RewardItem { title = "coins", amount = 5 }]);
        chest.SceneObject.SetActive(true);
        Assert.NotNull(RunUntil(() => chest.canDetectTap, 6));
        Tap();
        Assert.NotNull(RunUntil(() => chest.rewardsAnimated, 6));
        Assert.Contains(log.Warnings, w => w.Contains("no skeleton graphic") && w.Contains("idle"));
    }
}
