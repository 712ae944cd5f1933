/*
 * Checks the local tournament platform through its own calls: sign-in, seeded streams, scores,
 * results, history, progression figures and the handling of a database it can't read or can't get
 * at. TournexFixture opens a LocalTournex on a folder of its own, and Reopen closes it and opens
 * another there, which tells stored facts from those held in memory. Answers and events are queued
 * and reach their callbacks from RunPending or Update, so the tests pump before they assert. Tests
 * that damage or lock the database manage their folder themselves.
 */
using Velmora.Engine;
using Velmora.Platform;
using Velmora.Services.Tournex;
using Velmora.Tests;

namespace Velmora.Services.Tests.Tournex;

/// <summary>A fresh data folder and a platform opened on it that answers without delay.</summary>
sealed class TournexFixture : IDisposable
{
    /// <summary>
    /// The GUID gives each fixture its own database, so tests can't see one another's players or
    /// matches.
    /// </summary>
    public readonly string Dir = Path.Combine(Path.GetTempPath(), "tournex-test-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Reopen replaces this, so a reference taken earlier points at a disposed platform.
    /// </summary>
    public LocalTournex Platform;
    readonly Func<long>? seeds;
    readonly int botScore;

    public TournexFixture(Func<long>? seeds = null, int botScore = 500)
    {
        this.seeds = seeds;
        this.botScore = botScore;
        Platform = Open();
    }

    /// <summary>
    /// Equal limits pin a generated opponent's score to botScore. The same seed delegate is passed
    /// at each opening, so a counter inside it goes on counting after Reopen.
    /// </summary>
    public LocalTournex Open() => new(new LocalTournexOptions
    {
        DataDir = Dir, ResponseDelay = TimeSpan.Zero, SeedSource = seeds, BotScoreMin = botScore, BotScoreMax = botScore,
    });

    public LocalTournex Reopen()
    {
        // The old platform is closed first, so that two of them never hold the same database file.
        Platform.Dispose();
        return Platform = Open();
    }

    /// <summary>Submits and pumps until the answer is in; returns the failure text or null on success.</summary>
    public string? Submit(string text)
    {
        string? failure = null;
        // Kept apart from failure, because a null failure alone could mean either success or no
        // answer yet.
        bool answered = false;
        Platform.SubmitScore(text, () => answered = true, f => { failure = f; answered = true; });
        // Callbacks run in here and not inside SubmitScore, so both variables are settled only
        // after this line.
        Assert.True(Platform.RunPending(TimeSpan.FromSeconds(5)));
        Assert.True(answered);
        return failure;
    }

    /// <summary>
    /// Plays one match through to its end. The returned match is the one StartMatch gave, from
    /// before the score, so tests fetch score and state by its id with GetMatch.
    /// </summary>
    public TournexMatch Play(string tournamentId, string score)
    {
        var match = Platform.StartMatch(tournamentId)!;
        Assert.NotNull(match);
        Assert.Null(Submit(score));
        Platform.EndReplay();
        Platform.RunPending(TimeSpan.FromSeconds(5));
        return match;
    }

    public void Dispose()
    {
        Platform.Dispose();
        // A folder that can't be removed yet, for instance because a file in it is still open,
        // must not fail a test that has passed.
        try { Directory.Delete(Dir, true); } catch (IOException) { }
    }
}

[Collection(SharedStream)]
public class TournexTests
{
    /// <summary>Tests that read or set the process-wide match stream run one at a time.</summary>
    public const string SharedStream = "match stream";

