/*
 * Builds a small UI scene for engine tests and steps it by hand in frames of 1/60 second. The
 * constructor makes the runtime, a canvas and an event system and runs one frame. Tests then add
 * objects with Rect or Add, drive the pointer with Pointer, Tap or Drag, and read the outcome from
 * Draw, a Recorder or a Counter. Time passes only through Rt, so a change that needs a frame to
 * take effect shows after Frame or a pointer helper has run.
 */
using System.Numerics;
using Velmora.Engine.Rendering;
using Velmora.Engine.UI;

namespace Velmora.Engine.Tests.UI;

/// <summary>A runtime with one scaled canvas (reference 1080 x 1920) and an event system with a 2 px drag threshold.</summary>
public sealed class UiFixture
{
    public readonly Runtime Rt;
    public readonly SceneObject CanvasObject;
    public readonly Canvas Canvas;
    public readonly CanvasScaler Scaler;
    public readonly EventSystem Events;
    public RectTransform Root => CanvasObject.RectTransform!;

    /// <summary>
    /// The runtime comes first because the scene objects after it are created without being handed
    /// one. The closing tick means a test starts with one frame already behind it.
    /// </summary>
    public UiFixture(int width = 1080, int height = 1920)
    {
        // The default fonts are static, so one set by an earlier test would otherwise carry over
        // into this one.
        Font.Default = null!;
        Font.DefaultBold = null!;
        Rt = new Runtime(new RuntimeOptions { ScreenWidth = width, ScreenHeight = height });
        CanvasObject = SceneObject.CreateUI("Canvas");
        Canvas = CanvasObject.AddComponent<Canvas>();
        Scaler = CanvasObject.AddComponent<CanvasScaler>();
        // Weighs width and height equally. At the default screen size, which equals the reference,
        // one canvas unit is one pixel.
        Scaler.MatchWidthOrHeight = 0.5f;
        CanvasObject.AddComponent<GraphicRaycaster>();
        var es = new SceneObject("EventSystem");
        Events = es.AddComponent<EventSystem>();
        Events.PixelDragThreshold = 2;
        Rt.Tick(1 / 60.0);
    }

    /// <summary>
    /// Gets a raycaster like the main canvas but no CanvasScaler, so its scale does not follow
    /// Scaler.
    /// </summary>
    public Canvas AddCanvas(string name, int sortingOrder)
    {
        var o = SceneObject.CreateUI(name);
        var c = o.AddComponent<Canvas>();
        c.SortingOrder = sortingOrder;
        o.AddComponent<GraphicRaycaster>();
        return c;
    }

    /// <summary>A UI object with anchors and pivot at the centre, at (x, y) from the parent's centre.</summary>
    public static SceneObject Rect(string name, Transform parent, float x, float y, float w, float h)
    {
        var o = SceneObject.CreateUI(name, parent);
        var rt = o.RectTransform!;
        rt.AnchoredPosition = new Vector2(x, y);
        rt.SizeDelta = new Vector2(w, h);
        return o;
    }

    public static T Add<T>(string name, Transform parent, float x, float y, float w, float h) where T : Component, new()
        => Rect(name, parent, x, y, w, h).AddComponent<T>();

    public void Frame(int n = 1) { for (int i = 0; i < n; i++) Rt.Tick(1 / 60.0); }

    /// <summary>
    /// The state is set before the frame runs so that this frame sees it. It stays in force over
    /// later frames until the next call.
    /// </summary>
    public void Pointer(float x, float y, bool pressed) { Rt.Input.SetPointer(new Vector2(x, y), pressed); Frame(); }

    /// <summary>Presses at one point, moves to another and releases there, one frame each.</summary>
    public void Tap(float x, float y) { Pointer(x, y, true); Pointer(x, y, false); }

    /// <summary>
    /// Takes steps + 2 frames: the press, the held moves, the release. From x 0 to 100 in 4 steps
    /// the moves land on 25, 50, 75 and 100, so the release at 100 adds no movement. With steps at
    /// 0 the release itself makes the jump.
    /// </summary>
    public void Drag(float x0, float y0, float x1, float y1, int steps = 4)
    {
        Pointer(x0, y0, true);
        for (int i = 1; i <= steps; i++) Pointer(x0 + (x1 - x0) * i / steps, y0 + (y1 - y0) * i / steps, true);
        Pointer(x1, y1, false);
    }

    /// <summary>
    /// Fills a new list on each call, so two results can be compared. It runs no frame itself.
    /// </summary>
    public UiDrawList Draw()
    {
        var list = new UiDrawList();
        UiRenderer.Build(Rt, list);
        return list;
    }

    public static string FontPath(string file) => Path.Combine(AppContext.BaseDirectory, "fonts", file);
}

/// <summary>Records the pointer events it receives, in order.</summary>
public sealed class Recorder : Component, IPointerClickHandler, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler,
    IPointerExitHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IInitializePotentialDragHandler,
    ISelectHandler, IDeselectHandler, IUpdateSelectedHandler
{
    public readonly List<string> Log = new();
    /// <summary>
    /// Matches the whole word: "drag" does not count "begin" or "end".
    /// </summary>
    public int Count(string e) => Log.Count(x => x == e);
    public void OnPointerClick(PointerEventData e) => Log.Add("click");
    public void OnPointerDown(PointerEventData e) => Log.Add("down");
    public void OnPointerUp(PointerEventData e) => Log.Add("up");
    public void OnPointerEnter(PointerEventData e) => Log.Add("enter");
    public void OnPointerExit(PointerEventData e) => Log.Add("exit");
    public void OnBeginDrag(PointerEventData e) => Log.Add("begin");
    public void OnDrag(PointerEventData e) => Log.Add("drag");
    public void OnEndDrag(PointerEventData e) => Log.Add("end");
    public void OnInitializePotentialDrag(PointerEventData e) => Log.Add("potential");
    /// <summary>
    /// The event data may be null here, so it must not be read.
    /// </summary>
    public void OnSelect(PointerEventData? e) => Log.Add("select");
    public void OnDeselect(PointerEventData? e) => Log.Add("deselect");
    public void OnUpdateSelected(PointerEventData? e) => Log.Add("update");
}

/// <summary>Counts clicks relayed to it.</summary>
public sealed class Counter : Component
{
    public int Hits;
    public void Hit() => Hits++;
}
