/*
 * Runs iterator methods as routines spread over frames, and calls component methods by name after
 * a delay, for one runtime. Start runs a routine to its first yield through Advance, which records
 * what it waits on; Step then polls those waits once a frame and EndOfFrame resumes the routines
 * that asked for it. Ended routines and cancelled calls are only flagged, and leave their lists
 * after a pass, so game code can stop or cancel them while the lists are being walked.
 */
using System.Collections;
using System.Reflection;

namespace Velmora.Engine.Timing;

/// <summary>Something a routine can yield to wait on. Yielding null waits for the next frame.</summary>
public interface IWait
{
    /// <summary>Checked once per frame, from the frame after the yield on.</summary>
    bool KeepWaiting { get; }
}

/// <summary>Waits for seconds of game time.</summary>
public sealed class WaitForSeconds : IWait
{
    readonly double seconds;
    /// <summary>
    /// NaN means not begun. Advance calls Begin at each yield, so one instance can be yielded
    /// repeatedly; polled elsewhere, it begins at the first check. Yielded at game time 10 with 2
    /// seconds, it ends at 12.
    /// </summary>
    double until = double.NaN;
    public WaitForSeconds(float seconds) { this.seconds = seconds; }
    internal void Begin() => until = Runtime.Current.Time.GameTime + seconds;
    public bool KeepWaiting
    {
        get
        {
            if (double.IsNaN(until)) Begin();
            return Runtime.Current.Time.GameTime < until;
        }
    }
}

/// <summary>Waits for seconds of real time.</summary>
public sealed class WaitForSecondsRealtime : IWait
{
    readonly double seconds;
    double until = double.NaN;
    public WaitForSecondsRealtime(float seconds) { this.seconds = seconds; }
    internal void Begin() => until = Runtime.Current.Time.RealTime + seconds;
    public bool KeepWaiting
    {
        get
        {
            if (double.IsNaN(until)) Begin();
            return Runtime.Current.Time.RealTime < until;
        }
    }
}

/// <summary>Resumes after the current frame has been rendered.</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();
}

/// <summary>
/// The condition is first asked in the frame after the yield, so even one that already holds costs
/// a frame.
/// </summary>
public sealed class WaitUntil(Func<bool> condition) : IWait
{
    public bool KeepWaiting => !condition();
}

public sealed class WaitWhile(Func<bool> condition) : IWait
{
    public bool KeepWaiting => condition();
}

/// <summary>A running timed routine. Yield it from another routine to wait for it to finish.</summary>
public sealed class Routine : IWait
{
    /// <summary>
    /// The innermost nested iterator is on top; the ones below resume as it finishes.
    /// </summary>
    internal readonly Stack<IEnumerator> stack = new();
    internal object? waiting;
    internal long waitFrame;
    internal bool atEndOfFrame;
    public Component? Owner { get; }
    public bool IsDone { get; internal set; }
    public bool KeepWaiting => !IsDone;

    internal Routine(IEnumerator e, Component? owner) { stack.Push(e); Owner = owner; }
}

/// <summary>The scheduler of timed routines and delayed calls of one runtime.</summary>
public sealed class Routines
{
    readonly Runtime rt;
    readonly List<Routine> running = new();
    readonly List<Invocation> invokes = new();

    sealed class Invocation
    {
        public required Component Owner;
        public required string Name;
        public required MethodInfo Method;
        public double Due;
        public float Repeat;
        public bool Cancelled;
    }

    internal Routines(Runtime rt) { this.rt = rt; }

    public int Count => running.Count;

    /// <summary>Starts a routine: it runs at once up to its first yield.</summary>
    public Routine Start(IEnumerator e, Component? owner = null)
    {
        var r = new Routine(e, owner);
        // The refused routine is returned already done, so another routine that yields it isn't
        // held up for good.
        if (owner != null && !owner.IsActiveAndEnabled && owner.SceneObject.IsLive)
        {
            Log.Warning($"Routine not started: {owner} is inactive");
            r.IsDone = true;
            return r;
        }
        running.Add(r);
        Advance(r);
        return r;
    }

    public void Stop(Routine r)
    {
        r.IsDone = true;
        r.stack.Clear();
    }

    public void StopAll(Component owner)
    {
        // Stop leaves the list itself unchanged, which is what allows calling it inside this loop.
        foreach (var r in running) if (r.Owner == owner) Stop(r);
    }

