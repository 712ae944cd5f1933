using System.Collections;
using System.Globalization;
using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Animation;
using Velmora.Engine.Animation.Skeletal;
using Velmora.Engine.Audio;
using Velmora.Engine.Rendering;
using Velmora.Engine.Timing;
using Velmora.Engine.UI;
using Velmora.Engine.UI.Controls;
using Velmora.Game.match;
using Velmora.Services.Haptics;

namespace Velmora.Game.progression;

/// <summary>
/// The chest opening. Showing its object starts it: the title pops in letter by letter, the chest pops up
/// and idles, a tap sends the rewards flying out one by one into their slots with their amounts counting
/// up, a second tap closes the chest and the rewards are celebrated one after another. The rewards are
/// granted (and stored) when the panel is shown, before any of this, so leaving at any moment keeps them.
/// </summary>
public class ChestOpen : Component
{
    public Text? myTitleTextField;
    /// <summary>Seconds of each letter's scale step.</summary>
    public float popupDuration = 0.25f;
    /// <summary>Start delay per letter position, seconds.</summary>
    public float delayBetweenCharacters = 0.1f;
    public RectTransform? chestimage;
    public Text? instructionsText;
    public Vector3 instructionsOriginalPosition;
    public SceneObject? particlesbelow, particlesabove;
    public bool canDetectTap;
    public bool rewardsAnimated;
    /// <summary>One reward entry: children 0 title, 1 icon, 2 amount (its child 0 a burst), 3 a second burst.</summary>
    public SceneObject? rewardPrefab;
    public string rewardTitle = "";
    public Sprite? rewardIcon;
    public int rewardAmount;
    public List<RectTransform> targetRewards = new();
    public CanvasGroup? chestcanvasgroup;
    public List<RewardItem> currentRewards = new();
    public List<SceneObject> instantiatedRewards = new();
    /// <summary>Haptic clips: a reward landing; a reward shown.</summary>
    public string rewardhaptic = "chest_land", showrewardhaptic = "chest_reveal";
    public AudioSource? chestaudio;
    public AudioClip? itemshrink, itemappear, ChestAppear;
    public SkeletonGraphic? skeletonGraphic;
    public string idleAnimationName = "idle";
    public string introAnimationName = "intro";
    public string closeAnimationName = "intro2";
    /// <summary>Window of the opening clip played for each reward after the first, seconds.</summary>
    public float startTime, endTime;
    /// <summary>Window of the opening clip that loops once all rewards are out, seconds.</summary>
    public float startTime2, endTime2;
    public TrackEntry? trackEntry;
    public ScoreScreen? scorescren;
    /// <summary>When positive, the slots in use are laid out in a centred row this far apart and the others hidden.</summary>
    public float slotSpacing;
    /// <summary>True for the menu's copy, which has no score screen to tell.</summary>
    public bool ismenuscreen;

    /// <summary>Seconds between two celebrations after closing.</summary>
    public const float CelebrationGap = 1.8f;
    /// <summary>Seconds a burst lives.</summary>
    public const float BurstLife = 2f;

    bool prepared;
    // the reward list whose grants have run for this opening (callers may also set currentRewards directly)
    List<RewardItem>? grantedList;
    int run;   // each showing gets its own number; callbacks of an earlier one do nothing
    Routine? celebrating;

    /// <summary>Where the panel is in its sequence.</summary>
    public string Stage { get; private set; } = "hidden";

    /// <summary>The rewards of the next opening; they are granted when the panel is shown unless <see cref="GrantRewards"/> ran first.</summary>
    public void SetRewards(List<RewardItem> rewards)
    {
        currentRewards = rewards ?? new List<RewardItem>();
        grantedList = null;
    }

    /// <summary>Runs every reward's grant once for this opening; what they store is saved in one write.</summary>
    public void GrantRewards()
    {
        if (ReferenceEquals(grantedList, currentRewards)) return;
        grantedList = currentRewards;
        var rewards = currentRewards.ToArray();
        StoredKeys.InOneWrite(() => { foreach (var r in rewards) Grant(r); });
    }

