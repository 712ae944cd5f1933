/*
 * Turns pointer and selection events into one visual state per control, and builds push buttons
 * and on/off toggles on it. The handlers in Selectable record raw flags and call UpdateState,
 * which derives the state, calls OnStateChanged and sets or starts a tint that OnFrame then
 * advances. Button and Toggle add a click handler that acts when the control is active and
 * interactable. A Toggle in a ToggleGroup reports to it when turned on, and the group switches the
 * others off.
 */
using Velmora.Engine.Rendering;

namespace Velmora.Engine.UI;

public enum Transition { None, ColorTint }

/// <summary>The tints of a control's states.</summary>
public record struct ColorBlock(Color Normal, Color Highlighted, Color Pressed, Color Selected, Color Disabled, float ColorMultiplier = 1f, float FadeDuration = 0.1f)
{
    /// <summary>
    /// Multiplier and fade duration come from the parameter defaults, 1 and 0.1.
    /// default(ColorBlock) skips those and has a multiplier of 0.
    /// </summary>
    public static ColorBlock Default => new(
        Color.White,
        new Color(0.961f, 0.961f, 0.961f),
        new Color(0.784f, 0.784f, 0.784f),
        new Color(0.961f, 0.961f, 0.961f),
        new Color(0.784f, 0.784f, 0.784f, 0.502f));
}

public enum SelectionState { Normal, Highlighted, Pressed, Selected, Disabled }

/// <summary>
/// Base of the controls: interactable or not (also through canvas groups), and a colour tint of a
/// target graphic that fades (in unscaled time) to the tint of the current state.
/// </summary>
public class Selectable : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler, ISelectHandler, IDeselectHandler
{
    bool interactable = true;
    /// <summary>
    /// Raw input flags that may be true together; CurrentState decides which one shows.
    /// </summary>
    bool pointerInside, pointerDown, hasSelection;
    Color fadeFrom = Color.White, fadeTo = Color.White;
    float fadeElapsed, fadeLength;
    bool fading, tintApplied;

    /// <summary>
    /// Disabling drops the press, so enabling again cannot come back as Pressed. The hover and
    /// selection flags are kept and show again.
    /// </summary>
    public bool Interactable { get => interactable; set { if (interactable == value) return; interactable = value; if (!value) pointerDown = false; UpdateState(false); } }
    public Transition Transition { get; set; } = Transition.ColorTint;
    /// <summary>
    /// Read when a state is applied; assigning new colours does not itself repaint the graphic.
    /// </summary>
    public ColorBlock Colors { get; set; } = ColorBlock.Default;
    Graphic? targetGraphic;
    /// <summary>The graphic that is tinted; the graphic on the same object when not set.</summary>
    public Graphic? TargetGraphic { get => targetGraphic ?? GetComponent<Graphic>(); set { targetGraphic = value; UpdateState(true); } }

    /// <summary>True when this control and every canvas group above it allow interaction.</summary>
    public bool IsInteractable() => interactable && CanvasGroup.AllowsInteraction(Transform);

    /// <summary>
    /// The first match wins. A selected control under the pointer is Pressed while held and
    /// Selected after release, not Highlighted.
    /// </summary>
    public SelectionState CurrentState =>
        !IsInteractable() ? SelectionState.Disabled
        : pointerDown ? SelectionState.Pressed
        : hasSelection ? SelectionState.Selected
        : pointerInside ? SelectionState.Highlighted
        : SelectionState.Normal;

    public bool IsPressed => IsActiveAndEnabled && IsInteractable() && pointerDown;
    /// <summary>
    /// Looks at the flags rather than CurrentState, so a selected control under the pointer also
    /// counts as highlighted.
    /// </summary>
    public bool IsHighlighted => IsActiveAndEnabled && IsInteractable() && pointerInside && !pointerDown;

    /// <summary>Makes this control the selected object of the event system.</summary>
    public void Select() => EventSystem.Current?.SetSelectedGameObject(SceneObject);

