/*
 * Covers the record of a played match and the platform's decision to accept a score on the
 * strength of it. MatchRecordTests builds one consistent sample, sends it through ToJson and
 * Parse, and breaks one rule at a time to see what BrokenRule answers. ScoreVerificationTests
 * turns the same sample into a record of a match the platform really started and submits it. A
 * fake verifier stands in for the re-play there, so those tests depend on the platform's checks
 * and not on the game's physics.
 */
using Velmora.Services.Tournex;

namespace Velmora.Services.Tests.Tournex;

/// <summary>
/// The sample's numbers depend on each other. The score 400 is 300 + 25 + 75, where the last 75 is
/// the time bonus for the 75 seconds left. The clock falls from 119.88331 to 60.5, reads 50 at the
/// choice, and may rise to 75 at shot 3 only because extra time was chosen. Expected messages below
/// quote several of these values, so change them together.
/// </summary>
public class MatchRecordTests
{
    /// <summary>A small consistent record: three shots, an extra-time choice after the second, ended with the table clear.</summary>
    internal static MatchRecord Sample(long seed = 42, long matchId = 0) => new()
    {
        Seed = seed,
        MatchId = matchId,
        Tournament = "practice-power",
        PowerUps = true,
        Shots =
        {
            new RecordedShot(1, 82.89682f, 5.760223f, 46.2249f, 0.8f, 0f, -0f, 119.88331f, "e09510dbddc6b4b9", 0, 4),
            new RecordedShot(2, 359.99997f, 1e-7f, -33.668613f, 0.22361706f, 0.3f, -0.4f, 60.5f, "5c566e4a34702d83", 120, 4),
            new RecordedShot(3, 1f / 3f, 1.17549435E-38f, 1f, 1f, float.Epsilon, 0.1f, 75f, "3584f131ab8d411d", 192, 3),
        },
        Choices = { new RecordedPowerUp(2, [4, 0, 1], 4, 50f) },
        Ending = new RecordedEnding(MatchRecord.TableClear, 400, 300, 25, 75, 75f, "0000000000000000", 3),
    };

    /// <summary><see cref="Sample"/> as a record of <paramref name="m"/>: its seed, match, tournament, power-ups and entry fee.</summary>
    internal static MatchRecord Of(TournexMatch m, long? matchId = null)
    {
        // Only null falls back to the match's own id. An explicit 0 stays 0, which is how a test
        // gets a record that names no match.
        var s = Sample(m.Seed, matchId ?? m.Id);
        return new MatchRecord
        {
            Seed = s.Seed, MatchId = s.MatchId, Tournament = m.Tournament.Id, PowerUps = TournexSession.HasPowerUps(m.Tournament),
            EntryFeeCents = m.Tournament.EntryFeeCents, Shots = s.Shots, Choices = s.Choices, Ending = s.Ending,
        };
    }

    /// <summary>
    /// Copies a record and lets each delegate change one part; a part without a delegate is copied
    /// as it is. The lists are new, so edits do not reach the source. A delegate that returns null
    /// also leaves the old part in place, which is why the "no ending" case clears Ending
    /// afterwards.
    /// </summary>
    static MatchRecord Edit(MatchRecord r, Func<List<RecordedShot>, List<RecordedShot>>? shots = null,
        Func<List<RecordedPowerUp>, List<RecordedPowerUp>>? choices = null, Func<RecordedEnding, RecordedEnding>? ending = null) => new()
    {
        Seed = r.Seed, MatchId = r.MatchId, Tournament = r.Tournament, PowerUps = r.PowerUps, StartClock = r.StartClock,
        Shots = shots?.Invoke(r.Shots.ToList()) ?? r.Shots.ToList(),
        Choices = choices?.Invoke(r.Choices.ToList()) ?? r.Choices.ToList(),
        Ending = ending?.Invoke(r.Ending!) ?? r.Ending,
    };

