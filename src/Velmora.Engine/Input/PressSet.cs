namespace Velmora.Engine.Input;

/// <summary>
/// Held, pressed and released states of a set of keys or buttons: written at any time, read from the
/// frame's snapshot. A press and release between two snapshots still counts as down for one frame.
/// </summary>
internal sealed class PressSet<T> where T : notnull
{
    readonly HashSet<T> raw = new();
    readonly HashSet<T> downPulse = new();
    readonly HashSet<T> held = new();
    readonly HashSet<T> down = new();
    readonly HashSet<T> up = new();

    public bool Held(T k) => held.Contains(k);
    public bool Down(T k) => down.Contains(k);
    public bool Up(T k) => up.Contains(k);

    public void Set(T k, bool pressed)
    {
        if (pressed) { if (raw.Add(k)) downPulse.Add(k); }
        else raw.Remove(k);
    }

    public void ReleaseAll() => raw.Clear();

    public void Snapshot()
    {
        down.Clear(); up.Clear();
        foreach (var k in downPulse) down.Add(k);
        foreach (var k in held) if (!raw.Contains(k) && !downPulse.Contains(k)) up.Add(k);
        held.Clear();
        foreach (var k in raw) held.Add(k);
        foreach (var k in downPulse) held.Add(k);
        downPulse.Clear();
    }
}
