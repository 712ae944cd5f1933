using System.Globalization;
using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Animation;
using Velmora.Engine.Audio;
using Velmora.Engine.UI;
using Velmora.Engine.UI.Controls;
using Velmora.Game.match;
using Velmora.Services.Haptics;

namespace Velmora.Game.progression;

/// <summary>
/// The missions of the score screen. Exactly one mission is current; at the end of a match its progress
/// (its statistic minus the baseline stored when it became current) is shown on a card that drops in,
/// and a mission that reaches its target is completed, pays its coins and makes the next one current.
/// The completion and the coins are stored together, in one write, before the card animates.
/// </summary>
public class MissionManager : Component, IScoreScreenMissions
{
    public List<Mission> Missions = new();
    public int currentMissionIndex;
    /// <summary>The baseline last computed.</summary>
    public int initialValue;
    /// <summary>The card: children 0 backing, 1 title, 2 subtitle, 3 icon, 4 slider, 5 progress label, 6 badge (two children).</summary>
    public SceneObject? missionprefab;
    public Transform? contentPanel;
    /// <summary>Haptic clip of a completion.</summary>
    public string hapttic = "mission_complete";
    public AudioSource? missionsaudio;
    public AudioClip? swoosh1, swoosh2, missioncompleted;

    /// <summary>Coins a completed mission pays.</summary>
    public const int RewardCoins = 250;
    /// <summary>Coin sprites of the flight.</summary>
    public const int RewardCoinSprites = 10;
    /// <summary>How far above its place the card starts and leaves to.</summary>
    public const float CardTravel = 1000f;

    /// <summary>Pays the coins of a completed mission (stored at once) and flies them from the card.</summary>
    public CoinManager? coinn;

    /// <summary>The card now on screen, if any.</summary>
    public SceneObject? Card { get; private set; }

    bool started;

    protected override void OnFirstFrame() => Begin();

    /// <summary>Reads the stored index and marks the missions before it done; idempotent.</summary>
    public void Begin()
    {
        if (started) return;
        started = true;
        currentMissionIndex = StoredKeys.CurrentMissionIndex.Get();
        if (Missions.Count == 0) return;
        if (currentMissionIndex < 0 || currentMissionIndex >= Missions.Count)
        {
            Log.Info("CurrentMissionIndex is out of range! Resetting to 0.");
            // the list starts over: the first mission counts from now, not from zero again
            currentMissionIndex = 0;
            StoredKeys.CurrentMissionIndex.Set(0);
            foreach (var m in Missions) m.IsCompleted = false;
            InitializeCurrentMission();
            return;
        }
        for (int i = 0; i < Missions.Count; i++) Missions[i].IsCompleted = i < currentMissionIndex;
        if (currentMissionIndex == 0)
        {
            // a fresh install: the first mission counts the statistic's whole value
            var key = StoredKeys.MissionInitialValue(Missions[0].Title);
            if (!key.IsPresent)
            {
                initialValue = 0;
                key.Set(0);
            }
        }
    }

    /// <summary>The named statistic as a whole number ("TimeSpent" truncated toward zero); 0 for any other name.</summary>
    public static int GetPlayerStatValue(string? variableName)
    {
        if (!PlayerStats.TryGetValue(variableName, out double v)) return 0;
        if (double.IsNaN(v)) return 0;
        return (int)Math.Clamp(Math.Truncate(v), int.MinValue, int.MaxValue);
    }

    /// <summary>The current mission, or null when the list is done or empty.</summary>
    public Mission? SetupCurrentMission() =>
        currentMissionIndex >= 0 && currentMissionIndex < Missions.Count ? Missions[currentMissionIndex] : null;

    /// <summary>Progress of the current mission since it became current (may be negative).</summary>
    public int Progress(Mission m)
    {
        int value = GetPlayerStatValue(m.TargetVariable);
        int baseline = StoredKeys.MissionInitialValue(m.Title).Get(value);
        return (int)Math.Clamp((long)value - baseline, int.MinValue, int.MaxValue);
    }

    /// <summary>Baseline of the newly current mission: its statistic now, or 0 for a one-match score.</summary>
    public void InitializeCurrentMission()
    {
        var m = SetupCurrentMission();
        if (m == null) return;
        initialValue = GetPlayerStatValue(m.TargetVariable);
        StoredKeys.MissionInitialValue(m.Title).Set(m.TargetVariable == "TotalScore" ? 0 : initialValue);
    }

    /// <summary>Marks the current mission done, stores it and the next index, and sets the next mission's baseline.</summary>
    public void CompleteCurrentMission()
    {
        var m = SetupCurrentMission();
        if (m == null) return;
        m.IsCompleted = true;
        StoredKeys.MissionCompleted(m.Title).Set(1);
        Log.Info("Mission Completed: " + m.Title);
        currentMissionIndex++;
        StoredKeys.CurrentMissionIndex.Set(currentMissionIndex);
        if (currentMissionIndex < Missions.Count) InitializeCurrentMission();
    }

