using System.Collections;
using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Animation;
using Velmora.Engine.Audio;
using Velmora.Engine.Rendering;
using Velmora.Engine.Timing;
using Velmora.Engine.UI;
using Velmora.Game.shell;
using Velmora.Game.table;
using Velmora.Services.Haptics;
using Velmora.Services.Tournex;

namespace Velmora.Game.match;

/// <summary>
/// The power-up bar of "verss" matches and the choice of three power-ups when it is full. Every object
/// ball potted lights one segment, a failed shot empties the bar; a full bar waits for the clock to run,
/// then offers three distinct kinds drawn from the match stream. The chosen one flies to the part of
/// the screen it affects and takes effect 0.8 s after the press.
/// </summary>
public class PowerUpManager : Component
{
    /// <summary>Kinds by <see cref="PowerUp.id"/>.</summary>
    public const int BonusPoints = 0, ExtraCueBall = 1, TenX = 2, ClearTableBonus = 3, ExtraTime = 4;

    public const int BonusPointsAmount = 100;
    public const float ExtraTimeSeconds = 30f;
    const float HeadingRise = 400f, OthersFall = 300f;

    /// <summary>One kind of power-up; the list of them is scene data.</summary>
    public sealed class PowerUp
    {
        public string title = "";
        /// <summary>The operation the kind runs (descriptive).</summary>
        public string actionKey = "";
        /// <summary>A short line telling the player what it does.</summary>
        public string description = "";
        public Sprite? icon;
        public int id;
        /// <summary>Bound on the first frame from <see cref="id"/>; null for an unknown id.</summary>
        public Action? onActivate;

        public override string ToString() => $"PowerUp({id} {title})";
    }

    public List<PowerUp> allPowerUps = new();
    public CanvasGroup? powerUpScreen;
    public RectTransform[] powerUpSlots = [];
    public SceneObject? powerUpPrefab;
    public List<PowerUp> selectedPowerUps = new();
    public RectTransform? canvasRoot;
    public Vector3 spawnOffset = new(0, 600, 0);
    public float slotAnimationDelay = 0f;
    public List<SceneObject> spawnedPowerUps = new();
    public SceneObject? selectedObject;
    public RectTransform? clickParticles;
    public Transform? ballsTarget, timeTarget, scoreTarget;
    public Image[] progressImages = [];
    public Sprite? offSprite, onSprite;
    public int progress = 0;
    public static PowerUpManager? instance;
    public Text? instructions;
    public Vector2 instructionsOriginalPos;
    /// <summary>The choice screen is open: from opening until the chosen effect has been applied.</summary>
    public bool ispowerupscreenshown;
    public GraphicRaycaster? canvasraycast;
    public AudioSource? poweraudio;
    public AudioClip? powerclick, powershow;
    /// <summary>The haptic clip of the power-up pattern.</summary>
    public string powerhaptic = "powerup";
    public bool hasVerssParam;
    public string verssParamValue = "";
    /// <summary>The bar's own object: shown only in "verss" matches.</summary>
    public SceneObject? progressBar;

    Routine? waiting;
    bool offersEnded;

    /// <summary>A full bar is waiting for the clock before the choice screen opens.</summary>
    public bool IsWaitingToShow => waiting is { IsDone: false };

    /// <summary>A choice is on its way: waiting for the clock, or the screen is open.</summary>
    public bool IsOfferPending => IsWaitingToShow || ispowerupscreenshown;

    /// <summary>Segments in the bar: the pots that fill it.</summary>
    public int SegmentCount => progressImages.Length;

    protected override void OnCreate() { instance ??= this; }
    protected override void OnDestroyed() { if (instance == this) instance = null; }

    protected override void OnFirstFrame()
    {
        HideScreen();
        AssignBehaviors();
        if (instructions != null)
        {
            instructionsOriginalPos = instructions.RectTransform?.AnchoredPosition ?? Vector2.Zero;
            instructions.Color = instructions.Color with { A = 0 };
        }
        ResolveVerssFromTournex();
        progressBar?.SetActive(hasVerssParam);
    }

    // ----- the match's parameters -----

