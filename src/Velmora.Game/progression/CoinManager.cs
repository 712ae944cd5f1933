using System.Collections;
using System.Globalization;
using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Animation;
using Velmora.Engine.Audio;
using Velmora.Engine.Rendering;
using Velmora.Engine.Timing;
using Velmora.Engine.UI;
using Velmora.Services.Haptics;

namespace Velmora.Game.progression;

/// <summary>
/// The player's coin balance and the pictures of it changing. Every change is made in memory and
/// written (and saved) under "TotalCoins" at the moment it is asked for; the coin flight and the label's
/// count-up only show it, so a scene change mid-flight loses nothing. Several flights may run at once;
/// the label always ends on the balance. Also plays the feature flight and holds the unlock operations.
/// </summary>
public class CoinManager : Component
{
    public static CoinManager? instance;

    public SceneObject? coinPrefab;
    public Transform? coinSpawnPoint;
    /// <summary>Where coins fly to unless a flight names its own target; never replaced by a flight.</summary>
    public RectTransform? coinTargetPoint;
    /// <summary>Parent of every spawned coin and item.</summary>
    public Canvas? canvas;
    public float delayBetweenCoinsMax = 0.1f;
    public float delayBetweenCoinsMin = 0.1f;
    public float delayBetweenCoins = 0.1f;
    /// <summary>Seconds between the last coin popping up and the first departure.</summary>
    public float delay2 = 0.1f;
    /// <summary>Half-widths, in canvas units, of the square around the spawn point in which coins pop up.</summary>
    public float maxOffsetX = 50, maxOffsetY = 50;
    /// <summary>Flight time of one coin in seconds; also the delay before the count-up starts.</summary>
    public float coinsmovementspeed = 0.6f;
    public float fallOffsetY = 20;
    /// <summary>Sparkle at the counter (with a canvas group), shown while coins arrive.</summary>
    public SceneObject? particles;
    /// <summary>Haptic clips for an arrival and for a coin popping up.</summary>
    public string coinarrive = "coin_arrive", coinpop = "coin_pop";
    public Text? totalCoinsText;
    /// <summary>The balance in memory; always equal to the stored "TotalCoins" after a change.</summary>
    public int totalCoins;
    public float FeaturemaxOffsetX = 50, FeaturemaxOffsetY = 50;
    /// <summary>Where unlocked items fly to.</summary>
    public RectTransform? featuresbutton;
    public SceneObject? featureparticle;
    public AudioSource? coinsaudio;
    public AudioClip? coinarrivesound, coinappearsound, popitemsoundsound, wooshitemsoundsound;
    /// <summary>A bar of buttons that slides into view while coins fly, if <see cref="coinholdermoves"/>.</summary>
    public RectTransform? Buttonholder;
    public Vector2 originalPosition;
    public bool coinholdermoves;
    public SceneObject? CueFeature, DecalFeature;

    /// <summary>Seconds the label takes to count from the old balance to the new one.</summary>
    public const float CountUpSeconds = 1f;
    /// <summary>How far up <see cref="Buttonholder"/> waits out of view.</summary>
    public const float HolderParkOffset = 550f;
    /// <summary>Coin sprites of a flight from the screen centre, whatever the amount.</summary>
    public const int CenterCoins = 10;

    /// <summary>Source of the pop-up offsets and departure pauses; tests may seed it.</summary>
    public Random random = new();

    /// <summary>A change not yet fully shown on the label: its amount and how far the count-up has come.</summary>
    internal sealed class Pending
    {
        public int Amount;
        public float Progress;
    }

    readonly List<Pending> pending = new();
    bool loaded;
    int flightsRunning;

    /// <summary>The balance (as stored).</summary>
    public int Balance { get { EnsureLoaded(); return totalCoins; } }

