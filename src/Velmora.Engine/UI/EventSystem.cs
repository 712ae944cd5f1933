using System.Numerics;

namespace Velmora.Engine.UI;

/// <summary>
/// Turns the pointer into UI events. Each frame, before the components' OnFrame, it raycasts the
/// canvases from the front and delivers press, release, click, enter, exit, potential drag, begin
/// drag, drag, end drag, scroll and the selection events to the nearest handler up the hierarchy.
/// A click needs the release over the object that took the press and no drag in between.
/// </summary>
public class EventSystem : Component
{
    readonly PointerEventData pointer = new();
    readonly List<RaycastResult> results = new();
    readonly List<RaycastResult> scratch = new();
    readonly List<SceneObject> exitScratch = new();
    SceneObject? selected;
    bool selecting;

    /// <summary>The event system of the current runtime, or null.</summary>
    public static EventSystem? Current => Runtime.CurrentOrNull is { } rt ? UiSystem.For(rt).EventSystem : null;

    /// <summary>Pixels a pressed pointer must move before the press becomes a drag.</summary>
    public int PixelDragThreshold { get; set; } = 10;

    /// <summary>Seconds within which a second press on the same object counts as a repeated click.</summary>
    public float MultiClickTime { get; set; } = 0.3f;

    public PointerEventData Pointer => pointer;
    public SceneObject? CurrentSelected => selected.IsAlive() ? selected : null;

    /// <summary>True when the pointer was over a UI graphic at this frame's raycast.</summary>
    public bool IsPointerOverUI => pointer.PointerCurrentRaycast.IsValid && pointer.PointerCurrentRaycast.SceneObject.IsAlive();

    protected internal override void OnShown() => UiSystem.For(Runtime.Current).Add(this);
    protected internal override void OnHidden() => UiSystem.For(Runtime.Current).Remove(this);

    // ----- selection -----

    /// <summary>Selects an object (null clears): the old one gets deselect, the new one select.</summary>
    public void SetSelectedGameObject(SceneObject? o, PointerEventData? data = null)
    {
        if (selecting) { Log.Warning($"Selection of {o} ignored: already selecting"); return; }
        if (o != null && o.IsDestroyed) o = null;
        if (ReferenceEquals(o, CurrentSelected)) return;
        selecting = true;
        try
        {
            var old = CurrentSelected;
            selected = o;
            ExecuteEvents.Execute(old, data, ExecuteEvents.Deselect);
            ExecuteEvents.Execute(o, data, ExecuteEvents.Select);
        }
        finally { selecting = false; }
    }

    // ----- raycasting -----

    /// <summary>The front-most UI graphic at a screen point; an invalid result when there is none.</summary>
    public RaycastResult Raycast(Vector2 screenPosition)
    {
        RaycastAll(screenPosition, results);
        return results.Count > 0 ? results[0] : default;
    }

    /// <summary>Every UI graphic at a screen point, front to back (the draw order reversed).</summary>
    public void RaycastAll(Vector2 screenPosition, List<RaycastResult> hits)
    {
        hits.Clear();
        if (Runtime.CurrentOrNull is not { } rt) return;
        var canvases = UiSystem.For(rt).SortedCanvases;
        for (int ci = canvases.Count - 1; ci >= 0; ci--)
        {
            var canvas = canvases[ci];
            scratch.Clear();
            Walk(canvas, canvas.Transform, screenPosition, InheritedBlocking(canvas.Transform), null, Hittable(canvas, canvas.IsRootCanvas), true);
            for (int i = scratch.Count - 1; i >= 0; i--) hits.Add(scratch[i] with { Index = hits.Count });
        }
    }

    /// <summary>True when the canvas's graphics can be hit: an enabled raycaster on it, or none at all on a root.</summary>
    static bool Hittable(Canvas canvas, bool root)
    {
        var ray = canvas.GetComponent<GraphicRaycaster>();
        return ray == null ? root : ray.Enabled;
    }

