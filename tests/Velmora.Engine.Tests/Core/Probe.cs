/*
 * Turns engine callbacks into "label:event" strings in one static list, so that the order of calls
 * across several components can be compared as a plain list.
 */
using Velmora.Engine;
using Velmora.Engine.Physics;

namespace Velmora.Engine.Tests.Core;

/// <summary>A component that records every engine call it gets.</summary>
public sealed class Probe : Component
{
    /// <summary>
    /// Shared by all instances and not cleared in this class, so a test has to empty it first.
    /// </summary>
    public static readonly List<string> Calls = new();
    public string Label = "p";
    public Probe? Peer;
    public List<Probe> Peers = new();
    public Action? Callback;

    void Rec(string what) => Calls.Add($"{Label}:{what}");
    protected internal override void OnCreate() => Rec("create");
    protected internal override void OnFirstFrame() => Rec("first");
    protected internal override void OnFrame() => Rec("frame");
    protected internal override void OnShown() => Rec("shown");
    protected internal override void OnHidden() => Rec("hidden");
    protected internal override void OnDestroyed() => Rec("destroyed");
    protected internal override void OnFocusChanged(bool focused) => Rec(focused ? "focus" : "blur");
    /// <summary>
    /// Records before it runs Callback, so the entry stands even if the callback throws.
    /// </summary>
    protected internal override void OnSessionEnd() { Rec("end"); Callback?.Invoke(); }
    public void Ping() => Rec("ping");
    public void Answer() => Rec("answer");
}
