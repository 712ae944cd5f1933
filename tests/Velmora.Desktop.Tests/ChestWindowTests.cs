/*
 * One test plays the chest opening of a first match in the shared window, from hand-set scores to
 * the score screen's controls. It waits for each stage with RunUntil, which bounds the wait, then
 * saves a picture and samples single pixels of it to tell whether the right thing was drawn.
 * Stored values are checked twice, when the chest opens and at the very end, to show that the
 * reward is paid once. TapThroughChest is internal so that other tests in the assembly can get
 * past a chest as well.
 */
using Raylib_cs;
using Velmora.Engine;
using Velmora.Game.match;
using Velmora.Game.progression;

namespace Velmora.Desktop.Tests;

/// <summary>The first match's chest opening in the real window: pictures of each stage, taps through the window's pixels.</summary>
[Collection(WindowCollection.Name)]
public class ChestWindowTests(SharedMatchWindow shared)
{
    /// <summary>Taps through an open chest until the score screen's controls show; false if they never do.</summary>
    internal static bool TapThroughChest(MatchWindow w, ScoreScreen scores, double seconds)
    {
        // The time limit is counted in passes at 60 per second, so 12 seconds allow 720 passes; no
        // clock is read.
        for (int i = 0; i < seconds * 60; i++)
        {
            if (scores.ControlsShown) return true;
            var chest = SceneObject.FindFirstOfType<ChestOpen>(true);
            // A tap goes to the middle of the screen only while the chest accepts one; otherwise a
            // plain frame is stepped so that its animation can move on.
            if (chest is { canDetectTap: true }) w.ClickWindow(w.ToWindow(new System.Numerics.Vector2(w.Rt.ScreenWidth / 2f, w.Rt.ScreenHeight / 2f)));
            else w.Step();
        }
        return scores.ControlsShown;
    }

    // where pictures go: VELMORA_SHOTS when set (to look at them), else a folder removed afterwards
    static string ShotsDir(out bool keep)
    {
        var dir = Environment.GetEnvironmentVariable("VELMORA_SHOTS");
        // An empty variable counts as unset. The caller must delete the folder only when keep is
        // false, since otherwise it belongs to the person who named it.
        keep = !string.IsNullOrEmpty(dir);
        if (!keep) return Desktop.TempDir("velmora-chest");
        Directory.CreateDirectory(dir!);
        return dir!;
    }

    /// <summary>
    /// The position is given as fractions of the picture, measured from its top left corner, so the
    /// checks do not depend on the window's size: 0.5 of a 600 pixel wide picture reads column 300.
    /// Fractions must stay below 1. The image lives in native memory and has to be unloaded by
    /// hand.
    /// </summary>
    static (int R, int G, int B) Pixel(string png, float fx, float fy)
    {
        var img = Raylib.LoadImage(png);
        try
        {
            var c = Raylib.GetImageColor(img, (int)(fx * img.Width), (int)(fy * img.Height));
            return (c.R, c.G, c.B);
        }
        finally { Raylib.UnloadImage(img); }
    }

