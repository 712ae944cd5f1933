using System.Collections;
using System.Globalization;
using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Animation;
using Velmora.Engine.Audio;
using Velmora.Engine.Rendering;
using Velmora.Engine.Timing;
using Velmora.Engine.UI;
using Velmora.Game.table;
using Velmora.Services.Tournex;
using Color = Velmora.Engine.Rendering.Color;

namespace Velmora.Game.match;

/// <summary>One pocket of the table as the multipliers see it.</summary>
public class PotMultiplier
{
    /// <summary>The pocket's trigger; bound when the table exists.</summary>
    public Transform? holeTransform;
    /// <summary>Name of the pocket's trigger under the table's "node_hole", for binding.</summary>
    public string holeName = "";
    /// <summary>Where the pocket is (world) until the table exists.</summary>
    public Vector3 restPosition;
}

/// <summary>
/// The multiplier shown at each pocket: ×10 everywhere for the break, then values dealt from the
/// match's shared stream, turning one pocket clockwise after each potting shot; ×10 on demand.
/// Also where pots are scored (<see cref="Ball.PotScoring"/>): n × m handed to the scorer.
/// </summary>
public class PotMultiplierManager : Component, IPotScoring
{
    public const int SidePocketShift = 25;

    public List<PotMultiplier> potMultipliers = new();
    public List<RectTransform> multiplierTexts = new();
    public List<int> multiplierValues = [1, 2, 4, 6, 8, 10];
    public static PotMultiplierManager? Instance;
    public bool isAnimating;
    public bool isfirstbreak = true;
    public Color normalColor = new(1, 1, 1, 1);
    public Color x10Color = new(1, 0.75f, 0, 1);
    public Image? ballroation;
    public bool isRotatingSequence;
    public bool isPowerUpActive;
    public List<int> originalMultiplierValues = new();
    public AudioSource? audios;
    public AudioClip? spinaudio;

    readonly object moveId = new();
    int movesLeft;
    int placedWidth, placedHeight;
    bool pocketsBound;
    bool warnedNoCamera;

    protected override void OnCreate()
    {
        Instance = this;
        Ball.PotScoring = this;
        isfirstbreak = true;
        Shuffle(multiplierValues);
        for (int i = 0; i < multiplierTexts.Count; i++) SetMultiplierText(i, 10);
        BindPockets();
        UpdateTextPositionsImmediate();
    }

    protected override void OnDestroyed()
    {
        if (Instance == this) Instance = null;
        if (Ball.PotScoring == this) Ball.PotScoring = null;
    }

    /// <summary>Forgets the static instance (tests).</summary>
    internal static void ResetInstance() => Instance = null;

    protected override void OnFrame()
    {
        if (isAnimating) return;
        bool bound = !pocketsBound && BindPockets();
        if (bound || placedWidth != Screen.Width || placedHeight != Screen.Height) UpdateTextPositionsImmediate();
    }

    // ----- the pot -----

    /// <summary>The pocket's multiplier: 10 for the break and under ×10, else its label's value; 1 for an unknown pocket.</summary>
    public virtual int GetMultiplierForHole(Transform holeTransform)
    {
        if (isfirstbreak || isPowerUpActive) return 10;
        int i = PocketIndex(holeTransform);
        if (i < 0 || i >= multiplierTexts.Count) return 1;
        return LabelValue(multiplierTexts[i]);
    }

    /// <summary>Hides the pocket's label for a moment: out over 0.3 s, 2 s away, back over 0.3 s.</summary>
    public virtual void FadeMultiplierForHole(Transform holeTransform)
    {
        int i = PocketIndex(holeTransform);
        if (i < 0 || i >= multiplierTexts.Count || multiplierTexts[i] is not { SceneObject.IsDestroyed: false } label) return;
        var group = label.SceneObject.GetComponent<CanvasGroup>() ?? label.SceneObject.AddComponent<CanvasGroup>();
        Tweens.Kill(group);
        Tweens.Sequence().SetTarget(group)
            .Append(group.DoFade(0, 0.3f))
            .AppendInterval(2f)
            .Append(group.DoFade(1, 0.3f));
    }

