using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Animation;
using Velmora.Engine.Audio;
using Velmora.Engine.Rendering;
using Velmora.Engine.UI;
using Velmora.Game.frontend;
using Velmora.Services.Haptics;

namespace Velmora.Game.progression;

/// <summary>
/// The daily login rewards: a week of seven day buttons, one claim per 24 hours of time-service time, a
/// milestone bar over runs of 30 claims whose 8th, 15th, 22nd and 30th claims open a chest. A claim is
/// stored and paid in one write, a milestone chest's rewards with it; the star that flies to the bar and the
/// chest it opens only show them, so leaving the menu mid-flight loses nothing (a chest not yet shown
/// opens on the next visit, without paying twice).
/// </summary>
public class DailyRewards : Component
{
    public List<Button> dayButtons = new();
    public Button? claimButton;
    public Text? timerText;
    public Slider? milestoneSlider;
    public int currentDay;
    public DateTime lastClaimTime;
    public int totalDaysLogged;
    public SceneObject? starprefab;
    public Canvas? canvas;
    public Transform? StarSpawnPoint;
    public RectTransform? StarTargetPoint;
    public const int MilestonePeriod = 30;
    public int[] MilestoneDays = { 8, 15, 22, 30 };
    public string explosionsource = "daily_claim";
    public SceneObject? StarCreationParticles;
    public SceneObject? daypartices;
    /// <summary>The menu's chest panel (menu mode).</summary>
    public ChestOpen? chestOpen;
    /// <summary>The milestone chests, index 0 to 3.</summary>
    public List<Chest> chests = new();
    public int currentChestIndex;
    /// <summary>One reward per day, day 1 first; each grants and stores its reward when run.</summary>
    public List<Action?> dayEvents = new();
    public Action? currentDayEvent;
    public AudioSource? dailyaudio;
    public AudioClip? claimrewardsound;
    public bool realDateTimeReceived;
    public DateTime realDateTime;
    public CanvasGroup? dailypanel;
    public List<SceneObject> images = new();
    public float scaleDuration = 0.5f;
    public float delayBetweenImages = 0.2f;
    public Image? logoimage, chestimage;
    public Button? closebutton;
    public Button? dailyrewardsbutton;
    public bool dailyrewardsenabled;
    public Sprite? LockedSprite;
    public bool canshow = true;
    /// <summary>Where the player reads why nothing can be claimed (beside the menu button); optional.</summary>
    public Text? statusText;
    /// <summary>The clock of this menu visit; the scene's own when not set.</summary>
    public ServiceClock? clock;
    /// <summary>The menu popup that holds the panel, when it sits in one: opening and closing go through it.</summary>
    public MenuPopup? popup;

    /// <summary>The milestone chest granted with a claim but not yet shown; -1 for none.</summary>
    public static readonly IntKey PendingMilestoneChest = new("PendingMilestoneChest", -1, true);

    /// <summary>The device's clock, in UTC; read by the streak test and to refuse time answers a year from it.</summary>
    public static Func<DateTime> DeviceUtcNow { get; set; } = () => DateTime.UtcNow;

    public const string ClaimAvailableText = "Claim available!";
    public static readonly TimeSpan StreakBreak = TimeSpan.FromDays(2);

    Tween? panelTween;
    bool offline;

    /// <summary>Time left before the next claim on the service's clock (zero or less: due). Never throws, whatever
    /// the stored claim time: the difference of two dates always fits.</summary>
    public TimeSpan Remaining => lastClaimTime - realDateTime + TimeSpan.FromDays(1);

    /// <summary>The countdown as shown: hours, minutes and seconds, with the whole days before them when there are any.</summary>
    public static string CountdownText(TimeSpan remaining) => remaining.Days > 0
        ? string.Format(StoredDate.Culture, "{0}d {1:D2}:{2:D2}:{3:D2}", remaining.Days, remaining.Hours, remaining.Minutes, remaining.Seconds)
        : string.Format(StoredDate.Culture, "{0:D2}:{1:D2}:{2:D2}", remaining.Hours, remaining.Minutes, remaining.Seconds);

    public bool ClaimDue => realDateTimeReceived && currentDay is >= 1 and <= 7 && Remaining <= TimeSpan.Zero;

    protected override void OnFirstFrame()
    {
        dailyrewardsenabled = StoredKeys.DailyRewardsEnabled.Get() == 1;
        if (!dailyrewardsenabled)
        {
            if (dailyrewardsbutton?.GetComponent<Image>() is { } img && LockedSprite != null) img.Sprite = LockedSprite;
            return;
        }
        clock ??= ServiceClock.Ensure();
        clock.Ask();
    }