    /// <summary>Grants one reward, logging a failure instead of passing it on.</summary>
    public static void Grant(RewardItem reward)
    {
        try { reward.onRewarded?.Invoke(); }
        catch (Exception ex) { Log.Exception(ex, $"Chest reward \"{reward.title}\" could not be granted"); }
    }

    float ScreenDrop => (Transform as RectTransform)?.Rect.Height is > 0 and var h ? h : 1920f;

    void Prepare()
    {
        if (prepared) return;
        prepared = true;
        if (chestimage != null) chestimage.LocalScale = Vector3.Zero;
        if (instructionsText != null)
        {
            instructionsOriginalPosition = instructionsText.Transform.LocalPosition;
            instructionsText.Transform.LocalPosition = instructionsOriginalPosition - new Vector3(0, ScreenDrop, 0);
            instructionsText.Color = instructionsText.Color with { A = 0 };
        }
    }

    protected override void OnFirstFrame() => Prepare();

    protected override void OnShown()
    {
        Prepare();
        // whoever showed the panel, the rewards are the player's from this moment
        GrantRewards();
        run++;
        canDetectTap = false;
        rewardsAnimated = false;
        trackEntry = null;
        if (chestcanvasgroup != null) { chestcanvasgroup.Alpha = 1; chestcanvasgroup.BlocksRaycasts = true; }
        if (chestaudio != null) chestaudio.Pitch = 1;
        Stage = "title";
        LayOutSlots();
        TitlePopIn();
    }

    protected override void OnHidden()
    {
        run++;
        StopRoutine(celebrating);
        celebrating = null;
        particlesbelow?.SetActive(false);
        particlesabove?.SetActive(false);
        if (chestimage != null) chestimage.LocalScale = Vector3.Zero;
        if (instructionsText != null)
        {
            instructionsOriginalPosition = instructionsText.Transform.LocalPosition;
            instructionsText.Transform.LocalPosition = instructionsOriginalPosition - new Vector3(0, ScreenDrop, 0);
            instructionsText.Color = instructionsText.Color with { A = 0 };
        }
        canDetectTap = false;
        trackEntry = null;
        if (myTitleTextField != null) myTitleTextField.Color = myTitleTextField.Color with { A = 1 };
        if (chestcanvasgroup != null) { chestcanvasgroup.BlocksRaycasts = true; chestcanvasgroup.Alpha = 1; }
        foreach (var o in instantiatedRewards) SceneObject.Destroy(o);
        instantiatedRewards.Clear();
        grantedList = null;   // the next showing is a new opening
        Stage = "hidden";
    }

    Action Guarded(int at, Action step) => () =>
    {
        if (at != run || IsDestroyed) return;
        try { step(); }
        catch (Exception ex) { Log.Exception(ex, "Chest opening: a step failed"); }
    };

    void LayOutSlots()
    {
        if (!(slotSpacing > 0)) return;
        int n = Shown;
        for (int i = 0; i < targetRewards.Count; i++)
        {
            var slot = targetRewards[i];
            if (slot == null || slot.SceneObject.IsDestroyed) continue;
            slot.SceneObject.SetActive(i < n);
            if (i < n) slot.AnchoredPosition = slot.AnchoredPosition with { X = (i - (n - 1) / 2f) * slotSpacing };
        }
    }

    // ----- title and chest -----

    void TitlePopIn()
    {
        int at = run;
        if (myTitleTextField == null) { ChestAppears(); return; }
        var fx = myTitleTextField.SceneObject.GetOrAddComponent<GlyphEffect>();
        fx.PopIn(popupDuration, delayBetweenCharacters).OnComplete(Guarded(at, ChestAppears));
    }

    void ChestAppears()
    {
        int at = run;
        Stage = "chest";
        Play(ChestAppear);
        if (particlesbelow != null)
        {
            particlesbelow.SetActive(true);
            if (particlesbelow.GetComponent<CanvasGroup>() is { } g) { g.Alpha = 0; g.DoFade(1, 0.5f); }
        }
        if (chestimage == null) { ChestShown(); return; }
        chestimage.LocalScale = Vector3.Zero;
        chestimage.DoScale(1, 0.5f).SetEase(Ease.OutBack).OnComplete(Guarded(at, ChestShown));
    }

