using System.Collections;
using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Animation;
using Velmora.Engine.Audio;
using Velmora.Engine.Rendering;
using Velmora.Engine.Timing;
using Velmora.Engine.UI;
using Velmora.Engine.UI.Controls;
using Velmora.Game.frontend;

namespace Velmora.Game.progression;

/// <summary>
/// The daily prize wheel: one free spin per 24 hours of time-service time, and extra spins from rewarded
/// ads that leave the daily one alone. A spin's prize ("Coins", "Cue" or "Decal") is drawn before the wheel
/// turns and stored at once, the daily spin's with its time in one write; the wheel then lands on it and only
/// shows it, so leaving, closing the window or a crash mid-spin loses nothing. A daily spin asked for while an
/// extra one turns waits its turn.
/// </summary>
public class SpinnerButton : Component
{
    public Button? uiSpinButton;
    public Text? uiSpinButtonText;
    public SpinWheel? spinWheel;
    public const string LastSpinTimeKey = "LastSpinTime";
    public CoinManager? cooos;
    /// <summary>The shine on the spin button while a spin is available.</summary>
    public SceneObject? uishiny;
    public AudioSource? spinneraudio;
    public bool isRealDateTimeReceived;
    public DateTime realDateTime;
    public CanvasGroup? dailyspinscanvas;
    public Image? ribbon, chestimage;
    public SceneObject? spinnimage;
    public Image? spinbutton;
    public Button? closebutton;
    public Button? Freespinbutton;
    public bool spinsenabled;
    public Button? spinnermenubutton;
    public Sprite? Lockedsprite;
    /// <summary>The clock of this menu visit; the scene's own when not set.</summary>
    public ServiceClock? clock;
    /// <summary>Where the player reads why the wheel cannot spin (beside the menu button); optional.</summary>
    public Text? statusText;
    /// <summary>The menu popup that holds the panel, when it sits in one: opening and closing go through it.</summary>
    public MenuPopup? popup;

    public const string SpinCaption = "Spin";
    public static readonly TimeSpan SpinPeriod = TimeSpan.FromHours(24);

    bool offline;
    int extraSpinsRunning;
    Tween? panelTween;

    protected override void OnFirstFrame()
    {
        spinsenabled = StoredKeys.SpinsEnabled.Get() == 1;
        if (!spinsenabled)
        {
            if (spinnermenubutton?.GetComponent<Image>() is { } img && Lockedsprite != null) img.Sprite = Lockedsprite;
            return;
        }
        clock ??= ServiceClock.Ensure();
        clock.Ask();
    }

    protected override void OnFrame()
    {
        if (!spinsenabled || clock == null || isRealDateTimeReceived) return;
        if (clock.IsKnown) TimeArrived();
        else if (clock.Error != null && !offline) TimeUnavailable();
    }

    void TimeArrived()
    {
        realDateTime = clock!.UtcNow;
        isRealDateTimeReceived = true;
        if (spinnermenubutton != null) spinnermenubutton.Interactable = true;
        if (statusText != null) statusText.Value = "";
        afterstart();
    }

    /// <summary>No service time this visit: the panel opens but the daily spin stays shut and says why.</summary>
    void TimeUnavailable()
    {
        offline = true;
        if (uiSpinButton != null) uiSpinButton.Interactable = false;
        if (uiSpinButtonText != null) uiSpinButtonText.Value = ServiceClock.UnreachableMessage;
        uishiny?.SetActive(false);
        if (statusText != null) statusText.Value = "OFFLINE";
        if (spinnermenubutton != null) spinnermenubutton.Interactable = true;
    }

    /// <summary>Leaving the menu while the wheel turns: the prizes (stored already) land at once, without the show.</summary>
    protected override void OnDestroyed()
    {
        if (spinWheel != null && (spinWheel.IsSpinning || spinWheel.WaitingSpins > 0)) spinWheel.FinishNow();
    }

    public void afterstart()
    {
        CheckSpinAvailability();
        StartRoutine(UpdateSpinAvailability());
        uiSpinButton?.OnClick.AddListener(DailySpin);
    }

    /// <summary>Once a second: the service time now, and the button's state from it.</summary>
    public IEnumerator UpdateSpinAvailability()
    {
        while (isRealDateTimeReceived)
        {
            yield return new WaitForSeconds(1f);
            CheckSpinAvailability();
        }
    }

