using Velmora.Engine;
using Velmora.Engine.UI;
using Velmora.Game.match;
using Velmora.Game.progression;
using Velmora.Services.Tournex;
using Velmora.Services.Tournex.Screens;

namespace Velmora.Desktop.Tests;

/// <summary>The platform's verdict on a paid match as the player sees it in the window: a refusal, and a verdict that comes after the player has left.</summary>
[Collection(WindowCollection.Name)]
public class VerdictWindowTests(SharedMatchWindow shared)
{
    /// <summary>
    /// Passed on by the checker and expected word for word in RefusalReason, while the player reads
    /// a plainer message.
    /// </summary>
    const string Reason = "shot 3 diverged: the table after shot 3 differs from the record";

    sealed class Refuses : IMatchVerifier
    {
        public MatchVerdict Verify(MatchRecord record, CancellationToken cancel) => new(false, null, Reason);
    }

    /// <summary>Holds every record until released, then finds that it holds.</summary>
    sealed class Held : IMatchVerifier
    {
        /// <summary>
        /// Set by the test to let the verdict through; once set it stays set, so a second Set does
        /// no harm.
        /// </summary>
        public readonly ManualResetEventSlim Release = new(false);
        /// <summary>
        /// Volatile because the check runs on another thread than the test that reads it.
        /// </summary>
        public volatile bool Entered;

        public MatchVerdict Verify(MatchRecord record, CancellationToken cancel)
        {
            Entered = true;
            // Cancelling also ends the wait, so a check that is called off does not stay blocked.
            WaitHandle.WaitAny([Release.WaitHandle, cancel.WaitHandle]);
            // Answers with the record's own score, so the record must have an Ending.
            return new MatchVerdict(true, record.Ending!.Score, "the record holds");
        }
    }

    /// <summary>
    /// Runs <paramref name="test"/> on the shared window with a player of its own and the platform checking
    /// scores with <paramref name="verifier"/>; the player, the statistics it touches and the re-player are
    /// put back afterwards, so the window's other tests find what they left.
    /// </summary>
    static void OnOwnPlayer(MatchWindow w, IMatchVerifier verifier, Action test)
    {
        var platform = w.Game.Platform.Tournex;
        var before = platform.CurrentPlayer;
        var keys = new[] { StoredKeys.ChestFinished, StoredKeys.LifetimeScore, StoredKeys.GamesWon, StoredKeys.TotalTrickshots, StoredKeys.BestScoreToday, StoredKeys.BestScoreAllTime };
        // ToList takes the values now; a lazy query would read them in the finally block, after
        // the test had changed them. IsPresent is kept as well, because a missing key is not the
        // same as one holding 0.
        var kept = keys.Select(k => (k, k.IsPresent, k.Get())).ToList();
        // The date is stored as text, so it is saved and restored apart from the number keys.
        var day = w.Rt.Prefs.HasKey(StoredKeys.LastSavedDate.Name) ? w.Rt.Prefs.GetString(StoredKeys.LastSavedDate.Name) : null;
        w.Rt.Scenes.LoadNow(MatchWindow.IdleScene);
        w.Step();
        // Marks the first chest as done; otherwise it would open after the match and wait for
        // taps.
        StoredKeys.ChestFinished.Set(1);
        platform.Verifier = verifier;
        try
        {
            Assert.True(platform.SignIn("Vera", TournexArt.AvatarUrl(1)).Ok);
            test();
        }
        finally
        {
            platform.Verifier = null;
            // Leaves the test's last scene before the values go back, so they are restored with no
            // match or results on show.
            w.Rt.Scenes.LoadNow(MatchWindow.IdleScene);
            foreach (var (key, present, value) in kept)
                if (present) key.Set(value); else w.Rt.Prefs.DeleteKey(key.Name);
            if (day != null) w.Rt.Prefs.SetString(StoredKeys.LastSavedDate.Name, day); else w.Rt.Prefs.DeleteKey(StoredKeys.LastSavedDate.Name);
            // Signs the earlier player back in, or signs out if there was none.
            if (before != null) platform.SignIn(before.DisplayName, before.AvatarUrl); else platform.SignOut();
        }
    }

