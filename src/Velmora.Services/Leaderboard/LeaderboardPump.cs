using Velmora.Engine;
using Velmora.Services.Storage;

namespace Velmora.Services.Leaderboard;

/// <summary>Pumps the leaderboard service once a frame, at the start of the frame, so its answers reach game code on the game's thread.</summary>
public sealed class LeaderboardPump(ILeaderboardService service) : ServicePump(service.Update, SystemOrder.LeaderboardPump);
