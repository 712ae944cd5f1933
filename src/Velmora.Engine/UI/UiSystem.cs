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

    public int Order => 100;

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

    /// <summary>Root canvases back to front: by sorting order, ties by creation order.</summary>
    public IReadOnlyList<Canvas> SortedCanvases
    {
        get
        {
            // the order can change without notice (SortingOrder is a plain property): keep it sorted
            sorted.Clear();
            for (int i = 0; i < canvases.Count; i++)
            {
                var c = canvases[i];
                if (c.IsDestroyed || !c.IsActiveAndEnabled || !c.IsRootCanvas) continue;
                int j = sorted.Count;
                sorted.Add(c);
                while (j > 0 && Before(c, sorted[j - 1])) { sorted[j] = sorted[j - 1]; j--; }
                sorted[j] = c;
            }
            return sorted;
        }
    }

    static bool Before(Canvas a, Canvas b) => a.SortingOrder != b.SortingOrder ? a.SortingOrder < b.SortingOrder : a.Serial < b.Serial;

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
