/*
 * Runs the real match scene's score screen from opening to leaving and checks what it shows, sends
 * and stores. A test seeds the store or the platform through LoadMatch, which applies it before
 * the first frame, then calls Finish to fill in the parts and open the screen, and steps time with
 * Run. Two timelines overlap: the reveal, which ends with the controls, and the submission, whose
 * answer comes after a number of frames the test picks. A match counts in the lifetime score, the
 * bests and the leaderboard only once accepted, so many tests place the answer before or after a
 * given step of the reveal. OnDisk opens the saved data afresh, so it shows what was written and
 * not what the game holds in memory.
 */
using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.UI;
using Velmora.Game.match;
using Velmora.Game.progression;
using Velmora.Services.Haptics;
using Velmora.Services.Tournex;
using Velmora.Tests;

namespace Velmora.Game.Tests.match;

public class ScoreScreenTests : ScoreScreenTest
{
    /// <summary>
    /// One object can fill the missions, achievements and chest bar slots at once; separate
    /// counters tell which of them the screen called, and how often.
    /// </summary>
    sealed class Checks : IScoreScreenMissions, IScoreScreenAchievements, IScoreScreenChestBar
    {
        public int Missions, Achievements, Chest;
        public void CheckMissionProgress() => Missions++;
        public void CheckAchievements() => Achievements++;
        public void increaseprogress() => Chest++;
    }

    /// <summary>
    /// The screen keeps its controls as canvas groups for fading; the button to press sits on the
    /// same scene object.
    /// </summary>
    static Button ButtonOf(CanvasGroup? group) => group!.SceneObject.GetComponent<Button>()!;

    /// <summary>
    /// Halves go to the even second, so 12.5 and 12.51 part into 12 and 13. A clock below zero or
    /// without a number gives no bonus instead of lowering the score.
    /// </summary>
    [Theory]
    [InlineData(12.5f, 12)]
    [InlineData(13.5f, 14)]
    [InlineData(12.51f, 13)]
    [InlineData(0.5f, 0)]
    [InlineData(-3f, 0)]
    [InlineData(float.NaN, 0)]
    public void Time_bonus_is_the_nearest_second_with_halves_to_even(float secondsLeft, int bonus) =>
        Assert.Equal(bonus, ScoreScreen.TimeBonus(secondsLeft));

    [Fact]
    public void Opening_adds_the_time_bonus_submits_the_final_score_as_text_and_the_match_counts_once_it_is_accepted()
    {
        // Half a second at 60 frames, which leaves a stretch between sending and verdict in which
        // to check that nothing has counted.
        platform.AnswerAfterFrames = 30;
        var screen = LoadMatch(_ => StoredKeys.LifetimeScore.Set(1000));

        Finish(screen, 350, 200, 12.5f);
        screen.ShowScore();   // a second call must not count the match again
        rt.Tick(Frame);
        // 350 base + 200 trick shots + 12 for the 12.5 seconds left.
        Assert.Equal(562, screen.FinalScore);
        // Holds the clock's remaining seconds unrounded, while the bonus uses the rounded value.
        Assert.Equal(12.5f, PlayerStats.TimeSpent);
        Assert.Equal(562, PlayerStats.TotalScore);
        Assert.Equal(["562"], platform.Submitted);
        Assert.Contains(log.Lines, l => l.Text.Contains("Sending Score to Tournex is : 562"));
        // until the verdict the match waits, saved, and counts nowhere
        Assert.Equal(1000, OnDisk().GetInt("LifetimeScore", 0));
        Assert.True(OnDisk().HasKey("PendingMatchStats"));
        Assert.Empty(leaderboard.Added);

        Run(0.6);
        Assert.True(screen.IsScoreAccepted);
        // The 1,000 seeded before the first frame plus 562, added once in spite of the second
        // ShowScore.
        Assert.Equal(1562, PlayerStats.LifetimeScore);
        Assert.Equal(1562, OnDisk().GetInt("LifetimeScore", 0));
        Assert.Equal([562.0], leaderboard.Added);
        // The recording leaderboard adds #0001 to the name it is given, so this shows the
        // platform's player name was passed on.
        Assert.Equal("Ivy Bankshot#0001", leaderboard.PlayerName);
        Assert.Empty(PlayerStats.Pending);   // the board took the score: nothing is owed
    }

