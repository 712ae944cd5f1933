using System.Globalization;
using System.Text.Json;
using Velmora.Engine;
using Velmora.Platform;
using Velmora.Services.Storage;
using Velmora.Services.Tournex;

namespace Velmora.Services.Remote;

/// <summary>
/// The tournament platform on a server (<c>velmora serve</c>), as the game sees any platform. Sign-in,
/// the lobby's tournaments and match starts ask the server at once, with a short timeout (the lobby waits
/// for them); scores, verdicts, history and progression travel in the background, and their callbacks,
/// like every event, are raised by <see cref="Update"/> on the game's thread. A finished match's score is
/// written to the data folder before it is sent and stays there until the server has decided it, so
/// nothing is lost while the server cannot be reached.
/// </summary>
public sealed partial class RemoteTournex : ITournex, IDisposable
{
    /// <summary>What the lobby shows while the server cannot be reached.</summary>
    public const string OfflineNotice = "Offline: the server cannot be reached. Finished scores are kept and sent later.";

    readonly RemoteOptions options;
    readonly PlatformHttp http;
    readonly RemoteFiles files;
    readonly MainThreadQueue outbox = new("[Platform]");
    readonly CancellationTokenSource closing = new();
    readonly BackgroundWork background = new();
    readonly Timer flusher;
    readonly object gate = new();
    List<SavedPlayer> players;
    List<Tournament> tournaments = new();
    List<TournexMatch> history = new();
    DateTime historyAsked = DateTime.MinValue;
    volatile bool online = true;
    bool disposed;

    public RemoteTournex(RemoteOptions options)
    {
        this.options = options;
        http = new PlatformHttp(options.Endpoint, options.Timeout, options.Retries);
        files = new RemoteFiles(options.DataDir);
        var (current, saved) = files.LoadSession();
        players = saved;
        var me = players.FirstOrDefault(p => p.Id == current && p.Endpoint == EndpointKey);
        if (me != null) CurrentPlayer = new TournexPlayer(me.Id, me.Name, me.AvatarUrl, me.CreatedUtc);
        RefreshTournaments();
        flusher = new Timer(_ => Flush(), null, TimeSpan.Zero, options.FlushInterval);
    }

    string EndpointKey => options.Endpoint.ToString();

    /// <summary>The token of the signed-in player, or null.</summary>
    internal string? Token
    {
        get
        {
            var id = CurrentPlayer?.Id;
            lock (gate) return players.FirstOrDefault(p => p.Id == id && p.Endpoint == EndpointKey)?.Token;
        }
    }

    internal PlatformHttp Http => http;

    /// <summary>False since a request found no server, until one reaches it again.</summary>
    public bool Online => online;

    /// <summary>What the lobby should say about the server, or null when all is well.</summary>
    public string? ConnectionNotice => online ? null : OfflineNotice;

    /// <summary>Scores written down and not yet decided by the server.</summary>
    public int WaitingScores => files.LoadOutbox().Count(w => w.Endpoint == EndpointKey);

    public TournexPlayer? CurrentPlayer { get; private set; }
    public TournexMatch? CurrentMatch { get; private set; }
    public IMatchRandom? Random { get; private set; }
    public IReadOnlyList<Tournament> Tournaments
    {
        get
        {
            if (tournaments.Count == 0 && online) RefreshTournaments();
            return tournaments;
        }
    }

    public event Action<TournexScreenRequest>? ScreensRequested;
    public event Action<TournexMatch>? MatchStarted;
    public event Action<MatchResult>? ResultsShown;
    public event Action<TournexMatch>? ReplayEnded;

    /// <summary>Notes whether a reply came from the server at all.</summary>
    Reply<T> Seen<T>(Reply<T> reply)
    {
        bool was = online;
        online = reply.Reached;
        if (was && !online) Log.Warning("[Platform] the tournament server cannot be reached: " + reply.Message);
        else if (!was && online) Log.Info("[Platform] the tournament server answers again");
        return reply;
    }

