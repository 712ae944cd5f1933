using System.Globalization;
using Velmora.Engine;
using Velmora.Engine.Animation;
using Velmora.Engine.Audio;
using Velmora.Engine.UI;
using Velmora.Game.match;

namespace Velmora.Game.progression;

/// <summary>
/// The chest bar of the score screen. Every match fills the chest being filled by a share that depends on
/// its index (a whole bar, a half, 0.35, then a quarter); a full bar opens the chest. The fill and the index
/// are stored; opening a chest pays it, moves to the next one and unlocks the next feature in one write.
/// </summary>
#pragma warning disable CS8981 // the chest bar keeps its lower-case name
public class chestprogress : Component, IScoreScreenChestBar
#pragma warning restore CS8981
{
    public Image? chestmask;
    public RectTransform? progressLine;
    /// <summary>Seconds the bar and the marker take to grow.</summary>
    public float animationduration = 1f;
    public SceneObject? chestopen;
    /// <summary>Vertical offset added to every marker position.</summary>
    public float offset;
    public Text? percentage;
    public List<Chest> chests = new();
    public int currentChestIndex;
    public ChestOpen? chesttoopen;
    public Transform? chestindicator;
    public SceneObject? iconinfo;
    /// <summary>Holds the tip that pops up after a partial fill.</summary>
    public SceneObject? FullChest;
    public AudioSource? audiosource;
    public AudioClip? sparklessound;
    public ScoreScreen? scorescren;
    /// <summary>The scene's coin manager (features are unlocked through <see cref="FeatureUnlocks"/>, as its unlock operations do).</summary>
    public CoinManager? coinn;

    /// <summary>Seconds before the bar starts growing.</summary>
    public const float GrowDelay = 0.5f;

    bool prepared;

    /// <summary>The share of a bar one match adds to the chest at <paramref name="chestIndex"/>.</summary>
    public static float GetIncreaseAmount(int chestIndex) => chestIndex switch
    {
        0 => 1f,
        1 => 0.5f,
        2 => 0.35f,
        _ => 0.25f,
    };

    protected override void OnFirstFrame() => Prepare();

    void Prepare()
    {
        if (prepared) return;
        prepared = true;
        if (chestmask != null) chestmask.FillAmount = StoredKeys.ChestFillAmount.Get();
        currentChestIndex = StoredKeys.CurrentChestIndex.Get();
        Log.Info(currentChestIndex.ToString(CultureInfo.InvariantCulture) + " Is Chest Index");
        ApplyUnlock(currentChestIndex);
        if (IsFinished(currentChestIndex)) { Finish(); return; }
        UpdateProgressLinePosition();
        ShowContents();
    }

    bool IsFinished(int index) => index < 0 || index >= chests.Count;

    void Finish()
    {
        StoredKeys.ChestFinished.Set(1);
        Unlock(UnlockableFeature.Achivements);
    }

    /// <summary>The feature each number of opened chests from 1 unlocks.</summary>
    public static readonly IReadOnlyList<UnlockableFeature> UnlockByChestsOpened =
    [
        UnlockableFeature.Missions, UnlockableFeature.CashJourney, UnlockableFeature.DailySpins,
        UnlockableFeature.Backgrounds, UnlockableFeature.Cards, UnlockableFeature.DailyRewards,
    ];

    /// <summary>Applies the unlock for a chest index: 0 only logs, 1 to 6 unlock their feature, any other warns.</summary>
    public void ApplyUnlock(int chestIndex)
    {
        if (chestIndex == 0) { Log.Info("No chest selected yet (index 0)."); return; }
        if (chestIndex < 1 || chestIndex > UnlockByChestsOpened.Count)
        {
            Log.Warning($"Chest index {chestIndex} is out of range (1–6).");
            return;
        }
        Unlock(UnlockByChestsOpened[chestIndex - 1]);
    }

    void Unlock(UnlockableFeature feature)
    {
        bool was = FeatureUnlocks.IsUnlocked(feature);
        FeatureUnlocks.Unlock(feature);
        if (!was) Log.Info($"Feature unlocked: {FeatureUnlocks.Title(feature)}");
    }

    void ShowContents()
    {
        if (chestindicator == null || iconinfo == null) return;
        foreach (var reward in chests[currentChestIndex].rewardItems)
        {
            var icon = SceneObject.Instantiate(iconinfo, chestindicator);
            icon.SetActive(true);
            // the innermost image shows the reward (an outer one may be its frame)
            var images = icon.GetComponentsInChildren<Image>(true);
            if (images.Count > 0) images[^1].Sprite = reward.icon;
        }
    }

    protected override void OnFrame()
    {
        if (percentage == null || chestmask == null) return;
        var text = (chestmask.FillAmount * 100).ToString("0", CultureInfo.InvariantCulture) + "%";
        if (percentage.Value != text) percentage.Value = text;
    }

    float BarHeight => chestmask?.RectTransform?.Rect.Height ?? 0;

    /// <summary>Puts the marker at the bar's current fill.</summary>
    public void UpdateProgressLinePosition()
    {
        if (progressLine == null || chestmask == null) return;
        float h = BarHeight;
        var p = progressLine.AnchoredPosition;
        progressLine.AnchoredPosition = p with { Y = h * chestmask.FillAmount - h * 0.5f + offset };
    }

    /// <summary>One match's growth: the bar grows by its share; a full bar opens the chest, a partial one shows the tip.</summary>
    public void increaseprogress()
    {
        Prepare();
        if (IsFinished(currentChestIndex))
        {
            scorescren?.delayedAnimCompleted();
            return;
        }
        float increase = GetIncreaseAmount(currentChestIndex);
        float fill = chestmask?.FillAmount ?? StoredKeys.ChestFillAmount.Get();
        float h = BarHeight;
        if (audiosource != null && sparklessound != null) audiosource.PlayOneShot(sparklessound);

        if (increase + fill >= 1)
        {
            // the chest is earned now: it is granted and stored before any animation, so nothing can lose it
            var earned = EarnCurrentChest();
            Grow(1, () =>
            {
                if (chestmask != null) chestmask.FillAmount = 0;
                ShowChest(earned);
            });
            MoveMarker(h * 0.5f + offset, () =>
            {
                progressLine!.SceneObject.SetActive(false);
                progressLine.AnchoredPosition = progressLine.AnchoredPosition with { Y = offset - h * 0.5f };
            });
        }
        else
        {
            scorescren?.delayedAnimCompleted();
            float target = fill + increase;
            StoredKeys.ChestFillAmount.Set(target);
            Grow(target, PopTip);
            MoveMarker(target * h - h * 0.5f + offset, () => progressLine!.SceneObject.SetActive(false));
        }
    }

    void Grow(float to, Action then)
    {
        if (chestmask == null) { Tweens.Delay(GrowDelay + animationduration, then).SetTarget(this); return; }
        chestmask.DoFillAmount(Math.Min(to, 1), animationduration).SetDelay(GrowDelay).SetEase(Ease.OutQuad).OnComplete(then);
    }

    void MoveMarker(float y, Action then)
    {
        if (progressLine == null) return;
        progressLine.SceneObject.SetActive(true);
        if (progressLine.SceneObject.GetComponent<CanvasGroup>() is { } g) g.DoFade(1, animationduration * 0.5f);
        progressLine.DoAnchorPosY(y, animationduration).SetDelay(GrowDelay).SetEase(Ease.OutQuad).OnComplete(then);
    }

    void PopTip()
    {
        if (FullChest?.GetComponent<ChestTip>() is { } tip) tip.PopUp();
    }

    /// <summary>Hands the current chest's rewards to the chest panel and shows it; the next chest becomes current and its feature unlocks.</summary>
    public void OpenChest()
    {
        if (IsFinished(currentChestIndex)) return;
        ShowChest(EarnCurrentChest());
    }

    /// <summary>
    /// The current chest becomes the player's: its rewards are granted, the next chest becomes current and the
    /// feature that many opened chests unlock is unlocked, all stored in one write.
    /// </summary>
    Chest EarnCurrentChest()
    {
        var chest = chests[currentChestIndex];
        StoredKeys.InOneWrite(() =>
        {
            if (chesttoopen != null)
            {
                chesttoopen.SetRewards(chest.rewardItems);
                chesttoopen.GrantRewards();
            }
            else foreach (var r in chest.rewardItems) ChestOpen.Grant(r);
            StoredKeys.CurrentChestIndex.Set(currentChestIndex + 1);
            StoredKeys.ChestFillAmount.Set(0);
            ApplyUnlock(currentChestIndex + 1);
            if (IsFinished(currentChestIndex + 1)) Finish();
        });
        currentChestIndex++;
        Log.Info($"Chest opened: {chest.chestName}");
        return chest;
    }

    void ShowChest(Chest chest)
    {
        var panel = chestopen ?? chesttoopen?.SceneObject;
        if (panel != null && !panel.IsDestroyed)
        {
            panel.SetActive(true);
            return;
        }
        scorescren?.delayedAnimCompleted();   // no panel: the score screen goes on
    }
}
