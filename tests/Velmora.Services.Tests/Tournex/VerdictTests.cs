using Velmora.Engine;
using Velmora.Engine.UI;
using Velmora.Platform;
using Velmora.Services.Tournex;
using Velmora.Services.Tournex.Screens;
using Velmora.Tests;

namespace Velmora.Services.Tests.Tournex;

/// <summary>A re-player that holds each record until the test lets it answer (or the platform closes), then answers from a table.</summary>
sealed class HeldVerifier(Func<MatchRecord, MatchVerdict> answer) : IMatchVerifier
{
    readonly ManualResetEventSlim release = new(false);
    readonly SemaphoreSlim entered = new(0);
    public int Calls;

    public MatchVerdict Verify(MatchRecord record, CancellationToken cancel)
    {
        Interlocked.Increment(ref Calls);
        entered.Release();
        WaitHandle.WaitAny([release.WaitHandle, cancel.WaitHandle]);
        return cancel.IsCancellationRequested ? MatchVerdict.Refused("the re-play was stopped") : answer(record);
    }

    /// <summary>Waits until a re-play has begun.</summary>
    public void WaitEntered() => Assert.True(entered.Wait(TimeSpan.FromSeconds(5)), "no re-play began");

    public void Release() => release.Set();
}

/// <summary>What the platform does around its verdict: a refused match, a match left before it, a check cut short by closing.</summary>
[Collection(TournexTests.SharedStream)]
public class VerdictTests
{
    /// <summary>Holds when its first shot has the sample's strength; otherwise shot 1 diverges.</summary>
    internal static MatchVerdict Judge(MatchRecord r) => r.Shots[0].Strength == 0.8f
        ? new MatchVerdict(true, r.Ending!.Score, "the record holds")
        : new MatchVerdict(false, null, "shot 1 diverged: the table after shot 1 differs from the record");

    /// <summary>The sample record (score 400) made this match's; <paramref name="honest"/> false makes its first shot diverge.</summary>
    internal static string RecordOf(TournexMatch m, bool honest = true)
    {
        var s = MatchRecordTests.Sample(m.Seed, m.Id);
        var record = new MatchRecord
        {
            Seed = s.Seed, MatchId = s.MatchId, Tournament = m.Tournament.Id, PowerUps = TournexSession.HasPowerUps(m.Tournament),
            Shots = s.Shots, Choices = s.Choices, Ending = s.Ending,
        };
        if (!honest) record.Shots[0] = record.Shots[0] with { Strength = 0.7f };
        return record.ToJson();
    }

    /// <summary>Sends a score with its record; the callback's failure text, or null on success, once the pump has run.</summary>
    internal static string? Send(LocalTournex p, string score, string? json, long? matchId = null)
    {
        string? failure = null;
        bool answered = false;
        if (matchId is long id) p.SubmitScore(id, score, json, () => answered = true, e => { failure = e; answered = true; });
        else p.SubmitScore(score, json, () => answered = true, e => { failure = e; answered = true; });
        Assert.True(p.RunPending(TimeSpan.FromSeconds(10)));
        Assert.True(answered);
        return failure;
    }

    static Dictionary<string, string> Progression(LocalTournex p) =>
        p.ComputeProgression(p.CurrentPlayer!, ProgressionKeys.All)!.ToDictionary(e => e.Key, e => e.Value.Text);