    Color TintFor(SelectionState s)
    {
        var c = Colors;
        var t = s switch
        {
            SelectionState.Highlighted => c.Highlighted,
            SelectionState.Pressed => c.Pressed,
            SelectionState.Selected => c.Selected,
            SelectionState.Disabled => c.Disabled,
            _ => c.Normal,
        };
        return t * c.ColorMultiplier;
    }

    /// <summary>
    /// -1 matches no real state, so the first comparison always sees a change.
    /// </summary>
    SelectionState lastState = (SelectionState)(-1);

    /// <summary>
    /// Applies the current state. An instant call runs even when the control is inactive or the
    /// state is unchanged, and skips the fade.
    /// </summary>
    void UpdateState(bool instant)
    {
        if (!IsActiveAndEnabled && !instant) return;
        var s = CurrentState;
        // Until a first tint has been written, an unchanged state still goes through.
        if (s == lastState && !instant && tintApplied) return;
        lastState = s;
        // Runs before the transition check, so subclasses are told even when no tint is used.
        OnStateChanged(s, instant);
        if (Transition != Transition.ColorTint) return;
        var g = TargetGraphic;
        if (g == null) return;
        var target = TintFor(s);
        float d = instant ? 0 : Colors.FadeDuration;
        // Taking this path for a zero duration also keeps OnFrame from dividing by a zero
        // fadeLength.
        if (d <= 0) { g.TintColor = target; fading = false; tintApplied = true; return; }
        // Starts from the tint on screen, so a state change in mid-fade continues without a jump.
        fadeFrom = g.TintColor; fadeTo = target; fadeElapsed = 0; fadeLength = d; fading = true; tintApplied = true;
    }

    /// <summary>Called when the state changes (controls add their own looks here).</summary>
    protected virtual void OnStateChanged(SelectionState state, bool instant) { }

    /// <summary>
    /// Flags may have changed while inactive without any repaint, so forget the last state and
    /// apply the present one at once.
    /// </summary>
    protected internal override void OnShown() { lastState = (SelectionState)(-1); UpdateState(true); }

    protected internal override void OnHidden()
    {
        // Cleared here so that a control shown again does not depend on a release, exit or
        // deselect event having arrived in the meantime.
        pointerInside = pointerDown = hasSelection = false;
        fading = false;
        if (Transition == Transition.ColorTint && TargetGraphic is { } g) g.TintColor = Color.White;
    }

    protected internal override void OnFrame()
    {
        // canvas groups can change interactability without telling us
        var s = CurrentState;
        if (s != lastState) UpdateState(false);
        if (!fading) return;
        var g = TargetGraphic;
        if (g == null) { fading = false; return; }
        fadeElapsed += Runtime.Current.Time.UnscaledDeltaTime;
        // With a length of 0.1, 0.025 elapsed gives k = 0.25. A late frame at 0.12 is clamped to
        // 1, so the fade ends exactly on its target.
        float k = Math.Clamp(fadeElapsed / fadeLength, 0f, 1f);
        g.TintColor = Color.Lerp(fadeFrom, fadeTo, k);
        if (k >= 1) fading = false;
    }

    public virtual void OnPointerDown(PointerEventData e)
    {
        if (!IsInteractable()) return;
        var es = EventSystem.Current;
        // Pressing also selects, unless this object is already the selected one.
        if (es != null && !ReferenceEquals(es.CurrentSelected, SceneObject)) es.SetSelectedGameObject(SceneObject, e);
        pointerDown = true;
        UpdateState(false);
    }