    protected override void OnFrame()
    {
        if (!dailyrewardsenabled || clock == null) return;
        if (!realDateTimeReceived)
        {
            if (clock.IsKnown) TimeArrived();
            else if (clock.Error != null && !offline) TimeUnavailable();
            return;
        }
        realDateTime = clock.UtcNow;
        if (currentDay is < 1 or > 7) return;
        var remaining = Remaining;
        if (remaining > TimeSpan.Zero)
        {
            SetTimer(CountdownText(remaining));
        }
        else
        {
            SetTimer(ClaimAvailableText);
            if (claimButton != null) claimButton.Interactable = true;
            daypartices?.SetActive(true);
            if (canshow)
            {
                canshow = false;
                showdailyrewards();
            }
        }
    }

    void SetTimer(string text)
    {
        if (timerText != null && timerText.Value != text) timerText.Value = text;
    }

    void TimeArrived()
    {
        realDateTime = clock!.UtcNow;
        realDateTimeReceived = true;
        if (dailyrewardsbutton != null) dailyrewardsbutton.Interactable = true;
        if (statusText != null) statusText.Value = "";
        LoadData();
        UpdateUI();
        if (PendingMilestoneChest.Get() is int pending and >= 0) ShowMilestoneChest(pending);
    }

    /// <summary>
    /// The service could not be reached: nothing can be claimed this visit. The panel still opens, on the
    /// stored week, and says why, so the menu button never just does nothing.
    /// </summary>
    void TimeUnavailable()
    {
        offline = true;
        currentDay = Math.Clamp(StoredKeys.CurrentDay.Get(), 1, 7);
        totalDaysLogged = StoredKeys.TotalDaysLogged.Get();
        UpdateUI();
        SetTimer(ServiceClock.UnreachableMessage);
        if (statusText != null) statusText.Value = "OFFLINE";
        if (dailyrewardsbutton != null) dailyrewardsbutton.Interactable = true;
    }

    public void LoadData()
    {
        currentDay = StoredKeys.CurrentDay.Get();
        totalDaysLogged = StoredKeys.TotalDaysLogged.Get();
        if (StoredKeys.LastClaimTime.TryGet(out var stored))
        {
            lastClaimTime = stored.Kind == DateTimeKind.Local ? stored.ToUniversalTime() : DateTime.SpecifyKind(stored, DateTimeKind.Utc);
            // a claim more than a year ahead of the service's time was made under a broken answer: it counts as made now
            if (lastClaimTime - realDateTime > ServiceClock.MostDrift)
            {
                Log.Warning($"[DailyRewards] The last claim is stored at {lastClaimTime.ToString("O", StoredDate.Culture)}, beyond any time the service can answer; it counts as made now");
                lastClaimTime = realDateTime;
            }
            // both sides in UTC: the device's clock against the service time of the claim
            if (DeviceUtcNow() - lastClaimTime >= StreakBreak) currentDay = 1;
        }
        else lastClaimTime = DayBefore(realDateTime);
        if (currentDay is < 1 or > 7)
        {
            Log.Warning($"[DailyRewards] Stored day {currentDay} is not 1 to 7; starting the week again");
            currentDay = 1;
        }
    }

    public void SaveData()
    {
        StoredKeys.CurrentDay.Set(currentDay);
        StoredKeys.TotalDaysLogged.Set(totalDaysLogged);
        StoredKeys.LastClaimTime.Set(lastClaimTime);
        Runtime.Current.Prefs.Save();
    }

    public void UpdateUI()
    {
        for (int j = 0; j < dayButtons.Count; j++)
        {
            var b = dayButtons[j];
            if (b == null) continue;
            var check = b.Transform.Find("Check")?.SceneObject;
            var lockMark = b.Transform.Find("Lock")?.SceneObject;
            var particles = b.Transform.Find("ParticlesImage")?.SceneObject;
            if (j < currentDay - 1)
            {
                b.Interactable = true;
                lockMark?.SetActive(false);
                particles?.SetActive(false);
                if (check != null && !check.ActiveSelf)
                {
                    check.Transform.LocalScale = Vector3.Zero;
                    check.SetActive(true);
                    check.Transform.DoScale(1f, 0.5f).SetEase(Ease.OutBack);
                }
            }
            else if (j == currentDay - 1)
            {
                b.Interactable = true;
                check?.SetActive(false);
                lockMark?.SetActive(false);
                particles?.SetActive(false);
                daypartices = particles;
            }
            else
            {
                b.Interactable = false;
                check?.SetActive(false);
                lockMark?.SetActive(true);
                particles?.SetActive(false);
            }
        }
        if (claimButton != null) claimButton.Interactable = false;
        if (milestoneSlider != null)
        {
            milestoneSlider.MaxValue = MilestonePeriod;
            milestoneSlider.DoValue(totalDaysLogged % MilestonePeriod, 0.5f).SetEase(Ease.InOutQuad);
        }
    }