    [Theory]
    [InlineData("practice", 0)]
    [InlineData("duel-1", 100)]
    public void A_refused_score_closes_its_match_as_refused_gives_a_paid_entry_back_once_and_counts_nowhere(string tournament, int fee)
    {
        using var f = new TournexFixture(seeds: () => 77);
        f.Platform.Verifier = new FakeVerifier(Judge);
        f.Platform.SignIn("Ada", "");
        var checkedMatches = new List<TournexMatch>();
        f.Platform.ScoreChecked += checkedMatches.Add;
        var match = f.Platform.StartMatch(tournament)!;
        var paid = fee > 0 ? new[] { (LocalTournex.EntryKind, -fee) } : [];
        Assert.Equal(paid, f.Platform.GetLedger(match.Id));

        var json = RecordOf(match, honest: false);
        var failure = Send(f.Platform, "400", json);
        Assert.True(ScoreRefusal.Is(failure), failure);
        Assert.Equal(failure, Send(f.Platform, "400", json));            // sent again: the same answer, nothing more given back
        f.Platform.ReturnToPlatform();                                    // and left: refused, not LEFT

        var stored = f.Reopen().GetMatch(match.Id)!;
        Assert.Equal((MatchState.Refused, null, 400.0, fee), (stored.State, stored.Score, stored.ClaimedScore, stored.RefundedCents));
        Assert.Contains("shot 1 diverged", stored.Refusal);
        Assert.Equal(fee > 0 ? [(LocalTournex.EntryKind, -fee), (LocalTournex.RefundKind, fee)] : paid, f.Platform.GetLedger(match.Id));
        var kept = f.Platform.GetMatchRecord(match.Id)!;
        Assert.Equal((json, false), (kept.Json, kept.Holds));              // the re-play's own reason stays in the history
        Assert.Contains("shot 1 diverged", kept.Verdict);

        var result = f.Platform.GetResult(match.Id)!;
        Assert.Equal((MatchOutcome.None, 400.0, fee), (result.Outcome, result.PlayerScore, result.RefundedCents));
        Assert.NotNull(result.Refusal);
        Assert.Equal([MatchState.Refused], checkedMatches.Select(m => m.State));
        f.Platform.SignIn("Ada", "");
        Assert.Equal(("0", "0", "0"), (Progression(f.Platform)["games_played"], Progression(f.Platform)["cash_games_won"], Progression(f.Platform)["best_score_lifetime"]));
    }

