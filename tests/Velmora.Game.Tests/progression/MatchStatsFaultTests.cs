/*
 * Repeats the end of one match with a fault at one of its writes, for an accepted and a refused
 * verdict, then compares the stored statistics, the platform and the leaderboard after a restart.
 * A first pass without a fault counts the writes, and the loop then runs the scenario once per
 * write with the fault armed at write n. Both passes must take the same steps (Arrange, SaveNow,
 * Act, EndSession), or n would point at a different write than the one counted.
 */
using Velmora.Engine.Storage;
using Velmora.Game.match;
using Velmora.Game.progression;
using Velmora.Game.Tests.match;
using Velmora.Services.Tournex;
using Velmora.Tests;

namespace Velmora.Game.Tests.progression;

/// <summary>A match's end with the platform's verdict, a fault at each of its writes, and the statistics after a restart.</summary>
public class MatchStatsFaultTests
{
    const long MatchId = 21;
    /// <summary>
    /// Must equal the sum of the points and seconds that Act passes, because Check compares stored
    /// totals with it: 1000 + 2965 = 3965 when the match counts, 1000 when it does not.
    /// </summary>
    const int Lifetime = 1000, Score = 2965;   // 2,600 + 300 + 65 s left

    static void Arrange(FaultAttempt a, bool refused)
    {
        a.Store(("LifetimeScore", Lifetime), ("ChestFinished", 1));
        a.Platform.CurrentMatch = RecordingTournex.Match(MatchId, MatchState.Running);
        a.Platform.RefuseWith = refused ? "shot 3 diverged: the table after shot 3 differs from the record" : null;
    }

    static void Act(FaultAttempt a) => a.Finish(a.Match(), 2600, 300, 65f);

    /// <summary>The game starts again on the folder and follows the platform, as its wiring does.</summary>
    static void Restart(FaultAttempt a)
    {
        // Replaces the condition a kill run installs, which stays false once the fault has hit and
        // would keep the platform out of reach after the restart.
        a.Platform.Reachable = static () => true;
        a.Restart();
        PlayerStats.FollowVerdicts(a.Platform);
        a.Seconds(0.2);
    }

    /// <summary>Whether the stored statistics count the match (0 or 1), and what is wrong with them, if anything.</summary>
    static (int Counted, string? Fault) Check(FaultAttempt a)
    {
        var disk = a.Disk();
        int lifetime = disk.GetInt("LifetimeScore"), won = disk.GetInt("GamesWon"), best = disk.GetInt("BestScoreAllTime");
        // Only 1000 and 3965 are legal totals. A match counted twice gives 6930, which leaves
        // counted at 0 and is reported as -1 by the next comparison.
        int counted = lifetime == Lifetime + Score ? 1 : 0;
        if (lifetime != Lifetime + counted * Score) return (-1, $"a lifetime score of {lifetime}");
        // Arrange stores no wins and no best score, so both must be zero unless this match
        // counted.
        if (won != counted || best != counted * Score) return (counted, $"a lifetime score of {lifetime} with {won} wins and a best of {best}");
        bool accepted = a.Platform.GetMatch(MatchId)?.State == MatchState.Ended;
        if ((counted == 1) != accepted)
            return (counted, accepted ? "the platform accepted the match and the statistics do not have it" : "the statistics count a match the platform did not accept");
        // The same score may appear more than once, but no other value may, and there must be at
        // least one entry exactly when the match counts.
        if (a.Board.Added.Any(s => s != Score) || (counted == 1) != (a.Board.Added.Count > 0))
            return (counted, "the leaderboard got [" + string.Join(", ", a.Board.Added) + "]");
        return (counted, null);
    }

    public static TheoryData<bool, WriteFaultKind> Cases()
    {
        var data = new TheoryData<bool, WriteFaultKind>();
        foreach (bool refused in new[] { false, true })
            foreach (var kind in Enum.GetValues<WriteFaultKind>()) data.Add(refused, kind);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Every_write_of_a_match_end_may_fail_or_die_and_its_statistics_follow_the_platform_once(bool refused, WriteFaultKind kind)
    {
        int writes;
        using (var a = new FaultAttempt())
        {
            Arrange(a, refused);
            // Saves the arranged values before counting starts, so that their write is not taken
            // for one of the match's end.
            a.Rt.Prefs.SaveNow();
            using (var count = WriteFault.Count(a.Dir))
            {
                Act(a);
                a.Rt.EndSession();
                writes = count.Writes;
            }
            Restart(a);
            Assert.Equal((refused ? 0 : 1, (string?)null), Check(a));
            PlayerStats.StopFollowing(a.Platform);
        }
        // With zero writes the loop below would not run, and the test would pass without trying a
        // single fault.
        Assert.True(writes > 0, "the match's end writes nothing");
        if (kind == WriteFaultKind.Fail) StrayErrors.Expect("could not be saved");

        for (int n = 1; n <= writes; n++)
        {
            using var a = new FaultAttempt();
            string at = $"{(refused ? "refused" : "accepted")}, {kind} at write {n} of {writes}";
            try
            {
                Arrange(a, refused);
                a.Rt.Prefs.SaveNow();
                using (var fault = WriteFault.Arm(a.Dir, n, kind))
                {
                    // after a kill the process is gone: nothing it sends arrives, nothing it waited for is answered
                    if (kind == WriteFaultKind.Kill) a.Platform.Reachable = () => !fault.Hit;
                    Act(a);
                    a.Rt.EndSession();
                    Assert.True(fault.Hit, $"{at}: the write never came ({fault.Writes} writes)");
                }
                Restart(a);
                var (counted, problem) = Check(a);
                Assert.True(problem == null, $"{at}: {problem}");
                // A kill on the accepted path may leave the match counted or not, since the
                // platform may never have received it; Check has already required both sides to
                // agree.
                if (refused) Assert.True(counted == 0, $"{at}: a refused match counts");
                else if (kind == WriteFaultKind.Fail) Assert.True(counted == 1, $"{at}: the accepted match was lost");

                Restart(a);   // and once more: nothing counts twice
                Assert.True(Check(a) == (counted, null), $"{at}, after a second restart: {Check(a)}");
            }
            finally { PlayerStats.StopFollowing(a.Platform); }
        }
    }
}