    /// <summary>Claims the due day: stored and paid now; the star then shows it.</summary>
    public void ClaimReward()
    {
        if (!ClaimDue) return;   // a second press in the same frame, or no time from the service
        int claimed = currentDay;
        var button = claimed - 1 < dayButtons.Count ? dayButtons[claimed - 1] : null;
        if (dailyaudio != null && claimrewardsound != null) dailyaudio.PlayOneShot(claimrewardsound);
        if (button != null)
            Tweens.Sequence()
                .Append(button.Transform.DoScale(1.2f, 0.2f).SetEase(Ease.OutQuad))
                .Append(button.Transform.DoScale(1f, 0.2f).SetEase(Ease.OutQuad))
                .SetTarget(button.Transform);

        currentDayEvent = dayEvents.Count >= claimed ? dayEvents[claimed - 1] : null;
        // the claim, its coins and a milestone chest's rewards are stored in one write
        StoredKeys.InOneWrite(() =>
        {
            totalDaysLogged++;
            currentDay = claimed >= 7 ? 1 : claimed + 1;
            lastClaimTime = realDateTime;
            SaveData();
            try { currentDayEvent?.Invoke(); }
            catch (Exception ex) { Log.Error("[DailyRewards] The day's reward failed: " + ex.Message); }
            GrantMilestoneChest(MilestoneChestFor(totalDaysLogged % MilestonePeriod));
        });
        currentDayEvent = null;

        if (claimButton != null) claimButton.Interactable = false;
        daypartices?.SetActive(false);
        Haptics.Play(explosionsource);
        createstar(button?.Transform as RectTransform);
    }

    /// <summary>The milestone chest a claim count within the run opens, or -1.</summary>
    public int MilestoneChestFor(int dayInRun)
    {
        if (dayInRun == 0) dayInRun = MilestonePeriod;
        int i = Array.IndexOf(MilestoneDays, dayInRun);
        return i;
    }

    public void createstar(RectTransform? from)
    {
        if (starprefab == null || canvas == null || from == null || StarTargetPoint == null)
        {
            StarArrived();
            return;
        }
        var parent = canvas.Transform;
        SceneObject? particles = null;
        if (StarCreationParticles != null)
        {
            particles = SceneObject.Instantiate(StarCreationParticles, parent);
            particles.SetActive(true);
            particles.Transform.Position = from.Position;
        }
        var star = SceneObject.Instantiate(starprefab, parent);
        star.SetActive(true);
        star.Transform.Position = from.Position;
        star.Transform.LocalScale = Vector3.Zero;
        var target = StarTargetPoint;
        Tweens.Sequence()
            .Append(star.Transform.DoScale(1f, 0.5f).SetEase(Ease.OutBack))
            .AppendCallback(() => { if (particles != null) SceneObject.Destroy(particles, 1f); })
            .Append(star.Transform.DoLocalRotate(new Vector3(0, 0, 360), 0.7f, RotateMode.FastBeyond360).SetEase(Ease.InOutQuad))
            .Join(star.Transform.DoMove(target.Position, 0.7f).SetEase(Ease.InOutQuad))
            .OnComplete(() =>
            {
                SceneObject.Destroy(star);
                StarArrived();
            })
            .SetTarget(star.Transform);
    }

    void StarArrived()
    {
        if (StarTargetPoint != null)
            Tweens.Sequence()
                .Append(StarTargetPoint.DoScale(1.5f, 0.2f).SetEase(Ease.OutQuad))
                .Append(StarTargetPoint.DoScale(1f, 0.2f).SetEase(Ease.OutQuad))
                .AppendCallback(UpdateUI)
                .SetTarget(StarTargetPoint);
        else UpdateUI();
        GrantMilestoneReward(totalDaysLogged % MilestonePeriod);
    }

    public void GrantMilestoneReward(int day)
    {
        int chest;
        if (Array.IndexOf(MilestoneDays, day) >= 0)
        {
            Log.Info(string.Format(StoredDate.Culture, "Milestone reward granted for day {0}!", day));
            chest = MilestoneChestFor(day);
            if (day == MilestonePeriod) milestoneSlider?.SetValueWithoutNotify(0);
        }
        else if (day == 0 && Array.IndexOf(MilestoneDays, MilestonePeriod) >= 0)
        {
            Log.Info(string.Format(StoredDate.Culture, "30 Milestone reward granted for day {0}!", MilestonePeriod));
            chest = MilestoneChestFor(MilestonePeriod);
        }
        else return;
        if (PendingMilestoneChest.Get() == chest) ShowMilestoneChest(chest);
    }

