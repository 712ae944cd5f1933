using System.Globalization;
using Velmora.Engine;
using Velmora.Platform;
using Velmora.Services.Tournex;

namespace Velmora.Services.Remote;

public sealed partial class RemoteTournex
{
    /// <summary>The longest the server is asked to hold a submission's answer for its verdict, seconds.</summary>
    const int VerdictWait = 25;

    /// <summary>The failure a waiting score is reported with (not a refusal: the score screen keeps trying).</summary>
    public const string KeptForLater = "the tournament server cannot be reached; the score is kept and sent when it is back";

    // the submissions on their way, by match, with whoever waits for each one's answer
    readonly Dictionary<long, List<(Action? Ok, Action<string>? Fail)>> sending = new();

    public void SubmitScore(string scoreText, Action? onSuccess, Action<string>? onFailure) =>
        SubmitScore(scoreText, null, onSuccess, onFailure);

    /// <summary>Raised on the game's thread when the server has decided a score: the match as the server keeps it.</summary>
    public event Action<TournexMatch>? ScoreChecked;

    public void SubmitScore(string scoreText, string? recordJson, Action? onSuccess, Action<string>? onFailure)
    {
        if (CurrentMatch is not { } match) { Post(() => onFailure?.Invoke("no match is running")); return; }
        SubmitScore(match.Id, scoreText, recordJson, onSuccess, onFailure);
    }

    /// <summary>Submits the score of one of the player's matches by its id, the running one or one left since.</summary>
    public void SubmitScore(long matchId, string scoreText, string? recordJson, Action? onSuccess, Action<string>? onFailure)
    {
        var player = CurrentPlayer;
        if (player == null) { Post(() => onFailure?.Invoke("no player is signed in")); return; }
        if (recordJson == null) { Post(() => onFailure?.Invoke(ScoreRefusal.Make("the score came without the record of its match"))); return; }
        var waiting = new WaitingScore(EndpointKey, player.Id, matchId, scoreText, recordJson, DateTime.UtcNow);
        // written down before it is sent: a score that cannot reach the server now is sent later
        files.UpdateOutbox(list =>
        {
            list.RemoveAll(w => w.Endpoint == waiting.Endpoint && w.MatchId == waiting.MatchId && (w.Score != scoreText || w.Record != recordJson));
            if (!list.Any(w => w.Endpoint == waiting.Endpoint && w.MatchId == waiting.MatchId)) list.Add(waiting);
        });
        Log.Info("[Platform] score submitted for match " + matchId.ToString(CultureInfo.InvariantCulture) + ": \"" + scoreText + "\"");
        Send(waiting, onSuccess, onFailure);
    }

    bool HasWaitingScore(long matchId) => files.LoadOutbox().Any(w => w.Endpoint == EndpointKey && w.MatchId == matchId);

    /// <summary>Sends a waiting score unless it is on its way already; the callbacks join whichever send answers.</summary>
    void Send(WaitingScore score, Action? onSuccess, Action<string>? onFailure)
    {
        lock (sending)
        {
            if (sending.TryGetValue(score.MatchId, out var callers))
            {
                callers.Add((onSuccess, onFailure));
                return;
            }
            sending[score.MatchId] = [(onSuccess, onFailure)];
        }
        string? token;
        lock (gate) token = players.FirstOrDefault(p => p.Id == score.PlayerId && p.Endpoint == score.Endpoint)?.Token;
        Background("the score submission", async () =>
        {
            var (ok, failure, match) = token == null
                ? (false, ScoreRefusal.Make("the player who played this match is not signed in on this machine any more"), null)
                : await Deliver(score, token).ConfigureAwait(false);
            List<(Action? Ok, Action<string>? Fail)> callers;
            lock (sending)
            {
                callers = sending[score.MatchId];
                sending.Remove(score.MatchId);
            }
            // a decided score leaves the outbox; one the server has not decided yet stays for the next try
            if (ok || ScoreRefusal.Is(failure)) files.UpdateOutbox(list => list.RemoveAll(w => w.Endpoint == score.Endpoint && w.MatchId == score.MatchId));
            if (!ok && !ScoreRefusal.Is(failure)) Log.Warning("[Platform] score of match " + score.MatchId.ToString(CultureInfo.InvariantCulture) + " not decided yet: " + failure);
            historyAsked = DateTime.MinValue;
            Post(() =>
            {
                if (match != null && CurrentMatch?.Id == match.Id) CurrentMatch = match;
                if (match != null && (ok || ScoreRefusal.Is(failure))) ScoreChecked?.Invoke(match);
                foreach (var (onOk, onFail) in callers)
                {
                    if (ok) onOk?.Invoke();
                    else onFail?.Invoke(failure!);
                }
            });
        });
    }

    /// <summary>Submits and waits for the verdict: accepted, refused (a <see cref="ScoreRefusal"/>), or why it is not decided yet.</summary>
    async Task<(bool Ok, string? Failure, TournexMatch? Match)> Deliver(WaitingScore score, string token)
    {
        string id = score.MatchId.ToString(CultureInfo.InvariantCulture);
        var timeout = options.Timeout + TimeSpan.FromSeconds(VerdictWait);
        var reply = Seen(await http.SendAsync<MatchInfo>(HttpMethod.Post, $"/v1/matches/{id}/score?wait={VerdictWait}",
            new ScoreRequest(score.Score, score.Record), token, retry: true, timeout, closing.Token).ConfigureAwait(false));
        if (reply.Status == 409)
            reply = Seen(await http.SendAsync<MatchInfo>(HttpMethod.Get, $"/v1/matches/{id}", null, token, retry: true, cancel: closing.Token).ConfigureAwait(false));
        for (int polls = 0; reply.Body is { State: MatchStates.Verifying } && polls < 10 && !closing.IsCancellationRequested; polls++)
            reply = Seen(await http.SendAsync<MatchInfo>(HttpMethod.Get, $"/v1/matches/{id}?wait={VerdictWait}", null, token, retry: true, timeout, closing.Token).ConfigureAwait(false));
        if (reply.Body is not { } info)
            return (false, reply.Transient ? KeptForLater : ScoreRefusal.Make(reply.Message), null);
        var match = ToMatch(info);
        return info.State switch
        {
            MatchStates.Accepted => (true, null, match),
            MatchStates.Refused => (false, ScoreRefusal.Make(info.Reason ?? "the server refused the score"), match),
            _ => (false, "the server is still re-playing the match", match),
        };
    }

    /// <summary>Sends the scores that are waiting (every <see cref="RemoteOptions.FlushInterval"/>); a refreshed lobby comes with it.</summary>
    void Flush()
    {
        if (disposed) return;
        try
        {
            foreach (var w in files.LoadOutbox().Where(w => w.Endpoint == EndpointKey)) Send(w, null, null);
            if (!online || tournaments.Count == 0)
                Background("asking the server", async () =>
                {
                    var reply = await Later<TournamentList>(HttpMethod.Get, "/v1/tournaments", null, retry: false).ConfigureAwait(false);
                    if (reply.Body is { } list) tournaments = list.Tournaments.Select(ToTournament).ToList();
                });
        }
        catch (Exception ex) { Log.Warning("[Platform] the waiting scores could not be sent: " + ex.Message); }
    }
}