    [Fact]
    public void A_refused_match_leaves_its_opponent_free_to_be_met_by_another_player()
    {
        long next = 500;
        using var f = new TournexFixture(seeds: () => next++);
        f.Platform.Verifier = new FakeVerifier(Judge);
        f.Platform.SignIn("Bo", "");
        var bo = f.Platform.StartMatch("duel-1")!;
        Assert.Null(Send(f.Platform, "400", RecordOf(bo)));
        f.Platform.EndReplay();

        f.Platform.SignIn("Ada", "");
        var ada = f.Platform.StartMatch("duel-1")!;
        Assert.Equal((bo.Seed, "Bo"), (ada.Seed, ada.Opponent!.Name));
        Assert.True(ScoreRefusal.Is(Send(f.Platform, "400", RecordOf(ada, honest: false))));
        f.Platform.ReturnToPlatform();

        f.Platform.SignIn("Cy", "");
        var cy = f.Platform.StartMatch("duel-1")!;
        Assert.Equal((bo.Seed, "Bo", false), (cy.Seed, cy.Opponent!.Name, cy.Opponent.IsBot));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Leaving_before_the_verdict_keeps_the_match_for_it_and_the_verdict_reaches_the_history_and_the_results(bool honest)
    {
        using var f = new TournexFixture(seeds: () => 77);
        var verifier = new HeldVerifier(Judge);
        f.Platform.Verifier = verifier;
        f.Platform.SignIn("Ada", "");
        var checkedMatches = new List<TournexMatch>();
        f.Platform.ScoreChecked += checkedMatches.Add;
        var match = f.Platform.StartMatch("duel-1")!;
        string? answer = "none";
        f.Platform.SubmitScore("400", RecordOf(match, honest), () => answer = null, e => answer = e);
        verifier.WaitEntered();
        f.Platform.ReturnToPlatform();                                     // CONTINUE before the verdict

        var waiting = Assert.Single(f.Platform.GetMatchHistory());
        Assert.Equal((MatchState.Checking, null, 400.0), (waiting.State, waiting.Score, waiting.ClaimedScore));
        Assert.True(f.Platform.GetResult(match.Id)!.Checking);
        Assert.Empty(checkedMatches);

        verifier.Release();
        Assert.True(f.Platform.RunPending(TimeSpan.FromSeconds(5)));
        var done = f.Platform.GetMatch(match.Id)!;
        Assert.Equal(honest ? MatchState.Ended : MatchState.Refused, done.State);
        Assert.Equal(honest ? 400.0 : null, done.Score);
        Assert.Equal(honest, answer == null);
        Assert.Equal([done.State], checkedMatches.Select(m => m.State));
        var result = f.Platform.GetResult(match.Id)!;
        Assert.False(result.Checking);
        Assert.Equal(honest ? MatchOutcome.Lose : MatchOutcome.None, result.Outcome);   // the generated opponent scored 500
        Assert.Null(f.Platform.CurrentMatch);
    }

    [Fact]
    public void A_lost_answer_is_sent_again_by_its_match_after_the_player_left_and_only_the_players_own_match_takes_it()
    {
        using var f = new TournexFixture(seeds: () => 77);
        f.Platform.Verifier = new FakeVerifier(Judge);
        f.Platform.SignIn("Ada", "");
        var match = f.Platform.StartMatch("duel-1")!;
        var json = RecordOf(match);
        f.Platform.FailNextSubmissions(1);
        Assert.False(ScoreRefusal.Is(Send(f.Platform, "400", json)));     // lost on the way
        f.Platform.ReturnToPlatform();
        Assert.Equal(MatchState.Running, f.Platform.GetMatch(match.Id)!.State);   // not abandoned: the game sends it again

        Assert.Contains("knows no match 999", Send(f.Platform, "400", json, matchId: 999));
        f.Platform.SignIn("Bo", "");
        Assert.Contains("is not the signed-in player's", Send(f.Platform, "400", json, matchId: match.Id));
        f.Platform.SignIn("Ada", "");
        Assert.Null(Send(f.Platform, "400", json, matchId: match.Id));
        Assert.Equal((MatchState.Ended, 400.0), (f.Platform.GetMatch(match.Id)!.State, f.Platform.GetMatch(match.Id)!.Score));
    }

    [Fact]
    public void A_check_cut_short_by_closing_is_no_refusal_and_is_decided_once_at_the_next_start()
    {
        using var f = new TournexFixture(seeds: () => 77);
        var held = new HeldVerifier(Judge);
        f.Platform.Verifier = held;
        f.Platform.SignIn("Ada", "");
        var match = f.Platform.StartMatch("duel-1")!;
        f.Platform.SubmitScore("400", RecordOf(match), null, null);
        held.WaitEntered();

        var reopened = f.Reopen();                                           // closing stops the re-play
        var waiting = reopened.GetMatch(match.Id)!;
        Assert.Equal((MatchState.Checking, null), (waiting.State, waiting.Score));   // a head-to-head left running would be abandoned
        Assert.Equal(LocalTournex.CheckingVerdict, reopened.GetMatchRecord(match.Id)!.Verdict);
        Assert.Equal([(LocalTournex.EntryKind, -100)], reopened.GetLedger(match.Id));

        Assert.Equal(0, reopened.ResumeChecks());                           // nothing checks without a re-player
        var verifier = new FakeVerifier(Judge);
        reopened.Verifier = verifier;
        var checkedMatches = new List<TournexMatch>();
        reopened.ScoreChecked += checkedMatches.Add;
        Assert.Equal(1, reopened.ResumeChecks());
        Assert.True(reopened.RunPending(TimeSpan.FromSeconds(5)));
        var done = reopened.GetMatch(match.Id)!;
        Assert.Equal((MatchState.Ended, 400.0), (done.State, done.Score));
        Assert.Equal([MatchState.Ended], checkedMatches.Select(m => m.State));

        var again = f.Reopen();
        again.Verifier = verifier;
        Assert.Equal(0, again.ResumeChecks());
        Assert.Equal(1, verifier.Calls);
    }
}

/// <summary>The platform's screens for a refused score and for one still being checked.</summary>
[Collection(TournexTests.SharedStream)]
public class VerdictScreensTests
{
    [Fact]
    public void A_refused_paid_score_reads_not_accepted_over_the_match_and_on_the_results_and_refused_in_the_history()
    {
        using var f = new ScreensFixture();
        f.Platform.Verifier = new FakeVerifier(VerdictTests.Judge);
        f.SignIn();
        var match = f.Platform.StartMatch("duel-1")!;
        f.Frames();
        Assert.True(ScoreRefusal.Is(VerdictTests.Send(f.Platform, "400", VerdictTests.RecordOf(match, honest: false))));
        f.Platform.ShowResults(400);                                         // the game shows the results on a refusal
        f.Frames();

        foreach (var root in new[] { TournexScreens.OverlayName, "TournexResults" })
        {
            Assert.Equal(TournexScreens.RefusedHeadline, f.TextOf(root + "/headline"));
            Assert.Equal("NOT COUNTED", f.TextOf(root + "/comparison/you_caption"));
            Assert.Equal(TournexScreens.RefusedExplanation, f.TextOf(root + "/comparison/note"));
            Assert.Equal("Your $1.00 entry has been refunded.", f.TextOf(root + "/" + TournexScreens.EntryNote));
            Assert.StartsWith("Reason: shot 1 diverged", f.TextOf(root + "/" + TournexScreens.RefusalReason));
            Assert.Null(SceneObject.Find(root + "/" + TournexScreenBuilder.SendingNote));   // not "still being sent"
            Assert.Null(SceneObject.Find(root + "/comparison/winner"));
            foreach (var line in new[] { "/headline", "/comparison/note", "/" + TournexScreens.EntryNote, "/" + TournexScreens.RefusalReason })
                TextFit.Assert(f.Rect(root + line).SceneObject.GetComponent<Text>()!, root + line);
            if (root == TournexScreens.OverlayName)
            {
                f.Platform.ReturnToPlatform();                               // CONTINUE: the refusal, not the lobby
                f.Frames(2);
                Assert.Equal(TournexScreens.ResultsScene, f.Active);
                Assert.Null(SceneObject.Find("TournexResults/prize"));
            }
        }

        f.Tap("TournexResults/btn_lobby");
        Assert.Equal("0 matches played", f.TextOf("TournexLobby/profile/played"));
        f.Screens.ShowHistory();
        f.Frames(2);
        Assert.Equal("REFUSED", f.TextOf("TournexHistory/match_0/outcome/label"));
        Assert.EndsWith("entry refunded", f.TextOf("TournexHistory/match_0/when"));
        Assert.Equal("400", f.TextOf("TournexHistory/match_0/score"));
    }