    /// <summary>A duel started from the platform, up to its score screen opened on the given parts.</summary>
    static ScoreScreen PlayDuel(MatchWindow w, int baseScore)
    {
        Assert.NotNull(w.Game.Platform.Tournex.StartMatch("duel-1"));
        // The scene's name alone is not enough: the table and the score screen must exist before
        // the points can be set.
        Assert.True(w.RunUntil(() => w.Game.Active == PlatformWiring.MatchScene && w.Table != null && ScoreScreen.instance != null, 10), "the match never started");
        w.Step(5);
        var scores = ScoreScreen.instance!;
        // The three parts add up to the final score: 2400 + 200 + 40 = 2640, and 1400 gives 1640.
        scores.BaseScore = baseScore;
        scores.RoundsScore = 200;
        scores.TimesScore = 40;
        scores.ShowScore();
        return scores;
    }

    // where pictures go: VELMORA_SHOTS when set (to look at them), else a folder removed afterwards
    static string ShotsDir(out bool keep)
    {
        // keep tells the caller whether to leave the folder in place: a folder named by the
        // variable stays, a temporary one is deleted by the test.
        var dir = Environment.GetEnvironmentVariable("VELMORA_SHOTS");
        keep = !string.IsNullOrEmpty(dir);
        if (!keep) return Desktop.TempDir("velmora-refusal");
        Directory.CreateDirectory(dir!);
        return dir!;
    }

    [SkippableFact]
    public void A_refused_paid_score_reads_not_accepted_on_the_score_screen_and_the_platform_and_counts_nowhere()
    {
        Skip.If(Desktop.NoDisplayReason != null, Desktop.NoDisplayReason);
        var w = shared.Get();
        var platform = w.Game.Platform.Tournex;
        var dir = ShotsDir(out bool keep);
        try
        {
            OnOwnPlayer(w, new Refuses(), () =>
            {
                // The duel's 1640 would beat this best, so finding 900 at the end shows that the
                // refused score was not counted.
                StoredKeys.BestScoreAllTime.Set(900);
                int lifetime = StoredKeys.LifetimeScore.Get();
                var scores = PlayDuel(w, 1400);
                // Held on to now because the match is looked up by its Id after the player has
                // left it.
                var match = platform.CurrentMatch!;

                // the platform's card over the score screen says the score was not accepted and what became of the entry
                Assert.True(w.RunUntil(() => SceneObject.Find(TournexScreens.OverlayName) != null, 10), "the platform never answered");
                w.Step(10);
                Assert.True(w.Host.SaveScreenshot(Path.Combine(dir, "refusal-1-platform-card.png")));
                Assert.Equal(TournexScreens.RefusedHeadline, Text(TournexScreens.OverlayName + "/headline"));
                Assert.Equal("Your $1.00 entry has been refunded.", Text(TournexScreens.OverlayName + "/" + TournexScreens.EntryNote));
                // The notice that the score is being sent must be gone once the answer is in.
                Assert.Null(SceneObject.Find(TournexScreens.OverlayName + "/sending"));
                w.Click(TournexScreens.OverlayName + "/btn_close");

                // the score screen: the refusal in plain words where the bests would be, then CONTINUE
                Assert.True(w.RunUntil(() => scores.ControlsShown && scores.refusalbox!.Transform.LocalScale.X >= 1, 10), "the score screen never finished");
                w.Step(40);
                Assert.True(w.Host.SaveScreenshot(Path.Combine(dir, "refusal-2-score-screen.png")));
                Assert.Equal(Reason, scores.RefusalReason);
                Assert.Equal(ScoreScreen.RefusedMessage, scores.refusaltext!.Value);
                Assert.Equal("Your $1.00 entry has been refunded.", scores.refusalentry!.Value);
                var picture = w.Capture();
                // ScreenRect measures Y upwards from the bottom and Felt downwards from the top,
                // so the edges are flipped and swapped. On a height of 960, a panel from Y 240 to
                // 480 becomes 0.5 to 0.75.
                var panel = ((RectTransform)scores.refusalbox!.Transform).ScreenRect;
                Assert.True(picture.Felt(panel.XMin / w.Rt.ScreenWidth, 1 - panel.YMax / w.Rt.ScreenHeight,
                    panel.XMax / w.Rt.ScreenWidth, 1 - panel.YMin / w.Rt.ScreenHeight) < 0.05, "the refusal panel shows the table through it");

                w.Click(scores.SubmitButton!.SceneObject);
                Assert.True(w.RunUntil(() => w.Game.Active == TournexScreens.ResultsScene, 5), $"CONTINUE left the game in '{w.Game.Active}'");
                w.Step(10);
                Assert.True(w.Host.SaveScreenshot(Path.Combine(dir, "refusal-3-results.png")));
                Assert.Equal(TournexScreens.RefusedHeadline, Text("TournexResults/headline"));
                w.Click("TournexResults/btn_lobby");
                Assert.True(w.RunUntil(() => w.Game.Active == TournexScreens.LobbyScene, 5));
                w.Game.Platform.Screens.ShowHistory();
                Assert.True(w.RunUntil(() => w.Game.Active == TournexScreens.HistoryScene, 5));
                w.Step(10);
                Assert.True(w.Host.SaveScreenshot(Path.Combine(dir, "refusal-4-history.png")));
                Assert.Equal("REFUSED", Text("TournexHistory/match_0/outcome/label"));

                var stored = platform.GetMatch(match.Id)!;
                // The amount is in cents: 100 is the $1.00 named in the refund message.
                Assert.Equal((MatchState.Refused, 100), (stored.State, stored.RefundedCents));
                Assert.Equal((lifetime, 900), (StoredKeys.LifetimeScore.Get(), StoredKeys.BestScoreAllTime.Get()));
                // A refused score must not be waiting to go to the leaderboard either.
                Assert.Empty(PlayerStats.Pending);
            });
        }
        finally
        {
            if (!keep) Directory.Delete(dir, true);
        }
    }

