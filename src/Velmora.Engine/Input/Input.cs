using System.Numerics;
using System.Text;

namespace Velmora.Engine.Input;

/// <summary>Keys the game and the host know about.</summary>
public enum Key
{
    None = 0,
    Escape, Enter, Space, Backspace, Tab, Delete,
    Left, Right, Up, Down,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    D0, D1, D2, D3, D4, D5, D6, D7, D8, D9,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
}

/// <summary>
/// Input for one runtime. A host (or a test) sets the raw state at any time; at the start of each frame
/// the runtime takes a snapshot, so "down" and "up" are true for exactly one frame.
/// Screen positions are in pixels with the origin at the bottom left, y up.
/// </summary>
public sealed class InputState
{
    // raw state, written by the host or a test
    Vector2 rawPosition;
    readonly Queue<bool> pressChanges = new();
    bool lastQueuedPressed;
    Vector2 rawScroll;
    readonly HashSet<Key> rawKeys = new();
    readonly HashSet<Key> rawKeysDownPulse = new();
    bool hadPosition;
    readonly StringBuilder rawText = new();

    // snapshot of the current frame
    readonly HashSet<Key> keys = new();
    readonly HashSet<Key> keysDown = new();
    readonly HashSet<Key> keysUp = new();

    public Vector2 PointerPosition { get; private set; }
    public Vector2 PointerDelta { get; private set; }
    public bool PointerHeld { get; private set; }
    public bool PointerDown { get; private set; }
    public bool PointerUp { get; private set; }
    public Vector2 Scroll { get; private set; }

    /// <summary>True when a pointer (mouse or touch) is over the window.</summary>
    public bool PointerPresent { get; private set; }

    /// <summary>The characters typed since the last frame, in order; empty when none.</summary>
    public string TypedText { get; private set; } = "";

    public bool GetKey(Key k) => keys.Contains(k);
    public bool GetKeyDown(Key k) => keysDown.Contains(k);
    public bool GetKeyUp(Key k) => keysUp.Contains(k);

    // ----- feeding -----

    public void SetPointer(Vector2 position, bool pressed)
    {
        rawPosition = position;
        hadPosition = true;
        if (pressed != lastQueuedPressed) { pressChanges.Enqueue(pressed); lastQueuedPressed = pressed; }
    }

    public void SetPointerPosition(Vector2 position) { rawPosition = position; hadPosition = true; }

    public void AddScroll(Vector2 delta) => rawScroll += delta;

    public void SetKey(Key k, bool pressed)
    {
        if (pressed) { if (rawKeys.Add(k)) rawKeysDownPulse.Add(k); }
        else rawKeys.Remove(k);
    }

    /// <summary>Adds typed characters (already composed text, not key presses).</summary>
    public void AddText(string? text)
    {
        if (string.IsNullOrEmpty(text)) return;
        foreach (char ch in text) if (!char.IsControl(ch)) rawText.Append(ch);
    }

    /// <summary>Adds one typed character by its Unicode code point; control characters and invalid values are ignored.</summary>
    public void AddChar(int codepoint)
    {
        if (!Rune.TryCreate(codepoint, out var rune) || Rune.IsControl(rune)) return;
        Span<char> buf = stackalloc char[2];
        int n = rune.EncodeToUtf16(buf);
        rawText.Append(buf[..n]);
    }

    /// <summary>Releases everything held, as when the window loses focus.</summary>
    public void ReleaseAll()
    {
        if (lastQueuedPressed) { pressChanges.Enqueue(false); lastQueuedPressed = false; }
        rawKeys.Clear();
        rawText.Clear();
    }

    /// <summary>Called by the runtime at the start of a frame. One press change is taken per frame, so a
    /// click shorter than a frame is still seen as down in one frame and up in the next.</summary>
    internal void Snapshot()
    {
        var old = PointerPosition;
        PointerDelta = PointerPresent ? rawPosition - old : Vector2.Zero;
        PointerPosition = rawPosition;
        PointerPresent = hadPosition;
        PointerDown = PointerUp = false;
        if (pressChanges.Count > 0)
        {
            var s = pressChanges.Dequeue();
            if (s && !PointerHeld) PointerDown = true;
            if (!s && PointerHeld) PointerUp = true;
            PointerHeld = s;
        }
        Scroll = rawScroll;
        rawScroll = Vector2.Zero;
        TypedText = rawText.Length == 0 ? "" : rawText.ToString();
        rawText.Clear();

        keysDown.Clear(); keysUp.Clear();
        foreach (var k in rawKeysDownPulse) keysDown.Add(k);
        foreach (var k in keys) if (!rawKeys.Contains(k) && !rawKeysDownPulse.Contains(k)) keysUp.Add(k);
        keys.Clear();
        foreach (var k in rawKeys) keys.Add(k);
        foreach (var k in rawKeysDownPulse) keys.Add(k);
        rawKeysDownPulse.Clear();
    }
}
