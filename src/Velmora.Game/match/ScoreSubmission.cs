using System.Collections;
using System.Globalization;
using Velmora.Engine;
using Velmora.Engine.Timing;
using Velmora.Game.progression;
using Velmora.Services.Tournex;

namespace Velmora.Game.match;

/// <summary>
/// A finished match's score on its way to the platform: sent at once and, after a failure that is not a
/// refusal, again every <see cref="ScoreScreen.RetryDelay"/> seconds until the platform gives its verdict.
/// The retries run on the runtime, not on the score screen, so the player may leave the screen at any
/// time. The verdict settles the match's statistics (<see cref="PlayerStats.Settle"/>) and is then told
/// to whoever still shows the match.
/// </summary>
public sealed class ScoreSubmission
{
    readonly string? recordJson;
    Routine? retry;

    public ScoreSubmission(long matchId, string scoreText, string? recordJson)
    {
        MatchId = matchId;
        ScoreText = scoreText;
        this.recordJson = recordJson;
    }

    /// <summary>The platform's match (0 when there was none: the score goes to whatever match runs).</summary>
    public long MatchId { get; }
    /// <summary>The score as the platform receives it.</summary>
    public string ScoreText { get; }
    /// <summary>Times the score has been sent.</summary>
    public int Attempts { get; private set; }
    public bool IsAccepted { get; private set; }
    /// <summary>Why the platform refused the score for good (its own words), or null.</summary>
    public string? Refusal { get; private set; }
    public bool IsSettled => IsAccepted || Refusal != null;

    /// <summary>The score was accepted; the match's statistics already count it.</summary>
    public event Action? Accepted;
    /// <summary>The score was refused for good, with the platform's reason; nothing of the match counts.</summary>
    public event Action<string>? Refused;
    /// <summary>An attempt failed and another follows.</summary>
    public event Action<string>? Failed;

    /// <summary>Sends the score (again); nothing once the verdict is in.</summary>
    public void Send()
    {
        if (IsSettled) return;
        var platform = TournexPlatform.Current;
        if (platform == null) { Log.Error("[Tournex] No platform to send the score " + ScoreText + " to"); return; }
        Attempts++;
        Log.Info("[Tournex] Sending Score to Tournex is : " + ScoreText);
        try
        {
            if (MatchId > 0) platform.SubmitScore(MatchId, ScoreText, recordJson, OnSuccess, OnFailure);
            else platform.SubmitScore(ScoreText, recordJson, OnSuccess, OnFailure);
        }
        catch (Exception ex)
        {
            Log.Error("[Tournex] Score submission could not be sent: " + ex.Message);
            OnFailure(ex.Message);
        }
    }

    void OnSuccess()
    {
        if (IsSettled) { Log.Warning("[Tournex] Score accepted again; ignored"); return; }
        IsAccepted = true;
        StopRetry();
        Log.Info("[Tournex] Success");
        PlayerStats.Settle(MatchId, accepted: true);
        // the replay ends for the match still running; a match the player has left was closed already
        var platform = TournexPlatform.Current;
        if (platform != null && (MatchId <= 0 || platform.CurrentMatch?.Id == MatchId)) platform.EndReplay();
        Accepted?.Invoke();
    }

    void OnFailure(string reason)
    {
        Log.Warning("[Tournex] Fail: " + reason);
        if (IsSettled) return;
        if (ScoreRefusal.Is(reason))
        {
            // a refusal is final: sending the same match again gets the same answer
            Refusal = ScoreRefusal.Reason(reason);
            StopRetry();
            PlayerStats.Settle(MatchId, accepted: false);
            Refused?.Invoke(Refusal);
            return;
        }
        Failed?.Invoke(reason);
        if (retry is { IsDone: false } || Runtime.CurrentOrNull is not { } rt) return;
        retry = rt.Routines.Start(RetryLater());
    }

    IEnumerator RetryLater()
    {
        yield return new WaitForSecondsRealtime(ScoreScreen.RetryDelay);
        retry = null;
        Send();
    }

    void StopRetry()
    {
        if (retry != null) Runtime.CurrentOrNull?.Routines.Stop(retry);
        retry = null;
    }

    public override string ToString() =>
        "score " + ScoreText + " of match " + MatchId.ToString(CultureInfo.InvariantCulture) + (IsAccepted ? ", accepted" : Refusal != null ? ", refused" : "");
}
