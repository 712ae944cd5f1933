/*
 * Tests how a match result reaches the stored lifetime statistics: RecordMatchEnd keeps it as a
 * pending entry, and Settle, called directly or through a followed platform's verdict, adds it to
 * the totals or drops it. PlayerStats is static and its values outlive a runtime, so imitating a
 * fresh process takes ResetAll as well as NewRuntime. Results are checked in the static
 * properties, in the saved data and in the scores a recording leaderboard received. Tests that
 * follow a platform or install a leaderboard undo this in a finally block, because that state
 * would otherwise reach later tests.
 */
using Velmora.Engine;
using Velmora.Game.progression;
using Velmora.Game.Tests.match;
using Velmora.Services.Leaderboard;
using Velmora.Services.Tournex;

namespace Velmora.Game.Tests.progression;

public class PlayerStatsTests : ProgressionTest
{
    const float Frame = 1 / 60f;

    static void StartMatch() => new SceneObject("stats").AddComponent<PlayerStatsEditor>();

    [Fact]
    public void First_frame_of_the_editor_loads_lifetime_counters_and_clears_the_match_values()
    {
        // These values are set and ticked in one runtime and read in the next, so the counters
        // asserted below must come from the store and not from the statics.
        StoredKeys.GamesWon.Set(3);
        StoredKeys.LifetimeScore.Set(900);
        StoredKeys.TotalTrickshots.Set(12);
        StoredKeys.Undercut.Set(2);
        rt.Tick(Frame);
        NewRuntime();
        (PlayerStats.Won, PlayerStats.Trickshots, PlayerStats.TotalScore, PlayerStats.TimeSpent) = (true, 4, 500, 33.5f);

        StartMatch();
        Assert.Equal((true, 4, 500), (PlayerStats.Won, PlayerStats.Trickshots, PlayerStats.TotalScore));  // kept until the first frame
        rt.Tick(Frame);

        // TimeSpent keeps its 33.5 through the first frame, while the other three match values are
        // cleared.
        Assert.Equal((false, 0, 0, 33.5f), (PlayerStats.Won, PlayerStats.Trickshots, PlayerStats.TotalScore, PlayerStats.TimeSpent));
        Assert.Equal((3, 900, 12, 2), (PlayerStats.GamesWon, PlayerStats.LifetimeScore, PlayerStats.TotalTrickshots, PlayerStats.Undercut));
    }

    /// <summary>
    /// The statics start at 9 so that the zeros prove the first frame overwrote them with what an
    /// empty store yields.
    /// </summary>
    [Fact]
    public void Fresh_install_starts_every_statistic_at_zero()
    {
        (PlayerStats.GamesWon, PlayerStats.LifetimeScore, PlayerStats.TotalTrickshots, PlayerStats.Undercut) = (9, 9, 9, 9);
        StartMatch();
        rt.Tick(Frame);
        Assert.Equal((0, 0, 0, 0, false), (PlayerStats.GamesWon, PlayerStats.LifetimeScore, PlayerStats.TotalTrickshots, PlayerStats.Undercut, PlayerStats.Won));
    }

    static readonly DateTime Evening = new(2025, 6, 14, 18, 30, 0);

    (int Won, int Score, int Tricks) LifetimeOnDisk()
    {
        // Reads the saved data instead of PlayerStats, so a total that changed only in memory does
        // not pass.
        var disk = OnDisk();
        return (disk.GetInt("GamesWon"), disk.GetInt("LifetimeScore"), disk.GetInt("TotalTrickshots"));
    }

    [Fact]
    public void A_match_reaches_the_lifetime_counters_only_when_its_score_is_accepted_and_only_once()
    {
        StoredKeys.Undercut.Set(5);
        StartMatch();
        rt.Tick(Frame);

        // won, two trick shots, then the score screen: kept as waiting, saved at once, nothing counted yet
        PlayerStats.AddTrickshot();
        PlayerStats.AddTrickshot();
        PlayerStats.RecordWin();
        PlayerStats.RecordMatchEnd(41.5f, 1234, 7, Evening, null);
        Assert.Equal((41.5f, 1234, true, 2), (PlayerStats.TimeSpent, PlayerStats.TotalScore, PlayerStats.Won, PlayerStats.Trickshots));
        // Recording the end must save the pending entry but leave the lifetime totals alone until
        // a verdict arrives.
        Assert.Equal((0, 0, 0), LifetimeOnDisk());
        Assert.True(OnDisk().HasKey("PendingMatchStats"));
        Assert.Equal([7L], PlayerStats.Pending.Select(p => p.MatchId));

        // The first verdict decides match 7. Later ones return None whatever they say, and the
        // totals stay at one win, 1234 points and two trick shots.
        Assert.Equal(Settlement.Applied, PlayerStats.Settle(7, accepted: true));
        Assert.Equal(Settlement.None, PlayerStats.Settle(7, accepted: true));    // the verdict heard twice
        Assert.Equal(Settlement.None, PlayerStats.Settle(7, accepted: false));   // nor can it be taken back
        Assert.Equal((1, 1234, 2), LifetimeOnDisk());
        Assert.Equal((1, 1234, 2, 5), (PlayerStats.GamesWon, PlayerStats.LifetimeScore, PlayerStats.TotalTrickshots, PlayerStats.Undercut));

        // next launch: a match lost on the clock, whose score is refused
        NewRuntime();
        // Clears the static values left from the match above, which NewRuntime alone does not
        // touch.
        PlayerStats.ResetAll();
        StartMatch();
        rt.Tick(Frame);
        PlayerStats.AddTrickshot();
        PlayerStats.RecordMatchEnd(0f, 300, 8, Evening.AddDays(1), null);
        // A refusal removes the pending entry without adding anything: neither the 300 points nor
        // the trick shot reaches the totals.
        Assert.Equal(Settlement.Dropped, PlayerStats.Settle(8, accepted: false));
        Assert.Equal((1, 1234, 2), LifetimeOnDisk());
        Assert.Equal(1234, OnDisk().GetInt("BestScoreAllTime"));
        Assert.Empty(PlayerStats.Pending);
    }

