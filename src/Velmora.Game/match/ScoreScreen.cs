using System.Globalization;
using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Animation;
using Velmora.Engine.Audio;
using Velmora.Engine.UI;
using Velmora.Game.progression;
using Velmora.Game.shell;
using Velmora.Services.Haptics;
using Velmora.Services.Tournex;

namespace Velmora.Game.match;

/// <summary>
/// The end-of-match screen: adds the time bonus, records the match as waiting for the platform's verdict,
/// submits the final score (retrying every 2 s until there is a verdict, see <see cref="ScoreSubmission"/>),
/// and reveals the score parts, the final score, the best scores and the two controls. The match counts in
/// the statistics, the bests and the leaderboard only once the platform accepts it; a refused score shows
/// why in the bests' place. The controls work as soon as they show: leaving early costs nothing, the
/// verdict still comes.
/// </summary>
public class ScoreScreen : Component
{
    public static ScoreScreen? instance;

    /// <summary>Where "now" comes from for the best of the day; the device clock unless replaced.</summary>
    public static Func<DateTime> Now = static () => DateTime.Now;

    public bool chestactive;
    public CanvasGroup? scorescreencanvas;
    public Transform? scorepanel;
    public AudioSource? scoresummryaudio;
    public AudioClip? Bubblesounds, countersounds, sayyes;
    /// <summary>The match's music; the sound player's music source when left unset.</summary>
    public AudioSource? bgmusic;
    public AudioClip? ScoreSummuryenablesound;
    public Text? basescoreobject, basescoretext;
    public Text? roundsscoreobject, roundsscoretext;
    public Text? timescoreobject, timesscoretext;
    public CanvasGroup? finaltextcanvas;
    public Text? Finalsscoretext;
    public CanvasGroup? SubmitButton, ViewButton;
    public Transform? besttoday, bestalltime;
    public SceneObject? newalltime, newtoday;
    public Text? BestDailyscoretext, bestAlltimescoretext;

    public int BaseScore;
    public int RoundsScore;
    public int TimesScore;
    public int FinalScore;

    public Vector3 Basescoretargetpos, Basescoretexttargetpos;
    public Vector3 roundsscoretargetpos, roundsscoretexttargetpos;
    public Vector3 timescoretargetpos, timescoretexttargetpos;

    public int bestScoreToday, bestScoreAllTime, currentScore;

    public const string BestScoreTodayKey = "BestScoreToday";
    public const string BestScoreAllTimeKey = "BestScoreAllTime";
    public const string LastSavedDateKey = "LastSavedDate";

    public DateTime lastSavedDate;

    /// <summary>Haptic clips: the short pulse and the counting pulse.</summary>
    public string scorehapticc = "score_pulse", increasehaptic = "score_count";

    public IScoreScreenMissions? missionmngr;
    public IScoreScreenAchievements? achievementmanager;
    public SceneObject? chestobj;
    public IScoreScreenChestBar? chestprogrrss;
    public Vector3 chestobjpos;

    /// <summary>Seconds between a failed submission and the next attempt.</summary>
    public const float RetryDelay = 2f;
    /// <summary>How far below their resting places the score lines start.</summary>
    public const float LineDrop = 150f;
    /// <summary>Where the chest block waits while the score counts up.</summary>
    public const float ChestParkY = -500f;

    bool prepared, shown, controlsShown;
    bool bestsShown, checksDue, checksRun, refusalShown;

    /// <summary>The panel that takes the bests' place when the platform refuses the score; hidden otherwise.</summary>
    public SceneObject? refusalbox;
    /// <summary>The panel's sentence: why the score does not count, in the player's words.</summary>
    public Text? refusaltext;
    /// <summary>The panel's line about the entry of a paid match (given back); empty for a free one.</summary>
    public Text? refusalentry;
    /// <summary>Why the platform refused the score for good, in its own words (kept in the log and the platform's history), or null.</summary>
    public string? RefusalReason => Submission?.Refusal;
    /// <summary>The refusal panel's caption and sentence.</summary>
    public const string RefusedCaption = "SCORE NOT ACCEPTED",
        RefusedMessage = "The platform could not verify this score, so it does not count.";

    /// <summary>The score on its way to the platform, once the screen has opened.</summary>
    public ScoreSubmission? Submission { get; private set; }

    /// <summary>True once the screen has been opened for this match.</summary>
    public bool IsShown => shown;
    /// <summary>True once the platform has accepted the score.</summary>
    public bool IsScoreAccepted => Submission?.IsAccepted == true;
    /// <summary>True once the controls have been revealed.</summary>
    public bool ControlsShown => controlsShown;
    /// <summary>Submissions made to the platform so far.</summary>
    public int SubmissionCount => Submission?.Attempts ?? 0;

