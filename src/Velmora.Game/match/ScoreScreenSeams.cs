namespace Velmora.Game.match;

/// <summary>What the score screen asks of the missions after the final pulse.</summary>
public interface IScoreScreenMissions
{
    void CheckMissionProgress();
}

/// <summary>What the score screen asks of the achievements after the final pulse.</summary>
public interface IScoreScreenAchievements
{
    void CheckAchievements();
}

/// <summary>
/// The chest bar as the score screen drives it: <see cref="increaseprogress"/> advances the bar and,
/// when its step is done, calls <see cref="ScoreScreen.delayedAnimCompleted"/>.
/// </summary>
public interface IScoreScreenChestBar
{
    void increaseprogress();
}