    /// <summary>Reads whether the running match carries "verss", from its game parameters, else from its rules.</summary>
    public void ResolveVerssFromTournex()
    {
        hasVerssParam = false;
        verssParamValue = "";
        try
        {
            var platform = TournexPlatform.Current;
            var info = platform?.GetMatchInfo();
            if (info != null && info.TryGetValue("verss", out var p) && !string.IsNullOrEmpty(p))
            {
                hasVerssParam = true;
                verssParamValue = p;
                Log.Info("[Tournex] 'verss' found via MatchInfo: " + p);
                return;
            }
            var rules = platform?.GetMatchRules();
            if (rules != null && rules.TryGetValue("verss", out var r) && r != null)
            {
                hasVerssParam = true;
                verssParamValue = r.ToString() ?? "";
                Log.Info("[Tournex] 'verss' found via GetMatchRules: " + verssParamValue);
                return;
            }
            Log.Info("[Tournex] 'verss' NOT present in this match.");
        }
        catch (Exception ex)
        {
            hasVerssParam = false;
            verssParamValue = "";
            Log.Warning(string.Format("[Tournex] Failed to read match rules: {0}", ex.Message));
        }
    }

    // ----- the bar -----

    /// <summary>Lights the next segment; a full bar waits for the clock, then opens the choice screen.</summary>
    public virtual void AddProgress()
    {
        if (!hasVerssParam) return;
        int n = progressImages.Length;
        if (n == 0 || progress >= n) return;
        var seg = progressImages[progress];
        if (seg.IsAlive())
        {
            seg.Sprite = onSprite;
            var t = seg.Transform;
            Tweens.Kill(t);
            t.LocalScale = Vector3.One;
            var pop = Tweens.Sequence().SetTarget(t);
            pop.Append(t.DoScale(3.5f, 0.2f).SetEase(Ease.OutBack));
            pop.Append(t.DoScale(1f, 0.2f).SetEase(Ease.InOutSine));
        }
        progress++;
        if (progress >= n && !IsWaitingToShow) waiting = StartRoutine(ShowPowerUpWhenUnpaused());
    }

    /// <summary>Empties the bar.</summary>
    public virtual void ResetProgress()
    {
        progress = 0;
        foreach (var seg in progressImages)
        {
            if (!seg.IsAlive()) continue;
            Tweens.Kill(seg.Transform);
            seg.Sprite = offSprite;
            seg.Transform.LocalScale = Vector3.One;
        }
    }

    /// <summary>Plays the power-up vibration (on every pot, cue ball included).</summary>
    public virtual void PlayHaptic() => Haptics.Play(powerhaptic);

    /// <summary>Waits until the player is free to aim, then opens the choice screen.</summary>
    public IEnumerator ShowPowerUpWhenUnpaused()
    {
        Log.Info("Waiting for Pause");
        yield return new WaitUntil(CanShowNow);
        Log.Info("now is Pause");
        ShowPowerUpScreen();
    }

    /// <summary>
    /// The clock runs (so the shot has settled and play is not paused) and no screen is open. A table
    /// cleared by this very shot does not wait for the clock (its ending waits for the choice); a match
    /// that ended by time or lives makes no more offers.
    /// </summary>
    bool CanShowNow()
    {
        if (ispowerupscreenshown || offersEnded) return false;
        var controller = FindController();
        if (controller is { isAllClear: true }) return true;
        if (controller is { isOver: true }) return false;
        var clock = timereffect.instance;
        if (clock.IsAlive()) return clock!.timerIsRunning;
        if (controller == null) return true;
        return !controller.isPause && !controller.isFiring;
    }

    /// <summary>
    /// The match has ended: no offer opens any more, an open screen closes with nothing chosen, and a
    /// choice already flying lands without its effect.
    /// </summary>
    public void EndOffers()
    {
        if (offersEnded) return;
        offersEnded = true;
        if (IsWaitingToShow) StopRoutine(waiting);
        waiting = null;
        if (!ispowerupscreenshown || selectedObject != null) return;
        Log.Info("PowerUpManager: the match has ended; the open choice is withdrawn");
        ispowerupscreenshown = false;
        if (canvasraycast != null) canvasraycast.Enabled = false;
        ClosePowerUpScreen();
    }