    public static TheoryData<string, MatchState?, bool, bool> CrashStates => new()
    {
        // what the platform holds at the restart → the match counts, it is still waiting
        { "accepted, the statistics not yet saved", MatchState.Ended, true, false },
        { "accepted, the player still on the score screen", MatchState.Scored, true, false },
        { "refused", MatchState.Refused, false, false },
        { "left without a score", MatchState.Abandoned, false, false },
        { "still being checked", MatchState.Checking, false, true },
        { "not known (its database set aside)", null, false, true },
    };

    /// <summary>A restart after a crash at any point of a match's verdict: the platform decides, nothing is lost, nothing counts twice.</summary>
    [Theory, MemberData(nameof(CrashStates))]
    public void After_a_crash_a_match_counts_once_if_and_when_the_platform_accepted_it(string what, MatchState? platformSays, bool counted, bool waiting)
    {
        var platform = new RecordingTournex();
        var board = new RecordingLeaderboard();
        LeaderboardService.Current = board;
        try
        {
            StoredKeys.LifetimeScore.Set(1000);
            PlayerStats.AddTrickshot();
            PlayerStats.RecordWin();
            PlayerStats.RecordMatchEnd(20f, 562, 12, Evening, "Ada");   // saved at once; then the process dies
            // A null state leaves match 12 out of the platform, which is how the row for an
            // unknown match is set up.
            if (platformSays is MatchState state) platform.Matches[12] = RecordingTournex.Match(12, state);

            void Restart()
            {
                // Platform and board are kept across the restart, as services outside the process
                // would be, so a score sent again would show up as a second entry in board.Added.
                // The pump has to be added again for the new runtime, before the tick that
                // delivers the score.
                NewRuntime();
                PlayerStats.ResetAll();
                rt.AddSystem(new LeaderboardPump(board));
                PlayerStats.FollowVerdicts(platform);
                rt.Tick(Frame);
            }
            Restart();
            // 1000 stored points plus the match's 562 give 1562; a second count would give 2124.
            Assert.Equal(counted ? (1, 1562, 1) : (0, 1000, 0), LifetimeOnDisk());
            Assert.Equal(counted ? [562.0] : [], board.Added);
            Assert.True(waiting == (PlayerStats.Pending.Count == 1), what + ": " + PlayerStats.Pending.Count + " waiting");

            Restart();   // and again: nothing counts twice, nothing is sent twice
            Assert.Equal(counted ? (1, 1562, 1) : (0, 1000, 0), LifetimeOnDisk());
            Assert.Equal(counted ? 1 : 0, board.Added.Count);

            // Only the rows for a match still being checked or unknown to the platform go on from
            // here; the others were decided at the first restart.
            if (!waiting) return;
            // the platform decides later: its verdict reaches the statistics then
            platform.RaiseChecked(RecordingTournex.Match(12, MatchState.Ended));
            // The verdict is raised twice on purpose: the totals and the board must still show the
            // match once.
            platform.RaiseChecked(RecordingTournex.Match(12, MatchState.Ended));
            rt.Tick(Frame);
            Assert.Equal((1, 1562, 1), LifetimeOnDisk());
            Assert.Equal([562.0], board.Added);
            Assert.Empty(PlayerStats.Pending);
        }
        finally
        {
            PlayerStats.StopFollowing(platform);
            LeaderboardService.Current = null;
        }
    }