    [Fact]
    public void A_record_reads_back_with_every_float_bit_for_bit()
    {
        var r = Sample();
        Assert.Null(r.BrokenRule());
        var json = r.ToJson();
        var back = MatchRecord.Parse(json);
        Assert.Equal(json, back.ToJson());
        // Floats are compared as raw bits because ordinary equality treats -0 and 0 as the same
        // and would miss a lost sign.
        static uint[] Bits(MatchRecord m) => m.Shots.SelectMany(s => new[] { s.Angle, s.DirX, s.DirZ, s.Strength, s.SpinX, s.SpinY, s.Clock })
            .Concat(m.Choices.Select(c => c.Clock)).Append(m.Ending!.Clock).Select(BitConverter.SingleToUInt32Bits).ToArray();
        Assert.Equal(Bits(r), Bits(back));   // -0, the smallest normal and subnormal floats included
        Assert.Equal(r.Choices[0].Offered, back.Choices[0].Offered);
        Assert.Equal(r.Ending, back.Ending);
    }

    /// <summary>
    /// The edits are text replacements that rely on the exact spacing and field order of ToJson. If
    /// that layout changes, Replace finds nothing, the text stays valid and the case fails. The
    /// value 1e99 is valid JSON but beyond the range of a float, which ends near 3.4e38.
    /// </summary>
    public static TheoryData<string, string> NotRecords => new()
    {
        { "", "empty" },
        { "{\"format\": \"velmora-match-record\", \"version\": 1, \"seed\": 4", "not complete JSON" },
        { "{\"kind\": \"savegame\"}", "not a match record" },
        { "[1, 2, 3]", "not a match record" },
        { Sample().ToJson().Replace("\"version\": 1", "\"version\": 7"), "version 7, newer" },
        { Sample().ToJson().Replace("\"strength\": 0.8", "\"strength\": \"0.8\""), "\"strength\" is not a finite number" },
        { Sample().ToJson().Replace("\"strength\": 0.8", "\"strength\": 1e99"), "\"strength\" is not a finite number" },
        { Sample().ToJson().Replace("\"lives\": 4}", "\"lives\": 4.5}"), "\"lives\" is not a whole number" },
        { Sample().ToJson().Replace(", \"clock\": 119.88331", ""), "\"clock\" is missing" },
    };

    [Theory, MemberData(nameof(NotRecords))]
    public void A_text_that_is_no_record_is_refused_with_its_reason(string text, string reason)
    {
        var ex = Assert.Throws<MatchRecordFormatException>(() => MatchRecord.Parse(text));
        Assert.Contains(reason, ex.Message);
    }

    /// <summary>
    /// Each edit keeps the other rules satisfied, so that the expected rule is the one that
    /// answers. Raising the time bonus to 80, for instance, also raises the score to 405 (300 + 25
    /// + 80); otherwise the sum would be wrong as well. A clock of -1 likewise goes with a bonus of
    /// 0 and a score of 325.
    /// </summary>
    public static TheoryData<string, Func<MatchRecord, MatchRecord>, string> BrokenRules => new()
    {
        { "a shot removed", r => Edit(r, shots: s => { s.RemoveAt(1); return s; }), "shot 2 is missing" },
        { "a shot twice", r => Edit(r, shots: s => { s.Insert(1, s[0]); return s; }), "shot 1 comes again" },
        { "the clock raised at a shot", r => Edit(r, shots: s => { s[1] = s[1] with { Clock = 119.9f }; return s; }), "runs backwards at shot 2: 119.9 s after 119.88331 s at shot 1" },
        { "more time than the extra time gives", r => Edit(r, shots: s => { s[2] = s[2] with { Clock = 80.5f }; return s; }), "runs backwards at shot 3" },
        { "the clock below zero", r => Edit(r, ending: e => e with { Clock = -1, TimeBonus = 0, Score = 325 }), "below zero" },
        { "the time bonus raised", r => Edit(r, ending: e => e with { TimeBonus = 80, Score = 405 }), "the time bonus 80 is not what the last reading (75 s) allows (75)" },
        { "the ending's clock raised", r => Edit(r, ending: e => e with { Clock = 90, TimeBonus = 90, Score = 415 }), "runs backwards at the ending" },
        { "the score raised", r => Edit(r, ending: e => e with { Score = 900 }), "the score 900 is not its parts" },
        { "a choice not offered", r => Edit(r, choices: c => { c[0] = c[0] with { Chosen = 3 }; return c; }), "(3) was not offered (4, 0, 1)" },
        { "a choice without power-ups", r => { var e = Edit(r); return new MatchRecord { Seed = e.Seed, PowerUps = false, Shots = e.Shots, Choices = e.Choices, Ending = e.Ending }; }, "without power-ups" },
        { "a time-out with time left", r => Edit(r, ending: e => e with { Kind = MatchRecord.TimeOut }), "ended on time with 75 s" },
        { "too much strength", r => Edit(r, shots: s => { s[0] = s[0] with { Strength = 1.5f }; return s; }), "strength 1.5, outside (0, 1]" },
        { "no ending", r => { var e = Edit(r); e.Ending = null; return e; }, "no ending" },
    };