    /// <summary>False when a canvas group above <paramref name="t"/> lets the pointer pass.</summary>
    static bool InheritedBlocking(Transform t)
    {
        for (var x = t.Parent; x != null; x = x.Parent)
        {
            var comps = x.SceneObject.Components;
            bool stop = false;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not CanvasGroup g || g.IsDestroyed || !g.Enabled) continue;
                if (!g.BlocksRaycasts) return false;
                stop |= g.IgnoreParentGroups;
            }
            if (stop) break;
        }
        return true;
    }

    void Walk(Canvas canvas, Transform t, Vector2 p, bool blocks, Rect? clip, bool hittable, bool canvasRoot)
    {
        var o = t.SceneObject;
        if (!o.ActiveSelf || o.IsDestroyed) return;
        // an element scaled to nothing covers no point, and neither do its children
        var scale = t.LocalScale;
        if (scale.X == 0 || scale.Y == 0) return;
        var comps = o.Components;
        if (!canvasRoot)
        {
            if (UiRenderer.SeparateCanvas(comps)) return;
            // a nested canvas drawn inside its parent is still hit only through its own raycaster
            if (o.GetComponent<Canvas>() is { } nested) { canvas = nested; hittable = Hittable(nested, false); }
        }
        bool masks = false;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed || !c.Enabled) continue;
            if (c is CanvasGroup g) blocks = (blocks || g.IgnoreParentGroups) && g.BlocksRaycasts;
            else if (c is RectMask2D or Mask) masks = true;
        }
        if (blocks && hittable)
        {
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not Graphic gr || !gr.RaycastTarget || gr.IsDestroyed || !gr.Enabled) continue;
                if (clip is { } cr && !cr.Contains(p)) continue;
                bool hit;
                try { hit = gr.Raycast(p); }
                catch (Exception ex) { Log.Exception(ex, $"Raycast of {gr}"); hit = false; }
                if (hit) scratch.Add(new RaycastResult(o, gr, canvas, 0, p));
            }
        }
        if (masks && t is RectTransform rt)
        {
            var r = rt.ScreenRect;
            clip = clip is { } c0 ? c0.Intersect(r) : r;
        }
        var children = t.Children;
        for (int i = 0; i < children.Count; i++) Walk(canvas, children[i], p, blocks, clip, hittable, false);
    }

    // ----- the frame -----

    /// <summary>One frame of pointer processing (the UI system calls it at the input stage).</summary>
    internal void Process()
    {
        var rt = Runtime.Current;
        var input = rt.Input;
        var e = pointer;
        e.Reset();
        var pos = input.PointerPosition;
        e.Delta = input.PointerDelta;
        e.Position = pos;
        e.ScrollDelta = input.Scroll;
        e.Button = PointerButton.Left;

        RaycastAll(pos, results);
        var current = input.PointerPresent && results.Count > 0 ? results[0] : default;
        e.PointerCurrentRaycast = current;
        var over = current.IsValid ? current.SceneObject : null;

        if (input.PointerDown) Press(e, over, rt);
        if (input.PointerUp) Release(e, over);
        else
        {
            HandleEnterExit(e, over);
            if (input.PointerHeld) ProcessDrag(e);
        }

        if (e.ScrollDelta != Vector2.Zero && over != null) ExecuteEvents.ExecuteHierarchy(over, e, ExecuteEvents.Scroll);

        var sel = CurrentSelected;
        if (sel != null) ExecuteEvents.Execute(sel, e, ExecuteEvents.UpdateSelected);
        else selected = null;
    }

    void Press(PointerEventData e, SceneObject? over, Runtime rt)
    {
        e.EligibleForClick = true;
        e.Delta = Vector2.Zero;
        e.Dragging = false;
        e.UseDragThreshold = true;
        e.PressPosition = e.Position;
        e.PointerPressRaycast = e.PointerCurrentRaycast;

        // a press elsewhere than on the selected object takes the selection away
        var selectHandler = ExecuteEvents.GetEventHandler<ISelectHandler>(over);
        if (!ReferenceEquals(selectHandler, CurrentSelected)) SetSelectedGameObject(null, e);

        HandleEnterExit(e, over);

        var pressed = ExecuteEvents.ExecuteHierarchy(over, e, ExecuteEvents.PointerDown)
                      ?? ExecuteEvents.GetEventHandler<IPointerClickHandler>(over);
        double now = rt.Time.UnscaledTime;
        if (pressed != null && ReferenceEquals(pressed, lastPress) && now - e.ClickTime < MultiClickTime)
            e.ClickCount++;
        else e.ClickCount = 1;
        lastPress = pressed;
        e.ClickTime = now;
        e.PointerPress = pressed;
        e.RawPointerPress = over;

        e.PointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(over);
        if (e.PointerDrag != null) ExecuteEvents.Execute(e.PointerDrag, e, ExecuteEvents.InitializePotentialDrag);
    }

    SceneObject? lastPress;

    void Release(PointerEventData e, SceneObject? over)
    {
        ExecuteEvents.Execute(e.PointerPress, e, ExecuteEvents.PointerUp);
        var upHandler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(over);
        if (e.PointerPress != null && ReferenceEquals(e.PointerPress, upHandler) && e.EligibleForClick)
            ExecuteEvents.Execute(e.PointerPress, e, ExecuteEvents.PointerClick);
        e.EligibleForClick = false;
        e.PointerPress = null;
        e.RawPointerPress = null;
        if (e.PointerDrag != null && e.Dragging) ExecuteEvents.Execute(e.PointerDrag, e, ExecuteEvents.EndDrag);
        e.Dragging = false;
        e.PointerDrag = null;
        HandleEnterExit(e, over);
    }

    void ProcessDrag(PointerEventData e)
    {
        if (e.PointerDrag == null || e.PointerDrag.IsDestroyed) return;
        if (!e.Dragging && e.IsPointerMoving && ShouldStartDrag(e))
        {
            ExecuteEvents.Execute(e.PointerDrag, e, ExecuteEvents.BeginDrag);
            e.Dragging = true;
            e.EligibleForClick = false; // a press that became a drag is no click
        }
        if (!e.Dragging) return;
        if (e.PointerPress != null && !ReferenceEquals(e.PointerPress, e.PointerDrag))
        {
            ExecuteEvents.Execute(e.PointerPress, e, ExecuteEvents.PointerUp);
            e.PointerPress = null;
            e.RawPointerPress = null;
        }
        if (e.IsPointerMoving) ExecuteEvents.Execute(e.PointerDrag, e, ExecuteEvents.Drag);
    }

    bool ShouldStartDrag(PointerEventData e)
    {
        if (!e.UseDragThreshold) return true;
        float t = Math.Max(0, PixelDragThreshold);
        return (e.PressPosition - e.Position).LengthSquared() >= t * t;
    }

    void HandleEnterExit(PointerEventData e, SceneObject? target)
    {
        if (target != null && target.IsDestroyed) target = null;
        if (target == null || e.PointerEnter == null || e.PointerEnter.IsDestroyed)
        {
            exitScratch.Clear();
            exitScratch.AddRange(e.Hovered);
            e.Hovered.Clear();
            foreach (var h in exitScratch) ExecuteEvents.Execute(h, e, ExecuteEvents.PointerExit);
            e.PointerEnter = null;
            if (target == null) return;
        }
        if (ReferenceEquals(e.PointerEnter, target)) return;

        var common = CommonRoot(e.PointerEnter, target);
        if (e.PointerEnter != null)
        {
            for (var t = e.PointerEnter.Transform; t != null; t = t.Parent)
            {
                if (common != null && ReferenceEquals(common.Transform, t)) break;
                e.Hovered.Remove(t.SceneObject);
                ExecuteEvents.Execute(t.SceneObject, e, ExecuteEvents.PointerExit);
            }
        }
        e.PointerEnter = target;
        for (var t = target.Transform; t != null; t = t.Parent)
        {
            if (common != null && ReferenceEquals(common.Transform, t)) break;
            e.Hovered.Add(t.SceneObject);
            ExecuteEvents.Execute(t.SceneObject, e, ExecuteEvents.PointerEnter);
        }
    }

    static SceneObject? CommonRoot(SceneObject? a, SceneObject? b)
    {
        if (a == null || b == null) return null;
        for (var x = a.Transform; x != null; x = x.Parent)
            for (var y = b.Transform; y != null; y = y.Parent)
                if (ReferenceEquals(x, y)) return x.SceneObject;
        return null;
    }
}