    /// <summary>Waits for a request on the caller's thread (sign-in, the lobby, a match start), within the request's own timeout.</summary>
    Reply<T> Now<T>(HttpMethod method, string path, object? body, bool retry = false, string? token = null)
    {
        token ??= Token;
        return Seen(Task.Run(() => http.SendAsync<T>(method, path, body, token, retry, cancel: closing.Token)).GetAwaiter().GetResult());
    }

    Task<Reply<T>> Later<T>(HttpMethod method, string path, object? body, bool retry = true, TimeSpan? timeout = null) =>
        http.SendAsync<T>(method, path, body, Token, retry, timeout, closing.Token).ContinueWith(t => Seen(t.Result), TaskScheduler.Default);

    void Post(Action action)
    {
        if (!disposed) outbox.Enqueue(action);
    }

    /// <summary>Runs work on a worker; a failure is logged and the work's callbacks are left unsent.</summary>
    void Background(string what, Func<Task> work)
    {
        if (disposed) return;
        background.Begin();
        Task.Run(async () =>
        {
            try { await work().ConfigureAwait(false); }
            catch (Exception ex) when (ex is not OperationCanceledException) { Log.Error("[Platform] " + what + " failed: " + ex.Message); }
            catch (OperationCanceledException) { }
            finally { background.End(); }
        });
    }

    // ----- account -----

    public SignInResult SignIn(string? displayName, string? avatarUrl)
    {
        if (LocalTournex.Validate(displayName, avatarUrl, out var name, out var avatar) is { } refusal)
        {
            Log.Warning("[Platform] sign-in refused: " + refusal);
            return new SignInResult(null, refusal);
        }
        SavedPlayer? saved;
        lock (gate) saved = players.LastOrDefault(p => p.Endpoint == EndpointKey && p.Name == name);
        // a player the server no longer knows (its data was reset) is made anew; without an answer the saved one is kept
        if (saved != null && Now<PlayerInfo>(HttpMethod.Get, "/v1/me", null, token: saved.Token).Status == 401)
        {
            Log.Warning("[Platform] the server no longer knows the player '" + name + "'; signing in anew");
            lock (gate) players.Remove(saved);
            saved = null;
        }
        if (saved == null)
        {
            var reply = Now<SignInAnswer>(HttpMethod.Post, "/v1/players", new SignInRequest(name, avatar));
            if (reply.Body is not { } answer) return new SignInResult(null, reply.Reached ? reply.Message : "the tournament server cannot be reached");
            var p = answer.Player;
            saved = new SavedPlayer(EndpointKey, p.Id, p.Name, p.AvatarUrl, p.CreatedUtc, answer.Token);
            lock (gate) players.Add(saved);
        }
        var player = new TournexPlayer(saved.Id, saved.Name, saved.AvatarUrl, saved.CreatedUtc);
        if (CurrentPlayer?.Id != player.Id) ClearMatch();
        CurrentPlayer = player;
        SaveSession();
        history = new();
        historyAsked = DateTime.MinValue;
        Log.Info("[Platform] signed in as " + player.DisplayName);
        return new SignInResult(player, null);
    }

    public void SignOut()
    {
        CurrentPlayer = null;
        ClearMatch();
        SaveSession();
    }

    void SaveSession()
    {
        List<SavedPlayer> copy;
        lock (gate) copy = players.ToList();
        files.SaveSession(CurrentPlayer?.Id, copy);
    }

    // ----- screens -----

    public void Launch() => Post(() => ScreensRequested?.Invoke(TournexScreenRequest.Launch));

    public void ReturnToPlatform()
    {
        if (CurrentMatch is { State: MatchState.Running } running && !HasWaitingScore(running.Id))
            Log.Warning("[Platform] returned to the platform before a score was submitted");
        ClearMatch();
        Post(() => ScreensRequested?.Invoke(TournexScreenRequest.Return));
    }

    // ----- tournaments and matches -----

    void RefreshTournaments()
    {
        var reply = Now<TournamentList>(HttpMethod.Get, "/v1/tournaments", null, retry: false);
        if (reply.Body is { } list) tournaments = list.Tournaments.Select(ToTournament).ToList();
    }

