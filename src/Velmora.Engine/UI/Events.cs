using System.Numerics;

namespace Velmora.Engine.UI;

public enum PointerButton { Left, Right, Middle }

/// <summary>One UI element under the pointer.</summary>
public readonly record struct RaycastResult(SceneObject SceneObject, Graphic Graphic, Canvas Canvas, int Index, Vector2 ScreenPosition)
{
    public bool IsValid => SceneObject != null;
}

/// <summary>The state of the pointer as the UI sees it, handed to every pointer event.</summary>
public class PointerEventData
{
    public Vector2 Position { get; set; }
    /// <summary>Movement since the last frame.</summary>
    public Vector2 Delta { get; set; }
    public Vector2 PressPosition { get; set; }
    public PointerButton Button { get; set; } = PointerButton.Left;
    /// <summary>The object that received the press (the down or click handler).</summary>
    public SceneObject? PointerPress { get; set; }
    /// <summary>The object the press landed on, handler or not.</summary>
    public SceneObject? RawPointerPress { get; set; }
    /// <summary>The object that receives drag events.</summary>
    public SceneObject? PointerDrag { get; set; }
    public SceneObject? PointerEnter { get; set; }
    /// <summary>Objects the pointer is inside, from <see cref="PointerEnter"/> up.</summary>
    public List<SceneObject> Hovered { get; } = new();
    public bool Dragging { get; set; }
    public bool EligibleForClick { get; set; }
    public int ClickCount { get; set; }
    public double ClickTime { get; set; }
    /// <summary>When false, a drag starts with any movement.</summary>
    public bool UseDragThreshold { get; set; } = true;
    public Vector2 ScrollDelta { get; set; }
    public RaycastResult PointerCurrentRaycast { get; set; }
    public RaycastResult PointerPressRaycast { get; set; }
    /// <summary>The object currently under the pointer.</summary>
    public SceneObject? RaycastTarget => PointerCurrentRaycast.IsValid ? PointerCurrentRaycast.SceneObject : null;
    /// <summary>Set by a handler to mark the event as consumed.</summary>
    public bool Used { get; private set; }
    public void Use() => Used = true;
    public void Reset() => Used = false;
    public bool IsPointerMoving => Delta.LengthSquared() > 0;
}

public interface IEventHandler { }
public interface IPointerEnterHandler : IEventHandler { void OnPointerEnter(PointerEventData e); }
public interface IPointerExitHandler : IEventHandler { void OnPointerExit(PointerEventData e); }
public interface IPointerDownHandler : IEventHandler { void OnPointerDown(PointerEventData e); }
public interface IPointerUpHandler : IEventHandler { void OnPointerUp(PointerEventData e); }
public interface IPointerClickHandler : IEventHandler { void OnPointerClick(PointerEventData e); }
public interface IInitializePotentialDragHandler : IEventHandler { void OnInitializePotentialDrag(PointerEventData e); }
public interface IBeginDragHandler : IEventHandler { void OnBeginDrag(PointerEventData e); }
public interface IDragHandler : IEventHandler { void OnDrag(PointerEventData e); }
public interface IEndDragHandler : IEventHandler { void OnEndDrag(PointerEventData e); }
public interface IScrollHandler : IEventHandler { void OnScroll(PointerEventData e); }
public interface ISelectHandler : IEventHandler { void OnSelect(PointerEventData? e); }
public interface IDeselectHandler : IEventHandler { void OnDeselect(PointerEventData? e); }
public interface IUpdateSelectedHandler : IEventHandler { void OnUpdateSelected(PointerEventData? e); }

/// <summary>Finds and calls handlers of UI events on scene objects.</summary>
public static class ExecuteEvents
{
    static bool Handles<T>(Component c) where T : class, IEventHandler => c is T && c.IsActiveAndEnabled;

    /// <summary>True when the object has an active, enabled component handling <typeparamref name="T"/>.</summary>
    public static bool CanHandle<T>(SceneObject? o) where T : class, IEventHandler
    {
        if (o == null || o.IsDestroyed) return false;
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++) if (Handles<T>(comps[i])) return true;
        return false;
    }

    /// <summary>The nearest object, from <paramref name="o"/> up its parents, that handles <typeparamref name="T"/>.</summary>
    public static SceneObject? GetEventHandler<T>(SceneObject? o) where T : class, IEventHandler
    {
        for (var t = o?.Transform; t != null; t = t.Parent)
            if (CanHandle<T>(t.SceneObject)) return t.SceneObject;
        return null;
    }

    /// <summary>Calls every handler of <typeparamref name="T"/> on the object; false when there was none.</summary>
    public static bool Execute<T>(SceneObject? o, PointerEventData? data, Action<T, PointerEventData?> call) where T : class, IEventHandler
    {
        if (o == null || o.IsDestroyed) return false;
        var comps = o.Components;
        bool any = false;
        // handlers may add or remove components: walk a snapshot by count
        int n = comps.Count;
        for (int i = 0; i < n && i < comps.Count; i++)
        {
            var c = comps[i];
            if (!Handles<T>(c)) continue;
            any = true;
            try { call((T)(object)c, data); }
            catch (Exception ex) { Log.Exception(ex, $"{typeof(T).Name} on {c}"); }
        }
        return any;
    }

    /// <summary>Calls the nearest handler up the hierarchy; returns the object that handled it, or null.</summary>
    public static SceneObject? ExecuteHierarchy<T>(SceneObject? o, PointerEventData? data, Action<T, PointerEventData?> call) where T : class, IEventHandler
    {
        var h = GetEventHandler<T>(o);
        if (h != null) Execute(h, data, call);
        return h;
    }

    public static readonly Action<IPointerEnterHandler, PointerEventData?> PointerEnter = (h, e) => h.OnPointerEnter(e!);
    public static readonly Action<IPointerExitHandler, PointerEventData?> PointerExit = (h, e) => h.OnPointerExit(e!);
    public static readonly Action<IPointerDownHandler, PointerEventData?> PointerDown = (h, e) => h.OnPointerDown(e!);
    public static readonly Action<IPointerUpHandler, PointerEventData?> PointerUp = (h, e) => h.OnPointerUp(e!);
    public static readonly Action<IPointerClickHandler, PointerEventData?> PointerClick = (h, e) => h.OnPointerClick(e!);
    public static readonly Action<IInitializePotentialDragHandler, PointerEventData?> InitializePotentialDrag = (h, e) => h.OnInitializePotentialDrag(e!);
    public static readonly Action<IBeginDragHandler, PointerEventData?> BeginDrag = (h, e) => h.OnBeginDrag(e!);
    public static readonly Action<IDragHandler, PointerEventData?> Drag = (h, e) => h.OnDrag(e!);
    public static readonly Action<IEndDragHandler, PointerEventData?> EndDrag = (h, e) => h.OnEndDrag(e!);
    public static readonly Action<IScrollHandler, PointerEventData?> Scroll = (h, e) => h.OnScroll(e!);
    public static readonly Action<ISelectHandler, PointerEventData?> Select = (h, e) => h.OnSelect(e);
    public static readonly Action<IDeselectHandler, PointerEventData?> Deselect = (h, e) => h.OnDeselect(e);
    public static readonly Action<IUpdateSelectedHandler, PointerEventData?> UpdateSelected = (h, e) => h.OnUpdateSelected(e);
}
