using System.Collections;
using System.Globalization;
using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Animation;
using Velmora.Engine.Audio;
using Velmora.Engine.Rendering;
using Velmora.Engine.Timing;
using Velmora.Engine.UI;
using Velmora.Game.progression;
using Velmora.Game.shell;
using Velmora.Game.table;
using Color = Velmora.Engine.Rendering.Color;

namespace Velmora.Game.match;

/// <summary>
/// The match score: every gain pops up where it happened, flies into the score display, which
/// pulses and counts up. Also the opening countdown, the two end banners and the hand-over of the
/// summary to the score screen. Pots reach it through <see cref="Ball.PotScoring"/> (with the
/// pocket multipliers).
/// </summary>
public class ScoreManager : Component
{
    public const int TrickshotBonus = 100;
    public const int TableClearBonus = 250;
    /// <summary>How far below their resting place the banners start.</summary>
    public const float BannerDrop = 250;
    /// <summary>How far the countdown pictures rise.</summary>
    public const float CountdownRise = 100;

    public static ScoreManager? instance;

    public Canvas? uiCanvas;
    public Text? scorepanel;
    public SceneObject? scoreTextPrefab;
    public RectTransform? scorePanel;
    public int finalescore;
    public int trickshotscore;
    public SceneObject? trickshotPrefab;
    public SceneObject? TrickshotEffect;
    /// <summary>True while score pop-ups are running.</summary>
    public bool isScoreAnimating;
    public GameController? gameController;
    public MainPanel? mainPanel;
    public ScoreScreen? scoresummury;
    public Image? countdownImage;
    public Sprite? sprite3, sprite2, sprite1;
    public Image? GoImage;
    public Image? gameOverObject, gameClearObject;
    public AudioSource? audioss;
    public AudioClip? GameClearAudio, GameOverAudio, NormalScore, TrickshotScore, countfirst, countsecond;
    public bool tableclearbonuss;

    // gains in flight: the flag stays set until the last of them has landed
    int gainsInFlight;
    bool endingStarted;
    bool summaryShown;
    Sequence? countdown;
    readonly object countUpId = new(), pulseId = new();
    /// <summary>Flying texts still waiting where they popped up; a new one starts clear of them.</summary>
    readonly List<SceneObject> waiting = new();

    /// <summary>The step, in canvas units, by which a gain that would pop up on one still waiting there starts beside it.</summary>
    public float popupStackStep = 120;

    /// <summary>Gains started and not yet landed.</summary>
    public int GainsInFlight => gainsInFlight;
    /// <summary>The summary has been handed to the score screen.</summary>
    public bool SummaryShown => summaryShown;

    protected override void OnCreate() { instance ??= this; }

    protected override void OnDestroyed()
    {
        if (instance == this) instance = null;
        countdown?.Kill();
    }

    /// <summary>Forgets the static instance (tests).</summary>
    internal static void ResetInstance() => instance = null;

    // ----- gains -----

    /// <summary>Shows and counts a gain of <paramref name="scoretopass"/> points earned at <paramref name="scoreorigin"/>; a trick shot adds its bonus after it.</summary>
    public virtual void Scoreshowup(int scoretopass, SceneObject? scoreorigin, bool isTrickshot)
    {
        BeginGain();
        var text = MakeFlyingText(scoreTextPrefab, "scoreTextPrefab", ScreenPointOf(scoreorigin));
        var label = text?.GetComponent<Text>();
        if (label != null) label.Value = scoretopass.ToString(CultureInfo.InvariantCulture);
        PlayClip(NormalScore);

        var seq = Tweens.Sequence().SetTarget(this).AppendInterval(0.5f);
        if (text != null) seq.Append(text.Transform.DoScale(1f, 0.5f).SetEase(Ease.OutBack));
        else seq.AppendInterval(0.5f);
        seq.AppendCallback(() =>
        {
            movescore(text, scoretopass);
            if (isTrickshot)
                Tweens.DelayedCall(0.35f, () => PlayTrickshotAnimation(scoreorigin is { IsDestroyed: false } ? scoreorigin : null), realTime: true)
                    .SetTarget(this);
        });
    }

