namespace Velmora.Engine.UI;

/// <summary>
/// The UI's part of the frame for one runtime: at the input stage it fits canvases, lays out and lets
/// the event system deliver pointer events (before the components' OnFrame); at the layout stage it
/// fits canvases and lays out again. Keeps the shown canvases and layout controllers.
/// </summary>
public sealed class UiSystem : IEngineSystem
{
    readonly Runtime runtime;
    readonly List<Canvas> canvases = new();
    readonly List<Canvas> sorted = new();
    internal readonly List<Component> LayoutControllers = new();
    readonly List<EventSystem> eventSystems = new();

    UiSystem(Runtime rt) { runtime = rt; }

    public FrameStages Stages => FrameStages.Input | FrameStages.Layout;
    public int Order => SystemOrder.Ui;

    public static UiSystem For(Runtime rt) => rt.GetSystem<UiSystem>() ?? Create(rt);

    static UiSystem Create(Runtime rt) => rt.GetOrAddSystem(() => new UiSystem(rt));

    /// <summary>The event system that was shown last and is still shown.</summary>
    public EventSystem? EventSystem => eventSystems.Count > 0 ? eventSystems[^1] : null;

    internal void Add(Canvas c) { if (!canvases.Contains(c)) canvases.Add(c); }
    internal void Remove(Canvas c) { canvases.Remove(c); }
    internal void Add(EventSystem e) { eventSystems.Remove(e); eventSystems.Add(e); }
    internal void Remove(EventSystem e) => eventSystems.Remove(e);
    internal void AddLayout(Component c) { if (!LayoutControllers.Contains(c)) LayoutControllers.Add(c); }
    internal void RemoveLayout(Component c) => LayoutControllers.Remove(c);

    struct Entry
    {
        public Canvas Canvas, Root;
        public bool Overlay;
        public float CameraDepth, Plane;
    }

    readonly List<Entry> entries = new();

    /// <summary>
    /// The canvases drawn in their own place (shown roots and overriding nested canvases), back to
    /// front: camera canvases, then overlays (see <see cref="Canvas"/> for the full order).
    /// </summary>
    public IReadOnlyList<Canvas> SortedCanvases
    {
        get
        {
            // the order can change without notice (sorting order, parents, components): sort each time
            entries.Clear();
            for (int i = 0; i < canvases.Count; i++)
            {
                var c = canvases[i];
                if (c.IsDestroyed || !c.IsActiveAndEnabled) continue;
                var parent = c.ParentCanvas(out bool hidden);
                if (hidden || parent != null && !c.OverrideSorting) continue;
                var root = parent == null ? c : c.RootCanvas;
                bool camera = root.UsesCamera;
                var e = new Entry
                {
                    Canvas = c, Root = root, Overlay = !camera,
                    CameraDepth = camera ? root.WorldCamera!.Depth : 0,
                    Plane = camera ? root.PlaneDistance : 0,
                };
                int j = entries.Count;
                entries.Add(e);
                while (j > 0 && Before(e, entries[j - 1])) { entries[j] = entries[j - 1]; j--; }
                entries[j] = e;
            }
            sorted.Clear();
            for (int i = 0; i < entries.Count; i++) sorted.Add(entries[i].Canvas);
            return sorted;
        }
    }

    static bool Before(in Entry a, in Entry b)
    {
        if (a.Overlay != b.Overlay) return !a.Overlay;
        if (a.CameraDepth != b.CameraDepth) return a.CameraDepth < b.CameraDepth;
        if (a.Canvas.SortingOrder != b.Canvas.SortingOrder) return a.Canvas.SortingOrder < b.Canvas.SortingOrder;
        if (a.Plane != b.Plane) return a.Plane > b.Plane;
        if (!ReferenceEquals(a.Root, b.Root)) return a.Root.Serial < b.Root.Serial;
        return TreeOrder(a.Canvas.Transform, b.Canvas.Transform) < 0;
    }

    /// <summary>Depth-first order of two transforms of one tree: negative when <paramref name="a"/> comes first.</summary>
    static int TreeOrder(Transform a, Transform b)
    {
        int da = Depth(a), db = Depth(b);
        Transform x = a, y = b;
        while (da > db) { x = x.Parent!; da--; }
        while (db > da) { y = y.Parent!; db--; }
        if (ReferenceEquals(x, y)) return Depth(a).CompareTo(Depth(b)); // an ancestor comes first
        while (!ReferenceEquals(x.Parent, y.Parent)) { x = x.Parent!; y = y.Parent!; }
        return x.GetSiblingIndex().CompareTo(y.GetSiblingIndex());
    }

    static int Depth(Transform t)
    {
        int d = 0;
        for (var p = t.Parent; p != null; p = p.Parent) d++;
        return d;
    }

    /// <summary>Fits canvases to the screen and runs the layout pass.</summary>
    public void UpdateNow()
    {
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (c.IsDestroyed || !c.IsActiveAndEnabled) continue;
            try { c.UpdateRect(runtime.ScreenWidth, runtime.ScreenHeight); }
            catch (Exception ex) { Log.Exception(ex, $"Fitting {c}"); }
        }
        LayoutRebuilder.RunPass(LayoutControllers);
    }

    public void OnStage(FrameStage stage, Runtime rt)
    {
        if (stage == FrameStage.Input)
        {
            UpdateNow();
            var es = EventSystem;
            if (es != null && es.IsActiveAndEnabled) es.Process();
        }
        else if (stage == FrameStage.Layout) UpdateNow();
    }
}
