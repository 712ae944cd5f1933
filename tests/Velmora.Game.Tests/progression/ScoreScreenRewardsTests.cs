using Velmora.Game.match;
using Velmora.Game.progression;
using Velmora.Game.Tests.match;

namespace Velmora.Game.Tests.progression;

/// <summary>Missions and trophies on the real score screen (every chest already opened).</summary>
public class ScoreScreenRewardsTests : ScoreScreenTest
{
    MissionManager Missions => rt.Scenes.FindFirstOfType<MissionManager>(true)!;
    AchievementManager Trophies => rt.Scenes.FindFirstOfType<AchievementManager>(true)!;

    [Fact]
    public void While_missions_and_trophies_are_locked_nothing_is_checked_or_stored()
    {
        var screen = LoadMatch(_ => PlayerStats.GamesWon = 50);
        Run(2);   // the manager does not check by itself while locked
        Assert.Null(Missions.Card);
        PlayerStats.RecordWin();
        Finish(screen, 4000, 300, 65f);
        Assert.NotNull(RunUntil(() => screen.ControlsShown, 8));
        Assert.Null(Missions.Card);
        Assert.False(Trophies.SceneObject.ActiveSelf);
        var disk = OnDisk();
        Assert.Equal(0, disk.GetInt("CurrentMissionIndex", 0));
        Assert.Equal(0, disk.GetInt("TotalCoins", 0));
        Assert.False(disk.HasKey("First Win"));
    }

    [Fact]
    public void Once_unlocked_a_match_completes_its_mission_and_earns_trophies_that_stay_stored_when_the_player_leaves_at_once()
    {
        var screen = LoadMatch(_ =>
        {
            StoredKeys.MissionsEnabled.Set(1);
            StoredKeys.AchivementsEnabled.Set(1);
        });
        Assert.Single(rt.Scenes.FindAllOfType<CoinManager>(true));   // the scene's coin manager shows the score screen's coins
        PlayerStats.RecordWin();
        Finish(screen, 2600, 300, 65f);   // 2,965: the first mission asks for 2,000 in one match
        Assert.NotNull(RunUntil(() => Missions.Card != null, 5));
        Assert.NotNull(RunUntil(() => screen.ControlsShown, 8));
        rt.Scenes.LoadNow("StartScene");   // CONTINUE the moment it shows
        rt.Tick(Frame);

        var disk = OnDisk();
        Assert.Equal(1, disk.GetInt("CurrentMissionIndex", 0));
        Assert.Equal(250, disk.GetInt("TotalCoins", 0));
        Assert.Equal(1, disk.GetInt("First Win", 0));
        Assert.Equal(1, disk.GetInt("Speed Demon", 0));   // cleared with 65 s left
        Assert.Equal(0, disk.GetInt("Big Score", 0));
    }
}
