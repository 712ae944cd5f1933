/*
 * Drives the menu's reward pages and the score screen in one window that both test classes share.
 * Each test first goes to the idle scene and writes the stored keys it depends on, because scenes,
 * keys and trophies left by another test would change the counts it checks. It then loads its
 * scene, advances frames with Step or RunUntil, and reads results from live components and from
 * captured pixels. A finally block returns to the idle scene even when an assertion fails.
 * Screenshots are written only if VELMORA_SHOTS names a directory, and no assertion uses them.
 */
using Velmora.Engine;
using Velmora.Game.progression;

namespace Velmora.Desktop.Tests;

/// <summary>The menu's mission and trophy pages in the real window, reached through the bottom bar.</summary>
[Collection(WindowCollection.Name)]
public class RewardPagesWindowTests(SharedMatchWindow shared)
{
    [SkippableFact]
    public void The_mission_and_trophy_pages_show_progress_and_a_tapped_trophy_zooms()
    {
        Skip.If(Desktop.NoDisplayReason != null, Desktop.NoDisplayReason);
        var w = shared.Get();
        w.Rt.Scenes.LoadNow(MatchWindow.IdleScene);
        w.Step();
        // the window is shared: trophies earned by another test's match are forgotten first
        foreach (var a in Velmora.Game.Content.TrophiesContent.Achievements()) w.Rt.Prefs.DeleteKey(a.Title);
        StoredKeys.MissionsEnabled.Set(1);
        StoredKeys.AchivementsEnabled.Set(1);
        // The index counts from 0, so 2 means that rows 0 and 1 are done and row 2 is current,
        // which is what the row checks below expect.
        StoredKeys.CurrentMissionIndex.Set(2);
        StoredKeys.BestScoreAllTime.Set(4321);
        StoredKeys.AppLaunchCountRate.Set(3);   // not the first start: no onboarding over the pages
        // Trophies are stored under their titles. With the rest deleted above, these two make the
        // "2 / 9" read from the trophy page.
        w.Rt.Prefs.SetInt("First Win", 1);
        w.Rt.Prefs.SetInt("Big Score", 1);
        var dir = Environment.GetEnvironmentVariable("VELMORA_SHOTS");
        try
        {
            w.Rt.Scenes.LoadNow("Menu");
            w.Step(30);
            var menu = SceneObject.FindFirstOfType<MissionScreen>(true)!;
            w.Click(SceneObject.Find("nav_Missions")!);
            w.Step(60);
            if (!string.IsNullOrEmpty(dir)) w.Host.SaveScreenshot(Path.Combine(dir, "page-missions.png"));
            var rows = menu.contentPanel!.Children;
            Assert.Equal(10, rows.Count);
            // The marks are found by position: child 3 of a row is the done mark and child 4 the
            // current mark. Reordering a row's children breaks these two checks.
            Assert.True(rows[1].Children[3].SceneObject.ActiveSelf, "the second mission is not marked done");
            Assert.True(rows[2].Children[4].SceneObject.ActiveSelf, "the third mission is not marked current");
            var page = w.Capture();
            var row = rows[2].SceneObject.RectTransform!.ScreenRect.Center;
            // At takes fractions of the picture with y running the other way from ScreenRect,
            // hence the 1 - y: a row centred at a quarter of the height is sampled at 0.75.
            var c = page.At(row.X / w.Rt.ScreenWidth, 1 - row.Y / w.Rt.ScreenHeight);
            Assert.True(c.B > c.R, $"the current row is not drawn on navy: {c}");

            var trophies = SceneObject.FindFirstOfType<AchievementScreenScript>(true)!;
            w.Click(SceneObject.Find("nav_Trophies")!);
            w.Step(60);
            Assert.Equal(("2 / 9", "4,321"), (trophies.TrophiesTextt!.Value, trophies.HighScoreText!.Value));
            if (!string.IsNullOrEmpty(dir)) w.Host.SaveScreenshot(Path.Combine(dir, "page-trophies.png"));
            w.Click(trophies.contentPanel!.Children[0].SceneObject);
            // The tap that closes the zoom must wait for canZoomOut, so the test runs frames until
            // the flag is set instead of counting them.
            Assert.True(w.RunUntil(() => trophies.canZoomOut, 3), "the tapped trophy never zoomed");
            w.Step(10);
            if (!string.IsNullOrEmpty(dir)) w.Host.SaveScreenshot(Path.Combine(dir, "page-trophy-zoom.png"));
            w.ClickWindow(w.ToWindow(new System.Numerics.Vector2(100, 300)));
            Assert.True(w.RunUntil(() => trophies.clonedAchievement == null, 3), "the zoomed trophy never went back");
        }
        finally { w.Rt.Scenes.LoadNow(MatchWindow.IdleScene); }
    }
}

