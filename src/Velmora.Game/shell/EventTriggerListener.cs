using Velmora.Engine;
using Velmora.Engine.UI;

namespace Velmora.Game.shell;

/// <summary>Relays the pointer and drag events of a UI element to assignable callbacks.</summary>
public class EventTriggerListener : Component,
    IPointerClickHandler, IPointerDownHandler, IPointerEnterHandler, IPointerExitHandler, IPointerUpHandler,
    ISelectHandler, IUpdateSelectedHandler, IDragHandler, IBeginDragHandler, IEndDragHandler, IInitializePotentialDragHandler,
    IKeyboardFocusable
{
    public delegate void VoidDelegate(SceneObject go);
    public delegate void PointDelegate(PointerEventData eventData);

    /// <summary>
    /// Assigning with = replaces callbacks set earlier, while += keeps them and appends another.
    /// Get returns the relay already on an object, so separate callers share these fields.
    /// </summary>
    public VoidDelegate? onClick;
    public VoidDelegate? onDown;
    public VoidDelegate? onEnter;
    public VoidDelegate? onExit;
    public VoidDelegate? onUp;
    public VoidDelegate? onSelect;
    public VoidDelegate? onUpdateSelect;
    public PointDelegate? onDrag;
    public PointDelegate? onBeginDrag;
    public PointDelegate? onEndDrag;
    public PointDelegate? onInitializePotentialDrag;

    /// <summary>The relay of an object, added when it has none. For no object a loose relay that never fires.</summary>
    public static EventTriggerListener Get(SceneObject? go)
    {
        if (go == null || go.IsDestroyed)
        {
            Log.Warning("EventTriggerListener: no object to listen to");
            // Attached to no object but not null, so callers can assign callbacks without a null
            // check.
            return new EventTriggerListener();
        }
        return go.GetComponent<EventTriggerListener>() ?? go.AddComponent<EventTriggerListener>();
    }

    /// <summary>Only a relay that does something on a tap is a place for the keyboard focus.</summary>
    public bool AcceptsFocus => onClick != null || onDown != null;

    public void OnPointerClick(PointerEventData e) => onClick?.Invoke(SceneObject);
    public void OnPointerDown(PointerEventData e) => onDown?.Invoke(SceneObject);
    public void OnPointerEnter(PointerEventData e) => onEnter?.Invoke(SceneObject);
    public void OnPointerExit(PointerEventData e) => onExit?.Invoke(SceneObject);
    public void OnPointerUp(PointerEventData e) => onUp?.Invoke(SceneObject);
    /// <summary>
    /// The event data may be null here; it is ignored and only the object is passed on.
    /// </summary>
    public void OnSelect(PointerEventData? e) => onSelect?.Invoke(SceneObject);
    public void OnUpdateSelected(PointerEventData? e) => onUpdateSelect?.Invoke(SceneObject);
    public void OnDrag(PointerEventData e) => onDrag?.Invoke(e);
    public void OnBeginDrag(PointerEventData e) => onBeginDrag?.Invoke(e);
    public void OnEndDrag(PointerEventData e) => onEndDrag?.Invoke(e);
    public void OnInitializePotentialDrag(PointerEventData e) => onInitializePotentialDrag?.Invoke(e);
}