    [Theory]
    [InlineData(true, "YOU LOSE")]
    [InlineData(false, TournexScreens.RefusedHeadline)]
    public void Results_shown_while_the_score_is_checked_take_the_verdict_when_it_comes(bool honest, string headline)
    {
        using var f = new ScreensFixture();
        var verifier = new HeldVerifier(VerdictTests.Judge);
        f.Platform.Verifier = verifier;
        f.SignIn();
        var match = f.Platform.StartMatch("duel-1")!;   // the generated opponent scored 500: 400 loses
        f.Frames();
        f.Platform.SubmitScore("400", VerdictTests.RecordOf(match, honest), null, null);
        verifier.WaitEntered();
        f.Platform.ReturnToPlatform();                   // CONTINUE before the verdict
        f.Frames(2);
        Assert.Equal(TournexScreens.ResultsScene, f.Active);
        Assert.Equal(TournexScreens.CheckingHeadline, f.TextOf("TournexResults/headline"));
        Assert.Equal("BEING CHECKED", f.TextOf("TournexResults/comparison/you_caption"));
        Assert.Null(SceneObject.Find("TournexResults/comparison/winner"));

        verifier.Release();
        Assert.True(f.Platform.RunPending(TimeSpan.FromSeconds(5)));
        f.Frames(2);
        Assert.Equal(TournexScreens.ResultsScene, f.Active);
        Assert.Equal(headline, f.TextOf("TournexResults/headline"));
        Assert.Equal(honest, SceneObject.Find("TournexResults/comparison/winner") != null);
    }
}