    /// <summary>The time bonus for the seconds left: the nearest whole second, halves to the even one.</summary>
    public static int TimeBonus(float secondsLeft) => ScoreManager.RoundSeconds(secondsLeft);

    protected override void OnCreate()
    {
        instance ??= this;
        if (ScoreManager.instance is { } scorer && scorer.scoresummury == null) scorer.scoresummury = this;
    }

    protected override void OnDestroyed()
    {
        if (instance == this) instance = null;
        // the submission goes on without the screen
        if (Submission is { } s)
        {
            s.Accepted -= OnSuccess;
            s.Refused -= OnRefused;
            s.Failed -= OnFailure;
        }
    }

    protected override void OnFirstFrame() => Prepare();

    /// <summary>Hides the screen, notes the resting places, loads the bests and parks the chest block.</summary>
    void Prepare()
    {
        if (prepared) return;
        prepared = true;
        bgmusic ??= AudioManager.Instance?.musicAudioSource;
        if (ScoreManager.instance is { } scorer && scorer.scoresummury == null) scorer.scoresummury = this;

        if (scorescreencanvas != null)
        {
            scorescreencanvas.Alpha = 0;
            scorescreencanvas.BlocksRaycasts = false;
        }
        if (scorepanel != null) scorepanel.LocalScale = Vector3.Zero;
        Basescoretargetpos = Rest(basescoreobject);
        Basescoretexttargetpos = Rest(basescoretext);
        roundsscoretargetpos = Rest(roundsscoreobject);
        roundsscoretexttargetpos = Rest(roundsscoretext);
        timescoretargetpos = Rest(timescoreobject);
        timescoretexttargetpos = Rest(timesscoretext);
        HideGroup(finaltextcanvas);
        if (besttoday != null) besttoday.LocalScale = Vector3.Zero;
        if (bestalltime != null) bestalltime.LocalScale = Vector3.Zero;
        HideGroup(SubmitButton);
        HideGroup(ViewButton);
        newtoday?.SetActive(false);
        newalltime?.SetActive(false);

        bestScoreToday = StoredKeys.BestScoreToday.Get();
        bestScoreAllTime = StoredKeys.BestScoreAllTime.Get();
        lastSavedDate = StoredKeys.LastSavedDate.Get();
        if (Now().Date > lastSavedDate.Date)
        {
            bestScoreToday = 0;
            SaveBestToday();
        }

        if (StoredKeys.ChestFinished.Get() != 0)
        {
            chestobj?.SetActive(false);
            chestactive = false;
        }
        else
        {
            chestactive = true;
            if (chestobj != null)
            {
                chestobjpos = chestobj.Transform.Position;
                var p = chestobjpos;
                p.Y = ChestParkY;
                chestobj.Transform.Position = p;
            }
        }
    }

    static Vector3 Rest(Text? label)
    {
        if (label == null) return Vector3.Zero;
        label.Color = label.Color with { A = 0 };
        return label.Transform.LocalPosition;
    }

    static void HideGroup(CanvasGroup? group)
    {
        if (group == null) return;
        group.Transform.LocalScale = Vector3.Zero;
        group.Alpha = 0;
        group.Interactable = false;
        group.BlocksRaycasts = false;
    }

    // ------------------------------------------------------------------ opening

    /// <summary>Opens the screen for the summary the scorer filled in; once per match.</summary>
    public virtual void ShowScore()
    {
        if (shown)
        {
            Log.Warning("ScoreScreen: ShowScore called again; the match is already scored");
            return;
        }
        Prepare();
        shown = true;

        float secondsLeft = timereffect.instance?.timeRemaining ?? TimesScore;
        FinalScore = Sum(TimesScore, BaseScore, RoundsScore);
        MatchTape.Ended(this, ScoreManager.instance?.gameController);
        var platform = TournexPlatform.Current;
        PlayerStats.RecordMatchEnd(secondsLeft, FinalScore, platform?.CurrentMatch?.Id ?? 0, Now(), platform?.CurrentPlayer?.DisplayName);
        Log.Info("ScoreScreen: final score " + FinalScore.ToString(CultureInfo.InvariantCulture)
                 + " (base " + BaseScore.ToString(CultureInfo.InvariantCulture)
                 + ", trick shots " + RoundsScore.ToString(CultureInfo.InvariantCulture)
                 + ", time " + TimesScore.ToString(CultureInfo.InvariantCulture) + ")");

        if (scorescreencanvas != null)
        {
            scorescreencanvas.BlocksRaycasts = true;
            scorescreencanvas.DoFade(1, 0.2f);
        }
        if (scorepanel != null)
            scorepanel.DoScale(1, 0.3f).SetEase(Ease.OutExpo).OnComplete(staranimation);
        else
            After(0.3f, staranimation);
        Play(ScoreSummuryenablesound);
        FadeBGmusic();

        TryToSubmitScore();
    }