    [SkippableFact]
    public void Continue_before_the_verdict_shows_the_score_being_checked_and_the_verdict_then_reaches_the_results_and_the_statistics()
    {
        Skip.If(Desktop.NoDisplayReason != null, Desktop.NoDisplayReason);
        var w = shared.Get();
        var platform = w.Game.Platform.Tournex;
        var dir = ShotsDir(out bool keep);
        // Created outside the try block so that the finally block can release it.
        var held = new Held();
        try
        {
            OnOwnPlayer(w, held, () =>
            {
                int lifetime = StoredKeys.LifetimeScore.Get();
                var scores = PlayDuel(w, 2400);
                var match = platform.CurrentMatch!;
                Assert.True(w.RunUntil(() => scores.ControlsShown && scores.SubmitButton!.Transform.LocalScale.X >= 1, 10), "the controls never came");
                // Shows that the check has really started and is being held, not that it is still
                // to come.
                Assert.True(held.Entered, "the re-play never began");
                Assert.False(scores.IsScoreAccepted);
                w.Click(scores.SubmitButton!.SceneObject);                     // CONTINUE while the re-play runs
                Assert.True(w.RunUntil(() => w.Game.Active == TournexScreens.ResultsScene, 5), $"CONTINUE left the game in '{w.Game.Active}'");
                w.Step(10);
                Assert.True(w.Host.SaveScreenshot(Path.Combine(dir, "verdict-1-checking.png")));
                Assert.Equal(TournexScreens.CheckingHeadline, Text("TournexResults/headline"));
                // While the check is held, the match stays undecided and the lifetime score must
                // not move.
                Assert.Equal(MatchState.Checking, platform.GetMatch(match.Id)!.State);
                Assert.Equal(lifetime, StoredKeys.LifetimeScore.Get());

                held.Release.Set();
                // Frames have to run for the verdict to reach the screen, so the headline is
                // polled rather than read once.
                Assert.True(w.RunUntil(() => Text("TournexResults/headline") != TournexScreens.CheckingHeadline, 10), "the verdict never reached the results");
                w.Step(10);
                Assert.True(w.Host.SaveScreenshot(Path.Combine(dir, "verdict-2-decided.png")));
                Assert.Equal("YOU WIN!", Text("TournexResults/headline"));
                var stored = platform.GetMatch(match.Id)!;
                Assert.Equal((MatchState.Ended, 2640.0), (stored.State, stored.Score));
                // The statistics take the score although the player left the score screen before
                // the verdict.
                Assert.Equal(lifetime + 2640, StoredKeys.LifetimeScore.Get());
                Assert.True(w.RunUntil(() => PlayerStats.Pending.Count == 0, 5), "the leaderboard never took the score");
            });
        }
        finally
        {
            // If an assertion failed before the release above, this frees the checking thread.
            held.Release.Set();
            if (!keep) Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// Throws when the path or its text is missing, so callers first wait for the scene that holds
    /// it.
    /// </summary>
    static string Text(string path) => SceneObject.Find(path)!.GetComponent<Text>()!.Value;
}