    [Fact]
    public void A_score_the_leaderboard_did_not_take_is_sent_at_the_next_start_without_counting_the_match_again()
    {
        log.Expect("the leaderboard is down");
        var platform = new RecordingTournex();
        var board = new RecordingLeaderboard { FailScores = true };
        LeaderboardService.Current = board;
        rt.AddSystem(new LeaderboardPump(board));
        try
        {
            PlayerStats.RecordMatchEnd(20f, 562, 12, Evening, "Ada");
            Assert.Equal(Settlement.Applied, PlayerStats.Settle(12, accepted: true));
            rt.Tick(Frame);
            Assert.Equal((0, 562, 0), LifetimeOnDisk());
            // The entry outlives its settlement with Applied set: the match is already in the
            // totals, but its score is still owed to the leaderboard.
            Assert.True(Assert.Single(PlayerStats.Pending).Applied);

            NewRuntime();
            PlayerStats.ResetAll();
            board.FailScores = false;
            rt.AddSystem(new LeaderboardPump(board));
            PlayerStats.FollowVerdicts(platform);   // the platform no longer knows the match: the owed score is sent anyway
            rt.Tick(Frame);
            // Two entries are expected because the board also lists the attempt it failed; the
            // second is the one sent after the restart.
            Assert.Equal([562.0, 562.0], board.Added);
            // Resending must not add the points again, which would make the total 1124. Once the
            // board takes the score, the entry is gone.
            Assert.Equal((0, 562, 0), LifetimeOnDisk());
            Assert.Empty(PlayerStats.Pending);
        }
        finally
        {
            PlayerStats.StopFollowing(platform);
            LeaderboardService.Current = null;
        }
    }

    [Fact]
    public void The_best_of_the_day_follows_the_day_the_match_was_played_not_the_day_it_was_accepted()
    {
        StoredKeys.BestScoreToday.Set(900);
        StoredKeys.LastSavedDate.Set(Evening.AddDays(1));   // a later day has its own best already
        PlayerStats.RecordMatchEnd(0f, 300, 1, Evening, null);
        PlayerStats.RecordMatchEnd(0f, 950, 2, Evening.AddDays(1).AddHours(1), null);
        PlayerStats.RecordMatchEnd(0f, 400, 3, Evening.AddDays(2), null);
        PlayerStats.Settle(1, accepted: true);
        // Match 1 was played the day before the stored date, so its 300 leaves that day's 900
        // alone. It still becomes the all-time best, as none was stored.
        Assert.Equal((900, 300), (StoredKeys.BestScoreToday.Get(), StoredKeys.BestScoreAllTime.Get()));
        PlayerStats.Settle(2, accepted: true);
        // Match 2 falls on the stored day, one hour later, so 950 beats 900 by plain comparison
        // and also raises the all-time best.
        Assert.Equal((950, 950), (StoredKeys.BestScoreToday.Get(), StoredKeys.BestScoreAllTime.Get()));
        PlayerStats.Settle(3, accepted: true);                // a new day starts its best again
        // Match 3 is from a later day, so 400 replaces 950 as the day's best although it is lower,
        // while the all-time best stays at 950.
        Assert.Equal((400, 950), (StoredKeys.BestScoreToday.Get(), StoredKeys.BestScoreAllTime.Get()));
        Assert.Equal(Evening.AddDays(2), StoredKeys.LastSavedDate.Get());
    }

    [Fact]
    public void Lifetime_score_stops_at_the_int_limit_instead_of_wrapping()
    {
        // Leaves room for 10 points, so adding 100 would overflow by 90 and wrap to a negative
        // total if the sum were not capped.
        StoredKeys.LifetimeScore.Set(int.MaxValue - 10);
        StartMatch();
        rt.Tick(Frame);
        PlayerStats.RecordMatchEnd(12f, 100, 3, Evening, null);
        PlayerStats.Settle(3, accepted: true);
        Assert.Equal((int.MaxValue, int.MaxValue), (PlayerStats.LifetimeScore, StoredKeys.LifetimeScore.Get()));
    }

    [Fact]
    public void Missions_read_statistics_by_their_exact_property_names()
    {
        (PlayerStats.GamesWon, PlayerStats.TimeSpent, PlayerStats.Undercut, PlayerStats.TotalTrickshots) = (1, 2.5f, 3, 4);
        (PlayerStats.TotalScore, PlayerStats.Trickshots, PlayerStats.LifetimeScore) = (5, 6, 7);
        // A name that cannot be read becomes NaN, which fails the comparison at its own position.
        // The expected values also fix the order of MissionStatNames, from GamesWon to
        // LifetimeScore.
        var read = PlayerStats.MissionStatNames.Select(n => PlayerStats.TryGetValue(n, out var v) ? v : double.NaN);
        Assert.Equal([1, 2.5, 3, 4, 5, 6, 7], read);
        // Won exists as a property but is not offered to missions, the lookup is case-sensitive,
        // and a null name gives false instead of an exception.
        Assert.False(PlayerStats.TryGetValue("Won", out _));
        Assert.False(PlayerStats.TryGetValue("gameswon", out _));
        Assert.False(PlayerStats.TryGetValue(null, out _));
    }
}