    // ----- the offer -----

    /// <summary>Shuffles a copy of every kind with one draw of the match stream per kind; the first <paramref name="count"/>.</summary>
    public List<PowerUp> GetRandomPowerUps(int count)
    {
        var pool = new List<PowerUp>(allPowerUps);
        int n = pool.Count;
        var random = MatchRandom.Current;
        for (int i = 0; i < n; i++)
        {
            int j = Math.Clamp(random.NextInt(i, n), i, n - 1);
            (pool[i], pool[j]) = (pool[j], pool[i]);
        }
        if (count < n) pool.RemoveRange(Math.Max(0, count), n - Math.Max(0, count));
        return pool;
    }

    /// <summary>Opens the choice screen: the heading slides in, the offered items fly to their slots.</summary>
    public virtual void ShowPowerUpScreen()
    {
        if (ispowerupscreenshown) { Log.Warning("PowerUpManager: the choice screen is already open"); return; }
        if (canvasraycast != null) canvasraycast.Enabled = false;
        Play(powershow);
        ispowerupscreenshown = true;
        if (allPowerUps.Count < 3) Log.Error($"PowerUpManager: {allPowerUps.Count} kinds of power-up in the scene; three are needed");
        if (powerUpSlots.Length != 3) Log.Error($"PowerUpManager: {powerUpSlots.Length} slots in the scene; three are needed");
        selectedPowerUps = GetRandomPowerUps(3);

        if (powerUpScreen.IsAlive())
        {
            powerUpScreen!.Alpha = 0;
            powerUpScreen.SceneObject.SetActive(true);
            powerUpScreen.DoFade(1f, 0.5f);
        }
        if (instructions.IsAlive() && instructions!.RectTransform is { } head)
        {
            Tweens.Kill(head);
            Tweens.Kill(instructions);
            head.AnchoredPosition = instructionsOriginalPos + new Vector2(0, HeadingRise);
            instructions.Color = instructions.Color with { A = 0 };
            head.DoAnchorPos(instructionsOriginalPos, 0.5f).SetEase(Ease.OutCubic);
            instructions.DoFade(1f, 0.5f);
        }

        float last = 0.5f;
        int items = Math.Min(selectedPowerUps.Count, powerUpSlots.Length);
        for (int i = 0; i < items; i++)
        {
            var item = Spawn(selectedPowerUps[i]);
            if (item == null) continue;
            var r = item.RectTransform!;
            float delay = i * Math.Max(0, slotAnimationDelay);
            last = Math.Max(last, delay + 0.5f);
            var slot = powerUpSlots[i];
            if (!Alive(slot)) continue;
            if (slot.Parent == r.Parent) r.DoAnchorPos(slot.AnchoredPosition, 0.5f).SetEase(Ease.OutBack).SetDelay(delay);
            else r.DoMove(slot.Position, 0.5f).SetEase(Ease.OutBack).SetDelay(delay);
            r.DoScale(1f, 0.5f).SetEase(Ease.OutBack).SetDelay(delay);
        }
        Tweens.Delay(last, () => { if (canvasraycast.IsAlive() && ispowerupscreenshown) canvasraycast!.Enabled = true; });
    }

    SceneObject? Spawn(PowerUp kind)
    {
        if (!powerUpPrefab.IsAlive()) { Log.Error("PowerUpManager: no power-up item template in the scene"); return null; }
        var parent = Alive(canvasRoot) ? canvasRoot : powerUpScreen?.Transform;
        var item = SceneObject.Instantiate(powerUpPrefab!, parent);
        item.Name = "PowerUp_" + kind.id;
        item.SetActive(true);
        if (item.RectTransform is { } r) r.AnchoredPosition = new Vector2(spawnOffset.X, spawnOffset.Y);
        item.Transform.LocalScale = Vector3.Zero;
        var button = item.GetComponent<PowerUpButton>() ?? item.AddComponent<PowerUpButton>();
        button.Init(kind, this);
        spawnedPowerUps.Add(item);
        return item;
    }