    /// <summary>Checks the current mission: completes and pays it when its target is reached, then shows its card.</summary>
    public void CheckMissionProgress()
    {
        Begin();
        var m = SetupCurrentMission();
        if (m == null) return;
        int progress = Progress(m);
        bool completes = !m.IsCompleted && m.CheckCompletion(progress);
        var card = MakeCard(m, progress);
        // the completion, the next mission's baseline and the coins are stored in one write
        if (completes) StoredKeys.InOneWrite(() =>
        {
            CompleteCurrentMission();
            Pay();
        });
        Animate(card, m, progress, completes);
    }

    // the coins are the player's with the completion; the flight after the card's celebration only shows them
    void Pay()
    {
        if (coinn != null) coinn.Earn(RewardCoins);
        else
        {
            Log.Warning("Missions: no coin manager; the coins are stored directly");
            StoredKeys.TotalCoins.Add(RewardCoins);
        }
    }

    RectTransform? MakeCard(Mission m, int progress)
    {
        if (missionprefab == null || contentPanel == null) return null;
        var card = SceneObject.Instantiate(missionprefab, contentPanel);
        card.SetActive(true);
        Card = card;
        var group = card.GetComponent<CanvasGroup>();
        if (group != null) group.Alpha = 0;
        if (Child<Text>(card, 1) is { } title) title.Value = m.Title;
        if (Child<Text>(card, 2) is { } subtitle) subtitle.Value = m.Subtitle;
        if (Child<Image>(card, 3) is { } icon) icon.Sprite = m.Icon;
        if (Child<Text>(card, 5) is { } label) label.Value = "0 / " + N(m.TargetValue);
        if (Child<Slider>(card, 4) is { } slider) { slider.MinValue = 0; slider.MaxValue = Math.Max(1, m.TargetValue); slider.Value = 0; }
        ChildObject(card, 6)?.SetActive(false);
        return card.RectTransform;
    }

    void Animate(RectTransform? card, Mission m, int progress, bool completes)
    {
        if (card == null) return;
        var o = card.SceneObject;
        var rest = card.AnchoredPosition;
        card.AnchoredPosition = rest + new Vector2(0, CardTravel);
        Play(swoosh1);
        o.GetComponent<CanvasGroup>()?.DoFade(1, 0.5f);
        card.DoAnchorPosY(rest.Y, 0.5f).SetEase(Ease.OutBack).OnComplete(() =>
        {
            var label = Child<Text>(o, 5);
            var slider = Child<Slider>(o, 4);
            if (!completes)
            {
                if (label != null) label.Value = N(progress) + " / " + N(m.TargetValue);
                Fill(slider, Math.Max(0, progress), () => Leave(card, rest));
                return;
            }
            if (label != null) label.Value = N(m.TargetValue) + " / " + N(m.TargetValue);
            Fill(slider, m.TargetValue, () => Celebrate(card, rest));
        });
    }

    void Fill(Slider? slider, float to, Action then)
    {
        if (slider == null) { Tweens.Delay(1f, then).SetTarget(this); return; }
        slider.DoValue(to, 1f).SetEase(Tweens.DefaultEase).OnComplete(then);
    }

    void Celebrate(RectTransform card, Vector2 rest)
    {
        var o = card.SceneObject;
        Child<Slider>(o, 4)?.SceneObject.SetActive(false);
        if (ChildObject(o, 6) is { } badge)
        {
            badge.Transform.LocalScale = Vector3.Zero;
            badge.SetActive(true);
            badge.Transform.DoScale(1, 0.5f).SetEase(Ease.OutBack);
            foreach (var c in badge.Transform.Children) c.SceneObject.SetActive(true);
        }
        Play(missioncompleted);
        Haptics.Play(hapttic);
        foreach (var shine in o.GetComponentsInChildren<Shine>(true)) shine.Enabled = false;
        card.DoScale(1.3f, 0.5f).SetEase(Ease.OutQuad).OnComplete(() =>
        {
            if (coinn != null && !coinn.IsDestroyed) coinn.createfromoutside(card, RewardCoinSprites, 0);
            card.DoScale(1, 0.5f).SetEase(Ease.OutQuad);
            Leave(card, rest);
        });
    }

    void Leave(RectTransform card, Vector2 rest)
    {
        Play(swoosh2);
        card.DoAnchorPosY(rest.Y + CardTravel, 0.5f).SetEase(Ease.InBack).OnComplete(() =>
        {
            if (Card == card.SceneObject) Card = null;
            SceneObject.Destroy(card.SceneObject);
        });
    }

    static string N(int v) => v.ToString("N0", CultureInfo.CurrentCulture);

    void Play(AudioClip? clip)
    {
        if (clip != null && missionsaudio != null && !missionsaudio.IsDestroyed) missionsaudio.PlayOneShot(clip);
    }

    internal static SceneObject? ChildObject(SceneObject? o, int index) =>
        o != null && index < o.Transform.Children.Count ? o.Transform.Children[index].SceneObject : null;

    internal static T? Child<T>(SceneObject o, int index) where T : class => ChildObject(o, index)?.GetComponent<T>();
}