/// <summary>The score screen's mission card and trophy pop-ups in the real window.</summary>
[Collection(WindowCollection.Name)]
public class ScoreRewardsWindowTests(SharedMatchWindow shared)
{
    [SkippableFact]
    public void A_winning_match_drops_a_completed_mission_card_and_pops_up_its_trophies()
    {
        Skip.If(Desktop.NoDisplayReason != null, Desktop.NoDisplayReason);
        var w = shared.Get();
        w.Rt.Scenes.LoadNow(MatchWindow.IdleScene);
        w.Step();
        // With TotalCoins gone, the 250 checked below is exactly what this one match paid, and the
        // missions start from the first one.
        foreach (var k in new[] { "CurrentMissionIndex", "First Steps_InitialValue", "TotalCoins" }) w.Rt.Prefs.DeleteKey(k);
        foreach (var a in Velmora.Game.Content.TrophiesContent.Achievements()) w.Rt.Prefs.DeleteKey(a.Title);
        StoredKeys.MissionsEnabled.Set(1);
        StoredKeys.AchivementsEnabled.Set(1);
        StoredKeys.ChestFinished.Set(1);
        var dir = Environment.GetEnvironmentVariable("VELMORA_SHOTS");
        try
        {
            w.Rt.Scenes.LoadNow("game_main");
            w.Step(5);
            var scores = Velmora.Game.match.ScoreScreen.instance!;
            // No match is played: the win, the three scores and the clock are put in place by
            // hand. All of it has to come before ShowScore, which starts the rewards checked
            // below.
            PlayerStats.RecordWin();
            scores.BaseScore = 3100;
            scores.RoundsScore = 200;
            scores.TimesScore = 64;
            // Where there is a clock, it is set to the same 64 as TimesScore so that the two
            // agree.
            if (Velmora.Game.match.timereffect.instance is { } clock) clock.timeRemaining = 64;
            scores.ShowScore();
            var missions = SceneObject.FindFirstOfType<MissionManager>(true)!;
            Assert.True(w.RunUntil(() => missions.Card != null, 6), "no mission card");
            w.Step(80);   // the card has dropped and filled
            if (!string.IsNullOrEmpty(dir)) w.Host.SaveScreenshot(Path.Combine(dir, "score-mission.png"));
            var card = missions.Card!.RectTransform!.ScreenRect.Center;
            // Samples a point 2 % of the screen height away from the card's centre.
            var c = w.Capture().At(card.X / w.Rt.ScreenWidth, 1 - card.Y / w.Rt.ScreenHeight + 0.02f);
            // Either a bluish pixel or a bright one passes; a sum over 300 means an average above
            // 100 per channel.
            Assert.True(c.B > c.R || c.R + c.G + c.B > 300, $"the card is not on screen: {c}");
            Assert.Equal(250, w.Rt.Prefs.GetInt("TotalCoins", 0));
            Assert.Equal(4, SceneObject.FindFirstOfType<AchievementManager>(true)!.LastEarned.Count);   // first win, big score, perfect rack, speed demon
            // These frames only let the picture below show a later moment; nothing is asserted
            // after them.
            w.Step(90);
            if (!string.IsNullOrEmpty(dir)) w.Host.SaveScreenshot(Path.Combine(dir, "score-coins.png"));
        }
        finally { w.Rt.Scenes.LoadNow(MatchWindow.IdleScene); }
    }
}