    /// <summary>Grants a milestone chest's rewards with the claim (stored now); the chest is shown when the star lands.</summary>
    void GrantMilestoneChest(int chest)
    {
        if (chest < 0) return;
        if (chest >= chests.Count) { Log.Info("Invalid chest index."); return; }
        foreach (var reward in chests[chest].rewardItems) ChestOpen.Grant(reward);
        PendingMilestoneChest.Set(chest);
        Runtime.Current.Prefs.Save();
    }

    /// <summary>Opens a granted milestone chest on the chest panel; its rewards are shown, not granted again.</summary>
    void ShowMilestoneChest(int chest)
    {
        PendingMilestoneChest.Set(-1);
        Runtime.Current.Prefs.Save();
        if (!SetNextChestRewards(chest)) return;
        chestOpen!.SceneObject.SetActive(true);
    }

    /// <summary>Gives the chest panel the rewards of milestone chest <paramref name="chestIndex"/> to show; false for an index with no chest.</summary>
    public bool SetNextChestRewards(int chestIndex)
    {
        if (chestOpen == null || chestIndex < 0 || chestIndex >= chests.Count)
        {
            Log.Info("Invalid chest index.");
            return false;
        }
        // already granted with the claim: the panel shows them and runs only their celebrations
        chestOpen.SetRewards(chests[chestIndex].rewardItems
            .Select(r => new RewardItem { title = r.title, icon = r.icon, amount = r.amount, onCelebrated = r.onCelebrated })
            .ToList());
        return true;
    }

    /// <summary>Moves the last claim one day back so that a claim is due at once (development only; no player sees it).</summary>
    public void SimulateDayPass()
    {
        lastClaimTime = DayBefore(lastClaimTime);
        SaveData();
        UpdateUI();
    }

    static DateTime DayBefore(DateTime t) => t.Ticks >= TimeSpan.TicksPerDay ? t.AddDays(-1) : DateTime.MinValue;

    /// <summary>Whether the panel is on screen.</summary>
    public bool IsPanelShown => popup != null ? popup.IsShown : dailypanel != null && dailypanel.SceneObject.ActiveSelf;

    public void showdailyrewards()
    {
        if (dailypanel == null) return;
        panelTween?.Kill();
        if (popup is { IsShown: false }) popup.Show();
        dailypanel.SceneObject.SetActive(true);
        dailypanel.Alpha = 0;
        dailypanel.Interactable = dailypanel.BlocksRaycasts = true;
        if (logoimage != null) logoimage.Transform.LocalScale = new Vector3(2, 2, 1);
        if (chestimage != null) chestimage.Transform.LocalScale = new Vector3(2, 2, 1);
        if (closebutton != null) closebutton.Interactable = true;
        var s = Tweens.Sequence().Join(dailypanel.DoFade(1f, 0.3f));
        if (logoimage != null) s.Insert(0, logoimage.Transform.DoScale(1f, 0.5f).SetEase(Ease.OutBack));
        if (chestimage != null) s.Insert(0, chestimage.Transform.DoScale(1f, 0.5f).SetEase(Ease.OutBack));
        foreach (var piece in images)
        {
            if (piece == null) continue;
            piece.Transform.LocalScale = Vector3.Zero;
            s.Insert(delayBetweenImages, piece.Transform.DoScale(1f, scaleDuration).SetEase(Ease.OutBack));
        }
        panelTween = s.SetTarget(this);
    }

    public void Hidedailyrewards()
    {
        if (dailypanel == null || !IsPanelShown) return;
        panelTween?.Kill();
        if (closebutton != null) closebutton.Interactable = false;
        dailypanel.Interactable = false;
        var s = Tweens.Sequence();
        for (int i = images.Count - 1; i >= 0; i--)
            if (images[i] != null) s.Insert(delayBetweenImages, images[i].Transform.DoScale(0f, scaleDuration).SetEase(Ease.InBack));
        if (logoimage != null) s.Insert(0.6f, logoimage.Transform.DoScale(0f, 0.5f).SetEase(Ease.InBack));
        if (chestimage != null) s.Insert(0.6f, chestimage.Transform.DoScale(0f, 0.5f).SetEase(Ease.InBack));
        var panel = dailypanel;
        if (popup != null)
        {
            // the popup fades and hides; the panel is ready at full opacity for the next opening
            s.AppendCallback(() => { popup.Close(); panel.Alpha = 1; panel.Interactable = true; });
        }
        else
        {
            s.Append(panel.DoFade(0f, 0.3f));
            s.AppendCallback(() => { panel.SceneObject.SetActive(false); panel.Alpha = 0; });
        }
        panelTween = s.SetTarget(this);
    }

    /// <summary>Whether this visit has no service time (the panel says why).</summary>
    public bool IsOffline => offline;
}
