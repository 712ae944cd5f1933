using Velmora.Engine;
using Velmora.Services.Tournex.Screens;

namespace Velmora.Services.Tournex;

/// <summary>Helpers for a game that may start a match without going through the platform's lobby.</summary>
public static class TournexSession
{
    /// <summary>The name a player gets when a match starts before anyone has signed in.</summary>
    public const string GuestName = "Guest";

    /// <summary>
    /// The running practice match, or a new practice match (a scored match waiting for the end of its
    /// replay counts as finished). A running head-to-head match is never taken up again here: it is
    /// played once, from matchmaking, so the new match closes it as abandoned. Signs in a guest when
    /// nobody is signed in. Null only when the platform cannot start a match; the failure is logged.
    /// </summary>
    public static TournexMatch? EnsureMatch(this ITournex platform)
    {
        var running = platform.CurrentMatch;
        if (running is { State: MatchState.Running } && running.Tournament.Kind == TournamentKind.Practice) return running;
        if (platform.CurrentPlayer == null)
        {
            var signed = platform.SignIn(GuestName, TournexArt.AvatarUrl(0));
            if (!signed.Ok) { Log.Error("[Tournex] no player for a practice match: " + signed.Error); return null; }
        }
        var practice = PracticeTournament(platform);
        if (practice == null) { Log.Error("[Tournex] no practice tournament to start a match in"); return null; }
        Log.Info("[Tournex] no match was running; starting a practice match");
        return platform.StartMatch(practice.Id);
    }

    /// <summary>The first practice tournament without power-ups, else the first practice one.</summary>
    public static Tournament? PracticeTournament(ITournex platform)
    {
        Tournament? any = null;
        foreach (var t in platform.Tournaments)
        {
            if (t.Kind != TournamentKind.Practice) continue;
            if (!HasPowerUps(t)) return t;
            any ??= t;
        }
        return any;
    }

    /// <summary>True when the tournament's matches offer power-ups: a non-empty "verss" in its parameters or its rules.</summary>
    public static bool HasPowerUps(Tournament t) =>
        (t.GameParameters.TryGetValue("verss", out var p) && !string.IsNullOrEmpty(p))
        || (t.Rules.TryGetValue("verss", out var r) && !string.IsNullOrEmpty(Convert.ToString(r, System.Globalization.CultureInfo.InvariantCulture)));
}