    /// <summary>The flight of a gain's text to the score display; on arrival the points count.</summary>
    public virtual void movescore(SceneObject? scoreTextCopy, int scoretopass)
    {
        // the flight belongs to the scorer, so a text removed in flight still lands its points
        var t = scoreTextCopy is { IsDestroyed: false } ? scoreTextCopy.Transform : null;
        if (scoreTextCopy != null) waiting.Remove(scoreTextCopy);
        var from = t?.Position ?? Vector3.Zero;
        var to = ScorePanelPosition(from);
        Tweens.To(() => from, p => { if (t is { SceneObject.IsDestroyed: false }) t.Position = p; }, to, 0.5f)
            .SetEase(Ease.InOutCubic).SetTarget(this)
            .OnComplete(() => AnimateScoreIncrease(scoretopass, scoreTextCopy, false));
    }

    /// <summary>Adds the points, pulses the display and counts it up. A normal gain's text is removed here; a trick shot's by its own animation.</summary>
    public virtual void AnimateScoreIncrease(int scoreAdded, SceneObject? scoreTextCopy, bool isTrickshot)
    {
        scaleanimation();
        finalescore = Saturating(finalescore, scoreAdded);
        CountUpTo(finalescore);
        if (!isTrickshot)
        {
            if (scoreTextCopy != null) SceneObject.Destroy(scoreTextCopy);
            EndGain();
        }
    }

    /// <summary>Pulses the score display: up to 1.5 × and back over a second.</summary>
    public virtual void scaleanimation()
    {
        if (scorepanel == null) return;
        Tweens.Kill(pulseId);
        var t = scorepanel.Transform;
        Tweens.Sequence().SetId(pulseId).SetTarget(t)
            .Append(t.DoScale(1.5f, 0.5f).SetEase(Ease.InOutExpo))
            .Append(t.DoScale(1f, 0.5f).SetEase(Ease.InOutExpo));
    }

    /// <summary>Counts a trick shot and shows its +100 flying from <paramref name="originPosition"/>, or from the screen centre.</summary>
    public virtual void PlayTrickshotAnimation(SceneObject? originPosition)
    {
        PlayerStats.AddTrickshot();
        BeginGain();

        Vector3 world = originPosition is { IsDestroyed: false } ? originPosition.Transform.Position : ScreenCentreWorld(10);
        if (TrickshotEffect != null)
        {
            var fx = SceneObject.Instantiate(TrickshotEffect);
            fx.Transform.Position = world;
            SceneObject.Destroy(fx, 2);
        }

        var screen = originPosition is { IsDestroyed: false } ? WorldToScreen(world) : ScreenCentre();
        var text = MakeFlyingText(trickshotPrefab, "trickshotPrefab", CanvasPoint(screen));
        PlayClip(TrickshotScore);

        var seq = Tweens.Sequence().SetTarget(this);
        if (text != null)
        {
            var t = text.Transform;
            seq.Append(t.DoScale(1f, 0.5f).SetEase(Ease.OutBack))
               .AppendCallback(() => waiting.Remove(text))
               .Append(t.DoMove(ScorePanelPosition(t.Position), 0.5f).SetEase(Ease.InOutCubic));
        }
        else seq.AppendInterval(1f);
        seq.AppendCallback(() =>
        {
            AnimateScoreIncrease(TrickshotBonus, text, true);
            trickshotscore = Saturating(trickshotscore, TrickshotBonus);
            FadeOutTrickshotText(text);
        });
    }

    void FadeOutTrickshotText(SceneObject? text)
    {
        if (text == null || text.IsDestroyed) { EndGain(); return; }
        var rootLabel = text.GetComponent<Text>();
        var childLabel = text.Transform.Children.Count > 0 ? text.Transform.GetChild(0).SceneObject.GetComponent<Text>() : null;
        var seq = Tweens.Sequence().SetTarget(this);
        if (rootLabel != null) seq.Insert(0, rootLabel.DoFade(0, 0.5f).SetEase(Ease.OutQuad));
        if (childLabel != null) seq.Insert(0.2f, childLabel.DoFade(0, 0.5f).SetEase(Ease.OutQuad));
        else seq.AppendInterval(0.7f);
        seq.AppendCallback(() =>
        {
            SceneObject.Destroy(text);
            EndGain();
        });
    }

