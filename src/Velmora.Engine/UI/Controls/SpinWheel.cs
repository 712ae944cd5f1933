using System.Numerics;
using Velmora.Engine.Animation;
using Velmora.Engine.Rendering;

namespace Velmora.Engine.UI.Controls;

/// <summary>One piece of a prize wheel: what it pays and how likely it is to win.</summary>
public sealed class WheelPiece
{
    /// <summary>Position on the wheel, 0 first; set by the wheel.</summary>
    public int Index { get; internal set; }
    public string Label { get; set; } = "";
    public int Amount { get; set; }
    /// <summary>Relative weight, in percent by convention; a piece with 0 never wins.</summary>
    public float Chance { get; set; }
    public Sprite? Icon { get; set; }

    public override string ToString() => $"#{Index} {Label} x{Amount} ({Chance}%)";
}

/// <summary>
/// A prize wheel. <see cref="Spin(Action{WheelPiece})"/> picks the winning piece by weight from <see cref="Random"/>
/// (or takes one decided before, <see cref="Spin(WheelPiece, Action{WheelPiece})"/>), turns
/// <see cref="Wheel"/> several full turns and lands it with <see cref="LandingEase"/> so that the winner
/// stands under the pointer (at the top), then calls that spin's callback with the piece. A spin asked
/// for while one runs waits its turn, keeping its own callback. The wheel turns in game time.
/// Piece i is centred at <see cref="PieceAngle"/>(i) degrees on the wheel, turning like the wheel's rotation.
/// </summary>
public sealed class SpinWheel : Component
{
    readonly List<WheelPiece> pieces = new();
    readonly Queue<(WheelPiece? Winner, Action<WheelPiece>? OnEnd)> waiting = new();
    Action<WheelPiece>? current;
    WheelPiece? winner;
    float startAngle, endAngle, elapsed;
    int lastTick;

    /// <summary>The pieces in order round the wheel.</summary>
    public IReadOnlyList<WheelPiece> Pieces => pieces;

    /// <summary>The object that turns; this object when not set.</summary>
    public Transform? Wheel { get; set; }

    /// <summary>Seconds from the start of a spin to its landing.</summary>
    public float SpinDuration { get; set; } = 5f;

    /// <summary>Whole turns before the wheel settles on the winner.</summary>
    public int FullTurns { get; set; } = 5;

    /// <summary>The curve of the turn: fast at first, slowing into the landing.</summary>
    public Ease LandingEase { get; set; } = Ease.OutQuart;

    /// <summary>How far from a piece's centre it may land, as a share of half its width (0 = always the centre).</summary>
    public float LandingSpread { get; set; } = 0.7f;

    /// <summary>The random source for winners and landing spots; set a seeded one for repeatable spins.</summary>
    public Random Random { get; set; } = new();

    /// <summary>Called when a spin starts (after a waiting one, when it starts).</summary>
    public Action? OnSpinStart { get; set; }

    /// <summary>Called each time a piece boundary passes the pointer (for a ticking sound).</summary>
    public Action? OnPieceTick { get; set; }

    public bool IsSpinning { get; private set; }

    /// <summary>Spins asked for that have not started yet.</summary>
    public int WaitingSpins => waiting.Count;

    /// <summary>The wheel's turn now, degrees.</summary>
    public float Angle => WheelTransform.LocalEulerAngles.Z;

    Transform WheelTransform => Wheel ?? Transform;

    float Sector => pieces.Count == 0 ? 360f : 360f / pieces.Count;

    /// <summary>Makes the random source a seeded one.</summary>
    public void SetSeed(int seed) => Random = new Random(seed);

    /// <summary>Replaces the pieces; their indexes follow the order given.</summary>
    public void SetPieces(IEnumerable<WheelPiece> list)
    {
        pieces.Clear();
        foreach (var p in list) { p.Index = pieces.Count; pieces.Add(p); }
    }

    /// <summary>Where piece <paramref name="index"/> is centred on the wheel, degrees (the pointer is at 0 when the wheel is at rest at 0).</summary>
    public float PieceAngle(int index) => -index * Sector;

    /// <summary>The piece under the pointer at a wheel turn of <paramref name="angle"/> degrees.</summary>
    public WheelPiece? PieceAt(float angle)
    {
        if (pieces.Count == 0) return null;
        float a = ((angle + Sector / 2) % 360 + 360) % 360;
        return pieces[(int)(a / Sector) % pieces.Count];
    }