    static int Sum(int a, int b, int c) => (int)Math.Clamp((long)a + b + c, int.MinValue, int.MaxValue);

    // ------------------------------------------------------------------ submission

    /// <summary>Sends the final score to the platform with the match's record (the first call makes the submission; later ones send it again).</summary>
    public virtual void TryToSubmitScore()
    {
        if (Submission == null)
        {
            string text = ((float)FinalScore).ToString(CultureInfo.InvariantCulture);
            if (TournexPlatform.Current == null)
            {
                // nothing will ever judge the score, and nothing of the match counts
                Log.Error("[Tournex] No platform to send the score " + text + " to; the controls are released");
                MakeControlsInteractable();
                return;
            }
            Submission = new ScoreSubmission(TournexPlatform.Current.CurrentMatch?.Id ?? 0, text,
                MatchTape.Record is { Ending: not null } record ? record.ToJson() : null);
            Submission.Accepted += OnSuccess;
            Submission.Refused += OnRefused;
            Submission.Failed += OnFailure;
        }
        Submission.Send();
    }

    /// <summary>The platform accepted the score (the statistics already count it): the bests take it and the checks run.</summary>
    public virtual void OnSuccess()
    {
        if (IsDestroyed) return;
        if (bestsShown) ShowBests();
        if (checksDue) RunChecks();
    }

    /// <summary>The platform refused the score for good: the refusal takes the bests' place, and its results are shown.</summary>
    public virtual void OnRefused(string reason)
    {
        if (IsDestroyed) return;
        var platform = TournexPlatform.Current;
        int refunded = Submission is { MatchId: > 0 } s ? platform?.GetMatch(s.MatchId)?.RefundedCents ?? 0 : 0;
        if (refusaltext != null) refusaltext.Value = RefusedMessage;
        if (refusalentry != null) refusalentry.Value = ScoreRefusal.EntryNote(refunded);
        if (bestsShown) ShowRefusal();
        platform?.ShowResults(FinalScore);
    }

    /// <summary>An attempt failed (the score is sent again in 2 s): the platform's results are shown meanwhile.</summary>
    public virtual void OnFailure(string reason)
    {
        if (IsDestroyed) return;
        TournexPlatform.Current?.ShowResults(FinalScore);
    }

    /// <summary>Makes the controls usable; they work from the moment they show, verdict or not.</summary>
    void MakeControlsInteractable()
    {
        foreach (var group in Controls())
        {
            group.Interactable = true;
            group.BlocksRaycasts = true;
        }
    }

    IEnumerable<CanvasGroup> Controls()
    {
        if (SubmitButton != null) yield return SubmitButton;
        if (ViewButton != null) yield return ViewButton;
    }

    // ------------------------------------------------------------------ reveal

    /// <summary>The base line rises, fades in and counts up; the trick-shot and time lines follow.</summary>
    public void staranimation()
    {
        RevealLine(basescoreobject, Basescoretargetpos, basescoretext, Basescoretexttargetpos, BaseScore, null);
        After(0.3f, secondanimation, realTime: true);
        After(0.6f, thirdanimation, realTime: true);
    }

    public void secondanimation() =>
        RevealLine(roundsscoreobject, roundsscoretargetpos, roundsscoretext, roundsscoretexttargetpos, RoundsScore, null);

    public void thirdanimation() =>
        RevealLine(timescoreobject, timescoretargetpos, timesscoretext, timescoretexttargetpos, TimesScore, Fourthanimation);

    void RevealLine(Text? caption, Vector3 captionRest, Text? number, Vector3 numberRest, int value, Action? then)
    {
        Rise(caption, captionRest);
        Rise(number, numberRest);
        Haptics.Play(scorehapticc);
        Play(Bubblesounds);
        After(0.4f, () => AnimateScore(value, number, then, 0.4f));
    }

    static void Rise(Text? label, Vector3 rest)
    {
        if (label == null) return;
        label.Transform.LocalPosition = rest - new Vector3(0, LineDrop, 0);
        label.Transform.DoLocalMove(rest, 0.3f).SetEase(Ease.InOutExpo);
        label.DoFade(1, 0.4f);
    }