    /// <summary>Shows and counts the table-clear bonus from the screen centre.</summary>
    public virtual void TableCleaBonus()
    {
        var origin = new SceneObject("TempScoreOrigin");
        origin.Transform.Position = ScreenCentreWorld(5);
        Scoreshowup(TableClearBonus, origin, false);
        SceneObject.Destroy(origin, 1);
    }

    // ----- the opening countdown -----

    /// <summary>Three digits and the start picture (3.2 s); then shot input opens and the match screen starts the match.</summary>
    public virtual void StartFirstCountdown()
    {
        if (mainPanel == null) mainPanel = UIManager.Instance.GetPanel<MainPanel>();
        if (mainPanel == null)
        {
            Log.Warning("MainPanel could not be found via UIManager.");
            return;
        }
        countdown?.Kill();

        var digits = countdownImage;
        var start = digits?.RectTransform?.AnchoredPosition ?? Vector2.Zero;
        var goStart = GoImage?.RectTransform?.AnchoredPosition ?? Vector2.Zero;
        digits?.SceneObject.SetActive(true);

        var seq = Tweens.Sequence().SetTarget(this);
        float at = 0;
        foreach (var sprite in new[] { sprite3, sprite2, sprite1 })
        {
            var s = sprite;
            seq.InsertCallback(at, () =>
            {
                PlayClip(countfirst);
                if (digits == null) return;
                digits.Sprite = s;
                digits.Color = digits.Color with { A = 1 };
                if (digits.RectTransform != null) digits.RectTransform.AnchoredPosition = start;
            });
            if (digits?.RectTransform != null) RiseAndFade(seq, at, digits, start.Y + CountdownRise);
            else seq.InsertCallback(at + 0.8f, static () => { });
            at += 0.8f;
        }
        seq.InsertCallback(at, () =>
        {
            digits?.SceneObject.SetActive(false);
            PlayClip(countsecond);
            if (GoImage == null) return;
            GoImage.SceneObject.SetActive(true);
            GoImage.Color = GoImage.Color with { A = 1 };
        });
        if (GoImage?.RectTransform != null) RiseAndFade(seq, at, GoImage, goStart.Y + CountdownRise);
        at += 0.8f;
        seq.InsertCallback(at, () =>
        {
            countdown = null;
            if (digits != null)
            {
                digits.SceneObject.SetActive(false);
                if (digits.RectTransform != null) digits.RectTransform.AnchoredPosition = start;
            }
            if (GoImage != null)
            {
                GoImage.SceneObject.SetActive(false);
                if (GoImage.RectTransform != null) GoImage.RectTransform.AnchoredPosition = goStart;
            }
            Table?.UNBlockGameplay();
            if (mainPanel != null) mainPanel.OnFirstCountdownFinished();
            else Log.Warning("mainPanel not assigned in ScoreManager.");
        });
        countdown = seq;
    }

    static void RiseAndFade(Sequence seq, float at, Image image, float toY)
    {
        seq.Insert(at, image.RectTransform!.DoAnchorPosY(toY, 0.8f).SetEase(Ease.OutQuad));
        seq.Insert(at, image.DoFade(0, 0.8f).SetEase(Ease.InQuad));
    }

    /// <summary>True while the opening countdown runs.</summary>
    public bool IsCountingDown => countdown is { IsActive: true };

    // ----- endings -----

    /// <summary>The match ends with the last cue-ball life lost: the game-over banner, then the summary.</summary>
    public virtual void GameOverAnimation()
    {
        if (!BeginEnding("game over")) return;
        endgamecontrolls();
        PlayClip(GameOverAudio);
        PlayBanner(gameOverObject);
    }

    /// <summary>The match ends with the table cleared: waits for the power-up choice to close, then the clear banner and the summary.</summary>
    public virtual void GameClearAnimation()
    {
        if (!BeginEnding("table clear")) return;
        StartRoutine(GameClearRoutine());
    }

    IEnumerator GameClearRoutine()
    {
        yield return new WaitForSeconds(0.5f);
        while (PowerUpManager.instance is { IsOfferPending: true }) yield return null;
        yield return new WaitForSeconds(0.5f);
        PlayerStats.RecordWin();
        endgamecontrolls();
        PlayClip(GameClearAudio);
        PlayBanner(gameClearObject);
        if (tableclearbonuss) TableCleaBonus();
    }