    public void CheckSpinAvailability()
    {
        if (!isRealDateTimeReceived) return;
        realDateTime = clock?.UtcNow ?? realDateTime;
        if (!StoredKeys.LastSpinTime.TryGet(out var last))
        {
            SetSpinButton(true, SpinCaption, shine: null);
            return;
        }
        var elapsed = realDateTime - last;
        if (elapsed >= SpinPeriod)
        {
            SetSpinButton(true, SpinCaption, shine: true);
            return;
        }
        var remaining = SpinPeriod - elapsed;
        // whole hours, so just after a spin it reads 23:59:59 and never 00:00:00 with a day to wait
        int hours = (int)remaining.TotalHours;
        SetSpinButton(false, string.Format(StoredDate.Culture, "Next spin in {0:D2}:{1:D2}:{2:D2}", hours, remaining.Minutes, remaining.Seconds), shine: false);
    }

    void SetSpinButton(bool interactable, string caption, bool? shine)
    {
        if (uiSpinButton != null) uiSpinButton.Interactable = interactable && !(spinWheel?.IsSpinning ?? false);
        if (uiSpinButtonText != null && uiSpinButtonText.Value != caption) uiSpinButtonText.Value = caption;
        if (shine.HasValue) uishiny?.SetActive(shine.Value);
    }

    /// <summary>The daily spin: its prize is drawn first and stored with the spin time in one write; then the wheel turns and lands on it.</summary>
    public void DailySpin()
    {
        if (!isRealDateTimeReceived || spinWheel == null) return;
        realDateTime = clock?.UtcNow ?? realDateTime;
        if (StoredKeys.LastSpinTime.TryGet(out var last) && realDateTime - last < SpinPeriod) return;
        if (Draw() is not { } piece) return;
        if (uiSpinButton != null) uiSpinButton.Interactable = false;
        var when = realDateTime;
        var prize = StoredKeys.InOneWrite(() =>
        {
            StoredKeys.LastSpinTime.Set(when);
            return Grant(piece);
        });
        CheckSpinAvailability();
        StartSpin(prize, OnDailyPrize);
    }

    /// <summary>An extra spin, granted by a rewarded ad: its prize is drawn and stored at once; the daily spin's time is not touched.</summary>
    public void RewardedSpin()
    {
        if (spinWheel == null) { Log.Warning("[SpinnerButton] No wheel to spin"); return; }
        if (Draw() is not { } piece) return;
        var prize = StoredKeys.InOneWrite(() => Grant(piece));
        if (!IsPanelShown) showdailyspins();
        extraSpinsRunning++;
        if (Freespinbutton != null) Freespinbutton.Interactable = false;
        StartSpin(prize, OnExtraPrize);
    }

    /// <summary>Does nothing: extra spins come from the rewarded ad.</summary>
    public void FreeSpin() { }

    /// <summary>A prize stored before its wheel turns; coins held back from the label until it lands.</summary>
    sealed record Prize(WheelPiece Piece, CoinManager? Coins, CoinManager.Held? Held);

    WheelPiece? Draw()
    {
        var piece = spinWheel!.PickPiece();
        if (piece == null) Log.Warning("[SpinnerButton] The wheel has no piece that can win");
        return piece;
    }

    CoinManager? Coins => cooos.IsAlive() ? cooos : SceneObject.FindFirstOfType<CoinManager>();

    /// <summary>Stores what <paramref name="piece"/> pays: "Coins" (the count-up waits for the landing), "Cue" or "Decal".</summary>
    Prize Grant(WheelPiece piece)
    {
        Log.Info($"Spin prize: index {piece.Index}, label {piece.Label}, amount {piece.Amount}, chance {piece.Chance}");
        var coins = Coins;
        switch (piece.Label)
        {
            case "Coins":
                if (coins != null) return new Prize(piece, coins, coins.Hold(piece.Amount));
                StoredKeys.TotalCoins.Add(piece.Amount);
                break;
            case "Cue": UnlockCardCover(piece.Amount); break;
            case "Decal": UnlockBG(piece.Amount); break;
        }
        return new Prize(piece, coins, null);
    }

    void StartSpin(Prize prize, Action<Prize> landed)
    {
        if (closebutton != null) closebutton.Interactable = false;   // a turning wheel must not be hidden
        if (!spinWheel!.Spin(prize.Piece, _ => landed(prize))) { landed(prize); return; }
        spinneraudio?.Play();
    }

    public bool IsPanelShown => popup != null ? popup.IsShown : dailyspinscanvas != null && dailyspinscanvas.SceneObject.ActiveSelf;