    /// <summary>
    /// Clears the flag without asking for interactability, so a control disabled during a press is
    /// still released.
    /// </summary>
    public virtual void OnPointerUp(PointerEventData e) { pointerDown = false; UpdateState(false); }
    public virtual void OnPointerEnter(PointerEventData e) { pointerInside = true; UpdateState(false); }
    public virtual void OnPointerExit(PointerEventData e) { pointerInside = false; UpdateState(false); }
    public virtual void OnSelect(PointerEventData? e) { hasSelection = true; UpdateState(false); }
    public virtual void OnDeselect(PointerEventData? e) { hasSelection = false; UpdateState(false); }
}

/// <summary>A control that runs <see cref="OnClick"/> when clicked while interactable.</summary>
public class Button : Selectable, IPointerClickHandler
{
    public UiEvent OnClick { get; private set; } = new();

    public virtual void OnPointerClick(PointerEventData e)
    {
        // Checked at click time, since the control may have been disabled after the press began.
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        OnClick.Invoke();
    }

    /// <summary>Clicks the button from code, as the pointer would.</summary>
    public void Press() { if (IsActiveAndEnabled && IsInteractable()) OnClick.Invoke(); }
}

/// <summary>An on/off control; clicking flips it. Within a <see cref="ToggleGroup"/> one is on at a time.</summary>
public class Toggle : Selectable, IPointerClickHandler
{
    bool isOn;
    ToggleGroup? group;

    public UiEvent<bool> OnValueChanged { get; private set; } = new();
    /// <summary>Shown while on (its component is enabled), hidden while off.</summary>
    public Graphic? Graphic { get; set; }

    public ToggleGroup? Group
    {
        get => group;
        // Leaves the old group before joining the new one. A toggle that is already on wins: the
        // others in the new group go off.
        set { group?.Unregister(this); group = value; group?.Register(this); if (isOn) group?.NotifyOn(this); }
    }

    public bool IsOn { get => isOn; set => Set(value, true); }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    void Set(bool value, bool notify)
    {
        if (isOn == value) return;
        // Refuses to turn off the last toggle that is on, unless the group allows it. With A on
        // and B off, clicking A does nothing; clicking B turns B on and A off.
        if (!value && group != null && !group.AllowSwitchOff && group.OnlyOn(this)) return;
        isOn = value;
        // isOn is already set, so listeners of the toggles going off see this one on. Their events
        // come before this one's, and are raised even when notify is false.
        if (value) group?.NotifyOn(this);
        if (Graphic != null) Graphic.Enabled = isOn;
        if (notify) OnValueChanged.Invoke(isOn);
    }

    /// <summary>
    /// Called from NotifyOn for a toggle that is on; it sets the field directly and always
    /// notifies.
    /// </summary>
    internal void SwitchOffByGroup()
    {
        isOn = false;
        if (Graphic != null) Graphic.Enabled = false;
        OnValueChanged.Invoke(false);
    }

    public virtual void OnPointerClick(PointerEventData e)
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        IsOn = !isOn;
    }

    protected internal override void OnShown()
    {
        base.OnShown();
        // Assigning Graphic does not change its visibility, so it is matched to isOn here.
        if (Graphic != null) Graphic.Enabled = isOn;
    }
}

/// <summary>Keeps at most one of its toggles on.</summary>
public class ToggleGroup : Component
{
    readonly List<Toggle> toggles = new();
    public bool AllowSwitchOff { get; set; }

    internal void Register(Toggle t) { if (!toggles.Contains(t)) toggles.Add(t); }
    internal void Unregister(Toggle t) => toggles.Remove(t);
    /// <summary>
    /// True when no other toggle is on; the state of t itself is not looked at.
    /// </summary>
    internal bool OnlyOn(Toggle t) { foreach (var o in toggles) if (o != t && o.IsOn) return false; return true; }

    internal void NotifyOn(Toggle on)
    {
        // Loops over a copy because OnValueChanged listeners may add or remove toggles during the
        // loop.
        foreach (var t in toggles.ToArray())
            if (t != on && t.IsOn) t.SwitchOffByGroup();
    }

    public bool AnyTogglesOn() { foreach (var t in toggles) if (t.IsOn) return true; return false; }
}
