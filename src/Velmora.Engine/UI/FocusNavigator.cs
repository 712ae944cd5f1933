using System.Numerics;
using Velmora.Engine.Input;

namespace Velmora.Engine.UI;

/// <summary>A control that says whether the keyboard focus may rest on it (a click handler may also just relay drags).</summary>
public interface IKeyboardFocusable
{
    bool AcceptsFocus { get; }
}

/// <summary>
/// Keyboard and gamepad use of the UI. At the input stage, after the pointer's events: Tab (Shift+Tab)
/// moves the focus in reading order, the arrows, the d-pad and the left stick move it to the nearest
/// control that way (or scroll the list under it when there is none), Enter or the gamepad's A press the
/// focused control as a tap would (down on the press, the click on the release); left and right change a
/// focused slider. At the layout stage a back press no screen took (Esc, B) presses the front-most close
/// control. A control can take the focus when a tap at its centre would reach it: shown, in front, not
/// covering most of the screen. A pointer press clears the focus; a focus that gets covered moves to the
/// first control of what covers it.
/// </summary>
public sealed class FocusNavigator : IEngineSystem
{
    /// <summary>Seconds a direction is held before it repeats, and between repeats.</summary>
    public const float RepeatDelay = 0.4f, RepeatEvery = 0.12f;
    /// <summary>Stick deflection (after its dead zone) that counts as a push.</summary>
    public const float StickPush = 0.5f;
    /// <summary>A control larger than this share of the screen is a backdrop, not a focus place.</summary>
    public const float BackdropShare = 0.6f;
    /// <summary>Share of a slider's range one left or right press moves it.</summary>
    public const float SliderStep = 0.05f;
    /// <summary>Mouse-wheel notches one press scrolls a list.</summary>
    public const float ScrollNotches = 2f;

    /// <summary>Names of the controls a back press closes with.</summary>
    public static readonly string[] CloseNames = ["btn_close", "btn_back", "btn_cancel"];

    readonly Runtime runtime;
    readonly List<SceneObject> candidates = new();
    readonly List<RaycastResult> hits = new();
    readonly PointerEventData data = new();
    SceneObject? focused;
    SceneObject? pressing;
    Vector2 heldDirection;
    float heldFor;
    bool keyboardMode;
    long suspendedUntil = -1;

    FocusNavigator(Runtime rt) { runtime = rt; }

    public FrameStages Stages => FrameStages.Input | FrameStages.Layout;
    public int Order => SystemOrder.UiNavigation;

    /// <summary>The runtime's navigator, added on first use.</summary>
    public static FocusNavigator Of(Runtime rt) => rt.GetOrAddSystem(() => new FocusNavigator(rt));

    /// <summary>The current runtime's navigator when it has one; null otherwise.</summary>
    public static FocusNavigator? Current => Runtime.CurrentOrNull?.GetSystem<FocusNavigator>();

    /// <summary>The control with the focus; null when none has it.</summary>
    public SceneObject? Focused => focused.IsAlive() ? focused : null;

    /// <summary>The focused control's rect in screen pixels; null when none has the focus.</summary>
    public Rect? FocusRect => Focused?.RectTransform is { } r ? r.ScreenRect : null;

    /// <summary>
    /// A screen that reads the arrows, Enter and Tab itself (the table while aiming, the spin disc) calls
    /// this each frame: the navigator leaves the keys and the gamepad alone this frame and the next.
    /// </summary>
    public void Suspend()
    {
        suspendedUntil = runtime.Time.FrameCount + 1;
        if (pressing != null) { Release(click: false); }
    }

    bool Suspended => runtime.Time.FrameCount <= suspendedUntil;

    /// <summary>Gives the focus to <paramref name="o"/> (null clears it).</summary>
    public void Focus(SceneObject? o)
    {
        if (ReferenceEquals(o, focused)) return;
        if (pressing != null) Release(click: false);
        focused = o;
        keyboardMode = o != null;
    }

    public void OnStage(FrameStage stage, Runtime rt)
    {
        var es = UiSystem.For(rt).EventSystem;
        if (es == null || !es.IsActiveAndEnabled) return;
        if (stage == FrameStage.Layout) { CloseOnBack(); return; }
        var input = rt.Input;
        if (input.PointerDown) { Focus(null); keyboardMode = false; }
        if (focused != null && !Reachable(focused))
        {
            Focus(null);
            // what covered the focus (a popup) takes it
            if (!Suspended) keyboardMode = FocusFirst();
        }
        if (Suspended) { heldDirection = Vector2.Zero; return; }

        if (input.GetKeyDown(Key.Tab)) Step(input.ShiftHeld ? -1 : 1);
        Direction(input, rt.Time.UnscaledDeltaTime);
        Confirm(input);
    }

    // ----- candidates -----