    /// <summary>Draws a winner by weight, or null when no piece has a positive weight.</summary>
    public WheelPiece? PickPiece()
    {
        double total = 0;
        foreach (var p in pieces) if (p.Chance > 0) total += p.Chance;
        if (total <= 0) return null;
        double r = Random.NextDouble() * total;
        WheelPiece? last = null;
        foreach (var p in pieces)
        {
            if (p.Chance <= 0) continue;
            last = p;
            if (r < p.Chance) return p;
            r -= p.Chance;
        }
        return last;
    }

    /// <summary>
    /// Starts a spin that ends in <paramref name="onEnd"/> with the winner; while a spin runs, this one
    /// waits and starts when it lands. False (and nothing happens) when no piece can win.
    /// </summary>
    public bool Spin(Action<WheelPiece>? onEnd)
    {
        if (!pieces.Exists(p => p.Chance > 0))
        {
            Log.Warning("[SpinWheel] No piece has a chance to win; the wheel does not spin");
            return false;
        }
        Queue(null, onEnd);
        return true;
    }

    /// <summary>
    /// Like <see cref="Spin(Action{WheelPiece})"/>, but lands on <paramref name="winner"/>, drawn before (with
    /// <see cref="PickPiece"/>) so that what it pays can be stored before the wheel turns. False (and nothing
    /// happens) when it is not one of this wheel's pieces.
    /// </summary>
    public bool Spin(WheelPiece winner, Action<WheelPiece>? onEnd)
    {
        if (!pieces.Contains(winner))
        {
            Log.Warning($"[SpinWheel] {winner} is not a piece of this wheel; the wheel does not spin");
            return false;
        }
        Queue(winner, onEnd);
        return true;
    }

    void Queue(WheelPiece? chosen, Action<WheelPiece>? onEnd)
    {
        if (IsSpinning) waiting.Enqueue((chosen, onEnd));
        else Begin(chosen, onEnd);
    }

    void Begin(WheelPiece? chosen, Action<WheelPiece>? onEnd)
    {
        winner = chosen ?? PickPiece()!;
        current = onEnd;
        startAngle = ((Angle % 360) + 360) % 360;
        float half = Sector / 2 * Math.Clamp(LandingSpread, 0, 0.98f);
        float land = -PieceAngle(winner.Index) + (float)(Random.NextDouble() * 2 - 1) * half;
        float forward = ((land - startAngle) % 360 + 360) % 360;
        endAngle = startAngle + Math.Max(0, FullTurns) * 360f + forward;
        elapsed = 0;
        lastTick = TickIndex(startAngle);
        IsSpinning = true;
        SetAngle(startAngle);
        OnSpinStart?.Invoke();
        if (SpinDuration <= 0 && !finishing) Land();
    }

    protected internal override void OnFrame()
    {
        if (!IsSpinning) return;
        elapsed += Timing.Time.DeltaTime;
        if (elapsed >= SpinDuration) { Land(); return; }
        float a = startAngle + (endAngle - startAngle) * EaseFunctions.Evaluate(LandingEase, elapsed / SpinDuration);
        SetAngle(a);
        int tick = TickIndex(a);
        if (tick != lastTick) { lastTick = tick; OnPieceTick?.Invoke(); }
    }

    void Land()
    {
        SetAngle(endAngle % 360);
        IsSpinning = false;
        var piece = winner!;
        var callback = current;
        current = null;
        try { callback?.Invoke(piece); }
        finally
        {
            if (waiting.Count > 0 && IsActiveAndEnabled && !finishing) BeginNext();
        }
    }

    /// <summary>Lands the running spin and every waiting one at once, each calling back with its winner (the wheel is going away).</summary>
    public void FinishNow()
    {
        finishing = true;
        try
        {
            while (IsSpinning)
            {
                Land();
                if (waiting.Count > 0) BeginNext();
            }
        }
        finally { finishing = false; }
    }

    bool finishing;

    void BeginNext()
    {
        var (chosen, onEnd) = waiting.Dequeue();
        Begin(chosen, onEnd);
    }

    int TickIndex(float angle) => (int)MathF.Floor((angle + Sector / 2) / Sector);

    void SetAngle(float degrees)
    {
        var t = WheelTransform;
        var e = t.LocalEulerAngles;
        t.LocalEulerAngles = new Vector3(e.X, e.Y, degrees);
    }
}
