using Velmora.Engine;

namespace Velmora.Services.Leaderboard;

/// <summary>Pumps the leaderboard service once a frame, at the start of the frame, so its answers reach game code on the game's thread.</summary>
public sealed class LeaderboardPump : IEngineSystem
{
    readonly ILeaderboardService service;

    public LeaderboardPump(ILeaderboardService service) => this.service = service;

    public int Order => -99;

    public void OnStage(FrameStage stage, Runtime runtime)
    {
        if (stage == FrameStage.Input) service.Update();
    }
}