    /// <summary>The number the label shows now: the balance minus what the running count-ups have still to add.</summary>
    public int DisplayedCoins
    {
        get
        {
            EnsureLoaded();
            long shown = totalCoins;
            foreach (var p in pending) shown -= p.Amount - (long)Math.Round(p.Amount * (double)p.Progress);
            return (int)Math.Clamp(shown, int.MinValue, int.MaxValue);
        }
    }

    /// <summary>Coin flights that have not yet finished.</summary>
    public int FlightsRunning => flightsRunning;

    /// <summary>The stored balance, for code in a scene without a coin manager.</summary>
    public static int StoredBalance => StoredKeys.TotalCoins.Get();

    protected override void OnCreate()
    {
        // the newest scene's manager: a manager of a scene that was never unloaded must not stay in its place
        instance = this;
        EnsureLoaded();
    }

    protected override void OnDestroyed()
    {
        if (instance == this) instance = null;
    }

    protected override void OnFirstFrame()
    {
        if (coinholdermoves && Buttonholder != null)
        {
            originalPosition = Buttonholder.AnchoredPosition;
            Buttonholder.AnchoredPosition = originalPosition + new Vector2(0, HolderParkOffset);
        }
        loaded = false;
        EnsureLoaded();
        RefreshLabel();
        Application.TargetFrameRate = 60;
    }

    void EnsureLoaded()
    {
        if (loaded) return;
        loaded = true;
        totalCoins = StoredKeys.TotalCoins.Get();
    }

    // ----- balance -----

    /// <summary>
    /// Changes the balance by <paramref name="amount"/> (negative to spend), stores and saves it at once,
    /// and queues the label's count-up; returns the count-up's entry. The balance saturates at the int range.
    /// </summary>
    Pending Change(int amount)
    {
        EnsureLoaded();
        // The store is the truth: another coin manager (or code without one) may have changed it.
        int before = StoredKeys.TotalCoins.Get(totalCoins);
        long sum = (long)before + amount;
        totalCoins = (int)Math.Clamp(sum, int.MinValue, int.MaxValue);
        if (totalCoins != sum) Log.Warning($"Coin balance would overflow; kept at {totalCoins}");
        StoredKeys.TotalCoins.Set(totalCoins);
        var p = new Pending { Amount = (int)((long)totalCoins - before) };
        pending.Add(p);
        RefreshLabel();
        return p;
    }

    /// <summary>Starts the label counting a change from the old value to the new one.</summary>
    void StartCountUp(Pending p, float delay)
    {
        if (!pending.Contains(p)) return;
        Tweens.To(() => p.Progress, v => { p.Progress = v; RefreshLabel(); }, 1f, CountUpSeconds)
            .SetDelay(delay)
            .SetTarget(this)
            .OnComplete(() => { pending.Remove(p); RefreshLabel(); })
            .OnKill(() => { pending.Remove(p); RefreshLabel(); });
    }

    /// <summary>Coins added to the balance whose count-up waits for <see cref="FlyHeld"/> (see <see cref="Hold"/>).</summary>
    public sealed class Held
    {
        internal Held(CoinManager owner, Pending entry) { Owner = owner; Entry = entry; }
        internal CoinManager Owner { get; }
        internal Pending Entry { get; }
        /// <summary>The coins added.</summary>
        public int Amount => Entry.Amount;
    }

    /// <summary>
    /// Adds coins now (stored at once) and keeps their count-up waiting: the label shows the old balance until
    /// <see cref="FlyHeld"/> flies them in, as for a prize stored before it is revealed. Leaving the scene
    /// first loses nothing: the coins are in the balance.
    /// </summary>
    public Held Hold(int amount)
    {
        if (amount < 0) { Log.Warning($"Hold of {amount} coins refused; spending goes through Spend"); amount = 0; }
        EnsureLoaded();
        return new Held(this, Change(amount));
    }