    [Fact]
    public void The_reveal_counts_each_part_then_the_final_score_then_the_bests_and_then_shows_the_controls()
    {
        var screen = LoadMatch();
        // Before opening, the screen is in the scene but see-through; alpha alone would not stop
        // it from catching touches.
        Assert.Equal(0, screen.scorescreencanvas!.Alpha);
        Assert.False(screen.scorescreencanvas.BlocksRaycasts);   // the hidden screen lets touches reach the table

        Finish(screen, 12000, 300, 45f);
        Assert.True(screen.scorescreencanvas.BlocksRaycasts);
        Run(0.3 + 1.4);   // the time line's count ends
        Assert.Equal("12,000", screen.basescoretext!.Value);
        Assert.Equal("300", screen.roundsscoretext!.Value);
        Assert.Equal("45", screen.timesscoretext!.Value);
        Assert.Equal(Vector3.One, screen.scorepanel!.LocalScale);
        Assert.Equal(screen.Basescoretexttargetpos, screen.basescoretext.Transform.LocalPosition);
        // The parts add up to 12,000 + 300 + 45 = 12,345, but the final line's own count is not
        // done when theirs are.
        Assert.NotEqual("12,345", screen.Finalsscoretext!.Value);

        Run(1.8);   // the final count has ended: the pulse begins
        Assert.Equal("12,345", screen.Finalsscoretext.Value);
        Assert.Equal(Vector3.Zero, screen.besttoday!.LocalScale);

        var shownAt = RunUntil(() => screen.ControlsShown, 2);
        Assert.NotNull(shownAt);
        // The sum is the time since opening. The reveal starts after the first 0.3 s, so controls
        // at 4.1 s of it come at 4.4 s, the middle of the window.
        Assert.InRange(0.3 + 1.4 + 1.8 + shownAt!.Value, 4.3, 4.5);   // bests at 3.6 s of the reveal, controls at 4.1 s
        Run(0.6);
        Assert.Equal("12,345", screen.BestDailyscoretext!.Value);
        Assert.Equal("12,345", screen.bestAlltimescoretext!.Value);
        Assert.True(screen.newtoday!.ActiveSelf);
        Assert.True(screen.newalltime!.ActiveSelf);
        foreach (var control in new[] { screen.SubmitButton!, screen.ViewButton! })
        {
            Assert.Equal(1, control.Alpha);
            Assert.Equal(Vector3.One, control.Transform.LocalScale);
        }
        Assert.Equal(1, OnDisk().GetInt("ScorelaunchCount", 0));
        Assert.Contains("score_count", Haptics.Played);
        Assert.Contains("score_pulse", Haptics.Played);
    }

    [Fact]
    public void Failed_submissions_retry_every_two_seconds_even_after_the_player_has_left_and_the_match_counts_once_accepted()
    {
        platform.FailuresLeft = 2;
        // With two seconds between a failure and the next try, scores go out at 0, 3 and 6 s and
        // are answered at 1, 4 and 7 s. The 5.5 s below therefore fall after the second failure
        // and before the third try.
        platform.AnswerAfterFrames = 60;   // each answer takes a second, so the controls appear before the last one
        var screen = LoadMatch(_ => platform.CurrentMatch = RecordingTournex.Match(5, MatchState.Running));
        Finish(screen, 350, 200, 12.5f);

        Run(5.5);
        Assert.True(screen.ControlsShown);
        Assert.False(screen.IsScoreAccepted);
        Assert.Equal(["562", "562"], platform.Submitted);
        Assert.Equal([5L, 5L], platform.SubmittedFor);      // by its match, which stays the one sent for
        Assert.Equal([562, 562], platform.ResultsShownFor);
        Assert.True(screen.SubmitButton!.Interactable);
        ButtonOf(screen.SubmitButton).Press();               // CONTINUE before the verdict
        Assert.Equal(1, platform.Returns);
        // The third try comes after this, so retrying must not depend on an object of the match
        // scene. Leaving also cleared the platform's running match, which is why the score is sent
        // by match id.
        rt.Scenes.LoadNow("StartScene");                     // the score screen is gone
        Assert.Equal(0, StoredKeys.LifetimeScore.Get());

        Run(3);
        Assert.Equal(["562", "562", "562"], platform.Submitted);
        Assert.Equal(562, OnDisk().GetInt("LifetimeScore", 0));
        Assert.Equal([562.0], leaderboard.Added);
        // Still two: the third try went out after the player had left, and must not bring the
        // platform's results up again.
        Assert.Equal(2, platform.ResultsShownFor.Count);
        Assert.Equal(0, platform.ReplaysEnded);              // the match closed when the player left it

        // More than the two-second gap, so a needless fourth try would show.
        Run(5);   // nothing more is sent once accepted
        Assert.Equal(3, platform.Submitted.Count);
        Assert.Equal(562, OnDisk().GetInt("LifetimeScore", 0));
    }