    void ChestShown()
    {
        int at = run;
        particlesabove?.SetActive(true);
        PlayClip(idleAnimationName, true, "idle");
        if (instructionsText == null) { canDetectTap = true; Stage = "waiting"; return; }
        instructionsText.Transform.DoLocalMoveY(instructionsOriginalPosition.Y, 0.5f).SetEase(Ease.OutBack)
            .OnComplete(Guarded(at, () => { canDetectTap = true; Stage = "waiting"; }));
        instructionsText.DoFade(1, 1f);
    }

    // ----- taps -----

    protected override void OnFrame()
    {
        if (trackEntry != null && trackEntry.TrackTime >= endTime2) trackEntry.TrackTime = startTime2;
        if (!canDetectTap || Runtime.Current.Input is not { PointerDown: true } and not { ContinueDown: true }) return;
        if (!rewardsAnimated) FirstTap();
        else ClosingTap();
    }

    /// <summary>The first tap: the title and instructions fade and the rewards start coming out.</summary>
    public void FirstTap()
    {
        Log.Info("Screen tapped");
        canDetectTap = false;
        Stage = "rewards";
        myTitleTextField?.DoFade(0, 0.5f);
        instructionsText?.DoFade(0, 0.5f);
        particlesbelow?.SetActive(false);
        particlesabove?.SetActive(false);
        ShowReward(0);
    }

    int Shown => Math.Min(currentRewards.Count, targetRewards.Count);

    void ShowReward(int i)
    {
        if (i >= Shown) { AllShown(); return; }
        int at = run;
        var reward = currentRewards[i];
        if (i == 0) PlayClip(introAnimationName, false, "intro");
        else if (PlayClip(introAnimationName, false, "intro") is { } window)
        {
            window.AnimationStart = startTime;
            window.AnimationEnd = endTime;
            window.Complete += _ => Log.Info("Animation completed.");
        }

        if (rewardPrefab == null) { ShowReward(i + 1); return; }
        var entry = SceneObject.Instantiate(rewardPrefab, Transform);
        entry.SetActive(true);
        instantiatedRewards.Add(entry);
        Haptics.Play(showrewardhaptic);
        if (Child<Image>(entry, 1) is { } icon) icon.Sprite = reward.icon;
        if (Child<Text>(entry, 0) is { } title) title.Value = reward.title;
        var amount = Child<Text>(entry, 2);
        if (amount != null) amount.Value = reward.amount == 0 ? "New" : "0";
        ChildObject(amount?.SceneObject, 0)?.SetActive(false);
        ChildObject(entry, 3)?.SetActive(false);
        if (chestimage != null) entry.Transform.Position = chestimage.Position;
        entry.Transform.LocalScale = Vector3.Zero;

        Play(itemappear);
        if (chestaudio != null) chestaudio.Pitch += 0.2f;

        var slot = targetRewards[i];
        var s = Tweens.Sequence().SetTarget(entry.Transform);
        if (i == 0) s.AppendInterval(0.5f);
        s.Append(entry.Transform.DoScale(1, 0.5f).SetEase(Ease.OutBack));
        s.Join(entry.Transform.DoLocalRotate(new Vector3(0, 360, 0), 1f, RotateMode.FastBeyond360).SetEase(Ease.OutBack));
        s.Join(entry.Transform.DoMove(slot.Position, 1f).SetEase(Ease.InOutQuad));
        s.OnComplete(Guarded(at, () =>
        {
            entry.Transform.LocalEulerAngles = Vector3.Zero;
            Haptics.Play(rewardhaptic);
            if (reward.amount <= 0 || amount == null) Burst(amount?.SceneObject);
            else amount.DoCounter(0, reward.amount, 0.5f, culture: CultureInfo.CurrentCulture).SetEase(Ease.InOutQuad)
                .OnComplete(Guarded(at, () => Burst(amount.SceneObject)));
            ShowAndExpire(ChildObject(entry, 3));
            ShowReward(i + 1);
        }));
    }