    [Theory, MemberData(nameof(BrokenRules))]
    public void A_record_that_breaks_a_rule_says_which(string what, Func<MatchRecord, MatchRecord> edit, string reason)
    {
        // BrokenRule gives null for a consistent record and otherwise a text that names the broken
        // rule.
        var broken = edit(Sample()).BrokenRule();
        Assert.True(broken != null, what);
        Assert.Contains(reason, broken);
    }
}

/// <summary>A re-player that answers from a table and counts its calls.</summary>
sealed class FakeVerifier(Func<MatchRecord, MatchVerdict> answer) : IMatchVerifier
{
    public int Calls;
    public MatchVerdict Verify(MatchRecord record, CancellationToken cancel)
    {
        // Counted atomically, so the total holds even when calls come from different threads.
        Interlocked.Increment(ref Calls);
        return answer(record);
    }
}

/// <summary>
/// xUnit runs the classes of one collection one after another, so these tests do not overlap with
/// others in the same collection.
/// </summary>
[Collection(TournexTests.SharedStream)]
public class ScoreVerificationTests
{
    /// <summary>
    /// Submits a score and runs the platform's pending work until the answer comes. Returns null
    /// when the score was accepted and the failure text otherwise. The check on the answered flag
    /// keeps a missing answer from passing as acceptance.
    /// </summary>
    static string? Submit(TournexFixture f, string score, string? json)
    {
        string? failure = null;
        bool answered = false;
        f.Platform.SubmitScore(score, json, () => answered = true, e => { failure = e; answered = true; });
        Assert.True(f.Platform.RunPending(TimeSpan.FromSeconds(5)));
        Assert.True(answered);
        return failure;
    }

    /// <summary>
    /// Each record is built by a function of the match, because the seed and id are known only once
    /// the platform has started it. Most rows change one thing that the platform can compare with
    /// its own match. In the last two the record does belong to the match, and the re-play or its
    /// score decides.
    /// </summary>
    public static TheoryData<string, string, Func<TournexMatch, string?>, bool, string?> Cases => new()
    {
        { "holds", "400", m => MatchRecordTests.Of(m).ToJson(), true, null },
        { "no record", "400", _ => null, false, "without the record" },
        { "cut short", "400", m => MatchRecordTests.Of(m).ToJson()[..200], false, "cannot be read: it is not complete JSON" },
        { "another seed", "400", m => MatchRecordTests.Sample(m.Seed + 1, m.Id).ToJson(), false, "this match was dealt seed" },
        { "another match", "400", m => MatchRecordTests.Sample(m.Seed, m.Id + 5).ToJson(), false, "not of this one" },
        { "no match named", "400", m => MatchRecordTests.Of(m, matchId: 0).ToJson(), false, "names no match of the platform" },
        { "another tournament", "400", m => MatchRecordTests.Of(m).ToJson().Replace("\"duel-1\"", "\"practice\""), false, "the record is of the tournament 'practice'; this match is of 'duel-1'" },
        { "power-ups the tournament lacks", "400", m => MatchRecordTests.Of(m).ToJson().Replace("\"power_ups\": false", "\"power_ups\": true"), false, "the tournament 'duel-1' offers no power-ups" },
        { "another entry fee", "400", m => MatchRecordTests.Of(m).ToJson().Replace("\"entry_fee\": 100", "\"entry_fee\": 0"), false, "the record's entry fee ($0.00) is not the tournament's ($1.00)" },
        { "re-play differs", "400", m => MatchRecordTests.Of(m).ToJson().Replace("\"strength\": 0.8", "\"strength\": 0.7"), false, "shot 1 diverged" },
        { "score not the record's", "999", m => MatchRecordTests.Of(m).ToJson(), false, "the score 999 is not the score of the re-played match (400)" },
    };

