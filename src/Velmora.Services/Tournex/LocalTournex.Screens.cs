/*
 * Asks for the platform's screens by raising ScreensRequested through the outbox, so handlers run
 * when Update is pumped and not inside the call.
 */
using Velmora.Engine;

namespace Velmora.Services.Tournex;

public sealed partial class LocalTournex
{
    public void Launch()
    {
        Log.Info("[Tournex] launching the platform's screens");
        Post(() => ScreensRequested?.Invoke(TournexScreenRequest.Launch), "the screens request");
    }

    public void ReturnToPlatform()
    {
        if (CurrentMatch != null)
        {
            // The state is read before the match is closed, so the warning appears only for a
            // match still running.
            if (CurrentMatch.State == MatchState.Running) Log.Warning("[Tournex] returned to the platform before a score was submitted; the match is abandoned");
            CloseCurrentMatch();
        }
        Log.Info("[Tournex] returning to the platform's screens");
        Post(() => ScreensRequested?.Invoke(TournexScreenRequest.Return), "the screens request");
    }
}