    /// <summary>A press on an offered item: the bar empties, the others leave, the chosen one flies to its target and takes effect.</summary>
    public virtual void OnPowerUpSelected(PowerUp selected, SceneObject clickedObj)
    {
        if (!ispowerupscreenshown || selectedObject != null || !clickedObj.IsAlive())
        {
            Log.Warning("PowerUpManager: a choice arrived while none is open; ignored");
            return;
        }
        ResetProgress();
        Play(powerclick);
        Haptics.Play(powerhaptic);

        if (instructions.IsAlive() && instructions!.RectTransform is { } head)
        {
            head.DoAnchorPos(instructionsOriginalPos + new Vector2(0, HeadingRise), 0.5f).SetEase(Ease.OutCubic);
            instructions.DoFade(0f, 0.5f);
        }

        selectedObject = clickedObj;
        foreach (var item in spawnedPowerUps)
            if (item.IsAlive() && item.GetComponent<Button>() is { } b) b.Interactable = false;
        if (Alive(clickParticles))
        {
            clickParticles!.Position = clickedObj.Transform.Position;
            clickParticles.SceneObject.SetActive(true);
            clickParticles.LocalScale = new Vector3(0.4f);
            clickParticles.DoScale(1.25f, 0.45f).SetEase(Ease.OutCubic);
            clickParticles.DoLocalRotate(new Vector3(0, 0, -90), 0.8f, RotateMode.FastBeyond360).SetEase(Ease.OutQuad);
        }

        // The chosen item leaves the screen's tree so the screen's fade-out does not fade it.
        spawnedPowerUps.Remove(clickedObj);
        var flyLayer = powerUpScreen.IsAlive() ? powerUpScreen!.Transform.Parent : null;
        if (flyLayer != null) clickedObj.Transform.SetParent(flyLayer, true);
        ClosePowerUpScreen();

        var t = clickedObj.Transform;
        Tweens.Kill(t);
        var fly = Tweens.Sequence().SetTarget(t);
        fly.Append(t.DoScale(0.8f, 0.15f).SetEase(Ease.InOutQuad));
        fly.Append(t.DoScale(1f, 0.15f).SetEase(Ease.InOutQuad));
        var target = GetTargetForPowerUp(selected);
        if (Alive(target)) fly.Insert(0.3f, t.DoMove(target!.Position, 0.5f).SetEase(Ease.InQuad));
        fly.Insert(0.3f, t.DoScale(0.2f, 0.5f).SetEase(Ease.InQuad));

        // Untargeted, so nothing done to the item can stop the effect or leave the flag set.
        Tweens.Delay(0.8f, () => Apply(selected, clickedObj));
    }

    void Apply(PowerUp selected, SceneObject item)
    {
        try
        {
            if (offersEnded) Log.Info($"PowerUpManager: the match has ended; {selected} is not applied");
            else
            {
                MatchTape.PowerUp(this, selected);
                selected.onActivate?.Invoke();
            }
        }
        catch (Exception ex) { Log.Exception(ex, $"PowerUpManager: {selected} failed"); }
        finally
        {
            clickParticles?.SceneObject.SetActive(false);
            if (item.IsAlive()) SceneObject.Destroy(item);
            if (selectedObject == item) selectedObject = null;
            ispowerupscreenshown = false;
        }
    }

    /// <summary>The items not chosen fall away, then the screen fades out and is hidden.</summary>
    public virtual void ClosePowerUpScreen()
    {
        foreach (var item in spawnedPowerUps)
        {
            if (!item.IsAlive() || item == selectedObject) continue;
            if (item.RectTransform is { } r)
            {
                Tweens.Kill(r);
                r.DoAnchorPosY(r.AnchoredPosition.Y - OthersFall, 0.5f).SetEase(Ease.Linear);
            }
            item.GetComponent<CanvasGroup>()?.DoFade(0f, 0.5f);
        }
        Tweens.Delay(0.6f, () => { if (powerUpScreen.IsAlive()) powerUpScreen!.DoFade(0f, 0.3f); }, realTime: true);
        Tweens.Delay(0.9f, () =>
        {
            if (ispowerupscreenshown && selectedObject == null) return; // a newer screen opened meanwhile
            HideScreen();
            foreach (var item in spawnedPowerUps)
                if (item.IsAlive() && item != selectedObject) SceneObject.Destroy(item);
            spawnedPowerUps.Clear();
            clickParticles?.SceneObject.SetActive(false);
        }, realTime: true);
    }