    [Theory]
    [InlineData("  Ada  ", "", true)]
    [InlineData("Ada", "https://img.example.test/a.png", true)]
    [InlineData("Ada", "http://img.example.test/a.png", true)]
    [InlineData("", "", false)]
    [InlineData("   ", "", false)]
    [InlineData("Line\nbreak", "", false)]
    [InlineData("ThisNameIsFarTooLongForAnyLobbyLabel", "", false)]
    [InlineData("Ada", "ftp://img.example.test/a.png", false)]
    [InlineData("Ada", "javascript:alert(1)", false)]
    [InlineData("Ada", "not an address", false)]
    public void Sign_in_takes_a_trimmed_sane_name_and_an_http_avatar_or_none(string name, string avatar, bool ok)
    {
        using var f = new TournexFixture();
        var result = f.Platform.SignIn(name, avatar);
        Assert.Equal(ok, result.Ok);
        // A refusal has to explain itself and must leave nobody signed in.
        if (!ok)
        {
            Assert.False(string.IsNullOrEmpty(result.Error));
            Assert.Null(f.Platform.CurrentPlayer);
            return;
        }
        Assert.Equal(name.Trim(), f.Platform.CurrentPlayer!.DisplayName);
        var again = f.Reopen();
        // The reopened platform reads the player from disk, so equality here means that each
        // compared value was stored.
        Assert.Equal(result.Player, again.CurrentPlayer);
        Assert.Equal(avatar, again.CurrentPlayer!.AvatarUrl);
    }

    [Fact]
    public void A_match_stream_is_the_seeded_stream_and_the_same_seed_gives_the_same_draws()
    {
        using var a = new TournexFixture(seeds: () => 123456789);
        using var b = new TournexFixture(seeds: () => 123456789);
        a.Platform.SignIn("Ada", "");
        b.Platform.SignIn("Bo", "");
        var ma = a.Platform.StartMatch("practice")!;
        var mb = b.Platform.StartMatch("duel-1")!;
        Assert.Equal(123456789, ma.Seed);
        // Both platforms share one process-wide slot, and b started its match last, so its stream
        // is the current one.
        Assert.Same(b.Platform.Random, MatchRandom.Current);

        // The reference is drawn in step with the two match streams. Each draw moves a stream on,
        // so a call added to one of them and not to the others would shift what follows.
        var reference = new SeededMatchRandom(123456789);
        IMatchRandom ra = a.Platform.Random!, rb = b.Platform.Random!;
        for (int n = 6; n >= 2; n--)
        {
            int expected = reference.NextInt(0, n);
            Assert.Equal((expected, expected), (ra.NextInt(0, n), rb.NextInt(0, n)));
        }
        float x = reference.NextFloat(-10f, 10f);
        Assert.Equal((x, x), (ra.NextFloat(-10f, 10f), rb.NextFloat(-10f, 10f)));
        Assert.Equal(mb.Seed, ma.Seed);
    }

    [Fact]
    public void A_running_practice_match_keeps_its_seed_across_reopening_with_a_fresh_stream()
    {
        using var f = new TournexFixture();
        f.Platform.SignIn("Ada", "");
        var match = f.Platform.StartMatch("practice-power")!;
        // Moves the stream on by one draw. After reopening, the first value again equals that of a
        // new stream on the seed: the seed is stored, the position is not.
        f.Platform.Random!.NextValue();

        var reopened = f.Reopen();
        Assert.Equal(match.Id, reopened.CurrentMatch!.Id);
        Assert.Equal(match.Seed, reopened.CurrentMatch.Seed);
        Assert.Equal(MatchState.Running, reopened.CurrentMatch.State);
        Assert.Equal(new SeededMatchRandom(match.Seed).NextValue(), reopened.Random!.NextValue());
        Assert.Equal("1", reopened.GetMatchRules()!["verss"]);
    }