    [SkippableFact]
    public void The_first_match_opens_its_chest_pays_it_at_once_and_unlocks_missions_in_the_window()
    {
        Skip.If(Desktop.NoDisplayReason != null, Desktop.NoDisplayReason);
        var w = shared.Get();
        // The window is shared, so any earlier scene is left before the stored keys are cleared;
        // the match scene loaded afterwards then starts as for a new player.
        w.Rt.Scenes.LoadNow(MatchWindow.IdleScene);
        w.Step();
        foreach (var k in new StoredKey[] { StoredKeys.ChestFinished, StoredKeys.CurrentChestIndex, StoredKeys.MissionsEnabled, StoredKeys.TotalCoins })
            w.Rt.Prefs.DeleteKey(k.Name);
        StoredKeys.ChestFillAmount.Set(0);
        var dir = ShotsDir(out bool keep);
        try
        {
            w.Rt.Scenes.LoadNow("game_main");
            w.Step(5);
            var scores = ScoreScreen.instance!;
            // The scores are filled in by hand, 2740 points in all, which saves playing a match
            // before ShowScore fills the bar.
            scores.BaseScore = 2400;
            scores.RoundsScore = 300;
            scores.TimesScore = 40;
            scores.ShowScore();
            var chest = SceneObject.FindFirstOfType<ChestOpen>(true)!;
            Assert.True(w.RunUntil(() => chest.SceneObject.ActiveSelf, 10), "the full bar never opened the chest");
            // the chest is the player's the moment it opens: coins stored, missions unlocked, the next chest current
            Assert.Equal(100, w.Rt.Prefs.GetInt("TotalCoins", 0));
            Assert.Equal(1, w.Rt.Prefs.GetInt("missionsenabled", 0));
            Assert.Equal(1, w.Rt.Prefs.GetInt("CurrentChestIndex", 0));

            Assert.True(w.RunUntil(() => chest.canDetectTap, 6), $"the chest never waited for a tap ({chest.Stage})");
            w.Step(20);
            var waiting = Path.Combine(dir, "chest-1-waiting.png");
            Assert.True(w.Host.SaveScreenshot(waiting));
            var wood = Pixel(waiting, 0.5f, 0.58f);   // the chest's front, under the lock
            // Warm means clearly more red than blue. The margin of 40 leaves room for shading,
            // where an exact colour would break with small drawing changes.
            Assert.True(wood.R > wood.B + 40, $"no warm chest in the middle: {wood}");
            var sky = Pixel(waiting, 0.5f, 0.04f);
            Assert.True(sky.B > sky.R && sky.R < 80, $"the backdrop is not dark blue: {sky}");

            w.ClickWindow(w.ToWindow(new System.Numerics.Vector2(w.Rt.ScreenWidth / 2f, w.Rt.ScreenHeight / 2f)));
            Assert.True(w.RunUntil(() => chest.rewardsAnimated, 8), $"the rewards never all came out ({chest.Stage})");
            w.Step(60);
            var shown = Path.Combine(dir, "chest-2-rewards.png");
            Assert.True(w.Host.SaveScreenshot(shown));
            // Two rewards are expected, in this order: the missions badge labelled "New" and the
            // 100 coins.
            Assert.Equal(2, chest.instantiatedRewards.Count);
            Assert.Equal("100", chest.instantiatedRewards[1].Transform.Children[2].SceneObject.GetComponent<Engine.UI.Text>()!.Value);
            Assert.Equal("New", chest.instantiatedRewards[0].Transform.Children[2].SceneObject.GetComponent<Engine.UI.Text>()!.Value);
            var slot = chest.targetRewards[0].ScreenRect.Center;
            // The slot's Y counts from the bottom of the screen and the picture's rows from the
            // top, hence 1 minus the fraction: a slot a quarter of the way up is read at 0.75.
            var icon = Pixel(shown, slot.X / w.Rt.ScreenWidth, 1 - slot.Y / w.Rt.ScreenHeight);
            Assert.True(icon.B > 120, $"no missions badge in the first slot: {icon}");

            Assert.True(TapThroughChest(w, scores, 12), "the controls never came after the closing tap");
            Assert.True(w.RunUntil(() => !chest.SceneObject.ActiveSelf, 6), "the chest panel never closed");
            w.Step(40);
            Assert.True(w.Host.SaveScreenshot(Path.Combine(dir, "chest-3-score-screen.png")));
            Assert.Equal(100, w.Rt.Prefs.GetInt("TotalCoins", 0));   // shown again by the flight, not paid twice
        }
        finally
        {
            // Runs after a failed check too, so the next user of the shared window does not
            // inherit an open chest.
            w.Rt.Scenes.LoadNow(MatchWindow.IdleScene);
            if (!keep) Directory.Delete(dir, true);
        }
    }
}