    /// <summary>
    /// The first row stands for a free match: nothing was paid, so the entry line stays empty. 100
    /// cents must read as $1.00. A delay of 0.1 s is 6 frames, before the reveal gets going; 5 s is
    /// 300 frames, after the controls at about 4.4 s.
    /// </summary>
    public static TheoryData<int, double, string> Refusals => new()
    {
        // entry given back (cents), seconds from the opening to the refusal, the panel's line about the entry
        { 0, 0.1, "" },
        { 100, 0.1, "Your $1.00 entry has been refunded." },
        { 100, 5, "Your $1.00 entry has been refunded." },   // after the bests have shown: the refusal takes their place
    };

    [Theory, MemberData(nameof(Refusals))]
    public void A_refused_score_says_so_in_plain_words_in_the_bests_place_is_not_sent_again_and_counts_nowhere(int refunded, double after, string entry)
    {
        const string reason = "shot 3 diverged: the table after shot 3 differs from the record";
        platform.RefuseWith = reason;
        platform.AnswerAfterFrames = (int)(after * 60);
        var checks = new Checks();
        var screen = LoadMatch(s =>
        {
            // Both bests lie below 562 and the saved date is today, so a refused score that was
            // counted by mistake would change them.
            StoredKeys.BestScoreToday.Set(300);
            StoredKeys.BestScoreAllTime.Set(400);
            StoredKeys.LastSavedDate.Set(now);
            StoredKeys.MissionsEnabled.Set(1);
            StoredKeys.AchivementsEnabled.Set(1);
            s.missionmngr = checks;
            s.achievementmanager = checks;
            platform.CurrentMatch = RecordingTournex.Match(9, MatchState.Running, refunded);
            // Stored ahead of the verdict because the recording platform changes only the state
            // and score of a match it already knows, which keeps the refunded amount in place.
            platform.Matches[9] = RecordingTournex.Match(9, MatchState.Refused, refunded) with { RefundedCents = refunded };
        });
        Finish(screen, 350, 200, 12.5f);
        // Five seconds past the refusal: time for the reveal to end and for a retry, due after two
        // seconds, to give itself away.
        Run(after + 5);

        Assert.Equal(["562"], platform.Submitted);                 // a refusal is final: no retries
        var record = MatchRecord.Parse(platform.Records[0]!);     // the score went with its match's record
        // The record's ending must hold the same parts the screen added up: 350 + 200 + 12 = 562.
        Assert.Equal((562, 350, 200, 12), (record.Ending!.Score, record.Ending.Base, record.Ending.TrickShots, record.Ending.TimeBonus));
        Assert.Equal(reason, screen.RefusalReason);                // the platform's words stay in the log
        Assert.Contains(log.Warnings, w => w.Contains(reason));
        Assert.Equal(ScoreScreen.RefusedMessage, screen.refusaltext!.Value);
        Assert.Equal(entry, screen.refusalentry!.Value);
        var box = (RectTransform)screen.refusalbox!.Transform;
        Assert.True(box.SceneObject.ActiveInHierarchy);
        Assert.Equal(Vector3.One, box.LocalScale);
        // Both bests stay scaled to nothing, also when they were already showing as the refusal
        // came in.
        Assert.Equal((Vector3.Zero, Vector3.Zero), (screen.besttoday!.LocalScale, screen.bestalltime!.LocalScale));
        foreach (var t in new[] { screen.refusaltext, screen.refusalentry }) TextFit.Assert(t!);
        var final = ((RectTransform)screen.finaltextcanvas!.Transform).ScreenRect;
        var cont = screen.SubmitButton!.SceneObject.RectTransform!.ScreenRect;
        // Y grows upwards here: the box has to fit below the final score, with one pixel of slack,
        // and above CONTINUE.
        Assert.True(box.ScreenRect.YMax <= final.YMin + 1 && box.ScreenRect.YMin >= cont.YMax, "the refusal overlaps the final score or CONTINUE");

        Assert.False(screen.IsScoreAccepted);
        var disk = OnDisk();
        Assert.Equal((0, 300, 400), (disk.GetInt("LifetimeScore", 0), disk.GetInt("BestScoreToday", 0), disk.GetInt("BestScoreAllTime", 0)));
        Assert.Empty(leaderboard.Added);
        Assert.Empty(PlayerStats.Pending);
        Assert.Equal((0, 0), (checks.Missions, checks.Achievements));
        Assert.Equal(0, platform.ReplaysEnded);
        Assert.Equal([562], platform.ResultsShownFor);
        ButtonOf(screen.SubmitButton).Press();
        Assert.Equal(1, platform.Returns);
    }