    void IPotScoring.Scoreshowup(int points, SceneObject origin, bool trickshot)
    {
        var scorer = ScoreManager.instance;
        if (scorer == null) { Log.Warning($"PotMultiplierManager: no scorer; {points} points are not counted"); return; }
        scorer.Scoreshowup(points, origin, trickshot);
    }

    // ----- the deal -----

    /// <summary>Deals the values afresh over the pockets and puts the labels on them at once.</summary>
    public virtual void ShuffleAndApplyMultipliers()
    {
        Shuffle(multiplierValues);
        for (int i = 0; i < multiplierTexts.Count; i++)
            SetMultiplierText(i, i < multiplierValues.Count ? multiplierValues[i] : 1);
        UpdateTextPositionsImmediate();
    }

    /// <summary>Fisher–Yates from the back with the match's shared stream: one draw in [0, n) for n = count … 2.</summary>
    public void Shuffle(List<int> list)
    {
        var random = MatchRandom.Current;
        for (int n = list.Count; n >= 2; n--)
        {
            int k = random.NextInt(0, n);
            if (k < 0 || k >= n)
            {
                Log.Warning($"PotMultiplierManager: the stream gave {k} outside [0, {n}); {Math.Clamp(k, 0, n - 1)} used");
                k = Math.Clamp(k, 0, n - 1);
            }
            (list[k], list[n - 1]) = (list[n - 1], list[k]);
        }
    }

    // ----- the turns -----

    /// <summary>Turns the labels one pocket clockwise over 0.5 s.</summary>
    public virtual void RotateClockwise()
    {
        isAnimating = true;
        if (audios != null && spinaudio != null) audios.PlayOneShot(spinaudio);
        if (multiplierTexts.Count > 1)
        {
            var last = multiplierTexts[^1];
            multiplierTexts.RemoveAt(multiplierTexts.Count - 1);
            multiplierTexts.Insert(0, last);
        }
        Tweens.Kill(moveId);
        movesLeft = 0;
        for (int i = 0; i < multiplierTexts.Count; i++)
        {
            if (multiplierTexts[i] is not { SceneObject.IsDestroyed: false } label || !TryTarget(i, out var target)) continue;
            movesLeft++;
            label.DoMove(target, 0.5f).SetEase(Ease.InOutQuad).SetId(moveId)
                .OnComplete(() => { if (--movesLeft <= 0) isAnimating = false; });
        }
        if (movesLeft == 0) isAnimating = false;
    }

    /// <summary>Turns <paramref name="times"/> steps one after the other (with the turning indicator for more than one), then calls <paramref name="onComplete"/> once.</summary>
    public virtual void RotateMultiple(int times, Action? onComplete) => StartRoutine(RotateRoutine(times, onComplete));

    IEnumerator RotateRoutine(int times, Action? onComplete)
    {
        isRotatingSequence = true;
        bool indicator = times > 1 && ballroation != null;
        if (indicator)
        {
            ballroation!.SceneObject.SetActive(true);
            ballroation.Color = ballroation.Color with { A = 0 };
            ballroation.DoFade(1, 0.3f);
        }
        for (int step = 0; step < times; step++)
        {
            if (indicator)
            {
                var t = ballroation!.Transform;
                var e = t.LocalEulerAngles;
                t.DoLocalRotate(new Vector3(e.X, e.Y, e.Z - 90), 0.5f, RotateMode.FastBeyond360).SetEase(Ease.OutQuad);
            }
            RotateClockwise();
            while (isAnimating)
            {
                if (!Tweens.IsTweening(moveId)) { isAnimating = false; break; } // a label went away mid-move
                yield return null;
            }
            yield return new WaitForSeconds(0.5f);
        }
        if (indicator)
        {
            var img = ballroation!;
            img.DoFade(0, 0.3f).OnComplete(() => img.SceneObject.SetActive(false));
        }
        isRotatingSequence = false;
        if (onComplete != null)
        {
            try { onComplete(); }
            catch (Exception ex) { Log.Exception(ex, "PotMultiplierManager: after the turn"); }
        }
    }

    // ----- ×10 -----

    /// <summary>Every pocket pays and shows 10 until <see cref="DeactivateAll10x"/>; the values shown are kept by label position.</summary>
    public virtual void ActivateAll10x()
    {
        if (isPowerUpActive) return;
        isPowerUpActive = true;
        originalMultiplierValues.Clear();
        for (int i = 0; i < multiplierTexts.Count; i++)
        {
            originalMultiplierValues.Add(LabelValue(multiplierTexts[i]));
            SetMultiplierText(i, 10);
        }
    }