    /// <summary>The coin flight of coins held by <see cref="Hold"/>: they fly from <paramref name="from"/> and the label
    /// counts them up. Coins already shown, or held by another manager, fly nothing.</summary>
    public void FlyHeld(Held held, Transform from, int coinsnumber, RectTransform? target = null)
    {
        if (held.Owner != this || !pending.Contains(held.Entry)) return;
        if (!IsActiveAndEnabled)
        {
            pending.Remove(held.Entry);
            RefreshLabel();
            return;
        }
        StartRoutine(Flight(from.Position, Math.Max(0, coinsnumber), held.Entry, target));
    }

    /// <summary>Adds coins with no flight: stored now, the label counts up at once.</summary>
    public void Earn(int amount)
    {
        if (amount < 0) { Log.Warning($"Earn of {amount} coins refused; spending goes through Spend"); return; }
        StartCountUp(Change(amount), 0f);
    }

    /// <summary>True when the balance covers <paramref name="price"/>.</summary>
    public bool CanAfford(int price) => price >= 0 && Balance >= price;

    /// <summary>
    /// Spends <paramref name="price"/> coins when the balance covers it: stored now, with a flight of
    /// <paramref name="coins"/> sprites from <paramref name="from"/> to <paramref name="to"/> (for the shop:
    /// from its coin holder to the pressed buy button) when both are given. False, and nothing spent, otherwise.
    /// </summary>
    public bool Spend(int price, Transform? from = null, RectTransform? to = null, int coins = 10)
    {
        if (price < 0) { Log.Warning($"Spend of {price} coins refused"); return false; }
        if (!CanAfford(price)) return false;
        if (from != null) createfromoutside(from, coins, -price, to);
        else StartCountUp(Change(-price), 0f);
        return true;
    }

    /// <summary>Writes the label from <see cref="DisplayedCoins"/> ("N0").</summary>
    public void RefreshLabel()
    {
        if (totalCoinsText != null) totalCoinsText.Value = DisplayedCoins.ToString("N0", CultureInfo.CurrentCulture);
    }

    // ----- coin flight -----

    /// <summary>
    /// The coin flight from <paramref name="spawnpoint"/>: <paramref name="coinsnumber"/> coins fly to
    /// <paramref name="target"/> (else <see cref="coinTargetPoint"/>) while the balance changes by
    /// <paramref name="coinsToAdd"/>. The balance is stored before any coin moves.
    /// </summary>
    public void createfromoutside(Transform spawnpoint, int coinsnumber, int coinsToAdd, RectTransform? target = null) =>
        StartFlight(spawnpoint.Position, coinsnumber, coinsToAdd, target);

    /// <summary>A flight of <see cref="CenterCoins"/> coins from the middle of the screen.</summary>
    public void createfromcenter(int coinsToAdd) =>
        StartFlight(new Vector3(ScreenCenter(), 0), CenterCoins, coinsToAdd, null);

    /// <summary>A flight from a point in screen pixels (origin bottom-left), e.g. where a prize was shown.</summary>
    public void CreateFromScreenPoint(Vector2 screenPoint, int coinsnumber, int coinsToAdd, RectTransform? target = null) =>
        StartFlight(new Vector3(screenPoint, 0), coinsnumber, coinsToAdd, target);

    /// <summary>The flight as a timed routine for callers that start it themselves; the balance changes when it starts.</summary>
    public IEnumerator CreateAndMoveCoins(Transform spawnpoint, int coinsnumber, int coinsToAdd, RectTransform? target = null)
    {
        var p = Change(coinsToAdd);
        return Flight(spawnpoint.Position, Math.Max(0, coinsnumber), p, target);
    }

    void StartFlight(Vector3 from, int coinsnumber, int coinsToAdd, RectTransform? target)
    {
        var p = Change(coinsToAdd);
        if (!IsActiveAndEnabled)
        {
            // No routine can run on an inactive manager: the change is stored, the label shows it.
            pending.Remove(p);
            RefreshLabel();
            return;
        }
        StartRoutine(Flight(from, Math.Max(0, coinsnumber), p, target));
    }

    Vector2 ScreenCenter()
    {
        var rt = Runtime.Current;
        return new Vector2(MathF.Floor(rt.ScreenWidth / 2f), MathF.Floor(rt.ScreenHeight / 2f));
    }