    void HideScreen()
    {
        if (!powerUpScreen.IsAlive()) return;
        var screen = powerUpScreen!;
        Tweens.Kill(screen);
        screen.Alpha = 0;
        screen.SceneObject.SetActive(false);
        if (canvasraycast != null) canvasraycast.Enabled = false;
    }

    /// <summary>Binds each kind's effect from its id.</summary>
    public void AssignBehaviors()
    {
        foreach (var p in allPowerUps)
        {
            p.onActivate = p.id switch
            {
                BonusPoints => () => AddScore(BonusPointsAmount),
                ExtraCueBall => AddCueBall,
                TenX => ActivateTenXMultiplier,
                ClearTableBonus => ApplyClearTableBonus,
                ExtraTime => AddExtraTime,
                _ => null,
            };
            if (p.onActivate == null) Log.Warning($"PowerUpManager: {p} has an unknown id and does nothing");
        }
    }

    /// <summary>Where a chosen item flies: the lives for a cue ball, the clock for time, the score otherwise.</summary>
    public Transform? GetTargetForPowerUp(PowerUp powerUp) => powerUp.id switch
    {
        ExtraCueBall => ballsTarget,
        ExtraTime => timeTarget,
        _ => scoreTarget,
    };

    // ----- effects -----

    /// <summary>Pops <paramref name="amount"/> points up at the screen centre and counts them.</summary>
    public virtual void AddScore(int amount)
    {
        Log.Info(string.Format("+{0} Points", amount));
        var origin = new SceneObject("TempScoreOrigin");
        var cam = Camera.Main;
        var rt = Runtime.Current;
        if (cam != null) origin.Transform.Position = cam.ScreenToWorldPoint(new Vector3(rt.ScreenWidth * 0.5f, rt.ScreenHeight * 0.5f, 5f));
        ScoreManager.instance?.Scoreshowup(amount, origin, false);
        SceneObject.Destroy(origin, 1f);
    }

    public virtual void AddCueBall()
    {
        Log.Info("+1 Cue Ball");
        var lives = BallsCouter.instance;
        if (!lives.IsAlive()) return;
        lives!.numberOfBalls += 1;
        lives.UpdateBallIcons();
    }

    /// <summary>×10 in every pocket; the shot cycle switches it off at the end of the next shot.</summary>
    public virtual void ActivateTenXMultiplier()
    {
        PotMultiplierManager.Instance?.ActivateAll10x();
        var controller = FindController();
        if (controller != null) controller.isPowerUpActive = true;
    }

    public virtual void AddExtraTime()
    {
        var clock = timereffect.instance;
        if (clock.IsAlive()) clock!.timeRemaining += ExtraTimeSeconds;
    }

    /// <summary>The table-clear ending pays its bonus; nothing is paid if the match ends otherwise.</summary>
    public virtual void ApplyClearTableBonus()
    {
        var scorer = ScoreManager.instance;
        if (!scorer.IsAlive()) return;
        scorer!.tableclearbonuss = true;
    }

    // ----- helpers -----

    /// <summary>The shot controller: the scorer's, else the open match screen's.</summary>
    static GameController? FindController()
    {
        if (ScoreManager.instance is { gameController: { } c }) return c;
        foreach (var p in UIManager.Instance.openedPanel)
            if (p is MainPanel { controller: { } mc }) return mc;
        return null;
    }

    static bool Alive(Transform? t) => t != null && t.SceneObject.IsAlive();

    void Play(AudioClip? clip)
    {
        if (clip != null && poweraudio.IsAlive()) poweraudio!.PlayOneShot(clip);
    }
}
