/*
 * Keeps a number within two limits and maps it to anchors of a fill and a handle, and maps pointer
 * positions back to the number. Changes of the value pass through Set, which clamps, stores,
 * redraws and then optionally notifies. A press either grabs the handle, storing an offset, or
 * jumps to the pointer; later drags reuse that offset. Pressed and selected looks come from the
 * base class.
 */
using System.Numerics;

namespace Velmora.Engine.UI;

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/>, shown by a fill rect (anchored
/// from the start to the value) and a handle rect (anchored at the value). Pressing or dragging on the
/// slider sets the value from the pointer.
/// </summary>
public class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    float minValue, maxValue = 1f, value;
    bool wholeNumbers;
    SliderDirection direction = SliderDirection.LeftToRight;
    RectTransform? fillRect, handleRect;
    Vector2 handleOffset;

    public UiEvent<float> OnValueChanged { get; private set; } = new();

    /// <summary>
    /// The value is clamped to the new limit without notifying. The redraw is needed even if the
    /// value stays: 5 in 0..10 sits at 0.5, but at 0.25 once the maximum is 20.
    /// </summary>
    public float MinValue { get => minValue; set { if (float.IsNaN(value)) return; minValue = value; Set(this.value, false); UpdateVisuals(); } }
    public float MaxValue { get => maxValue; set { if (float.IsNaN(value)) return; maxValue = value; Set(this.value, false); UpdateVisuals(); } }
    public bool WholeNumbers { get => wholeNumbers; set { wholeNumbers = value; Set(this.value, false); UpdateVisuals(); } }
    public SliderDirection Direction { get => direction; set { direction = value; UpdateVisuals(); } }
    public RectTransform? FillRect { get => fillRect; set { fillRect = value; UpdateVisuals(); } }
    public RectTransform? HandleRect { get => handleRect; set { handleRect = value; UpdateVisuals(); } }

    /// <summary>The value, kept between the limits (and whole when <see cref="WholeNumbers"/>); setting it notifies listeners when it changes.</summary>
    public float Value { get => value; set => Set(value, true); }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    public float NormalizedValue
    {
        // Equal limits give 0 instead of a division by zero. Swapped limits work too: 7.5 between
        // 10 and 0 gives -2.5 / -10 = 0.25.
        get => Math.Abs(maxValue - minValue) < 1e-9f ? 0 : Math.Clamp((value - minValue) / (maxValue - minValue), 0f, 1f);
        set => Value = minValue + (maxValue - minValue) * value;
    }

    float ClampValue(float v)
    {
        // Sorted because Math.Clamp throws when its minimum is above its maximum.
        float lo = Math.Min(minValue, maxValue), hi = Math.Max(minValue, maxValue);
        v = Math.Clamp(v, lo, hi);
        // Halves round to the even neighbour: 2.5 becomes 2 and 3.5 becomes 4.
        if (wholeNumbers) v = MathF.Round(v);
        return v;
    }

    void Set(float v, bool notify)
    {
        // NaN would pass through the clamp and never equal the stored value, so it is stopped
        // here.
        if (float.IsNaN(v)) { Log.Warning($"Slider {SceneObject?.Name}: value NaN ignored"); return; }
        v = ClampValue(v);
        // Compared after clamping, so dragging on past an end raises no further events.
        if (v == value) return;
        value = v;
        // Done before notifying, so listeners find the new value and anchors in place.
        UpdateVisuals();
        if (notify) OnValueChanged.Invoke(v);
    }

    int Axis => direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft ? 0 : 1;
    bool Reversed => direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    void UpdateVisuals()
    {
        float n = NormalizedValue;
        int axis = Axis;
        if (fillRect != null && !fillRect.SceneObject.IsDestroyed)
        {
            Vector2 min = Vector2.Zero, max = Vector2.One;
            // At n = 0.25 the fill spans 0 to 0.25 along the axis, or 0.75 to 1 when reversed. The
            // other axis stays fully stretched.
            if (Reversed) Set(ref min, axis, 1 - n); else Set(ref max, axis, n);
            fillRect.SetAnchors(min, max);
        }
        if (handleRect != null && !handleRect.SceneObject.IsDestroyed)
        {
            Vector2 min = Vector2.Zero, max = Vector2.One;
            float at = Reversed ? 1 - n : n;
            // Equal anchors on the axis pin the handle to one point there.
            Set(ref min, axis, at); Set(ref max, axis, at);
            handleRect.SetAnchors(min, max);
        }
    }

    static void Set(ref Vector2 v, int axis, float x) { if (axis == 0) v.X = x; else v.Y = x; }
    static float Get(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;

    /// <summary>The rect the value is measured across: the fill's or handle's parent, else the slider itself.</summary>
    RectTransform? Track => (handleRect?.Parent ?? fillRect?.Parent ?? Transform) as RectTransform;

    void UpdateFromPointer(PointerEventData e)
    {
        var track = Track;
        if (track == null) return;
        var local = track.ScreenToLocal(e.Position) - handleOffset;
        var r = track.Rect;
        float size = Get(r.Size, Axis);
        // A track without extent cannot give a position, so the value is left alone.
        if (size <= 0) return;
        // On a track from -100 to 100, a pointer at 50 gives 150 / 200 = 0.75, or 0.25 when
        // reversed.
        float n = (Get(local, Axis) - Get(r.Min, Axis)) / size;
        n = Math.Clamp(n, 0f, 1f);
        NormalizedValue = Reversed ? 1 - n : n;
    }

    public override void OnPointerDown(PointerEventData e)
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        base.OnPointerDown(e);
        // Drops the offset of an earlier grab, which would otherwise shift this press.
        handleOffset = Vector2.Zero;
        if (handleRect != null && handleRect.ContainsScreenPoint(e.Position) && Track is { } track)
        {
            // pressing the handle keeps the grab point under the pointer
            var hl = track.ScreenToLocal(new Vector2(handleRect.TransformPoint(Vector3.Zero).X, handleRect.TransformPoint(Vector3.Zero).Y));
            // The value does not move on the press itself. With the handle at 50 and a press at 53
            // the offset is 3, so dragging to 63 puts the handle at 60.
            handleOffset = track.ScreenToLocal(e.Position) - hl;
        }
        else UpdateFromPointer(e);
    }

    public void OnDrag(PointerEventData e)
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        UpdateFromPointer(e);
    }

    public void OnInitializePotentialDrag(PointerEventData e) => e.UseDragThreshold = false;

    protected internal override void OnShown() { base.OnShown(); UpdateVisuals(); }
}