    float CanvasScale => canvas?.ScaleFactor is > 0 and var s ? s : 1f;

    IEnumerator Flight(Vector3 from, int coinsnumber, Pending p, RectTransform? target)
    {
        flightsRunning++;
        try
        {
            if (coinholdermoves && Buttonholder != null)
                Buttonholder.DoAnchorPosY(originalPosition.Y, 0.5f).SetEase(Ease.OutBack).SetDelay(0.1f);

            var coins = new List<SceneObject>();
            for (int i = 0; i < coinsnumber; i++)
            {
                if (coinPrefab != null && canvas != null)
                {
                    float s = CanvasScale;
                    var offset = new Vector3(Range(-maxOffsetX, maxOffsetX) * s, Range(-maxOffsetY, maxOffsetY) * s, 0);
                    var coin = SceneObject.Instantiate(coinPrefab, canvas.Transform);
                    coin.SetActive(true);
                    coin.Transform.Position = from + offset;
                    coin.Transform.LocalRotation = Quaternion.Identity;
                    coin.Transform.LocalScale = Vector3.Zero;
                    coin.Transform.DoScale(1f, 0.5f).SetEase(Ease.OutBounce);
                    Play(coinappearsound);
                    coins.Add(coin);
                }
                Haptics.Play(coinpop);
                yield return new WaitForSeconds(0.01f);
            }

            yield return new WaitForSeconds(delay2);
            StartCountUp(p, coinsmovementspeed);

            foreach (var coin in coins)
            {
                if (!coin.IsAlive()) continue;
                var to = Alive(target) ? target : Alive(coinTargetPoint) ? coinTargetPoint : null;
                var end = to?.Position ?? coin.Transform.Position;
                var c = coin;
                c.Transform.DoMove(end, coinsmovementspeed).SetEase(Ease.InOutQuad)
                    .OnComplete(() => Arrive(c, to))
                    .OnKill(() => { if (c.IsAlive()) SceneObject.Destroy(c); });
                yield return new WaitForSeconds(delayBetweenCoins);
                delayBetweenCoins = Range(delayBetweenCoinsMin, delayBetweenCoinsMax);
            }

            while (coins.Any(c => c.IsAlive())) yield return null;

            Log.Info("All coin animations are done.");
            if (coinholdermoves && Buttonholder != null)
                Buttonholder.DoAnchorPosY(originalPosition.Y + HolderParkOffset, 0.5f).SetEase(Ease.InBack);
            if (particles != null && particles.GetComponent<CanvasGroup>() is { } group)
            {
                var sparkle = particles;
                group.DoFade(0f, 0.5f).OnComplete(() => sparkle.SetActive(false));
            }
        }
        finally
        {
            flightsRunning--;
        }
    }

    void Arrive(SceneObject coin, RectTransform? target)
    {
        Haptics.Play(coinarrive);
        if (particles != null)
        {
            particles.SetActive(true);
            if (particles.GetComponent<CanvasGroup>() is { } group)
            {
                Tweens.Kill(group);
                group.Alpha = 1f;
            }
        }
        Play(coinarrivesound);
        if (target != null) Pulse(target, 1.5f, 0.2f);
        SceneObject.Destroy(coin);
    }

    /// <summary>Scales a target up and back to 1; a new pulse replaces a running one.</summary>
    static void Pulse(Transform target, float scale, float half)
    {
        Tweens.Kill(target);
        Tweens.Sequence()
            .Append(target.DoScale(scale, half).SetEase(Ease.OutQuad))
            .Append(target.DoScale(1f, half).SetEase(Ease.OutQuad))
            .SetTarget(target);
    }

    // ----- feature flight -----

    /// <summary>The feature flight of a copy of <paramref name="Feature"/>: pops up mid-screen and flies into <see cref="featuresbutton"/>.</summary>
    public void FeatureUnlock(SceneObject? Feature) => StartFeatureFlight(Feature, null);

