using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Animation;
using Velmora.Engine.Audio;
using Velmora.Engine.Rendering;
using Velmora.Engine.UI;
using Velmora.Game.frontend;
using Velmora.Game.table;
using Velmora.Services.Haptics;

namespace Velmora.Game.match;

/// <summary>
/// The match clock: counts down while the player is free to aim, warns at one minute and at thirty
/// seconds, recolours at 60 and 20 seconds, and ends the match with the time-over banner at zero.
/// Focus loss opens the settings screen as the pause screen; focus regain closes it.
/// </summary>
#pragma warning disable CS8981 // the clock keeps its lower-case name
public class timereffect : Component
#pragma warning restore CS8981
{
    public const string MinuteNotice = "1 Minute Left!";
    public const string ThirtyNotice = "30 Seconds Left!";
    public const string LastBallNotice = "Last ball remaining!";

    /// <summary>Time left in seconds; never below 0.</summary>
    public float timeRemaining = 120;
    /// <summary>The clock counts only while set.</summary>
    public bool timerIsRunning;
    public Text? timeText;
    public static timereffect? instance;
    /// <summary>Set once the clock has reached zero.</summary>
    public bool isfinished;
    /// <summary>Set when the match is over; focus changes then only close the settings screen.</summary>
    public bool isgamedone;
    public Image? TimeoverImage;
    /// <summary>The floating notice.</summary>
    public Text? RemainingTime;
    public bool shown60, shown30;
    public AudioSource? timeraudio;
    public AudioClip? minuteaudio, thirtysecaudio, TimeOver;
    /// <summary>Haptic clip names of the two notices.</summary>
    public string minutehaptics = "clock_minute", thirtyhaptics = "clock_thirty";
    /// <summary>Plays a haptic clip by name; none plays nothing.</summary>
    public Func<string, bool>? timerhaptic = Haptics.Play;
    public Color waringncolor = new(1f, 0.72f, 0.22f), dangercolor = new(1f, 0.32f, 0.30f);
    public bool colorchanged1, colorchanged2;
    public Image? timericon;

    /// <summary>Shows of the floating notice since creation, newest last (for the match's record).</summary>
    public IReadOnlyList<string> Notices => notices;
    readonly List<string> notices = new();

    Vector2 noticeRest, bannerRest, shadowOffset;
    Text? noticeShadow;
    bool restsNoted;
    /// <summary>True when the settings screen was opened by a loss of focus (and not already showing).</summary>
    bool settingsOpenedByFocus;
    readonly object noticeId = new(), bannerId = new();

    protected override void OnCreate()
    {
        instance ??= this;
        NoteRests();
        if (RemainingTime != null) RemainingTime.SceneObject.SetActive(false);
        if (noticeShadow != null) noticeShadow.SceneObject.SetActive(false);
        if (TimeoverImage != null) TimeoverImage.SceneObject.SetActive(false);
    }

    protected override void OnDestroyed()
    {
        Tweens.Kill(noticeId);
        Tweens.Kill(bannerId);
        if (instance == this) instance = null;
    }

    void NoteRests()
    {
        if (restsNoted) return;
        restsNoted = true;
        if (RemainingTime?.RectTransform is { } n)
        {
            noticeRest = n.AnchoredPosition;
            noticeShadow = n.Parent?.Find(n.SceneObject.Name + "_shadow")?.SceneObject.GetComponent<Text>();
            if (noticeShadow?.RectTransform is { } sr) shadowOffset = sr.AnchoredPosition - noticeRest;
        }
        if (TimeoverImage?.RectTransform is { } b) bannerRest = b.AnchoredPosition;
    }

    public virtual void pause() => timerIsRunning = false;
    public virtual void Unpause() => timerIsRunning = true;

    /// <summary>Has no effect.</summary>
    public void removenotif() { }

    protected override void OnFrame()
    {
        DisplayTime(timeRemaining);
        if (timerIsRunning)
        {
            if (!Runtime.Current.IsFocused && !isgamedone)
            {
                timerIsRunning = false;
            }
            else if (timeRemaining > 0)
            {
                timeRemaining -= Engine.Timing.Time.DeltaTime;
                if (timeRemaining <= 60 && !shown60)
                {
                    ShowRemainingTime(MinuteNotice);
                    Play(minuteaudio);
                    Pulse(minutehaptics);
                    shown60 = true;
                }
                if (!shown30 && timeRemaining <= 30)
                {
                    ShowRemainingTime(ThirtyNotice);
                    Play(thirtysecaudio);
                    Pulse(thirtyhaptics);
                    shown30 = true;
                }
            }
            else if (!isfinished)
            {
                Log.Info("Time has run out!");
                timeRemaining = 0;
                timerIsRunning = false;
                isfinished = true;
                TimeOverAnimation();
            }
            else
            {
                timeRemaining = 0;
                timerIsRunning = false;
            }
        }
        if (timeRemaining < 60 && !colorchanged1)
        {
            Recolour(waringncolor);
            colorchanged1 = true;
        }
        if (timeRemaining < 20 && !colorchanged2)
        {
            Recolour(dangercolor);
            colorchanged2 = true;
        }
    }

    void Recolour(Color c)
    {
        if (timeText != null) timeText.Color = c;
        if (timericon != null) timericon.Color = c;
    }

    void Play(AudioClip? clip)
    {
        if (clip != null && timeraudio != null && !timeraudio.IsDestroyed) timeraudio.PlayOneShot(clip);
    }

    void Pulse(string clip)
    {
        try { timerhaptic?.Invoke(clip); }
        catch (Exception ex) { Log.Exception(ex, "timereffect: haptic"); }
    }

    /// <summary>The clock text: whole seconds below a minute, else minutes and seconds ("02:00").</summary>
    public void DisplayTime(float timeToDisplay)
    {
        if (timeText == null) return;
        timeText.Value = FormatTime(timeToDisplay);
    }

    // Texts for every whole second up to ten minutes, so the per-frame write allocates nothing.
    static readonly string[] secondsTexts = Enumerable.Range(0, 60).Select(i => i.ToString()).ToArray();
    static readonly string[] clockTexts = Enumerable.Range(0, 600).Select(i => $"{i / 60:00}:{i % 60:00}").ToArray();

    /// <summary>The text shown for <paramref name="t"/> seconds.</summary>
    public static string FormatTime(float t)
    {
        if (!float.IsFinite(t) || t < 0) t = 0;
        if (t < 60)
        {
            int s = (int)MathF.Floor(t);
            return secondsTexts[Math.Clamp(s, 0, 59)];
        }
        int minutes = (int)MathF.Floor(t / 60);
        int seconds = (int)MathF.Floor(t % 60);
        int whole = minutes * 60 + seconds;
        return whole < clockTexts.Length ? clockTexts[whole] : $"{minutes:00}:{seconds:00}";
    }

    /// <summary>
    /// Shows <paramref name="remaining"/> as a floating notice: it rises 250 units into place, holds and
    /// rises away again (2.9 s). A new notice replaces a running one from the same resting place.
    /// </summary>
    public void ShowRemainingTime(string remaining)
    {
        notices.Add(remaining ?? "");
        var label = RemainingTime;
        if (label == null || label.IsDestroyed) return;
        var rect = label.RectTransform;
        if (rect == null) return;
        NoteRests();
        Tweens.Kill(noticeId);
        label.Value = remaining ?? "";
        label.SceneObject.SetActive(true);
        var shadow = noticeShadow;
        if (shadow != null && !shadow.IsDestroyed)
        {
            shadow.Value = label.Value;
            shadow.SceneObject.SetActive(true);
        }
        var rest = noticeRest;
        rect.AnchoredPosition = rest - new Vector2(0, 250);
        SetNoticeAlpha(label, 0);
        Tweens.Sequence()
            .Append(rect.DoAnchorPosY(rest.Y, 0.6f).SetEase(Ease.OutBack))
            .Join(Tweens.To(() => label.Color.A, a => SetNoticeAlpha(label, a), 1f, 0.4f).SetEase(Ease.InQuad))
            .AppendInterval(1.5f)
            .Append(Tweens.To(() => label.Color.A, a => SetNoticeAlpha(label, a), 0f, 0.6f).SetEase(Ease.InQuad))
            .Join(rect.DoAnchorPosY(rest.Y + 250, 0.8f).SetEase(Ease.InBack))
            .AppendCallback(() =>
            {
                if (label.IsDestroyed) return;
                label.SceneObject.SetActive(false);
                rect.AnchoredPosition = rest;
                if (noticeShadow != null && !noticeShadow.IsDestroyed) noticeShadow.SceneObject.SetActive(false);
            })
            .OnUpdate(() => SetNoticeAlpha(label, label.Color.A))
            .SetId(noticeId);
    }

    /// <summary>Sets the notice's alpha; its shadow follows the label's place and alpha.</summary>
    void SetNoticeAlpha(Text label, float a)
    {
        if (label.IsDestroyed) return;
        label.Color = label.Color.WithAlpha(a);
        var shadow = noticeShadow;
        if (shadow == null || shadow.IsDestroyed) return;
        shadow.Color = shadow.Color.WithAlpha(a * 0.45f);
        if (shadow.RectTransform is { } sr && label.RectTransform is { } lr) sr.AnchoredPosition = lr.AnchoredPosition + shadowOffset;
    }

    /// <summary>Ends the match because the clock ran out: play stops, the banner rises, holds and shrinks, then the score screen opens.</summary>
    public void TimeOverAnimation()
    {
        var scorer = ScoreManager.instance;
        var controller = scorer?.gameController;
        if (controller != null && controller.isOver)
        {
            Log.Info("timereffect: the match has already ended; no time-over ending");
            return;
        }
        if (scorer != null) scorer.endgamecontrolls();
        else EndGameControls(controller);
        Play(TimeOver);

        var banner = TimeoverImage;
        if (banner == null || banner.IsDestroyed || banner.RectTransform is not { } rect)
        {
            FinishTimeOver(null);
            return;
        }
        NoteRests();
        Tweens.Kill(bannerId);
        banner.SceneObject.SetActive(true);
        banner.Transform.LocalScale = Vector3.One;
        SetBannerAlpha(banner, 0);
        rect.AnchoredPosition = bannerRest - new Vector2(0, 250);
        Tweens.Sequence()
            .Append(rect.DoAnchorPosY(bannerRest.Y, 0.8f).SetEase(Ease.OutBack))
            .Join(Tweens.To(() => banner.Color.A, a => SetBannerAlpha(banner, a), 1f, 0.4f).SetEase(Ease.InQuad))
            .AppendInterval(0.5f)
            .Append(banner.Transform.DoScale(0f, 0.6f).SetEase(Ease.InBack))
            .AppendCallback(() => FinishTimeOver(banner))
            .SetId(bannerId);
    }

    static void SetBannerAlpha(Image banner, float a)
    {
        if (banner.IsDestroyed) return;
        banner.Color = Color.White.WithAlpha(a);
        foreach (var g in banner.SceneObject.GetComponentsInChildren<Graphic>())
            if (g != banner) g.Color = g.Color.WithAlpha(a);
    }

    void FinishTimeOver(Image? banner)
    {
        if (banner != null && !banner.IsDestroyed)
        {
            banner.SceneObject.SetActive(false);
            banner.Transform.LocalScale = Vector3.One;
            if (banner.RectTransform is { } rect) rect.AnchoredPosition = bannerRest;
        }
        if (ScoreManager.instance is { } scorer) scorer.showscorescreen();
        else Log.Warning("timereffect: no scorer; the score screen is not shown");
        Log.Info("Game Over Animation Complete");
    }

    /// <summary>Without a scorer: marks the match over and blocks shot input itself.</summary>
    static void EndGameControls(GameController? controller)
    {
        if (controller == null) return;
        controller.isPause = true;
        controller.isOver = true;
        controller.gameScene?.BlockGameplay();
    }

    protected override void OnFocusChanged(bool focused)
    {
        var settings = SettingsManager.instance;
        if (!focused && !isgamedone)
        {
            Log.Info("Application focus lost");
            if (settings == null) return;
            settingsOpenedByFocus = !settings.IsShown;
            settings.ShowSettings();
            return;
        }
        // a settings screen the player had open before the focus loss stays open
        if (settings != null && (isgamedone || settingsOpenedByFocus)) settings.closesettings();
        settingsOpenedByFocus = false;
    }
}