    /// <summary>Each label position gets back the value it showed when ×10 was switched on.</summary>
    public virtual void DeactivateAll10x()
    {
        if (!isPowerUpActive) return;
        isPowerUpActive = false;
        for (int i = 0; i < multiplierTexts.Count && i < originalMultiplierValues.Count; i++)
            SetMultiplierText(i, originalMultiplierValues[i]);
        originalMultiplierValues.Clear();
    }

    // ----- labels -----

    /// <summary>Shows "x{value}" on label <paramref name="index"/>, gold for 10, else the normal colour.</summary>
    public void SetMultiplierText(int index, int value)
    {
        if (index < 0 || index >= multiplierTexts.Count)
        {
            Log.Warning($"PotMultiplierManager: no multiplier label {index}");
            return;
        }
        var text = LabelText(multiplierTexts[index]);
        if (text == null) { Log.Warning($"PotMultiplierManager: multiplier label {index} has no text"); return; }
        text.Value = string.Format(CultureInfo.InvariantCulture, "x{0}", value);
        text.Color = value == 10 ? x10Color : normalColor;
    }

    /// <summary>Puts every label on its pocket at once (side pockets 25 px toward the centre).</summary>
    public void UpdateTextPositionsImmediate()
    {
        Tweens.Kill(moveId);
        Canvas.ForceUpdateCanvases(); // the labels' canvas must fit the screen before screen points are set
        placedWidth = Screen.Width;
        placedHeight = Screen.Height;
        for (int i = 0; i < multiplierTexts.Count; i++)
            if (multiplierTexts[i] is { SceneObject.IsDestroyed: false } label && TryTarget(i, out var target)) label.Position = target;
    }

    /// <summary>Screen position of pocket <paramref name="i"/>'s label.</summary>
    bool TryTarget(int i, out Vector3 target)
    {
        target = default;
        if (i >= potMultipliers.Count) return false;
        var cam = Camera.Main;
        if (cam == null)
        {
            if (!warnedNoCamera) Log.Warning("PotMultiplierManager: no main camera; the labels stay where they are");
            warnedNoCamera = true;
            return false;
        }
        var pocket = potMultipliers[i];
        var world = pocket.holeTransform is { SceneObject.IsDestroyed: false } h ? h.Position : pocket.restPosition;
        var s = cam.WorldToScreenPoint(world);
        if (i is 2 or 5) s.X += s.X < Screen.Width / 2f ? SidePocketShift : -SidePocketShift;
        target = new Vector3(s.X, s.Y, 0);
        return true;
    }

    /// <summary>Finds the table's pocket triggers by name; true once every pocket has one.</summary>
    public bool BindPockets()
    {
        var root = SceneObject.Find(GameScene.RootName);
        bool all = potMultipliers.Count > 0;
        foreach (var pocket in potMultipliers)
        {
            if (pocket.holeTransform is { SceneObject.IsDestroyed: false }) continue;
            pocket.holeTransform = null;
            if (root != null && pocket.holeName.Length > 0)
                foreach (var table in root.Transform.Children)
                    if (table.Find("node_hole") is { } holes && holes.Find(pocket.holeName) is { } hole) { pocket.holeTransform = hole; break; }
            if (pocket.holeTransform == null) all = false;
        }
        pocketsBound = all;
        return all;
    }

    int PocketIndex(Transform hole)
    {
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 0; i < potMultipliers.Count; i++)
                if (potMultipliers[i].holeTransform == hole) return i;
            if (pass == 0) BindPockets();
        }
        return -1;
    }

    static Text? LabelText(RectTransform label) => label.SceneObject.IsDestroyed ? null : label.SceneObject.GetComponentInChildren<Text>();

    /// <summary>The integer after the "x" of a label's text; 1 when it has none.</summary>
    static int LabelValue(RectTransform label)
    {
        var v = LabelText(label)?.Value;
        if (v != null && v.Length > 1 && v[0] == 'x' &&
            int.TryParse(v.AsSpan(1), NumberStyles.Integer, CultureInfo.InvariantCulture, out int n)) return n;
        return 1;
    }
}