    [Theory]
    [InlineData("reopen")]
    [InlineData("sign in again")]
    public void A_head_to_head_match_left_running_does_not_come_back_and_is_closed_as_abandoned(string how)
    {
        // Seeds rise by one per request, which makes a reused seed easy to tell from a new one.
        long next = 50;
        using var f = new TournexFixture(seeds: () => next++);
        f.Platform.SignIn("Ada", "");
        var practice = f.Play("practice", "300");
        var duel = f.Platform.StartMatch("duel-power-2")!;

        if (how == "reopen") f.Reopen();
        else
        {
            // Signing in as someone else takes Ada away from her running duel; when she comes back
            // it must already be closed.
            f.Platform.SignIn("Bo", "");
            f.Platform.SignIn("Ada", "");
        }
        Assert.Null(f.Platform.CurrentMatch);
        Assert.Null(f.Platform.Random);
        Assert.Equal(MatchState.Abandoned, f.Platform.GetMatch(duel.Id)!.State);
        // Newest first: the duel started after the practice match, which keeps its Ended state.
        Assert.Equal([(duel.Id, MatchState.Abandoned), (practice.Id, MatchState.Ended)],
            f.Platform.GetMatchHistory().Select(m => (m.Id, m.State)));
        Assert.NotNull(f.Submit("900"));                  // nothing to score against
        Assert.Null(f.Platform.GetMatch(duel.Id)!.Score);

        var again = f.Platform.StartMatch("duel-power-2")!;
        // Ada has seen the draws of the first duel's seed, and starting the same tournament again
        // gives her another one.
        Assert.NotEqual(duel.Seed, again.Seed);
        // Checked after one more opening, because the closing has to be in the database and not
        // only in memory.
        Assert.Equal(MatchState.Abandoned, f.Reopen().GetMatch(duel.Id)!.State);
    }

    [Fact]
    public void Match_info_and_rules_come_from_the_tournament_and_are_absent_without_a_match()
    {
        using var f = new TournexFixture();
        f.Platform.SignIn("Ada", "");
        Assert.Null(f.Platform.GetMatchInfo());
        Assert.Null(f.Platform.GetMatchRules());
        // An unknown id yields null instead of an exception and leaves no match behind.
        Assert.Null(f.Platform.StartMatch("no-such-tournament"));

        f.Platform.StartMatch("practice-power");
        // The practice tournament carries "verss" only in its rules, while the duel further down
        // has it in the match info. Code looking for it has to read both.
        Assert.False(f.Platform.GetMatchInfo()!.ContainsKey("verss"));
        Assert.Equal("1", f.Platform.GetMatchRules()!["verss"]);
        // Numbers arrive as long inside object values, so the expected value must be a long too; a
        // plain 1 would be a boxed int and not equal.
        Assert.Equal(1L, f.Platform.GetMatchRules()!["players"]);

        // Starting a match while another is running replaces it as the current one.
        f.Platform.StartMatch("duel-power-2");
        Assert.Equal("1", f.Platform.GetMatchInfo()!["verss"]);
        Assert.Equal(2L, f.Platform.GetMatchRules()!["players"]);

        // Ends the match even though it has no score, after which the info is absent again.
        f.Platform.EndReplay();
        Assert.Null(f.Platform.CurrentMatch);
        Assert.Null(f.Platform.GetMatchInfo());
    }

    [Fact]
    public void A_submission_calls_back_once_on_the_pump_and_stores_the_score_once()
    {
        using var f = new TournexFixture();
        f.Platform.SignIn("Ada", "");
        var match = f.Platform.StartMatch("duel-1")!;
        int successes = 0, failures = 0;
        f.Platform.SubmitScore("562", () => successes++, _ => failures++);
        Assert.Equal(0, successes);                       // never inside the call
        Assert.True(f.Platform.RunPending(TimeSpan.FromSeconds(5)));
        // One more pump, to show that an answer already given is not given again.
        f.Platform.Update();
        Assert.Equal((1, 0), (successes, failures));
        Assert.Equal(562.0, f.Platform.CurrentMatch!.Score);
        // A stored score only makes the match Scored, and it stays current; EndReplay is what
        // turns it into Ended.
        Assert.Equal(MatchState.Scored, f.Platform.CurrentMatch.State);

        Assert.NotNull(f.Submit("600"));                  // a different second score is refused
        Assert.Null(f.Submit("562"));                     // the same one again is harmless
        f.Platform.EndReplay();
        var stored = f.Reopen().GetMatch(match.Id)!;
        Assert.Equal((562.0, MatchState.Ended), (stored.Score, stored.State));
    }