    /// <summary>The final block pops in, then the final score counts up with its sound and pulse.</summary>
    public void Fourthanimation()
    {
        if (finaltextcanvas != null)
        {
            finaltextcanvas.Transform.DoScale(1, 0.3f).SetEase(Ease.OutBack);
            finaltextcanvas.DoFade(1, 0.4f);
        }
        After(0.4f, () =>
        {
            Haptics.Play(increasehaptic);
            Play(countersounds);
            AnimateScore(FinalScore, Finalsscoretext, FinalScoreScaleBack, 1.4f);
        });
    }

    /// <summary>The final number swells and settles; as it settles the bests appear and the checks run.</summary>
    public void FinalScoreScaleBack()
    {
        Play(sayyes);
        void Settle()
        {
            Finalsscoretext?.Transform.DoScale(1, 0.4f).SetEase(Ease.InOutExpo);
            ShowBestScore();
            Haptics.Play(scorehapticc);
            // missions and trophies read the statistics: they wait until the match counts
            if (IsScoreAccepted) RunChecks();
            else checksDue = true;
            if (chestactive && chestobj != null) chestobj.Transform.DoMove(chestobjpos, 0.5f).SetEase(Ease.OutBack);
        }
        if (Finalsscoretext != null) Finalsscoretext.Transform.DoScale(2.2f, 0.4f).SetEase(Ease.InOutExpo).OnComplete(Settle);
        else After(0.4f, Settle);
    }

    /// <summary>The mission and achievement checks, once, when they are enabled.</summary>
    void RunChecks()
    {
        if (checksRun) return;
        checksRun = true;
        if (StoredKeys.MissionsEnabled.Get() == 1) Guard("mission check", () => missionmngr?.CheckMissionProgress());
        if (StoredKeys.AchivementsEnabled.Get() == 1) Guard("achievement check", () => achievementmanager?.CheckAchievements());
    }

    /// <summary>The best-today and best-ever blocks pop in (or, for a refused score, the refusal in their place), then the chest bar.</summary>
    public void ShowBestScore()
    {
        bestsShown = true;
        currentScore = FinalScore;
        if (RefusalReason != null)
        {
            ShowRefusal();
            After(0.5f, () => UpdateScore(FinalScore));
            return;
        }
        besttoday?.DoScale(1, 0.4f).SetEase(Ease.OutBack);
        if (bestalltime != null)
            bestalltime.DoScale(1, 0.4f).SetEase(Ease.OutBack).SetDelay(0.1f).OnComplete(() => UpdateScore(FinalScore));
        else
            After(0.5f, () => UpdateScore(FinalScore));
    }

    /// <summary>Shows the bests with this match's score once it counts, then moves on to the chest bar.</summary>
    public void UpdateScore(int newScore)
    {
        currentScore = newScore;
        bestsShown = true;
        if (RefusalReason != null) ShowRefusal();
        else ShowBests();
        ChestIncrease();
    }

    /// <summary>
    /// The bests as they stand: before the verdict the ones the match started with; once the score is
    /// accepted, with it, and a new best marked (the statistics stored it). A refused score shows none.
    /// </summary>
    void ShowBests()
    {
        if (RefusalReason != null) return;
        bool accepted = IsScoreAccepted;
        bool newToday = accepted && bestScoreToday < currentScore, newEver = accepted && bestScoreAllTime < currentScore;
        AnimateScoreNoAnim(newToday ? currentScore : bestScoreToday, BestDailyscoretext, 0.3f);
        if (newToday) PopBadge(newtoday);
        Play(Bubblesounds);
        AnimateScoreNoAnim(newEver ? currentScore : bestScoreAllTime, bestAlltimescoretext, 0.3f);
        if (newEver) PopBadge(newalltime);
        Play(Bubblesounds);
    }

    /// <summary>The refusal panel pops in where the bests are, and the bests go.</summary>
    void ShowRefusal()
    {
        if (refusalShown) return;
        refusalShown = true;
        besttoday?.DoScale(0, 0.2f);
        bestalltime?.DoScale(0, 0.2f);
        if (refusalbox == null) return;
        refusalbox.Transform.LocalScale = Vector3.Zero;
        refusalbox.SetActive(true);
        refusalbox.Transform.DoScale(1, 0.4f).SetEase(Ease.OutBack).SetDelay(0.1f);
    }

    void SaveBestToday()
    {
        StoredKeys.BestScoreToday.Set(bestScoreToday);
        lastSavedDate = Now();
        StoredKeys.LastSavedDate.Set(lastSavedDate);
    }

    static void PopBadge(SceneObject? badge)
    {
        if (badge == null) return;
        badge.Transform.LocalScale = Vector3.Zero;
        badge.SetActive(true);
        badge.Transform.DoScale(1, 0.4f).SetEase(Ease.OutBack);
    }