    internal void StopAllOf(SceneObject o)
    {
        foreach (var r in running) if (r.Owner != null && r.Owner.SceneObject == o) Stop(r);
    }

    /// <summary>Resumes the routines whose waits are over (frame step 4).</summary>
    internal void Step()
    {
        // Routines started during the pass land beyond n; they have already run to their first
        // yield.
        var n = running.Count;
        for (int i = 0; i < n && i < running.Count; i++)
        {
            var r = running[i];
            // A routine that yielded in frame 10 is passed over until the count reaches 11.
            if (r.IsDone || r.atEndOfFrame || r.waitFrame >= rt.Time.FrameCount) continue;
            if (r.Owner != null && (r.Owner.IsDestroyed || r.Owner.SceneObject.IsDestroyed)) { Stop(r); continue; }
            // A yielded value that is no IWait, null included, holds the routine only until this
            // next frame.
            if (r.waiting is IWait w && w.KeepWaiting) continue;
            Advance(r);
        }
        StepInvokes();
        running.RemoveAll(r => r.IsDone);
    }

    /// <summary>Resumes the routines waiting for the end of the frame (frame step 6).</summary>
    internal void EndOfFrame()
    {
        var n = running.Count;
        for (int i = 0; i < n && i < running.Count; i++)
        {
            var r = running[i];
            if (r.IsDone || !r.atEndOfFrame) continue;
            r.atEndOfFrame = false;
            Advance(r);
        }
        running.RemoveAll(r => r.IsDone);
    }

    void Advance(Routine r)
    {
        while (r.stack.Count > 0)
        {
            var top = r.stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception ex)
            {
                Log.Exception(ex, $"Routine of {r.Owner?.ToString() ?? "runtime"}");
                Stop(r);
                return;
            }
            // The routine may have been stopped from inside MoveNext, which leaves the stack
            // empty, so Pop would throw.
            if (r.IsDone) return;
            if (!moved) { r.stack.Pop(); continue; }
            var y = top.Current;
            // A nested iterator starts at once, and its parent continues in the same frame it
            // ends.
            if (y is IEnumerator nested) { r.stack.Push(nested); continue; }
            r.waitFrame = rt.Time.FrameCount;
            r.atEndOfFrame = y is WaitForEndOfFrame;
            r.waiting = y;
            if (y is WaitForSeconds ws) ws.Begin();
            if (y is WaitForSecondsRealtime wr) wr.Begin();
            return;
        }
        r.IsDone = true;
    }

    // ----- delayed calls by name -----

    internal void Invoke(Component owner, string name, float delay, float repeat)
    {
        // Looks on the owner's runtime type; private methods declared in a base class are not
        // found.
        var m = owner.GetType().GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        if (m == null) { Log.Warning($"Invoke: {owner.GetType().Name} has no method \"{name}\" without arguments"); return; }
        invokes.Add(new Invocation { Owner = owner, Name = name, Method = m, Due = rt.Time.GameTime + Math.Max(0, delay), Repeat = repeat });
    }

    internal void CancelInvoke(Component owner, string? name)
    {
        foreach (var i in invokes) if (i.Owner == owner && (name == null || i.Name == name)) i.Cancelled = true;
    }

    internal bool IsInvoking(Component owner, string? name) =>
        invokes.Any(i => !i.Cancelled && i.Owner == owner && (name == null || i.Name == name));

    void StepInvokes()
    {
        var now = rt.Time.GameTime;
        var n = invokes.Count;
        for (int k = 0; k < n && k < invokes.Count; k++)
        {
            var i = invokes[k];
            if (i.Cancelled) continue;
            if (i.Owner.IsDestroyed || i.Owner.SceneObject.IsDestroyed) { i.Cancelled = true; continue; }
            if (now < i.Due) continue;
            // Counting from the due time avoids drift: due 1.0, repeat 0.5, run at 1.2, next due
            // 1.5. Missed turns are made up one per pass. A single call is flagged before it runs,
            // so its method can schedule itself again.
            if (i.Repeat > 0) i.Due += i.Repeat; else i.Cancelled = true;
            // An inactive owner misses this turn of a repeating call, while a single call still
            // runs.
            if (!i.Owner.IsActiveAndEnabled && i.Repeat > 0) continue;
            try { i.Method.Invoke(i.Owner, null); }
            catch (TargetInvocationException ex) { Log.Exception(ex.InnerException ?? ex, $"Invoke {i.Name}"); }
        }
        invokes.RemoveAll(i => i.Cancelled);
    }
}
