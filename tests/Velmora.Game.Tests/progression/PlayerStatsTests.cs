/*
 * Checks the two kinds of numbers PlayerStats holds: match values, cleared on the first frame of a
 * PlayerStatsEditor, and lifetime counters, loaded from the stored keys on that same frame. The
 * order for a match is therefore StartMatch, one Tick, then the Add and Record calls. PlayerStats
 * is static and outlives NewRuntime, so an application restart is imitated by a new runtime on the
 * same folder plus ResetAll.
 */
using Velmora.Engine;
using Velmora.Game.progression;

namespace Velmora.Game.Tests.progression;

public class PlayerStatsTests : ProgressionTest
{
    const float Frame = 1 / 60f;

    /// <summary>
    /// Only adds the component. Loading and clearing wait for the next Tick, so anything recorded
    /// before that tick would be lost.
    /// </summary>
    static void StartMatch() => new SceneObject("stats").AddComponent<PlayerStatsEditor>();

    [Fact]
    public void First_frame_of_the_editor_loads_lifetime_counters_and_clears_the_match_values()
    {
        StoredKeys.GamesWon.Set(3);
        StoredKeys.LifetimeScore.Set(900);
        StoredKeys.TotalTrickshots.Set(12);
        StoredKeys.Undercut.Set(2);
        // Ending the frame writes the pending keys to disk, where the runtime made next finds
        // them.
        rt.Tick(Frame);
        NewRuntime();
        (PlayerStats.Won, PlayerStats.Trickshots, PlayerStats.TotalScore, PlayerStats.TimeSpent) = (true, 4, 500, 33.5f);

        StartMatch();
        Assert.Equal((true, 4, 500), (PlayerStats.Won, PlayerStats.Trickshots, PlayerStats.TotalScore));  // kept until the first frame
        rt.Tick(Frame);

        // TimeSpent is the exception among the match values: it keeps 33.5 across the start of a
        // match.
        Assert.Equal((false, 0, 0, 33.5f), (PlayerStats.Won, PlayerStats.Trickshots, PlayerStats.TotalScore, PlayerStats.TimeSpent));
        Assert.Equal((3, 900, 12, 2), (PlayerStats.GamesWon, PlayerStats.LifetimeScore, PlayerStats.TotalTrickshots, PlayerStats.Undercut));
    }

    [Fact]
    public void Fresh_install_starts_every_statistic_at_zero()
    {
        (PlayerStats.GamesWon, PlayerStats.LifetimeScore, PlayerStats.TotalTrickshots, PlayerStats.Undercut) = (9, 9, 9, 9);
        StartMatch();
        // The keys are absent, so the nines left in memory must give way to the default 0.
        rt.Tick(Frame);
        Assert.Equal((0, 0, 0, 0, false), (PlayerStats.GamesWon, PlayerStats.LifetimeScore, PlayerStats.TotalTrickshots, PlayerStats.Undercut, PlayerStats.Won));
    }

    [Fact]
    public void Matches_add_to_the_lifetime_counters_and_a_loss_leaves_the_wins_alone()
    {
        StoredKeys.Undercut.Set(5);
        StartMatch();
        rt.Tick(Frame);

        // Won match: two trick shots, then the score screen.
        PlayerStats.AddTrickshot();
        PlayerStats.AddTrickshot();
        // The count is in the preferences right after the shot and does not wait for the match to
        // end.
        Assert.Equal(2, rt.Prefs.GetInt("TotalTrickshots"));
        PlayerStats.RecordWin();
        Assert.Equal(1, rt.Prefs.GetInt("GamesWon"));
        PlayerStats.RecordMatchEnd(41.5f, 1234);
        Assert.Equal(1234, OnDisk().GetInt("LifetimeScore"));   // saved at once
        Assert.Equal((41.5f, 1234, true, 2), (PlayerStats.TimeSpent, PlayerStats.TotalScore, PlayerStats.Won, PlayerStats.Trickshots));
        rt.Tick(Frame);

        // Next launch, a match lost on the clock with one trick shot.
        NewRuntime();
        // Without this, the totals checked below could come from memory instead of from disk.
        PlayerStats.ResetAll();
        StartMatch();
        rt.Tick(Frame);
        PlayerStats.AddTrickshot();
        PlayerStats.RecordMatchEnd(0f, 300);

        // Lifetime values add up over both matches: 2 + 1 = 3 trick shots and 1234 + 300 = 1534
        // points. Trickshots holds just the 1 of this match.
        Assert.Equal((false, 1, 3, 1, 1534, 5),
            (PlayerStats.Won, PlayerStats.GamesWon, PlayerStats.TotalTrickshots, PlayerStats.Trickshots, PlayerStats.LifetimeScore, PlayerStats.Undercut));
        var disk = OnDisk();
        Assert.Equal((1, 1534, 5), (disk.GetInt("GamesWon"), disk.GetInt("LifetimeScore"), disk.GetInt("Undercut")));
    }

    [Fact]
    public void Trick_shot_survives_an_application_stop_in_mid_match()
    {
        StartMatch();
        rt.Tick(Frame);
        PlayerStats.AddTrickshot();
        rt.Tick(Frame);      // the frame ends; the process is then stopped

        NewRuntime();
        PlayerStats.ResetAll();
        StartMatch();
        rt.Tick(Frame);
        // The lifetime count was written by the frame's end, while the match count starts again
        // from 0.
        Assert.Equal((1, 0), (PlayerStats.TotalTrickshots, PlayerStats.Trickshots));
    }

    [Fact]
    public void Lifetime_score_stops_at_the_int_limit_instead_of_wrapping()
    {
        // 2147483637 + 100 does not fit an int and would wrap to a negative score. The sum is held
        // at 2147483647, in memory and in storage.
        StoredKeys.LifetimeScore.Set(int.MaxValue - 10);
        StartMatch();
        rt.Tick(Frame);
        PlayerStats.RecordMatchEnd(12f, 100);
        Assert.Equal((int.MaxValue, int.MaxValue), (PlayerStats.LifetimeScore, StoredKeys.LifetimeScore.Get()));
    }

    [Fact]
    public void Missions_read_statistics_by_their_exact_property_names()
    {
        (PlayerStats.GamesWon, PlayerStats.TimeSpent, PlayerStats.Undercut, PlayerStats.TotalTrickshots) = (1, 2.5f, 3, 4);
        (PlayerStats.TotalScore, PlayerStats.Trickshots, PlayerStats.LifetimeScore) = (5, 6, 7);
        // A name that fails gives NaN, which matches none of the expected numbers. The comparison
        // also fixes the order of MissionStatNames.
        var read = PlayerStats.MissionStatNames.Select(n => PlayerStats.TryGetValue(n, out var v) ? v : double.NaN);
        Assert.Equal([1, 2.5, 3, 4, 5, 6, 7], read);
        Assert.False(PlayerStats.TryGetValue("Won", out _));
        Assert.False(PlayerStats.TryGetValue("gameswon", out _));
        Assert.False(PlayerStats.TryGetValue(null, out _));
    }
}