    [Theory, MemberData(nameof(Cases))]
    public void A_score_stands_only_on_a_record_whose_re_play_holds(string what, string score, Func<TournexMatch, string?> json, bool accepted, string? reason)
    {
        // Every match is dealt seed 77, so the "another seed" row sends 78.
        using var f = new TournexFixture(seeds: () => 77);
        // Holds only while shot 1 has the sample's strength of 0.8. The exact comparison works
        // because floats survive the JSON bit for bit, and the row that writes 0.7 therefore gets
        // the diverged verdict.
        var verifier = new FakeVerifier(r => r.Shots[0].Strength == 0.8f
            ? new MatchVerdict(true, r.Ending!.Score, "holds")
            : new MatchVerdict(false, null, "shot 1 diverged: the table after shot 1 differs from the record"));
        f.Platform.Verifier = verifier;
        f.Platform.SignIn("Ada", "");
        var match = f.Platform.StartMatch("duel-1")!;
        var failure = Submit(f, score, json(match));
        Assert.True(accepted == (failure == null), $"{what}: {failure}");
        if (reason != null)
        {
            // A refusal is marked as such, which sets it apart from a failure in transit that may
            // be sent again.
            Assert.True(ScoreRefusal.Is(failure), what);
            Assert.Contains(reason, failure);
            // A refused score leaves the match without one.
            Assert.Null(f.Platform.GetMatch(match.Id)!.Score);
        }
        else Assert.Equal(double.Parse(score), f.Platform.GetMatch(match.Id)!.Score);
        // the record is kept with its verdict whenever it could be read as this match's
        var kept = f.Platform.GetMatchRecord(match.Id);
        // The pattern reads as "reason is null, or one of these two texts", so the kept record is
        // checked for the accepted row and the two decided after the re-play. For the score of 999
        // the stored verdict is negative although the verifier said the record holds, since the
        // scores differ.
        if (json(match) is { } sent && reason is null or "shot 1 diverged" or "the score 999 is not the score of the re-played match (400)")
        {
            Assert.Equal(sent, kept!.Json);
            Assert.Equal(accepted, kept.Holds);
        }
    }

    [Fact]
    public void A_submission_sent_again_after_a_lost_answer_is_not_played_again()
    {
        using var f = new TournexFixture(seeds: () => 77);
        var verifier = new FakeVerifier(r => new MatchVerdict(true, r.Ending!.Score, "holds"));
        f.Platform.Verifier = verifier;
        f.Platform.SignIn("Ada", "");
        var match = f.Platform.StartMatch("practice")!;
        var json = MatchRecordTests.Of(match).ToJson();
        // The first submission fails without a verdict on the score, as when a connection drops.
        f.Platform.FailNextSubmissions(1);
        Assert.False(ScoreRefusal.Is(Submit(f, "400", json)));   // lost: not a refusal, the game sends it again
        Assert.Null(Submit(f, "400", json));
        Assert.Null(Submit(f, "400", json));
        // Three submissions of the same record cost one re-play: the repeats are answered without
        // asking the verifier again.
        Assert.Equal(1, verifier.Calls);
    }
}
