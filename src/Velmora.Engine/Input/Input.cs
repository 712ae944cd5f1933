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
/// Input for one runtime: pointer, keys and a gamepad. A host (or a test) sets the raw state at any time;
/// at the start of each frame the runtime takes a snapshot, so "down" and "up" are true for exactly one frame.
/// Screen positions are in pixels with the origin at the bottom left, y up.
/// </summary>
public sealed class InputState
{
    // raw state, written by the host or a test
    Vector2 rawPosition;
    readonly Queue<bool> pressChanges = new();
    bool lastQueuedPressed;
    Vector2 rawScroll;
    readonly PressSet<Key> keys = new();
    readonly PressSet<GamepadButton> buttons = new();
    readonly float[] rawAxes = new float[Enum.GetValues<GamepadAxis>().Length];
    readonly float[] axes = new float[Enum.GetValues<GamepadAxis>().Length];
    bool rawGamepad;
    bool hadPosition;
    readonly StringBuilder rawText = new();
    bool backTaken;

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

    public bool GetKey(Key k) => keys.Held(k);
    public bool GetKeyDown(Key k) => keys.Down(k);
    public bool GetKeyUp(Key k) => keys.Up(k);

    /// <summary>Either Shift key is held.</summary>
    public bool ShiftHeld => keys.Held(Key.LeftShift) || keys.Held(Key.RightShift);
    /// <summary>Either Alt key is held.</summary>
    public bool AltHeld => keys.Held(Key.LeftAlt) || keys.Held(Key.RightAlt);

    // ----- gamepad -----

    /// <summary>True when a gamepad is connected.</summary>
    public bool GamepadConnected { get; private set; }
    public bool GetButton(GamepadButton b) => buttons.Held(b);
    public bool GetButtonDown(GamepadButton b) => buttons.Down(b);
    public bool GetButtonUp(GamepadButton b) => buttons.Up(b);
    /// <summary>An axis with its dead zone applied (<see cref="GamepadDeadZone"/>); 0 without a gamepad.</summary>
    public float GetAxis(GamepadAxis a) => axes[(int)a];

    // ----- actions shared by keyboard and gamepad -----

    /// <summary>Enter, Space or the gamepad's A went down this frame: what stands for a tap on a screen that any tap moves on.</summary>
    public bool ContinueDown => (keys.Down(Key.Enter) && !AltHeld) || keys.Down(Key.Space) || buttons.Down(GamepadButton.A);

    /// <summary>Back was asked for this frame (Esc, or the gamepad's B) and no one has taken it yet.</summary>
    public bool BackPending => !backTaken && (keys.Down(Key.Escape) || buttons.Down(GamepadButton.B));

    /// <summary>Takes this frame's back press, so one press closes one thing; false when there was none or it was taken.</summary>
    public bool TakeBack()
    {
        if (!BackPending) return false;
        backTaken = true;
        return true;
    }

    // ----- feeding -----

    public void SetPointer(Vector2 position, bool pressed)
    {
        rawPosition = position;
        hadPosition = true;
        if (pressed != lastQueuedPressed) { pressChanges.Enqueue(pressed); lastQueuedPressed = pressed; }
    }

    public void SetPointerPosition(Vector2 position) { rawPosition = position; hadPosition = true; }

    public void AddScroll(Vector2 delta) => rawScroll += delta;

    public void SetKey(Key k, bool pressed) => keys.Set(k, pressed);

    /// <summary>Says whether a gamepad is connected; disconnecting releases its buttons and centres its axes.</summary>
    public void SetGamepadConnected(bool connected)
    {
        rawGamepad = connected;
        if (!connected) ReleaseGamepad();
    }

    public void SetGamepadButton(GamepadButton b, bool pressed) => buttons.Set(b, pressed);

    /// <summary>Sets an axis's raw reading: sticks from -1 to 1 with y up, triggers from 0 to 1.</summary>
    public void SetGamepadAxis(GamepadAxis a, float value) => rawAxes[(int)a] = float.IsFinite(value) ? value : 0;

    void ReleaseGamepad()
    {
        buttons.ReleaseAll();
        Array.Clear(rawAxes);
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
        keys.ReleaseAll();
        ReleaseGamepad();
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

        keys.Snapshot();
        buttons.Snapshot();
        GamepadConnected = rawGamepad;
        for (int i = 0; i < axes.Length; i++) axes[i] = GamepadDeadZone.Apply((GamepadAxis)i, rawAxes[i]);
        backTaken = false;
    }
}