    /// <summary>
    /// A comma is refused and not skipped, or "12,5" could pass for 125. The exponent form is
    /// allowed: 1.234568 times ten to the seventh is 12345680.
    /// </summary>
    [Theory]
    [InlineData("562", 562.0)]
    [InlineData("0", 0.0)]
    [InlineData("1.234568E+07", 12345680.0)]
    [InlineData("12.5", 12.5)]
    [InlineData("12,5", null)]
    [InlineData("1,000", null)]
    [InlineData(" 5", null)]
    [InlineData("5 ", null)]
    [InlineData("-3", null)]
    [InlineData("NaN", null)]
    [InlineData("Infinity", null)]
    [InlineData("0x10", null)]
    [InlineData("", null)]
    public void Score_text_is_read_strictly(string text, double? expected)
    {
        // The text goes through the parser alone first and then through a real submission, so the
        // platform can't be laxer or stricter than ScoreText.
        Assert.Equal(expected != null, ScoreText.TryParse(text, out var score));
        if (expected != null) Assert.Equal(expected.Value, score);

        using var f = new TournexFixture();
        f.Platform.SignIn("Ada", "");
        var match = f.Platform.StartMatch("practice")!;
        Assert.Equal(expected == null, f.Submit(text) != null);
        // For refused text expected is null, and so must the stored score be.
        Assert.Equal(expected, f.Platform.GetMatch(match.Id)!.Score);
    }

    [Fact]
    public void Submissions_fail_as_told_then_the_retry_succeeds_and_stores_once()
    {
        using var f = new TournexFixture();
        f.Platform.SignIn("Ada", "");
        var match = f.Platform.StartMatch("duel-1")!;
        // Two refusals are armed, so the loop fails twice, succeeds the third time and leaves. The
        // limit of five only stops it if no try gets through.
        f.Platform.FailNextSubmissions(2);
        var answers = new List<string>();
        for (int attempt = 0; attempt < 5; attempt++)
        {
            var failure = f.Submit("700");
            answers.Add(failure == null ? "ok" : "fail");
            if (failure == null) break;
            // A failed submission must leave no score behind, or the retry would meet one already
            // stored.
            Assert.Null(f.Platform.GetMatch(match.Id)!.Score);
        }
        Assert.Equal(["fail", "fail", "ok"], answers);
        Assert.Equal(700.0, f.Platform.GetMatch(match.Id)!.Score);
        Assert.Null(f.Submit("700"));
    }

    [Fact]
    public void Without_a_match_a_submission_fails_and_a_throwing_callback_does_not_stop_the_pump()
    {
        // Announces the error text that the throwing callback below gives rise to.
        StrayErrors.Expect("boom");
        using var f = new TournexFixture();
        f.Platform.SignIn("Ada", "");
        Assert.NotNull(f.Submit("100"));

        var match = f.Platform.StartMatch("practice")!;
        bool second = false;
        // The failure callback may be null.
        f.Platform.SubmitScore("100", () => throw new InvalidOperationException("boom"), null);
        f.Platform.ReturnToPlatform();   // left at once: the score sent still lands
        // Subscribing after ReturnToPlatform is early enough, because the event waits for the
        // pump. It is queued behind the score's answer, so it arrives only if the pump goes on
        // after the exception.
        f.Platform.ScreensRequested += _ => second = true;
        Assert.True(f.Platform.RunPending(TimeSpan.FromSeconds(5)));
        Assert.True(second);
        // The match was left before its answer came, yet it counts as Ended and not Abandoned
        // because the score was already on its way.
        Assert.Equal((MatchState.Ended, 100.0), (f.Platform.GetMatch(match.Id)!.State, f.Platform.GetMatch(match.Id)!.Score));
    }