    void OnDailyPrize(Prize prize) => Show(prize);

    void OnExtraPrize(Prize prize)
    {
        Show(prize);
        if (--extraSpinsRunning <= 0)
        {
            extraSpinsRunning = 0;
            if (Freespinbutton != null) Freespinbutton.Interactable = true;
        }
    }

    /// <summary>The wheel has landed on a stored prize: coins fly in, a won item flies home.</summary>
    void Show(Prize prize)
    {
        var coins = prize.Coins;
        switch (prize.Piece.Label)
        {
            case "Coins":
                if (prize.Held != null && coins.IsAlive()) coins!.FlyHeld(prize.Held, uiSpinButton?.Transform ?? Transform, 15);
                break;
            case "Cue":
                if (coins is { IsActiveAndEnabled: true }) coins.CueFeatureUnlock(prize.Piece.Icon);
                break;
            case "Decal":
                if (coins is { IsActiveAndEnabled: true }) coins.DecalFeatureUnlock(prize.Piece.Icon);
                break;
        }
        if (spinWheel is { IsSpinning: false, WaitingSpins: 0 })
        {
            if (closebutton != null) closebutton.Interactable = true;
            hidedailyspins();
        }
        CheckSpinAvailability();
    }

    public void UnlockCardCover(int Coverindex)
    {
        StoredKeys.CardBought(Coverindex).Set(1);
        Runtime.Current.Prefs.Save();
    }

    public void UnlockBG(int BGindex)
    {
        StoredKeys.BGBought(BGindex).Set(1);
        Runtime.Current.Prefs.Save();
    }

    public void showdailyspins()
    {
        if (dailyspinscanvas == null) return;
        panelTween?.Kill();
        var panel = dailyspinscanvas;
        panel.Alpha = 0;
        panel.Interactable = panel.BlocksRaycasts = true;
        Scale(ribbon?.Transform, 2); Scale(chestimage?.Transform, 2); Scale(spinbutton?.Transform, 2);
        Scale(Freespinbutton?.Transform, 2); Scale(spinnimage?.Transform, 3);
        panel.SceneObject.SetActive(true);
        var s = Tweens.Sequence().Join(panel.DoFade(1f, 0.3f));
        Grow(s, ribbon?.Transform, 1, 0.05f);
        Grow(s, chestimage?.Transform, 1, 0.1f);
        Grow(s, spinnimage?.Transform, 2, 0);
        Grow(s, spinbutton?.Transform, 1, 0);
        Grow(s, Freespinbutton?.Transform, 1, 0);
        panelTween = s.SetTarget(this);
        if (popup is { IsShown: false }) popup.Show();
        CheckSpinAvailability();
    }

    public void hidedailyspins()
    {
        if (dailyspinscanvas == null || !IsPanelShown) return;
        if (spinWheel is { IsSpinning: true }) return;
        panelTween?.Kill();
        if (closebutton != null) closebutton.Interactable = false;
        var panel = dailyspinscanvas;
        panel.Interactable = false;
        var s = Tweens.Sequence();
        Shrink(s, spinbutton?.Transform, 0.1f);
        Shrink(s, Freespinbutton?.Transform, 0.1f);
        Shrink(s, spinnimage?.Transform, 0.15f);
        Shrink(s, ribbon?.Transform, 0.2f);
        float chestDone = Shrink(s, chestimage?.Transform, 0);
        s.Insert(Math.Max(chestDone, 0), panel.DoFade(0f, 0.3f));
        s.OnComplete(() =>
        {
            if (closebutton != null) closebutton.Interactable = true;
            if (popup != null)
            {
                popup.Close();
                panel.Alpha = 1;
            }
            else
            {
                panel.SceneObject.SetActive(false);
                panel.Alpha = 0;
            }
        });
        panelTween = s.SetTarget(this);
    }

    static void Scale(Transform? t, float s) { if (t != null) t.LocalScale = new Vector3(s, s, 1); }

    static void Grow(Sequence s, Transform? t, float to, float delay)
    {
        if (t != null) s.Insert(delay, t.DoScale(to, 0.5f).SetEase(Ease.OutBack));
    }

    static float Shrink(Sequence s, Transform? t, float delay)
    {
        if (t == null) return 0;
        s.Insert(delay, t.DoScale(0f, 0.5f).SetEase(Ease.InBack));
        return delay + 0.5f;
    }

    /// <summary>Whether this visit has no service time (the panel says why).</summary>
    public bool IsOffline => offline;
}