    public TournexMatch? StartMatch(string tournamentId)
    {
        if (CurrentPlayer == null) { Log.Warning("[Platform] a match needs a signed-in player"); return null; }
        var tournament = Tournaments.FirstOrDefault(t => t.Id == tournamentId);
        if (tournament == null) { Log.Warning("[Platform] no tournament '" + tournamentId + "'" + (online ? "" : " (the server cannot be reached)")); return null; }
        var reply = Now<MatchInfo>(HttpMethod.Post, "/v1/matches", new MatchStartRequest(tournamentId));
        if (reply.Body is not { } info)
        {
            Log.Warning("[Platform] the match could not be started: " + reply.Message);
            return null;
        }
        var match = ToMatch(info);
        CurrentMatch = match;
        var stream = new SeededMatchRandom(match.Seed);
        Random = stream;
        MatchRandom.Current = stream;
        Log.Info("[Platform] match " + match.Id.ToString(CultureInfo.InvariantCulture) + " of '" + tournamentId + "' starts on seed "
                 + match.Seed.ToString(CultureInfo.InvariantCulture) + (match.Opponent == null ? "" : " against " + match.Opponent.Name));
        Post(() => MatchStarted?.Invoke(match));
        historyAsked = DateTime.MinValue;
        return match;
    }

    void ClearMatch()
    {
        CurrentMatch = null;
        Random = null;
    }

    public IReadOnlyDictionary<string, string>? GetMatchInfo() =>
        CurrentMatch == null ? null : new Dictionary<string, string>(CurrentMatch.Tournament.GameParameters);

    public IReadOnlyDictionary<string, object>? GetMatchRules() =>
        CurrentMatch == null ? null : new Dictionary<string, object>(CurrentMatch.Tournament.Rules);

    public void EndReplay()
    {
        var match = CurrentMatch;
        if (match == null) { Log.Warning("[Platform] end of replay with no match open"); return; }
        ClearMatch();
        var closed = match.State == MatchState.Running ? match : match with { State = MatchState.Ended };
        Post(() => ReplayEnded?.Invoke(closed));
    }

    public void ShowResults(int score)
    {
        var match = CurrentMatch ?? history.FirstOrDefault();
        if (match == null) { Log.Warning("[Platform] no match to show results for"); return; }
        // a refused match shows its refusal, whatever score it is asked for with
        var result = match.State == MatchState.Refused ? MatchResult.Of(match)! with { PlayerScore = match.ClaimedScore ?? score }
            : new MatchResult(match.Id, match.Tournament.Id, match.Seed, match.Score ?? score, match.Opponent, match.Outcome);
        Post(() => ResultsShown?.Invoke(result));
    }

    /// <summary>The player's matches as last heard from the server (asked again in the background when older than a second).</summary>
    public IReadOnlyList<TournexMatch> GetMatchHistory(int limit = 50)
    {
        if (CurrentPlayer == null) return Array.Empty<TournexMatch>();
        if (DateTime.UtcNow - historyAsked > TimeSpan.FromSeconds(1))
        {
            historyAsked = DateTime.UtcNow;
            var asker = CurrentPlayer.Id;
            Background("reading the history", async () =>
            {
                var reply = await Later<MatchList>(HttpMethod.Get, "/v1/me/history?limit=50", null).ConfigureAwait(false);
                if (reply.Body is { } list && CurrentPlayer?.Id == asker) history = list.Matches.Select(ToMatch).ToList();
            });
        }
        return history.Take(Math.Clamp(limit, 1, 10_000)).ToList();
    }

    /// <summary>One of the player's matches by id, as last heard (asked of the server when it is not in the history).</summary>
    public TournexMatch? GetMatch(long matchId)
    {
        if (history.FirstOrDefault(m => m.Id == matchId) is { } known) return known;
        if (CurrentPlayer == null) return null;
        var reply = Now<MatchInfo>(HttpMethod.Get, "/v1/matches/" + matchId.ToString(CultureInfo.InvariantCulture), null, retry: true);
        return reply.Body is { } info ? ToMatch(info) : null;
    }

    /// <summary>Asks the server for the history and waits for it (tests, commands).</summary>
    public IReadOnlyList<TournexMatch> ReadHistoryNow(int limit = 50)
    {
        var reply = Now<MatchList>(HttpMethod.Get, "/v1/me/history?limit=" + Math.Clamp(limit, 1, 200).ToString(CultureInfo.InvariantCulture), null, retry: true);
        if (reply.Body is { } list) history = list.Matches.Select(ToMatch).ToList();
        return history;
    }