    /// <summary>True when the object takes clicks (or is a slider) and may hold the focus.</summary>
    static bool Focusable(SceneObject o)
    {
        bool any = false;
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed || !c.IsActiveAndEnabled) continue;
            if (c is IKeyboardFocusable f && !f.AcceptsFocus) return false;
            if (c is Selectable s && !s.IsInteractable()) return false;
            if (c is IPointerClickHandler or Slider) any = true;
        }
        return any;
    }

    /// <summary>True when a tap at the object's centre would reach it and it is no backdrop.</summary>
    bool Reachable(SceneObject o)
    {
        if (!o.IsAlive() || !o.ActiveInHierarchy || o.RectTransform is not { } rt) return false;
        if (!Focusable(o)) return false;
        var r = rt.ScreenRect;
        float sw = runtime.ScreenWidth, sh = runtime.ScreenHeight;
        if (r.Width * r.Height > BackdropShare * sw * sh) return false;
        var centre = r.Center;
        if (centre.X < 0 || centre.Y < 0 || centre.X > sw || centre.Y > sh) return false;
        var es = UiSystem.For(runtime).EventSystem;
        if (es == null) return false;
        es.RaycastAll(centre, hits);
        if (hits.Count == 0) return false;
        for (var t = hits[0].SceneObject.Transform; t != null; t = t.Parent)
        {
            if (ReferenceEquals(t.SceneObject, o)) return true;
            // a nearer handler of the tap stands in front
            if (Focusable(t.SceneObject)) return false;
        }
        return false;
    }

    /// <summary>Every reachable control, in reading order: rows from the top, each row from the left.</summary>
    List<SceneObject> Candidates()
    {
        candidates.Clear();
        var canvases = UiSystem.For(runtime).SortedCanvases;
        for (int i = 0; i < canvases.Count; i++) Collect(canvases[i].Transform, true);
        SortReadingOrder(candidates, o => o.RectTransform!.ScreenRect);
        return candidates;
    }

    void Collect(Transform t, bool root)
    {
        var o = t.SceneObject;
        if (!o.ActiveSelf || o.IsDestroyed) return;
        if (!root && UiRenderer.SeparateCanvas(o.Components)) return;
        if (Focusable(o) && !candidates.Contains(o) && Reachable(o)) candidates.Add(o);
        var children = t.Children;
        for (int i = 0; i < children.Count; i++) Collect(children[i], false);
    }

    /// <summary>Sorts <paramref name="items"/> into rows from the top (a row holds the rects whose centres lie
    /// within half the height of its first rect), each row from the left.</summary>
    public static void SortReadingOrder<T>(List<T> items, Func<T, Rect> rectOf)
    {
        var byTop = items.OrderByDescending(i => rectOf(i).Center.Y).ToList();
        items.Clear();
        int start = 0;
        while (start < byTop.Count)
        {
            var first = rectOf(byTop[start]);
            int end = start + 1;
            while (end < byTop.Count && first.Center.Y - rectOf(byTop[end]).Center.Y <= first.Height / 2) end++;
            items.AddRange(byTop.GetRange(start, end - start).OrderBy(i => rectOf(i).Center.X));
            start = end;
        }
    }

    bool FocusFirst()
    {
        var list = Candidates();
        focused = list.Count > 0 ? list[0] : null;
        return focused != null;
    }

    // ----- moving the focus -----

    void Step(int by)
    {
        var list = Candidates();
        if (list.Count == 0) { Focus(null); return; }
        int at = focused == null ? -1 : list.IndexOf(focused);
        int next = at < 0 ? (by > 0 ? 0 : list.Count - 1) : ((at + by) % list.Count + list.Count) % list.Count;
        Focus(list[next]);
    }

    void Direction(InputState input, float dt)
    {
        var d = DirectionHeld(input);
        if (d == Vector2.Zero) { heldDirection = Vector2.Zero; return; }
        bool fresh = d != heldDirection || DirectionPressed(input);
        if (fresh) { heldDirection = d; heldFor = 0; Move(d); return; }
        float before = heldFor;
        heldFor += dt;
        // a held direction repeats after a pause, then steadily
        if (heldFor >= RepeatDelay && (before < RepeatDelay || (int)((heldFor - RepeatDelay) / RepeatEvery) != (int)((before - RepeatDelay) / RepeatEvery)))
            Move(d);
    }

    static Vector2 DirectionHeld(InputState input)
    {
        float x = 0, y = 0;
        if (input.GetKey(Key.Left) || input.GetButton(GamepadButton.DPadLeft)) x -= 1;
        if (input.GetKey(Key.Right) || input.GetButton(GamepadButton.DPadRight)) x += 1;
        if (input.GetKey(Key.Up) || input.GetButton(GamepadButton.DPadUp)) y += 1;
        if (input.GetKey(Key.Down) || input.GetButton(GamepadButton.DPadDown)) y -= 1;
        if (x == 0 && y == 0)
        {
            float sx = input.GetAxis(GamepadAxis.LeftX), sy = input.GetAxis(GamepadAxis.LeftY);
            if (MathF.Max(MathF.Abs(sx), MathF.Abs(sy)) >= StickPush)
            {
                if (MathF.Abs(sx) > MathF.Abs(sy)) x = MathF.Sign(sx); else y = MathF.Sign(sy);
            }
        }
        // one axis at a time: the stronger, or up and down over left and right
        if (x != 0 && y != 0) x = 0;
        return new Vector2(x, y);
    }

    static bool DirectionPressed(InputState input) =>
        input.GetKeyDown(Key.Left) || input.GetKeyDown(Key.Right) || input.GetKeyDown(Key.Up) || input.GetKeyDown(Key.Down)
        || input.GetButtonDown(GamepadButton.DPadLeft) || input.GetButtonDown(GamepadButton.DPadRight)
        || input.GetButtonDown(GamepadButton.DPadUp) || input.GetButtonDown(GamepadButton.DPadDown);

    void Move(Vector2 d)
    {
        var current = Focused;
        if (current != null && d.Y == 0 && current.GetComponent<Slider>() is { } slider)
        {
            slider.Value += d.X * SliderStep * (slider.MaxValue - slider.MinValue);
            return;
        }
        var list = Candidates();
        if (current == null || !list.Contains(current))
        {
            if (list.Count > 0) Focus(list[0]);
            return;
        }
        var from = current.RectTransform!.ScreenRect.Center;
        SceneObject? best = null;
        float bestScore = float.MaxValue;
        foreach (var o in list)
        {
            if (ReferenceEquals(o, current)) continue;
            var to = o.RectTransform!.ScreenRect.Center - from;
            float along = Vector2.Dot(to, d);
            if (along <= 1) continue;
            float across = MathF.Abs(to.X * d.Y - to.Y * d.X);
            if (across > 2 * along) continue; // too far to the side to count as that way
            float score = along + 2 * across;
            if (score < bestScore) { bestScore = score; best = o; }
        }
        if (best != null) Focus(best);
        else if (d.Y != 0) ScrollAround(current, d.Y);
    }

    /// <summary>Nothing further that way: the list holding the focus scrolls (by the wheel's path).</summary>
    void ScrollAround(SceneObject current, float up)
    {
        var list = ExecuteEvents.GetEventHandler<IScrollHandler>(current);
        if (list == null) return;
        data.Reset();
        data.Position = current.RectTransform!.ScreenRect.Center;
        data.ScrollDelta = new Vector2(0, up * ScrollNotches);
        ExecuteEvents.Execute(list, data, ExecuteEvents.Scroll);
    }

    // ----- pressing -----

    void Confirm(InputState input)
    {
        bool enterDown = input.GetKeyDown(Key.Enter) && !input.AltHeld;
        bool aDown = input.GetButtonDown(GamepadButton.A);
        if (pressing != null)
        {
            bool released = !input.GetKey(Key.Enter) && !input.GetButton(GamepadButton.A);
            if (released) Release(click: ReferenceEquals(pressing, focused) && Reachable(pressing));
            return;
        }
        if (!enterDown && !aDown) return;
        var target = Focused;
        if (target == null)
        {
            // a gamepad has no pointer: its first A shows where the focus is
            if (aDown) keyboardMode = FocusFirst();
            return;
        }
        pressing = target;
        Prepare(target);
        ExecuteEvents.ExecuteHierarchy(target, data, ExecuteEvents.PointerDown);
    }

    void Release(bool click)
    {
        var target = pressing;
        pressing = null;
        if (target == null || target.IsDestroyed) return;
        Prepare(target);
        ExecuteEvents.ExecuteHierarchy(target, data, ExecuteEvents.PointerUp);
        if (click) ExecuteEvents.Execute(target, data, ExecuteEvents.PointerClick);
    }

    void Prepare(SceneObject target)
    {
        data.Reset();
        var centre = target.RectTransform?.ScreenRect.Center ?? Vector2.Zero;
        data.Position = data.PressPosition = centre;
        data.Delta = Vector2.Zero;
        data.PointerPress = target;
        data.EligibleForClick = true;
        data.ClickCount = 1;
        data.ClickTime = runtime.Time.UnscaledTime;
    }

    /// <summary>A back press no screen took presses the front-most close control.</summary>
    void CloseOnBack()
    {
        var input = runtime.Input;
        if (!input.BackPending || Suspended) return;
        var list = Candidates();
        SceneObject? close = null;
        int frontIndex = int.MaxValue;
        foreach (var o in list)
        {
            if (Array.IndexOf(CloseNames, o.Name) < 0) continue;
            // the front-most: the one whose own canvas comes last
            int order = -CanvasRank(o);
            if (order < frontIndex) { frontIndex = order; close = o; }
        }
        if (close == null) return;
        input.TakeBack();
        Prepare(close);
        ExecuteEvents.Execute(close, data, ExecuteEvents.PointerClick);
    }

    int CanvasRank(SceneObject o)
    {
        var canvases = UiSystem.For(runtime).SortedCanvases;
        for (var t = o.Transform; t != null; t = t.Parent)
        {
            var c = t.SceneObject.GetComponent<Canvas>();
            if (c == null) continue;
            int i = -1;
            for (int k = 0; k < canvases.Count; k++) if (ReferenceEquals(canvases[k], c)) { i = k; break; }
            if (i >= 0) return i;
        }
        return -1;
    }

    /// <summary>True while the keyboard or gamepad has moved the focus since the last pointer press.</summary>
    public bool KeyboardMode => keyboardMode && Focused != null;
}