    bool BeginEnding(string which)
    {
        if (endingStarted)
        {
            Log.Warning($"ScoreManager: the match has already ended; the {which} ending is ignored");
            return false;
        }
        endingStarted = true;
        return true;
    }

    void PlayBanner(Image? banner)
    {
        var rect = banner?.RectTransform;
        if (banner == null || rect == null)
        {
            // no banner: the summary follows after the banner's time
            Tweens.DelayedCall(1.9f, FinishBanner).SetTarget(this);
            return;
        }
        var rest = rect.AnchoredPosition;
        banner.SceneObject.SetActive(true);
        banner.Color = new Color(1, 1, 1, 0);
        rect.LocalScale = Vector3.One;
        rect.AnchoredPosition = rest - new Vector2(0, BannerDrop);
        Tweens.Sequence().SetTarget(this)
            .Append(rect.DoAnchorPos(rest, 0.8f).SetEase(Ease.OutBack))
            .Join(banner.DoFade(1, 0.4f).SetEase(Ease.InQuad))
            .AppendInterval(0.5f)
            .Append(rect.DoScale(0f, 0.6f).SetEase(Ease.InBack))
            .OnComplete(() =>
            {
                banner.SceneObject.SetActive(false);
                rect.AnchoredPosition = rest;
                rect.LocalScale = Vector3.One;
                FinishBanner();
            });
    }

    void FinishBanner()
    {
        showscorescreen();
        Log.Info("Game Over Animation Complete");
    }

    /// <summary>
    /// Hands the summary to the score screen: base points, trick-shot points and the seconds left
    /// rounded half to even. Once per match; while gains are still flying it waits for them to land.
    /// </summary>
    public virtual void showscorescreen()
    {
        if (gameController != null) { gameController.isPause = true; gameController.isOver = true; }
        if (summaryShown) { Log.Warning("ScoreManager: the score screen has already been shown"); return; }
        summaryShown = true;
        if (gainsInFlight > 0)
        {
            Log.Info("ScoreManager: waiting for the last points to land before the score screen");
            StartRoutine(ShowWhenLanded());
        }
        else FillSummary();
    }

    IEnumerator ShowWhenLanded()
    {
        while (gainsInFlight > 0) yield return null;
        FillSummary();
    }

    void FillSummary()
    {
        var screen = scoresummury ??= FindScoreScreen();
        if (screen == null) { Log.Error("ScoreManager: no score screen to show the summary on"); return; }
        screen.BaseScore = finalescore - trickshotscore;
        screen.RoundsScore = trickshotscore;
        screen.TimesScore = RoundSeconds(timereffect.instance?.timeRemaining ?? 0);
        try { screen.ShowScore(); }
        catch (Exception ex) { Log.Exception(ex, "ScoreManager: the score screen"); }
    }

    static ScoreScreen? FindScoreScreen()
    {
        foreach (var s in SceneObject.FindAllOfType<ScoreScreen>()) return s;
        return null;
    }

    /// <summary>Seconds left as whole seconds, halves to the even neighbour; never negative.</summary>
    public static int RoundSeconds(float seconds)
    {
        if (!float.IsFinite(seconds) || seconds <= 0) return 0;
        return (int)Math.Min(int.MaxValue, Math.Round((double)seconds, MidpointRounding.ToEven));
    }

    // ----- controls -----

    /// <summary>Holds the match for good and blocks shot input.</summary>
    public virtual void endgamecontrolls()
    {
        if (gameController != null) { gameController.isPause = true; gameController.isOver = true; }
        Table?.BlockGameplay();
        if (PowerUpManager.instance is { IsDestroyed: false } powerUps) powerUps.EndOffers();
    }

    public virtual void Pausecontrolls() { if (gameController != null) gameController.isPause = true; }

    public virtual void ResumeControlss() { if (gameController != null) gameController.isPause = false; }

    public virtual void activate10x() { if (gameController != null) gameController.isPowerUpActive = true; }

    // ----- helpers -----

    GameScene? Table => gameController?.gameScene ?? mainPanel?.gameScene;

    void BeginGain()
    {
        gainsInFlight++;
        isScoreAnimating = true;
    }

    void EndGain()
    {
        if (gainsInFlight > 0) gainsInFlight--;
        isScoreAnimating = gainsInFlight > 0;
    }

