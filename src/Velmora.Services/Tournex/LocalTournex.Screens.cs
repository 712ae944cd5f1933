/*
 * Asks the game to show the platform's screens by posting a ScreensRequested event, which Update
 * raises later on the caller's thread instead of within these calls.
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
        if (CurrentMatch is { } match)
        {
            // These branches only choose the log line; a current match in any state goes on to
            // CloseCurrentMatch.
            if (AwaitsVerdict(match))
                Log.Info("[Tournex] match " + match.Id + " is left while its score is on its way; its verdict goes to the history");
            else if (match.State == MatchState.Running)
                Log.Warning("[Tournex] returned to the platform before a score was submitted; the match is abandoned");
            CloseCurrentMatch();
        }
        Log.Info("[Tournex] returning to the platform's screens");
        Post(() => ScreensRequested?.Invoke(TournexScreenRequest.Return), "the screens request");
    }
}