    [Theory]
    [InlineData("Robert'); DROP TABLE players;--")]
    [InlineData("\"Quoted\" O'Brien")]
    [InlineData("x'; DELETE FROM matches; --")]
    public void A_hostile_display_name_is_stored_verbatim_and_harms_nothing(string name)
    {
        using var f = new TournexFixture();
        f.Platform.SignIn("Earlier", "");
        // Gives the database something to lose before the awkward name goes in.
        var earlier = f.Play("duel-1", "300");

        Assert.True(f.Platform.SignIn(name, "").Ok);
        Assert.Equal(name, f.Platform.CurrentPlayer!.DisplayName);
        var match = f.Play("duel-1", "400");

        var reopened = f.Reopen();
        Assert.Equal(name, reopened.CurrentPlayer!.DisplayName);
        // All five tournaments, the earlier score and both players' histories must outlive the
        // names that contain SQL.
        Assert.Equal(5, reopened.Tournaments.Count);
        Assert.Equal(300.0, reopened.GetMatch(earlier.Id)!.Score);
        // The second player was paired with the first one's score on duel-1, so the opponent's
        // name is read back from a stored match too.
        Assert.Equal("Earlier", reopened.GetMatch(match.Id)!.Opponent!.Name);
        Assert.True(reopened.SignIn("Earlier", "").Ok);
        Assert.Equal(earlier.Id, Assert.Single(reopened.GetMatchHistory()).Id);
        Assert.Equal(name, reopened.SignIn(name, "").Player!.DisplayName);
        // Each player finds exactly one match, so the names also work as keys: neither is taken
        // for the other or entered as a new player.
        Assert.Equal(match.Id, Assert.Single(reopened.GetMatchHistory()).Id);
    }

    [Theory]
    [InlineData("600", MatchOutcome.Win)]
    [InlineData("500", MatchOutcome.Draw)]
    [InlineData("499.5", MatchOutcome.Lose)]
    public void Results_compare_with_the_earlier_score_on_the_same_seed(string score, MatchOutcome outcome)
    {
        long next = 1000;
        using var f = new TournexFixture(seeds: () => next++, botScore: 321);
        f.Platform.SignIn("Ada", "");
        var first = f.Play("duel-1", "500");
        // No earlier score is waiting, so the opponent is generated. Its name follows from the
        // seed and can be worked out again here; its score is pinned to 321.
        Assert.Equal(new MatchOpponent(LocalTournex.BotOpponent(first.Seed, 321, 321).Name, 321, true), first.Opponent);
        Assert.Equal(MatchOutcome.Win, f.Platform.GetResult(first.Id)!.Outcome);

        f.Platform.SignIn("Bo", "");
        var second = f.Platform.StartMatch("duel-1")!;
        // Bo gets Ada's seed 1000 with her 500 as the score to beat, and no new seed is drawn for
        // him.
        Assert.Equal(first.Seed, second.Seed);
        Assert.Equal(new MatchOpponent("Ada", 500, false), second.Opponent);
        Assert.Null(f.Submit(score));
        MatchResult? shown = null;
        f.Platform.ResultsShown += r => shown = r;
        // The game passes a whole number, so 499.5 is cut to 499 here, while the stored score
        // keeps its fraction. Both lose to 500.
        f.Platform.ShowResults((int)double.Parse(score, System.Globalization.CultureInfo.InvariantCulture));
        f.Platform.Update();
        Assert.Equal(outcome, f.Platform.GetResult(second.Id)!.Outcome);
        Assert.Equal((second.Id, outcome), (shown!.MatchId, shown.Outcome));
        f.Platform.EndReplay();

        // Each score is compared once: Ada back again gets a new seed and a generated opponent.
        f.Platform.SignIn("Ada", "");
        var third = f.Platform.StartMatch("duel-1")!;
        // The first match took 1000 and the second reused it, so 1001 is only the second seed
        // drawn.
        Assert.Equal(1001, third.Seed);
        Assert.True(third.Opponent!.IsBot);
    }