    void CountUpTo(int target)
    {
        if (scorepanel == null) return;
        var label = scorepanel;
        if (!int.TryParse(label.Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int from))
        {
            Log.Warning($"ScoreManager: the score display shows \"{label.Value}\", not a whole number; counting from the score before");
            from = target;
        }
        Tweens.Kill(countUpId);
        int shown = from;
        Tweens.To(() => (double)from, v =>
        {
            int n = (int)Math.Round(v);
            if (n == shown) return;
            shown = n;
            label.Value = n.ToString(CultureInfo.InvariantCulture);
        }, target, 1f).SetEase(Ease.OutCubic).SetId(countUpId).SetTarget(label)
            .OnComplete(() => label.Value = target.ToString(CultureInfo.InvariantCulture));
    }

    SceneObject? MakeFlyingText(SceneObject? prefab, string what, Vector2 screen)
    {
        if (prefab == null) { Log.Warning($"ScoreManager: no {what}; the points count without a text"); return null; }
        var parent = uiCanvas?.Transform;
        if (parent == null) Log.Warning("ScoreManager: no uiCanvas; the flying text is made at the root");
        var copy = SceneObject.Instantiate(prefab, parent);
        copy.SetActive(true);
        copy.Transform.Position = new Vector3(Unstacked(screen), 0);
        copy.Transform.LocalScale = Vector3.Zero;
        waiting.Add(copy);
        return copy;
    }

    /// <summary>
    /// Where a gain popping up at <paramref name="screen"/> starts so that it does not cover one still waiting
    /// nearby: a step towards the middle of the screen at a time (down in the top half, up in the bottom half).
    /// </summary>
    Vector2 Unstacked(Vector2 screen)
    {
        waiting.RemoveAll(o => o.IsDestroyed);
        float step = popupStackStep * (uiCanvas?.ScaleFactor ?? 1);
        float direction = screen.Y > Screen.Height / 2f ? -1 : 1;
        for (int tries = 0; tries < 6; tries++)
        {
            bool clear = true;
            foreach (var o in waiting)
            {
                var p = o.Transform.Position;
                if (MathF.Abs(p.X - screen.X) < step * 2 && MathF.Abs(p.Y - screen.Y) < step * 0.95f) { clear = false; break; }
            }
            if (clear) break;
            screen.Y += direction * step;
        }
        return screen;
    }

    Vector3 ScorePanelPosition(Vector3 fallback) => scorePanel is { SceneObject.IsDestroyed: false } p ? p.Position : fallback;

    /// <summary>The screen position of a scene object (a UI object's own position, a world object's through the main camera).</summary>
    static Vector2 ScreenPointOf(SceneObject? o)
    {
        if (o == null || o.IsDestroyed) return ScreenCentre();
        if (o.Transform is RectTransform r) return new Vector2(r.Position.X, r.Position.Y);
        return WorldToScreen(o.Transform.Position);
    }

    static Vector2 WorldToScreen(Vector3 world)
    {
        var cam = Camera.Main;
        if (cam == null) { Log.Warning("ScoreManager: no main camera; the text starts at the screen centre"); return ScreenCentre(); }
        var s = cam.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>The canvas point under a screen position (through the canvas's camera when it has one).</summary>
    Vector2 CanvasPoint(Vector2 screen)
    {
        if (uiCanvas is { RenderMode: RenderMode.ScreenSpaceCamera, WorldCamera: { IsDestroyed: false } cam })
        {
            var w = cam.ScreenToWorldPoint(new Vector3(screen, uiCanvas.PlaneDistance));
            return new Vector2(w.X, w.Y);
        }
        return screen;
    }

    static Vector2 ScreenCentre() => new(Screen.Width / 2f, Screen.Height / 2f);

    static Vector3 ScreenCentreWorld(float distance)
    {
        var cam = Camera.Main;
        var c = ScreenCentre();
        return cam != null ? cam.ScreenToWorldPoint(new Vector3(c, distance)) : new Vector3(0, 0, distance);
    }

    void PlayClip(AudioClip? clip)
    {
        if (clip != null && audioss != null) audioss.PlayOneShot(clip);
    }

    static int Saturating(int a, int b) => (int)Math.Clamp((long)a + b, int.MinValue, int.MaxValue);
}