    /// <summary>Advances the chest bar when it takes part (it calls back when done); otherwise the controls appear at once.</summary>
    public void ChestIncrease()
    {
        if (chestactive && chestprogrrss != null)
        {
            try { chestprogrrss.increaseprogress(); return; }
            catch (Exception ex) { Log.Exception(ex, "ScoreScreen: the chest bar failed; showing the controls"); }
        }
        AnimCompleted();
    }

    /// <summary>Shows the controls 3.5 s from now (the chest bar's step is done).</summary>
    public void delayedAnimCompleted() => After(3.5f, AnimCompleted);

    /// <summary>Counts the screen as finished and reveals the two controls; once.</summary>
    public void AnimCompleted()
    {
        if (controlsShown) return;
        controlsShown = true;
        StoredKeys.ScorelaunchCount.Add(1);
        MakeControlsInteractable();
        foreach (var group in Controls())
        {
            group.Transform.DoScale(1, 0.3f).SetDelay(0.1f);
            group.DoFade(1, 0.4f).SetDelay(0.1f);
        }
    }

    /// <summary>Counts <paramref name="animatedtext"/> up from 0 to <paramref name="endValue"/>, then runs <paramref name="onComplete"/>.</summary>
    public void AnimateScore(int endValue, Text? animatedtext, Action? onComplete, float duration)
    {
        if (animatedtext == null)
        {
            if (onComplete != null) After(duration, onComplete);
            return;
        }
        var tween = animatedtext.DoCounter(0, endValue, duration, culture: CultureInfo.CurrentCulture).SetEase(Ease.OutCubic);
        if (onComplete != null) tween.OnComplete(() => Guard("score count", onComplete));
    }

    /// <summary>Counts a number up without anything after it.</summary>
    public void AnimateScoreNoAnim(int endValue, Text? animatedtext, float duration) =>
        AnimateScore(endValue, animatedtext, null, duration);

    // ------------------------------------------------------------------ controls

    /// <summary>Stops the music and hands the player back to the platform's screens; a score still on its way gets its verdict there.</summary>
    public void ReturnToTournexUI()
    {
        var platform = TournexPlatform.Current;
        bgmusic?.Stop();
        if (platform == null) { Log.Error("[Tournex] No platform to return to"); return; }
        Log.Info("[Tournex] Returning to the platform");
        platform.ReturnToPlatform();
    }

    /// <summary>The build index of the progression scene.</summary>
    public const int ProgressionSceneIndex = 2;

    /// <summary>True when the runtime has a scene at <see cref="ProgressionSceneIndex"/> to go to.</summary>
    public static bool HasProgressionScene() => Runtime.CurrentOrNull?.Scenes.NameOf(ProgressionSceneIndex) != null;

    /// <summary>Loads the progression scene (build index 2) when there is one; otherwise stays.</summary>
    public void LoadSceneProgression()
    {
        if (!HasProgressionScene())
        {
            Log.Warning("ScoreScreen: no scene has build index 2; staying on the score screen");
            return;
        }
        bgmusic?.Stop();
        Runtime.Current.Scenes.Load(ProgressionSceneIndex);
    }

    /// <summary>Lowers the music to a fifteenth over 0.4 s and tells the clock the match is done.</summary>
    public void FadeBGmusic()
    {
        bgmusic ??= AudioManager.Instance?.musicAudioSource;
        if (bgmusic != null && !bgmusic.IsDestroyed) bgmusic.DoFade(bgmusic.Volume / 15f, 0.4f).SetEase(Ease.InQuad);
        MarkClockDone();
    }

    // The clock's "match done" flag, which lets it ignore focus changes.
    static void MarkClockDone()
    {
        var clock = timereffect.instance;
        if (clock != null) clock.isgamedone = true;
    }

    // ------------------------------------------------------------------ helpers

    void Play(AudioClip? clip)
    {
        if (clip != null && scoresummryaudio != null && !scoresummryaudio.IsDestroyed) scoresummryaudio.PlayOneShot(clip);
    }

    void After(float seconds, Action then, bool realTime = false) =>
        Tweens.Delay(seconds, () => Guard("reveal step", then), realTime).SetTarget(this);

    static void Guard(string what, Action action)
    {
        try { action(); }
        catch (Exception ex) { Log.Exception(ex, "ScoreScreen: " + what + " failed"); }
    }

    /// <summary>Static state back to its start (tests only).</summary>
    internal static void ResetStatics()
    {
        instance = null;
        Now = static () => DateTime.Now;
    }
}