    [Fact]
    public void Missions_and_trophies_are_checked_when_a_late_verdict_accepts_the_score()
    {
        // Six seconds. The pulse and the controls pass without a verdict, so the checks cannot
        // hang on the pulse alone.
        platform.AnswerAfterFrames = 60 * 6;   // after the final pulse
        var checks = new Checks();
        var screen = LoadMatch(s =>
        {
            StoredKeys.MissionsEnabled.Set(1);
            StoredKeys.AchivementsEnabled.Set(1);
            s.missionmngr = checks;
            s.achievementmanager = checks;
        });
        Finish(screen, 350, 200, 12.5f);
        Run(5);
        Assert.Equal("0", screen.bestAlltimescoretext!.Value);   // the bests as they stood
        Assert.Equal((0, 0), (checks.Missions, checks.Achievements));
        // Seven seconds after opening, one past the verdict; each check has run once.
        Run(2);
        Assert.Equal((1, 1), (checks.Missions, checks.Achievements));
        // The bests already on screen are brought up to date afterwards, badge included.
        Run(0.5);
        Assert.Equal("562", screen.bestAlltimescoretext.Value);
        Assert.True(screen.newalltime!.ActiveSelf);
    }

    public static TheoryData<int, int, int?, int, int, bool, int, bool> Bests => new()
    {
        // stored today, stored ever, days since "LastSavedDate" (null: absent), score → today, badge, ever, badge
        { 0, 0, null, 300, 300, true, 300, true },
        { 500, 900, 1, 200, 200, true, 900, false },    // a new day starts the best of the day again; the best ever stays
        { 500, 900, 0, 200, 500, false, 900, false },
        { 562, 562, 0, 562, 562, false, 562, false },   // equal is not a new best
        { 300, 400, 0, 562, 562, true, 562, true },
    };

    /// <summary>
    /// Trick shots and time are zero in these runs, so the final score equals the row's score.
    /// </summary>
    [Theory]
    [MemberData(nameof(Bests))]
    public void Bests_of_the_day_and_of_all_time_are_kept_marked_and_stored(int today, int ever, int? daysAgo, int score,
        int shownToday, bool newToday, int shownEver, bool newEver)
    {
        var screen = LoadMatch(_ =>
        {
            StoredKeys.BestScoreToday.Set(today);
            StoredKeys.BestScoreAllTime.Set(ever);
            // Nine in the morning, against a fixed now of 18:30. The day is therefore told by the
            // calendar date: a best from earlier today still stands, and one from yesterday does
            // not.
            if (daysAgo is int d) StoredKeys.LastSavedDate.Set(now.Date.AddDays(-d).AddHours(9));
        });
        Finish(screen, score, 0, 0);
        Run(5.5);

        Assert.True(screen.ControlsShown);
        Assert.Equal(shownToday.ToString("N0"), screen.BestDailyscoretext!.Value);
        Assert.Equal(shownEver.ToString("N0"), screen.bestAlltimescoretext!.Value);
        Assert.Equal(newToday, screen.newtoday!.ActiveSelf);
        Assert.Equal(newEver, screen.newalltime!.ActiveSelf);
        rt.Prefs.Save();
        var disk = OnDisk();
        // The fallback of -1 keeps a missing key from passing as a stored score.
        Assert.Equal(shownToday, disk.GetInt("BestScoreToday", -1));
        Assert.Equal(shownEver, disk.GetInt("BestScoreAllTime", -1));
        // The date is checked where a new best or a new day must write it. A missing date counts
        // as a new day here, since null differs from 0.
        if (newToday || daysAgo != 0)
            Assert.Equal(StoredDate.ToText(now), disk.GetString("LastSavedDate", ""));
    }

