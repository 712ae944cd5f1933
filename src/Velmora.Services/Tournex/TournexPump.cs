using Velmora.Engine;
using Velmora.Services.Storage;

namespace Velmora.Services.Tournex;

/// <summary>Pumps a platform once a frame, at the start of the frame, so its callbacks run on the game's thread.</summary>
public sealed class TournexPump(ITournex platform) : ServicePump(platform.Update, SystemOrder.PlatformPump);