    [Fact]
    public void Progression_data_is_counted_from_the_scored_history_of_the_player()
    {
        using var f = new TournexFixture(botScore: 500);
        f.Platform.SignIn("Other", "");
        f.Play("duel-1", "900");                         // another player's match counts only for them
        f.Platform.SignIn("Ada", "");
        f.Play("practice", "300");
        f.Play("duel-1", "400");                         // paired with Other's 900: lost
        f.Play("duel-1", "600");                         // new seed, generated 500: won
        f.Play("duel-free", "700");                      // won, not a cash game
        f.Play("duel-power-2", "500");                   // draw
        f.Platform.StartMatch("duel-1");
        f.Platform.ReturnToPlatform();                   // left without a score

        IReadOnlyDictionary<string, ProgressionValue>? data = null;
        // The unknown key is simply left out of the answer and does not make the request fail.
        f.Platform.GetProgressionData(null, [.. ProgressionKeys.All, "no_such_key"], d => data = d, _ => { });
        Assert.True(f.Platform.RunPending(TimeSpan.FromSeconds(5)));
        var texts = data!.ToDictionary(e => e.Key, e => e.Value.Text);
        // Five scored matches: 300, 400, 600, 700 and 500 add up to 2500, so the average is 500
        // and the best is 700. The cash games are the two on duel-1 and the one on duel-power-2.
        // 600 and 700 won, but only the 600 was for cash; the draw counts as played and not as
        // won. The match left without a score appears nowhere.
        Assert.Equal(new Dictionary<string, string>
        {
            ["games_played"] = "5", ["cash_games_played"] = "3", ["games_won"] = "2", ["cash_games_won"] = "1",
            ["best_score_lifetime"] = "700", ["average_score"] = "500", ["player_level"] = "2", ["tournex_level"] = "1",
            ["install_date"] = f.Platform.CurrentPlayer!.CreatedUtc.ToString("yyyy-MM-dd'T'HH:mm:ss'Z'"),
        }, texts);
    }

    [Fact]
    public void Progression_requests_fail_without_a_player_in_another_namespace_or_when_told()
    {
        using var f = new TournexFixture();
        var answers = new List<string>();
        void Ask(string? ns) => f.Platform.GetProgressionData(ns, ProgressionKeys.All, _ => answers.Add("ok"), m => answers.Add("failed"));
        // Asked before sign-in. It still fails although Ada is signed in by the time the answer is
        // delivered, so the player is checked when the request is made.
        Ask(null);
        f.Platform.SignIn("Ada", "");
        Ask("elsewhere");
        // Arms one failure, which the next request uses up although it is valid. The last one
        // succeeds, and its empty namespace counts as the default.
        f.Platform.FailNextProgressionRequests(1);
        Ask(ProgressionKeys.DefaultNamespace);
        Ask("");
        Assert.True(f.Platform.RunPending(TimeSpan.FromSeconds(5)));
        Assert.Equal(["failed", "failed", "failed", "ok"], answers);
    }

    [Fact]
    public void Events_wait_for_the_pump_and_return_closes_the_match()
    {
        using var f = new TournexFixture();
        f.Platform.SignIn("Ada", "");
        var seen = new List<string>();
        f.Platform.ScreensRequested += r => seen.Add(r.ToString());
        f.Platform.MatchStarted += m => seen.Add("match " + m.Tournament.Id);
        f.Platform.Launch();
        var match = f.Platform.StartMatch("practice")!;
        f.Platform.ReturnToPlatform();
        // Three events are waiting by now. A single Update delivers them all, in the order of the
        // calls that raised them.
        Assert.Empty(seen);
        f.Platform.Update();
        Assert.Equal(["Launch", "match practice", "Return"], seen);
        Assert.Null(f.Platform.CurrentMatch);
        Assert.Equal(MatchState.Abandoned, f.Platform.GetMatch(match.Id)!.State);
    }