    [Theory]
    [InlineData(1, 0, 0)]   // every chest opened: no chest bar, no checks
    [InlineData(0, 1, 1)]
    public void The_chest_bar_and_the_enabled_checks_run_after_the_final_pulse(int chestFinished, int missions, int achievements)
    {
        var checks = new Checks();
        SceneObject chest = null!;
        var screen = LoadMatch(s =>
        {
            chest = new SceneObject("chest");
            chest.Transform.Position = new Vector3(0, 40, 0);
            // LoadMatch has just marked the chests as finished; this runs after that and before
            // the first frame, so the row's value is the one the screen reads.
            StoredKeys.ChestFinished.Set(chestFinished);
            StoredKeys.MissionsEnabled.Set(missions);
            StoredKeys.AchivementsEnabled.Set(achievements);
            s.chestobj = chest;
            s.chestprogrrss = checks;
            s.missionmngr = checks;
            s.achievementmanager = checks;
        });
        Assert.Equal(chestFinished == 0, screen.chestactive);
        Assert.Equal(chestFinished == 0, chest.ActiveSelf);
        // The first frame moved the bar from 40 to its parking height; after the pulse it has to
        // be back at 40.
        if (chestFinished == 0) Assert.Equal(ScoreScreen.ChestParkY, chest.Transform.Position.Y);

        Finish(screen, 100, 0, 10);
        // Just past the 4.4 s at which the controls normally appear. With a chest bar they wait
        // until it reports that it is done.
        Run(4.5);
        Assert.Equal(missions, checks.Missions);
        Assert.Equal(achievements, checks.Achievements);
        Assert.Equal(chestFinished == 0 ? 1 : 0, checks.Chest);
        Assert.Equal(chestFinished != 0, screen.ControlsShown);

        if (chestFinished == 0)
        {
            Assert.Equal(40, chest.Transform.Position.Y, 3);
            // Stands in for the chest bar's report. The controls then follow between 3.4 and 3.6 s
            // later.
            screen.delayedAnimCompleted();
            Run(3.4);
            Assert.False(screen.ControlsShown);
            Run(0.2);
            Assert.True(screen.ControlsShown);
            screen.delayedAnimCompleted();   // a second call from the chest does not count the screen twice
            // Longer than that delay, so a second pass would have raised the launch count to 2 by
            // the check below.
            Run(4);
        }
        Assert.Equal(1, StoredKeys.ScorelaunchCount.Get());
    }

    /// <summary>
    /// The two rows differ in what is left behind: a failed leaderboard call leaves the score owed,
    /// while an unknown player means no call and nothing owed. The platform accepts the score in
    /// both.
    /// </summary>
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void The_leaderboard_failing_or_skipped_for_an_unknown_player_does_not_stop_the_screen(bool playerKnown, bool leaderboardFails)
    {
        log.Expect("the leaderboard is down");
        if (!playerKnown) platform.CurrentPlayer = null;
        leaderboard.FailScores = leaderboardFails;
        var screen = LoadMatch();
        Finish(screen, 350, 200, 12.5f);
        Run(5.5);

        Assert.True(screen.IsScoreAccepted);
        Assert.True(screen.ControlsShown);
        Assert.Equal(["562"], platform.Submitted);
        Assert.Equal(playerKnown ? 1 : 0, leaderboard.Added.Count);
        Assert.Equal(562, OnDisk().GetInt("LifetimeScore", 0));
        // a score the board did not take is owed to it, and sent again at the next start
        Assert.Equal(leaderboardFails ? [true] : [], PlayerStats.Pending.Select(p => p.Applied));
        if (leaderboardFails) Assert.Contains(log.Errors, e => e.StartsWith("[LeaderboardSubmitter] Failed to submit score"));
    }

    [Fact]
    public void Without_a_progression_scene_the_screen_stays_and_the_music_fades_to_a_fifteenth()
    {
        // Removed before the match loads, which leaves LoadSceneProgression without a scene to go
        // to.
        rt.Scenes.Unregister("Menu");
        var screen = LoadMatch();
        var music = screen.bgmusic!;
        Assert.NotNull(music);
        music.Volume = 0.9f;
        Finish(screen, 100, 0, 0);
        Run(0.5);
        // 0.9 / 15 = 0.06, reached within half a second of opening.
        Assert.Equal(0.06f, music.Volume, 4);

        // With no target the call has to end in a warning and leave the match scene active, not
        // throw or load something else.
        screen.LoadSceneProgression();
        rt.Tick(Frame);
        Assert.Equal("game_main", rt.Scenes.Active.Name);
        Assert.Contains(log.Warnings, w => w.Contains("build index 2"));
    }
}
