using Velmora.Engine;
using Velmora.Game.progression;

namespace Velmora.Game.Tests.progression;

public class PlayerStatsTests : ProgressionTest
{
    const float Frame = 1 / 60f;

    static void StartMatch() => new SceneObject("stats").AddComponent<PlayerStatsEditor>();

    [Fact]
    public void First_frame_of_the_editor_loads_lifetime_counters_and_clears_the_match_values()
    {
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

        Assert.Equal((false, 0, 0, 33.5f), (PlayerStats.Won, PlayerStats.Trickshots, PlayerStats.TotalScore, PlayerStats.TimeSpent));
        Assert.Equal((3, 900, 12, 2), (PlayerStats.GamesWon, PlayerStats.LifetimeScore, PlayerStats.TotalTrickshots, PlayerStats.Undercut));
    }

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
        Assert.Equal((0, 0, 0), LifetimeOnDisk());
        Assert.True(OnDisk().HasKey("PendingMatchStats"));
        Assert.Equal([7L], PlayerStats.Pending.Select(p => p.MatchId));

        Assert.Equal(Settlement.Applied, PlayerStats.Settle(7, accepted: true));
        Assert.Equal(Settlement.None, PlayerStats.Settle(7, accepted: true));    // the verdict heard twice
        Assert.Equal(Settlement.None, PlayerStats.Settle(7, accepted: false));   // nor can it be taken back
        Assert.Equal((1, 1234, 2), LifetimeOnDisk());
        Assert.Equal((1, 1234, 2, 5), (PlayerStats.GamesWon, PlayerStats.LifetimeScore, PlayerStats.TotalTrickshots, PlayerStats.Undercut));

        // next launch: a match lost on the clock, whose score is refused
        NewRuntime();
        PlayerStats.ResetAll();
        StartMatch();
        rt.Tick(Frame);
        PlayerStats.AddTrickshot();
        PlayerStats.RecordMatchEnd(0f, 300, 8, Evening.AddDays(1), null);
        Assert.Equal(Settlement.Dropped, PlayerStats.Settle(8, accepted: false));
        Assert.Equal((1, 1234, 2), LifetimeOnDisk());
        Assert.Equal(1234, OnDisk().GetInt("BestScoreAllTime"));
        Assert.Empty(PlayerStats.Pending);
    }

    [Fact]
    public void Lifetime_score_stops_at_the_int_limit_instead_of_wrapping()
    {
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
        var read = PlayerStats.MissionStatNames.Select(n => PlayerStats.TryGetValue(n, out var v) ? v : double.NaN);
        Assert.Equal([1, 2.5, 3, 4, 5, 6, 7], read);
        Assert.False(PlayerStats.TryGetValue("Won", out _));
        Assert.False(PlayerStats.TryGetValue("gameswon", out _));
        Assert.False(PlayerStats.TryGetValue(null, out _));
    }
}