    void Burst(SceneObject? amountLabel)
    {
        ShowAndExpire(ChildObject(amountLabel, 0));
        Haptics.Play(showrewardhaptic);
    }

    static void ShowAndExpire(SceneObject? burst)
    {
        if (burst == null) return;
        burst.SetActive(true);
        SceneObject.Destroy(burst, BurstLife);
    }

    void AllShown()
    {
        trackEntry = PlayClip(introAnimationName, false, "intro");
        if (trackEntry != null) trackEntry.AnimationStart = startTime2;
        Log.Info("All items have been rewarded.");
        Stage = "shown";
        if (instructionsText != null)
        {
            instructionsText.Value = "Tap To Continue";
            instructionsText.DoFade(1, 0.5f);
        }
        canDetectTap = true;
        rewardsAnimated = true;
    }

    /// <summary>The closing tap: the score screen goes on, the chest closes and the rewards are celebrated.</summary>
    public void ClosingTap()
    {
        if (!ismenuscreen) scorescren?.delayedAnimCompleted();
        Log.Info("Second tap detected");
        int at = run;
        canDetectTap = false;
        rewardsAnimated = false;
        trackEntry = null;
        Stage = "closing";
        PlayClip(closeAnimationName, false, "intro2");
        var s = Tweens.Sequence().SetTarget(this);
        if (instructionsText != null) s.Insert(0, instructionsText.Transform.DoScale(0, 0.5f).SetEase(Ease.InBack));
        foreach (var o in instantiatedRewards)
            if (!o.IsDestroyed) s.Insert(0.2f, o.Transform.DoScale(0, 0.5f).SetEase(Ease.InBack));
        if (chestimage != null) s.Insert(0.2f, chestimage.DoScale(0, 0.5f).SetEase(Ease.InBack));
        if (chestcanvasgroup != null) s.Insert(0, chestcanvasgroup.DoFade(0, 0.5f));
        if (s.Duration <= 0) s.AppendInterval(0.5f);
        Play(itemshrink);
        s.OnComplete(Guarded(at, () =>
        {
            if (chestcanvasgroup != null) chestcanvasgroup.BlocksRaycasts = false;
            Stage = "celebrating";
            celebrating = StartRoutine(Celebrate());
        }));
    }

    IEnumerator Celebrate()
    {
        foreach (var reward in currentRewards.ToArray())
        {
            if (reward.onCelebrated != null)
            {
                try { reward.onCelebrated(); }
                catch (Exception ex) { Log.Exception(ex, $"Chest reward \"{reward.title}\": its celebration failed"); }
            }
            yield return new WaitForSeconds(CelebrationGap);
        }
        celebrating = null;
        if (instructionsText != null) instructionsText.Transform.LocalScale = Vector3.One;
        SceneObject.SetActive(false);
    }

    // ----- helpers -----

    TrackEntry? PlayClip(string? name, bool loop, string what)
    {
        var state = skeletonGraphic?.AnimationState;
        if (state == null || string.IsNullOrEmpty(name))
        {
            Log.Warning(state == null
                ? $"Chest opening: no skeleton graphic is set; the {what} animation is skipped"
                : what == "intro2"
                    ? "Chest opening: the close animation name (or the intro name) is not set"
                    : $"Chest opening: the {what} animation name is not set");
            return null;
        }
        return state.SetAnimation(0, name, loop);
    }

    void Play(AudioClip? clip)
    {
        if (clip != null && chestaudio != null && !chestaudio.IsDestroyed) chestaudio.PlayOneShot(clip);
    }

    static SceneObject? ChildObject(SceneObject? o, int index) =>
        o != null && index < o.Transform.Children.Count ? o.Transform.Children[index].SceneObject : null;

    static T? Child<T>(SceneObject o, int index) where T : class => ChildObject(o, index)?.GetComponent<T>();
}
