using System.Collections;
using System.Globalization;
using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Animation;
using Velmora.Engine.Rendering;
using Velmora.Engine.Timing;
using Velmora.Engine.UI;
using Velmora.Platform;
using Velmora.Services.Tournex;

namespace Velmora.Game.progression;

/// <summary>
/// The cash journey: a track of levels climbed by winning paid games on the platform. The count of wins
/// comes from the platform's progression data ("cash_games_won") each time the screen starts; a value
/// that is not a whole, non-negative, believable number is refused with a warning and changes nothing.
/// Each level counts from the figure at the moment it became current; a reached level's claim runs its
/// reward and makes the next level current; after the last one the journey is complete for good.
/// </summary>
public class CashJourney : Component
{
    public ScrollRect? scrollRect;
    /// <summary>Look of a reached level's marker.</summary>
    public Sprite? currentsprite;
    public Text? progreestext;
    public Slider? cashJourneySlider;
    public Slider? minitaskslider;
    public SceneObject? CompletedText, InstructionsText;
    public int cashGamesPlayed;
    public int level;
    public List<CashJourneyLevel> levels = new();
    public const string CashGamesPlayedKey = "CashGamesPlayed";
    public const string PlayerLevelKey = "PlayerLevel";
    public int totalcashgamesfromtournex;
    public Dictionary<string, ProgressionValue> defaultProgressionData = new();
    public bool hasRevievedDefaultData;
    public List<string> defualtDataKeys = new();
    public SceneObject? LevelsLock, CardsLock, CashsLock, MissionsLock, TrophiesLock;

    /// <summary>The largest count of cash games believed; anything above is refused.</summary>
    public const int MaxCashGames = 1_000_000;

    /// <summary>The progression keys asked of the platform, in order.</summary>
    public static readonly string[] ProgressionKeyList =
    [
        "games_played", "cash_games_played", "games_won", "cash_games_won", "best_score_lifetime",
        "average_score", "player_level", "tournex_level", "install_date",
    ];

    /// <summary>The platform asked; the current one unless a test sets its own.</summary>
    public ITournex? platform;

    readonly object scrollTweenId = new();

    protected override void OnCreate()
    {
        defaultProgressionData = new Dictionary<string, ProgressionValue>();
        ApplyLocks();
    }

    /// <summary>Shows each lock overlay whose feature is still locked.</summary>
    public void ApplyLocks()
    {
        LockIf(MissionsLock, StoredKeys.MissionsEnabled);
        LockIf(TrophiesLock, StoredKeys.AchivementsEnabled);
        LockIf(CashsLock, StoredKeys.CashEnabled);
        LockIf(LevelsLock, StoredKeys.LevelsEnabled);
        LockIf(CardsLock, StoredKeys.CardsEnabled);
    }

    static void LockIf(SceneObject? cover, IntKey key) => cover?.SetActive(key.Get() != 1);

    protected override void OnFirstFrame()
    {
        Application.TargetFrameRate = 60;
        defualtDataKeys = [.. ProgressionKeyList];
        var p = platform ?? TournexPlatform.Current;
        if (p != null) p.GetProgressionData(ProgressionKeys.DefaultNamespace, defualtDataKeys, OnProgression, OnProgressionFailed);
        else Log.Warning("[Tournex] no platform: the cash journey counts from 0");

        cashGamesPlayed = StoredKeys.CashGamesPlayed.Get();
        level = StoredKeys.PlayerLevel.Get();
        if (StoredKeys.CashJourneyCompleted.Get() != 0)
        {
            Log.Info("Journey Completed");
            ShowJourneyCompleted();
            return;
        }
        IncrementCashGamesPlayed(totalcashgamesfromtournex - cashGamesPlayed);
        UpdateProgression();
        StartRoutine(AfterFrame(ScrollToCurrentLevel));
    }

    void OnProgression(IReadOnlyDictionary<string, ProgressionValue> answer)
    {
        if (IsDestroyed) return;
        foreach (var (key, value) in answer) defaultProgressionData[key] = value;
        hasRevievedDefaultData = true;
        foreach (var (key, value) in answer)
        {
            Log.Warning("Progression default player data key: " + key + ", value: " + value.Text);
            if (key != ProgressionKeys.CashGamesWon) continue;
            if (ParseCount(value.Text) is not int count) continue;
            totalcashgamesfromtournex = count;
            if (StoredKeys.CashJourneyCompleted.Get() != 0) continue;
            IncrementCashGamesPlayed(totalcashgamesfromtournex - cashGamesPlayed);
            UpdateProgression();
            if (SceneObject.ActiveInHierarchy) StartRoutine(AfterFrame(ScrollToCurrentLevel));
        }
    }