    /// <summary>The feature flight of a won cue cover showing <paramref name="Feature"/>.</summary>
    public void CueFeatureUnlock(Sprite? Feature) => StartFeatureFlight(CueFeature, Feature);

    /// <summary>The feature flight of a won table decal showing <paramref name="Feature"/>.</summary>
    public void DecalFeatureUnlock(Sprite? Feature) => StartFeatureFlight(DecalFeature, Feature);

    void StartFeatureFlight(SceneObject? template, Sprite? sprite)
    {
        if (template == null || canvas == null) { Log.Warning("Feature flight skipped: no item or canvas"); return; }
        if (!IsActiveAndEnabled) return;
        StartRoutine(FeatureFlight(template, sprite));
    }

    IEnumerator FeatureFlight(SceneObject template, Sprite? sprite)
    {
        float s = CanvasScale;
        var c = ScreenCenter();
        var at = new Vector3(c.X + Range(-FeaturemaxOffsetX, FeaturemaxOffsetX) * s, c.Y + Range(-FeaturemaxOffsetY, FeaturemaxOffsetY) * s, 0);

        var item = SceneObject.Instantiate(template, canvas!.Transform);
        item.Transform.Position = at;
        item.Transform.LocalRotation = Quaternion.Identity;
        if (sprite != null && item.GetComponentInChildren<Image>(true) is { } image) image.Sprite = sprite;
        SceneObject? burst = null;
        if (featureparticle != null)
        {
            burst = SceneObject.Instantiate(featureparticle, canvas.Transform);
            burst.Transform.Position = at;
            burst.SetActive(true);
        }

        Haptics.Play(coinarrive);
        item.Transform.LocalScale = Vector3.Zero;
        item.SetActive(true);
        Play(popitemsoundsound);
        yield return item.Transform.DoScale(1f, 0.5f).SetEase(Ease.OutBack).WaitForCompletion();

        Play(wooshitemsoundsound);
        var end = Alive(featuresbutton) ? featuresbutton!.Position : item.Transform.Position;
        yield return item.Transform.DoMove(end, 0.5f).SetEase(Ease.InBack).WaitForCompletion();

        Haptics.Play(coinarrive);
        Play(popitemsoundsound);
        if (featureparticle != null && Alive(featuresbutton))
        {
            var second = SceneObject.Instantiate(featureparticle, featuresbutton!);
            second.Transform.LocalPosition = Vector3.Zero;
            second.SetActive(true);
            SceneObject.Destroy(second, 0.5f);
        }
        Haptics.Play(coinarrive);
        if (Alive(featuresbutton)) Pulse(featuresbutton!, 1.1f, 0.1f);
        SceneObject.Destroy(item);
        SceneObject.Destroy(burst);
    }

    // ----- unlocks -----

    public void unlcockmissions() => FeatureUnlocks.Unlock(UnlockableFeature.Missions);
    public void unlcockCashJourney() => FeatureUnlocks.Unlock(UnlockableFeature.CashJourney);
    public void unlcockdailyspins() => FeatureUnlocks.Unlock(UnlockableFeature.DailySpins);
    public void unlcockBackgrounds() => FeatureUnlocks.Unlock(UnlockableFeature.Backgrounds);
    public void unlcockCards() => FeatureUnlocks.Unlock(UnlockableFeature.Cards);
    public void unlcockdailyrewards() => FeatureUnlocks.Unlock(UnlockableFeature.DailyRewards);
    public void unlcockAchivements() => FeatureUnlocks.Unlock(UnlockableFeature.Achivements);

    // ----- helpers -----

    static bool Alive(Transform? t) => t != null && t.SceneObject.IsAlive();

    float Range(float min, float max) => max <= min ? min : min + (float)random.NextDouble() * (max - min);

    void Play(AudioClip? clip)
    {
        if (clip != null) coinsaudio?.PlayOneShot(clip);
    }
}