    // ----- progression -----

    public void GetProgressionData(string? nameSpace, IReadOnlyList<string> keys,
        Action<IReadOnlyDictionary<string, ProgressionValue>>? onSuccess, Action<string>? onFailure)
    {
        if (CurrentPlayer == null) { Post(() => onFailure?.Invoke("no player is signed in")); return; }
        if (!string.IsNullOrEmpty(nameSpace) && nameSpace != ProgressionKeys.DefaultNamespace)
        {
            Post(() => onFailure?.Invoke("unknown namespace '" + nameSpace + "'"));
            return;
        }
        var asked = string.Join(",", (keys ?? Array.Empty<string>()).Where(k => !string.IsNullOrEmpty(k)).Select(Uri.EscapeDataString));
        Background("the progression request", async () =>
        {
            var reply = await Later<ProgressionAnswer>(HttpMethod.Get, "/v1/me/progression?keys=" + asked, null).ConfigureAwait(false);
            if (reply.Body is { } answer)
            {
                IReadOnlyDictionary<string, ProgressionValue> values = answer.Values.ToDictionary(v => v.Key, v => new ProgressionValue(v.Value));
                Post(() => onSuccess?.Invoke(values));
            }
            else
            {
                var why = reply.Message;
                Post(() => onFailure?.Invoke(why));
            }
        });
    }

    // ----- pump -----

    public void Update() => outbox.Drain();

    /// <summary>Background work not yet queued for <see cref="Update"/>.</summary>
    public int PendingWork => background.Pending;

    /// <summary>Waits (up to the timeout) for background answers and pumps them; true when nothing is left.</summary>
    public bool RunPending(TimeSpan timeout) => outbox.DrainUntilIdle(background, timeout);

    // ----- conversions -----

    static Tournament ToTournament(TournamentInfo t) => new(t.Id, t.Name,
        Tournament.KindOf(t.Kind),
        t.EntryFeeCents, t.PrizeCents, new Dictionary<string, string>(t.GameParameters ?? new()),
        (t.Rules ?? new()).ToDictionary(r => r.Key, r => RuleValue(r.Value)));

    static object RuleValue(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.Number when v.TryGetInt64(out var l) => l,
        JsonValueKind.Number => v.GetDouble(),
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        JsonValueKind.String => v.GetString() ?? "",
        _ => v.GetRawText(),
    };

    TournexMatch ToMatch(MatchInfo m)
    {
        var tournament = tournaments.FirstOrDefault(t => t.Id == m.Tournament)
            ?? new Tournament(m.Tournament, m.Tournament, TournamentKind.Practice, 0, 0, new Dictionary<string, string>(), new Dictionary<string, object>());
        var state = m.State switch
        {
            MatchStates.Accepted => MatchState.Scored,
            MatchStates.Refused => MatchState.Refused,
            MatchStates.Verifying => MatchState.Checking,
            _ => MatchState.Running,
        };
        var outcome = m.Outcome switch
        {
            MatchOutcomes.Win => MatchOutcome.Win,
            MatchOutcomes.Lose => MatchOutcome.Lose,
            MatchOutcomes.Draw => MatchOutcome.Draw,
            _ => MatchOutcome.None,
        };
        var opponent = m.Opponent is { } o ? new MatchOpponent(o.Name, o.Score ?? 0, o.IsBot) : null;
        return new TournexMatch(m.Id, tournament, m.PlayerId, m.Seed, state, m.StartedUtc, m.Score, opponent, outcome)
        {
            ClaimedScore = m.Score,
            Refusal = state == MatchState.Refused ? m.Reason ?? "the server refused the score" : null,
        };
    }

    public void Dispose()
    {
        if (disposed) return;
        flusher.Dispose();
        background.WaitIdle(TimeSpan.FromSeconds(2));
        closing.Cancel();
        disposed = true;
        http.Dispose();
        if (ReferenceEquals(TournexPlatform.Current, this)) TournexPlatform.Current = null;
    }
}
