/*
 * Moves a content rect inside a viewport rect in response to drags, the wheel, code and its own
 * momentum. The pointer handlers and the normalized setters change the content's anchored position
 * at once, while OnFrame adds the spring and inertia, measures drag velocity and raises the change
 * event. They share viewBounds and contentBounds, both in viewport space, and UpdateBounds must
 * refresh these before CalculateOffset reads them. A drag counts only between OnBeginDrag and
 * OnEndDrag or OnHidden, and the spring and inertia wait until it is over.
 */
using System.Numerics;

namespace Velmora.Engine.UI;

public enum MovementType
{
    /// <summary>The content can move anywhere.</summary>
    Unrestricted,
    /// <summary>The content can be pulled past its edges and springs back.</summary>
    Elastic,
    /// <summary>The content stays within its edges.</summary>
    Clamped,
}

/// <summary>
/// A scroll view: dragging (or the scroll wheel) moves <see cref="Content"/> inside
/// <see cref="Viewport"/>, with inertia after a release and the movement kept within the content's
/// edges. Normalized positions run from 0 (left, bottom) to 1 (right, top).
/// Put a <see cref="RectMask2D"/> on the viewport to clip the content.
/// </summary>
public class ScrollRect : Component, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    RectTransform? viewport;
    Vector2 velocity;
    bool dragging;
    /// <summary>
    /// pointerStartLocal is in viewport space; the two positions are anchored positions of the
    /// content. prevPosition is the one last stored by OnFrame.
    /// </summary>
    Vector2 pointerStartLocal, contentStartPosition, prevPosition;
    Rect viewBounds, contentBounds, prevViewBounds, prevContentBounds;
    /// <summary>
    /// False until OnFrame has stored a first state, so that this first state raises no event.
    /// </summary>
    bool hasPrev;

    public RectTransform? Content { get; set; }
    /// <summary>The visible area; the scroll view's own rect when not set.</summary>
    public RectTransform? Viewport { get => viewport ?? Transform as RectTransform; set => viewport = value; }
    public bool Horizontal { get; set; } = true;
    public bool Vertical { get; set; } = true;
    public MovementType MovementType { get; set; } = MovementType.Elastic;
    /// <summary>Seconds the elastic spring takes to bring the content back.</summary>
    public float Elasticity { get; set; } = 0.1f;
    public bool Inertia { get; set; } = true;
    /// <summary>Fraction of the velocity left after one second.</summary>
    public float DecelerationRate { get; set; } = 0.135f;
    public float ScrollSensitivity { get; set; } = 1f;
    public Vector2 Velocity { get => velocity; set => velocity = value; }
    public bool IsDragging => dragging;

    /// <summary>
    /// Raised from OnFrame and not from the setters, so several moves between two frames give one
    /// event. A change in the view's or content's bounds raises it too.
    /// </summary>
    public UiEvent<Vector2> OnValueChanged { get; private set; } = new();

    // ----- bounds -----

    void UpdateBounds()
    {
        var vp = Viewport;
        viewBounds = vp?.Rect ?? default;
        contentBounds = ContentBoundsInViewport();
        var content = Content;
        if (content == null) return;
        // content smaller than the view is treated as filling it, placed by its pivot
        var size = contentBounds.Size; var pos = contentBounds.Center;
        // With view width 100, content width 60 and pivot X 0, the excess is 40 and the centre
        // moves right by 20. The left edge stays put and the added width lies to the right.
        var excess = viewBounds.Size - size;
        var pivot = content.Pivot;
        if (excess.X > 0) { pos.X -= excess.X * (pivot.X - 0.5f); size.X = viewBounds.Width; }
        if (excess.Y > 0) { pos.Y -= excess.Y * (pivot.Y - 0.5f); size.Y = viewBounds.Height; }
        contentBounds = new Rect(pos.X - size.X * 0.5f, pos.Y - size.Y * 0.5f, size.X, size.Y);
    }

    /// <summary>
    /// Takes the content's four corners through world space into the viewport's space and bounds
    /// them, so the content's scale and rotation count.
    /// </summary>
    Rect ContentBoundsInViewport()
    {
        var content = Content; var vp = Viewport;
        if (content == null || vp == null) return default;
        var r = content.Rect;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = 0; i < 4; i++)
        {
            var local = new Vector3(i < 2 ? r.XMin : r.XMax, (i & 1) == 0 ? r.YMin : r.YMax, 0);
            var p = vp.InverseTransformPoint(content.TransformPoint(local));
            x0 = MathF.Min(x0, p.X); x1 = MathF.Max(x1, p.X); y0 = MathF.Min(y0, p.Y); y1 = MathF.Max(y1, p.Y);
        }
        return Rect.MinMax(x0, y0, x1, y1);
    }

    /// <summary>
    /// Returns the correction to add to a move of delta so that no gap opens between the content's
    /// edges and the view's. With the view at 0..100 and the content at 0..300, a delta of 20 gives
    /// -20. UpdateBounds makes the content bounds at least as large as the view, so only one side
    /// per axis can show a gap and the else-if is enough.
    /// </summary>
    Vector2 CalculateOffset(Vector2 delta)
    {
        var offset = Vector2.Zero;
        if (MovementType == MovementType.Unrestricted) return offset;
        var min = contentBounds.Min + delta; var max = contentBounds.Max + delta;
        if (Horizontal)
        {
            if (min.X > viewBounds.XMin) offset.X = viewBounds.XMin - min.X;
            else if (max.X < viewBounds.XMax) offset.X = viewBounds.XMax - max.X;
        }
        if (Vertical)
        {
            if (max.Y < viewBounds.YMax) offset.Y = viewBounds.YMax - max.Y;
            else if (min.Y > viewBounds.YMin) offset.Y = viewBounds.YMin - min.Y;
        }
        return offset;
    }

    /// <summary>
    /// A disabled axis keeps its current value here, whatever the caller computed. Bounds are
    /// refreshed after a move so that later steps in the same call see the new place.
    /// </summary>
    void SetContentAnchoredPosition(Vector2 position)
    {
        var content = Content;
        if (content == null) return;
        var cur = content.AnchoredPosition;
        if (!Horizontal) position.X = cur.X;
        if (!Vertical) position.Y = cur.Y;
        if (position != cur) { content.AnchoredPosition = position; UpdateBounds(); }
    }

    // ----- normalized positions -----

    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set { SetNormalized(value.X, 0); SetNormalized(value.Y, 1); }
    }

    public float HorizontalNormalizedPosition { get => GetNormalized(0); set => SetNormalized(value, 0); }
    public float VerticalNormalizedPosition { get => GetNormalized(1); set => SetNormalized(value, 1); }

    float GetNormalized(int axis)
    {
        UpdateBounds();
        float cs = axis == 0 ? contentBounds.Width : contentBounds.Height;
        float vs = axis == 0 ? viewBounds.Width : viewBounds.Height;
        float cmin = axis == 0 ? contentBounds.XMin : contentBounds.YMin;
        float vmin = axis == 0 ? viewBounds.XMin : viewBounds.YMin;
        // Content that fits has no scroll range, and dividing by it would fail, so the result is
        // just 0 or 1.
        if (cs <= vs + 1e-4f) return vmin > cmin + 1e-4f ? 1 : 0;
        // With the view at 0..100 and the content at -50..250, this is 50 / 200 = 0.25.
        return (vmin - cmin) / (cs - vs);
    }

    /// <summary>
    /// Inverse of GetNormalized: finds where the content's lower edge must lie and shifts the
    /// anchored position by the difference. The value is not clamped, and Horizontal and Vertical
    /// are not consulted. Moves of 0.01 or less are dropped and leave the velocity as it was.
    /// </summary>
    void SetNormalized(float value, int axis)
    {
        var content = Content;
        if (content == null || float.IsNaN(value)) return;
        UpdateBounds();
        float cs = axis == 0 ? contentBounds.Width : contentBounds.Height;
        float vs = axis == 0 ? viewBounds.Width : viewBounds.Height;
        float cmin = axis == 0 ? contentBounds.XMin : contentBounds.YMin;
        float vmin = axis == 0 ? viewBounds.XMin : viewBounds.YMin;
        float hidden = cs - vs;
        float targetMin = vmin - value * hidden;
        var ap = content.AnchoredPosition;
        float cur = axis == 0 ? ap.X : ap.Y;
        float next = cur + targetMin - cmin;
        if (MathF.Abs(next - cur) > 0.01f)
        {
            if (axis == 0) ap.X = next; else ap.Y = next;
            content.AnchoredPosition = ap;
            if (axis == 0) velocity.X = 0; else velocity.Y = 0;
            UpdateBounds();
        }
    }

    public void StopMovement() => velocity = Vector2.Zero;

    // ----- pointer -----

    public void OnInitializePotentialDrag(PointerEventData e) => velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEventData e)
    {
        if (!IsActiveAndEnabled || Viewport is not { } vp || Content == null) return;
        UpdateBounds();
        pointerStartLocal = vp.ScreenToLocal(e.Position);
        contentStartPosition = Content.AnchoredPosition;
        dragging = true;
    }

    public void OnDrag(PointerEventData e)
    {
        if (!dragging || !IsActiveAndEnabled || Viewport is not { } vp || Content == null) return;
        var local = vp.ScreenToLocal(e.Position);
        UpdateBounds();
        // Measured from the start of the drag, not added up per event, so corrections made at an
        // edge do not build up.
        var position = contentStartPosition + (local - pointerStartLocal);
        var offset = CalculateOffset(position - Content.AnchoredPosition);
        position += offset;
        if (MovementType == MovementType.Elastic)
        {
            // The full offset has put the content back at the edge; this returns a damped part of
            // the overshoot.
            if (offset.X != 0) position.X -= RubberDelta(offset.X, viewBounds.Width);
            if (offset.Y != 0) position.Y -= RubberDelta(offset.Y, viewBounds.Height);
        }
        SetContentAnchoredPosition(position);
    }

    public void OnEndDrag(PointerEventData e) => dragging = false;

    public void OnScroll(PointerEventData e)
    {
        if (!IsActiveAndEnabled || Content == null) return;
        UpdateBounds();
        var delta = e.ScrollDelta;
        // Local Y points up, so the wheel's Y is negated to make a positive delta move the content
        // down.
        delta.Y *= -1;
        // With one axis enabled, the larger wheel component drives it, so a sideways wheel can
        // scroll a vertical view.
        if (Vertical && !Horizontal) { if (MathF.Abs(delta.X) > MathF.Abs(delta.Y)) delta.Y = delta.X; delta.X = 0; }
        if (Horizontal && !Vertical) { if (MathF.Abs(delta.Y) > MathF.Abs(delta.X)) delta.X = delta.Y; delta.Y = 0; }
        var position = Content.AnchoredPosition + delta * ScrollSensitivity;
        // Elastic content may overshoot here; OnFrame then springs it back.
        if (MovementType == MovementType.Clamped) position += CalculateOffset(position - Content.AnchoredPosition);
        SetContentAnchoredPosition(position);
    }

    /// <summary>
    /// Grows with the overshoot but stays below viewSize. For an overshoot of -50 in a view of 100
    /// it gives about -21.6.
    /// </summary>
    static float RubberDelta(float overStretching, float viewSize)
        => viewSize <= 0 ? 0 : (1 - 1 / (MathF.Abs(overStretching) * 0.55f / viewSize + 1)) * viewSize * MathF.Sign(overStretching);

    // ----- the frame -----

    protected internal override void OnHidden() { dragging = false; velocity = Vector2.Zero; }

    protected internal override void OnFrame()
    {
        var content = Content;
        if (content == null) return;
        float dt = Runtime.Current.Time.UnscaledDeltaTime;
        UpdateBounds();
        var offset = CalculateOffset(Vector2.Zero);
        if (!dragging && dt > 0 && (offset != Vector2.Zero || velocity != Vector2.Zero))
        {
            var position = content.AnchoredPosition;
            for (int axis = 0; axis < 2; axis++)
            {
                float off = axis == 0 ? offset.X : offset.Y;
                float v = axis == 0 ? velocity.X : velocity.Y;
                float p = axis == 0 ? position.X : position.Y;
                if (MovementType == MovementType.Elastic && off != 0)
                {
                    p = SmoothDamp(p, p + off, ref v, Elasticity, dt);
                    if (MathF.Abs(v) < 1) v = 0;
                }
                else if (Inertia)
                {
                    // Raising the rate to the power dt makes the decay independent of frame rate:
                    // at 0.135, a velocity of 1000 falls to 135 after one second. Speeds below 1
                    // are cut to zero, as the decay alone would only creep towards it.
                    v *= MathF.Pow(Math.Clamp(DecelerationRate, 0f, 1f), dt);
                    if (MathF.Abs(v) < 1) v = 0;
                    p += v * dt;
                }
                else v = 0;
                if (axis == 0) { velocity.X = v; position.X = p; } else { velocity.Y = v; position.Y = p; }
            }
            if (MovementType == MovementType.Clamped) position += CalculateOffset(position - content.AnchoredPosition);
            SetContentAnchoredPosition(position);
        }
        if (dragging && Inertia && dt > 0)
        {
            var newVelocity = (content.AnchoredPosition - prevPosition) / dt;
            // Blends towards the latest drag speed to smooth out jitter: a dt of 0.02 gives a
            // weight of 0.2, and from 0.1 upwards the new value replaces the old. This must run
            // before prevPosition is overwritten below.
            velocity = Vector2.Lerp(velocity, newVelocity, Math.Min(1f, dt * 10));
        }
        if (!hasPrev || viewBounds != prevViewBounds || contentBounds != prevContentBounds || content.AnchoredPosition != prevPosition)
        {
            if (hasPrev) OnValueChanged.Invoke(NormalizedPosition);
            prevViewBounds = viewBounds; prevContentBounds = contentBounds; prevPosition = content.AnchoredPosition;
            hasPrev = true;
        }
    }

    /// <summary>
    /// Critically damped spring step, with exp approximating e^-x. From 0 to 10 at rest, with
    /// smoothTime 0.1 and dt 0.02, it returns about 0.62 and leaves a velocity of about 53.6. dt
    /// must be above zero, which OnFrame checks.
    /// </summary>
    static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        smoothTime = Math.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * dt;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        float output = target + (change + temp) * exp;
        // If the step would pass the target, it lands exactly on it with zero velocity, so the
        // spring does not oscillate.
        if (target - current > 0 == output > target) { output = target; velocity = (output - target) / dt; }
        return output;
    }
}