    [Theory]
    [InlineData("garbage")]
    [InlineData("truncated")]
    public void An_unreadable_database_is_kept_aside_and_the_platform_opens_anew(string damage)
    {
        var dir = Path.Combine(Path.GetTempPath(), "tournex-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var db = Path.Combine(dir, "tournex.db");
        byte[] bad;
        if (damage == "garbage") bad = System.Text.Encoding.ASCII.GetBytes(new string('x', 4096));
        else
        {
            using (var t = new LocalTournex(new LocalTournexOptions { DataDir = dir, ResponseDelay = TimeSpan.Zero })) t.SignIn("Ada", "");
            // A real database cut to its first 4096 bytes, with bytes 100 to 3099 overwritten. The
            // 100-byte SQLite header stays whole, so the file still looks like a database and
            // fails only when its contents are read.
            bad = File.ReadAllBytes(db)[..4096];
            Array.Fill(bad, (byte)0xAB, 100, 3000);
        }
        File.WriteAllBytes(db, bad);
        // A neighbour in the same folder, which must come through untouched.
        File.WriteAllText(Path.Combine(dir, "prefs.json"), "{}");
        var lines = new List<string>();
        // The list is locked here and where it is read, because List can't take an Add from
        // another thread meanwhile.
        Action<LogLevel, string> sink = (_, m) => { lock (lines) lines.Add(m); };
        Log.AddSink(sink);
        try
        {
            using var t = new LocalTournex(new LocalTournexOptions { DataDir = dir, ResponseDelay = TimeSpan.Zero });
            Assert.NotNull(t.KeptAsidePath);
            // The bad file must survive byte for byte, so that whatever is left in it can still be
            // recovered.
            Assert.Equal(bad, File.ReadAllBytes(t.KeptAsidePath!));
            // The new database takes over the usual path, so the next start finds it there.
            Assert.Equal(db, t.DatabasePath);
            Assert.Equal("{}", File.ReadAllText(Path.Combine(dir, "prefs.json")));
            Assert.True(t.SignIn("Bo", "").Ok);
            Assert.NotNull(t.StartMatch("duel-power-2"));
            lock (lines) Assert.Contains(lines, l => l.StartsWith("[Tournex]") && l.Contains("kept aside"));
        }
        finally
        {
            Log.RemoveSink(sink);
            // The platform was disposed on leaving the try block, so its files are closed before
            // the folder goes.
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void A_database_another_process_holds_is_left_untouched_and_the_session_runs_on_a_temporary_one()
    {
        // Announces the error that opening a locked database logs.
        StrayErrors.Expect("is in use or cannot be written");
        var dir = Path.Combine(Path.GetTempPath(), "tournex-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var db = Path.Combine(dir, "tournex.db");
        long played;
        // The block closes this platform before the bytes are read, so they are the finished file
        // that is compared later.
        using (var t = new LocalTournex(new LocalTournexOptions { DataDir = dir, ResponseDelay = TimeSpan.Zero }))
        {
            t.SignIn("Ada", "");
            played = t.StartMatch("duel-1")!.Id;
        }
        var bytes = File.ReadAllBytes(db);
        File.WriteAllText(Path.Combine(dir, "prefs.json"), "{}");
        var lines = new List<(LogLevel Level, string Text)>();
        Action<LogLevel, string> sink = (l, m) => { lock (lines) lines.Add((l, m)); };
        Log.AddSink(sink);
        // Without pooling, Dispose really closes the file; a pooled connection could keep it open
        // and stand in the way of the reopening below.
        var holder = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={db};Pooling=False");
        try
        {
            holder.Open();
            using (var x = holder.CreateCommand())
            {
                // The transaction is never committed, so the lock lasts until the connection
                // closes. SQLite locks out other connections in the same process as it would
                // another process.
                x.CommandText = "BEGIN EXCLUSIVE;";
                x.ExecuteNonQuery();
            }
            using (var t = new LocalTournex(new LocalTournexOptions { DataDir = dir, ResponseDelay = TimeSpan.Zero }))
            {
                Assert.Null(t.KeptAsidePath);
                // Null says that the session has no file behind it: what Bo does here is gone when
                // the platform closes.
                Assert.Null(t.DatabasePath);
                Assert.Null(t.CurrentPlayer);
                Assert.True(t.SignIn("Bo", "").Ok);            // the session goes on in memory
                Assert.NotNull(t.StartMatch("practice"));
            }
            lock (lines)
            {
                Assert.Contains(lines, l => l.Level == LogLevel.Error && l.Text.StartsWith("[Tournex] the platform's database")
                    && l.Text.Contains("in use or cannot be written") && l.Text.Contains("the file is left as it is"));
                Assert.DoesNotContain(lines, l => l.Text.StartsWith("[Tournex]") && l.Text.Contains("kept aside"));
            }
            // The pattern would also catch a copy set aside or a journal next to the database;
            // only the database itself may be there.
            Assert.Equal([db], Directory.GetFiles(dir, "tournex.db*"));
            Assert.Equal(bytes, File.ReadAllBytes(db));
            Assert.Equal("{}", File.ReadAllText(Path.Combine(dir, "prefs.json")));

            holder.Dispose();                                   // once it is free, everything is still there
            using var reopened = new LocalTournex(new LocalTournexOptions { DataDir = dir, ResponseDelay = TimeSpan.Zero });
            Assert.Equal(db, reopened.DatabasePath);
            Assert.Equal("Ada", reopened.CurrentPlayer!.DisplayName);
            // Ada's duel is found under its old id, and nothing from Bo's temporary session has
            // slipped into her history.
            Assert.Equal(played, Assert.Single(reopened.GetMatchHistory()).Id);
        }
        finally
        {
            Log.RemoveSink(sink);
            // Has no effect when the test ran to its end. After an early failure it frees the
            // file, so that the folder can be deleted.
            holder.Dispose();
            Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// Pairs an opening failure with the class it must get. Where a third argument is given it is
    /// SQLite's extended code, whose low byte is the primary one: 267 is 11 plus 256, 1032 is 8
    /// plus 4 times 256, and 266 is 10 plus 256.
    /// </summary>
    public static TheoryData<Exception, string> OpenFailures => new()
    {
        { new Microsoft.Data.Sqlite.SqliteException("file is not a database", 26), "Damaged" },
        { new Microsoft.Data.Sqlite.SqliteException("database disk image is malformed", 11, 267), "Damaged" },
        { new InvalidDataException("integrity check says: page 3 is never used"), "Damaged" },
        { new Microsoft.Data.Sqlite.SqliteException("database is locked", 5), "Unavailable" },
        { new Microsoft.Data.Sqlite.SqliteException("database table is locked", 6), "Unavailable" },
        { new Microsoft.Data.Sqlite.SqliteException("attempt to write a readonly database", 8, 1032), "Unavailable" },
        { new Microsoft.Data.Sqlite.SqliteException("access permission denied", 3), "Unavailable" },
        { new Microsoft.Data.Sqlite.SqliteException("unable to open database file", 14), "Unavailable" },
        { new UnauthorizedAccessException("denied"), "Unavailable" },
        { new Microsoft.Data.Sqlite.SqliteException("disk I/O error", 10, 266), "Other" },
        { new Microsoft.Data.Sqlite.SqliteException("database or disk is full", 13), "Other" },
    };

    /// <summary>
    /// A damaged database is set aside and replaced, a locked one is left alone. Taking a busy or
    /// read-only file for damaged would therefore move a good database out of the way, so a new
    /// code should join the Damaged group only if it proves bad contents.
    /// </summary>
    [Theory]
    [MemberData(nameof(OpenFailures))]
    public void Only_a_damaged_file_counts_as_damaged(Exception failure, string kind) =>
        Assert.Equal(kind, Velmora.Services.Storage.SqliteFile.Classify(failure).ToString());
}