    void OnProgressionFailed(string message)
    {
        if (IsDestroyed) return;
        Log.Warning("[Tournex] progression data failed: " + message);
    }

    /// <summary>The platform's count as a whole number, or null (with a warning) when it is not a number, negative or beyond belief.</summary>
    public static int? ParseCount(string? text)
    {
        if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !double.IsFinite(v))
        {
            Log.Warning($"[Tournex] cash games won \"{text}\" is not a number; the journey keeps its count");
            return null;
        }
        if (v < 0 || v > MaxCashGames)
        {
            Log.Warning($"[Tournex] cash games won {text} is out of range (0 to {MaxCashGames}); the journey keeps its count");
            return null;
        }
        return (int)Math.Truncate(v);
    }

    /// <summary>Adds <paramref name="amount"/> to the count and stores it.</summary>
    public void IncrementCashGamesPlayed(int amount)
    {
        cashGamesPlayed = (int)Math.Clamp((long)cashGamesPlayed + amount, 0, int.MaxValue);
        StoredKeys.CashGamesPlayed.Set(cashGamesPlayed);
    }

    /// <summary>Progress of the current level: wins since it became current (never below 0).</summary>
    public int Progress => Math.Max(0, cashGamesPlayed - (level > 1 ? StoredKeys.CashGamesPlayedLevel(level).Get() : 0));

    CashJourneyLevel? CurrentLevel => level >= 1 && level <= levels.Count ? levels[level - 1] : null;

    public void UpdateProgression()
    {
        if (levels.Count == 0 || level > levels.Count) return;
        if (level < 1) level = 1;
        for (int i = 0; i < levels.Count; i++)
        {
            var l = levels[i];
            if (i < level - 1 && l.leveldiamond != null)
            {
                Tweens.Kill(l.leveldiamond.Transform);
                l.leveldiamond.Transform.LocalScale = Vector3.One;
            }
            if (l.claimButton != null)
            {
                l.claimButton.OnClick.RemoveListener(OnClaimReward);
                l.claimButton.SceneObject.SetActive(false);
                l.claimButton.Transform.LocalScale = Vector3.One;
            }
            if (i <= level - 1 && l.leveldiamond != null && currentsprite != null) l.leveldiamond.Sprite = currentsprite;
            if (i != level - 1) l.levelparticles?.SetActive(false);
        }
        var current = levels[level - 1];
        int goal = Math.Max(0, current.cashGamesPlayedGoal);
        int progress = Progress;
        if (minitaskslider != null)
        {
            Tweens.Kill(minitaskslider);
            minitaskslider.DoValue(level - 1, 1f).SetEase(Ease.OutQuad).SetTarget(minitaskslider).OnComplete(() => FadeInGlow(current));
        }
        if (cashJourneySlider != null)
        {
            cashJourneySlider.MaxValue = goal;
            Tweens.Kill(cashJourneySlider);
            cashJourneySlider.DoValue(Math.Clamp(progress, 0, goal), 1f).SetEase(Ease.OutQuad).SetTarget(cashJourneySlider);
        }
        if (progreestext != null) progreestext.Value = progress + " / " + goal;
        ScrollToCurrentLevel();
        if (progress >= goal)
        {
            if (progreestext != null) progreestext.Value = goal + " / " + goal;
            if (current.leveldiamond != null) current.leveldiamond.Transform.LocalScale = Vector3.Zero;
            if (current.claimButton != null)
            {
                current.claimButton.SceneObject.SetActive(true);
                current.claimButton.Transform.LocalScale = Vector3.Zero;
                current.claimButton.Transform.DoScale(Vector3.One, 0.5f).SetEase(Ease.OutQuad);
                current.claimButton.OnClick.RemoveListener(OnClaimReward);
                current.claimButton.OnClick.AddListener(OnClaimReward);
            }
        }
        StoredKeys.CashGamesPlayed.Set(cashGamesPlayed);
    }

    void FadeInGlow(CashJourneyLevel l)
    {
        if (l.levelparticles is not { } glow || IsDestroyed) return;
        var group = glow.GetComponent<CanvasGroup>() ?? glow.AddComponent<CanvasGroup>();
        group.Alpha = 0;
        glow.SetActive(true);
        group.DoFade(1f, 1f);
    }

    /// <summary>Claims the current level: runs its reward, then makes the next level current (or completes the journey); all stored in one write.</summary>
    public void OnClaimReward() => StoredKeys.InOneWrite(ClaimCurrentLevel);

    void ClaimCurrentLevel()
    {
        var current = CurrentLevel;
        if (current == null || Progress < current.cashGamesPlayedGoal) return;
        if (current.claimButton != null)
        {
            current.claimButton.OnClick.RemoveListener(OnClaimReward);
            current.claimButton.Interactable = false;
        }
        // the level moves on (and is stored) before the reward runs, so a reward cannot be claimed twice
        level++;
        StoredKeys.PlayerLevel.Set(level);
        try { current.onClaimReward?.Invoke(); }
        catch (Exception ex) { Log.Exception(ex, "Cash journey: a level's reward"); }
        current.leveldiamond?.Transform.DoScale(Vector3.One, 1f).SetEase(Ease.OutQuad);
        current.levelparticles?.SetActive(false);
        if (current.claimButton is { } b)
            b.Transform.DoScale(Vector3.Zero, 0.5f).SetEase(Ease.OutQuad).OnComplete(() => { b.SceneObject.SetActive(false); b.Interactable = true; });
        if (level > levels.Count)
        {
            StoredKeys.CashJourneyCompleted.Set(1);
            ShowJourneyCompleted();
            return;
        }
        StoredKeys.CashGamesPlayedLevel(level).Set(cashGamesPlayed);
        UpdateProgression();
    }

    /// <summary>True once the journey is complete.</summary>
    public bool IsCompleted => StoredKeys.CashJourneyCompleted.Get() != 0;

    public void ShowJourneyCompleted()
    {
        cashJourneySlider?.SceneObject.SetActive(false);
        CompletedText?.SetActive(true);
        InstructionsText?.SetActive(false);
        if (minitaskslider != null)
        {
            Tweens.Kill(minitaskslider);
            if (minitaskslider.MaxValue < levels.Count) minitaskslider.MaxValue = levels.Count;
            minitaskslider.DoValue(minitaskslider.MaxValue, 0.6f).SetEase(Ease.OutQuad).SetTarget(minitaskslider);
        }
        foreach (var l in levels)
        {
            if (l.leveldiamond != null)
            {
                Tweens.Kill(l.leveldiamond.Transform);
                l.leveldiamond.Transform.LocalScale = Vector3.One;
                if (currentsprite != null) l.leveldiamond.Sprite = currentsprite;
            }
            if (l.claimButton != null)
            {
                l.claimButton.OnClick.RemoveListener(OnClaimReward);
                l.claimButton.SceneObject.SetActive(false);
                l.claimButton.Transform.LocalScale = Vector3.One;
            }
            l.levelparticles?.SetActive(false);
        }
        if (SceneObject.ActiveInHierarchy) StartRoutine(AfterFrame(() => ScrollToLevelIndex(levels.Count - 1)));
    }

    IEnumerator AfterFrame(Action then)
    {
        yield return null;
        yield return WaitForEndOfFrame.Instance;
        then();
    }

    // ----- scrolling -----

    /// <summary>The content's anchored y that centres level <paramref name="index"/> in the view.</summary>
    float TargetY(int index, float rowHeight)
    {
        if (scrollRect?.Content is not { } content || scrollRect.Viewport is not { } view) return 0;
        float v = view.Rect.Height, c = content.Rect.Height;
        return Math.Clamp(rowHeight * 0.5f + rowHeight * index - v * 0.5f, 0, MathF.Max(0, c - v));
    }

    public void ScrollToCurrentLevel()
    {
        if (scrollRect?.Content is not { } content || levels.Count == 0) return;
        int i = Math.Clamp(level - 1, 0, levels.Count - 1);
        float h = levels[i].levelrectangle?.Rect.Height ?? 0;
        Tweens.Kill(scrollTweenId);
        content.DoAnchorPosY(TargetY(i, h), 1f).SetEase(Ease.OutQuad).SetId(scrollTweenId);
    }

    public void ScrollToLevelIndex(int index)
    {
        if (scrollRect?.Content is not { } content || levels.Count == 0) return;
        int i = Math.Clamp(index, 0, levels.Count - 1);
        float h = levels[i].levelrectangle?.Rect.Height ?? 0;
        Tweens.Kill(scrollTweenId);
        content.DoAnchorPosY(TargetY(i, h), 0.8f).SetEase(Ease.OutQuad).SetId(scrollTweenId);
    }

    /// <summary>Bound to the screen's button that takes the player to the platform's screens.</summary>
    public void OnCloseButtonClicked() => (platform ?? TournexPlatform.Current)?.ReturnToPlatform();
}
