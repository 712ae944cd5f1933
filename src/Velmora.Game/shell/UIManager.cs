using Velmora.Engine;
using Velmora.Engine.Timing;
using Velmora.Engine.UI;

namespace Velmora.Game.shell;

/// <summary>Panel layers; each is a canvas of the same name in the scene.</summary>
public enum UI_CANVAS_TYPE
{
    Background = 0,
    Normal = 1,
    Popup = 2,
    Tutorial = 3,
    Tutorial_Up = 4,
}

/// <summary>
/// Opens panels from their templates under the layer canvases and steps the open ones every frame.
/// Panels opened or closed during a step take effect at the next step.
/// </summary>
public class UIManager : Singleton<UIManager>
{
    public List<BasePanel> openedPanel = new();
    public List<BasePanel> waitPanel = new();
    public List<BasePanel> deletePanel = new();

    public Transform? trans_background;
    public Transform? trans_normal;
    public Transform? trans_popup;
    public Transform? trans_tutorial;
    public Transform? trans_tutorial_up;

    /// <summary>Finds the five layer canvases and sets the scalers of the background and top tutorial layers.</summary>
    public void Init()
    {
        openedPanel = new List<BasePanel>();
        trans_background = FindCanvas("Background");
        trans_normal = FindCanvas("Normal");
        trans_popup = FindCanvas("Popup");
        trans_tutorial = FindCanvas("Tutorial");
        trans_tutorial_up = FindCanvas("Tutorial_Up");

        float w = Screen.Width, h = Screen.Height;
        var background = trans_background?.SceneObject.GetComponent<CanvasScaler>();
        if (background != null) background.MatchWidthOrHeight = h / w > 2.0f ? 0f : 0.5f;
        var tutorialUp = trans_tutorial_up?.SceneObject.GetComponent<CanvasScaler>();
        if (tutorialUp != null) tutorialUp.MatchWidthOrHeight = w / h >= 0.58f ? 1f : 0f;
    }

    static Transform? FindCanvas(string name)
    {
        var o = SceneObject.Find(name);
        if (o == null) Log.Warning($"UIManager: no canvas \"{name}\" in the scene");
        return o?.Transform;
    }

    /// <summary>Opens <paramref name="panel"/> from the template <paramref name="assetName"/> on a layer.</summary>
    public void NewPanel(UI_CANVAS_TYPE canvas_type, string assetName, BasePanel panel, object?[]? args = null)
    {
        if (panel == null) { Log.Warning($"UIManager: no panel given for \"{assetName}\""); return; }
        ResourceManager.Instance.Load(assetName, asset =>
        {
            if (asset is not SceneObject template)
            {
                Log.Warning($"UIManager: \"{assetName}\" is not an object template");
                return;
            }
            var canvas = GetCanvasTrasfrom(canvas_type);
            if (canvas == null || canvas.SceneObject.IsDestroyed)
            {
                Log.Warning($"UIManager: no {canvas_type} canvas for \"{assetName}\"; the panel is placed at the scene root");
                canvas = null;
            }
            var o = SceneObject.Instantiate(template, canvas);
            try
            {
                panel.InitPanel(o);
                panel.OpenPanel(args);
            }
            catch (Exception ex) { Log.Exception(ex, $"UIManager: opening \"{assetName}\""); }
            waitPanel.Add(panel);
        }, null, false);
    }

    /// <summary>The canvas of a layer; values outside 1..4 mean the background.</summary>
    public Transform? GetCanvasTrasfrom(UI_CANVAS_TYPE type) => type switch
    {
        UI_CANVAS_TYPE.Normal => trans_normal,
        UI_CANVAS_TYPE.Popup => trans_popup,
        UI_CANVAS_TYPE.Tutorial => trans_tutorial,
        UI_CANVAS_TYPE.Tutorial_Up => trans_tutorial_up,
        _ => trans_background,
    };

    /// <summary>Moves in the panels opened since the last step, drops the closed ones, then steps every open panel.</summary>
    public void FrameUpdate()
    {
        if (waitPanel.Count > 0)
        {
            openedPanel.AddRange(waitPanel);
            waitPanel.Clear();
        }
        if (deletePanel.Count > 0)
        {
            foreach (var p in deletePanel) openedPanel.Remove(p);
            deletePanel.Clear();
        }
        for (int i = 0; i < openedPanel.Count; i++)
        {
            var p = openedPanel[i];
            try { p.FrameUpdate(); }
            catch (Exception ex) { Log.Exception(ex, $"UIManager: {p.GetType().Name}.FrameUpdate"); }
        }
    }

    public void PhysicsUpdate()
    {
        for (int i = 0; i < openedPanel.Count; i++)
        {
            var p = openedPanel[i];
            try { p.PhysicsUpdate(); }
            catch (Exception ex) { Log.Exception(ex, $"UIManager: {p.GetType().Name}.PhysicsUpdate"); }
        }
    }

    public void RemovePanel(BasePanel panel)
    {
        if (panel != null) deletePanel.Add(panel);
    }

    /// <summary>Closes every open panel whose class is exactly <paramref name="t"/>.</summary>
    public void ClosePanel(Type t)
    {
        foreach (var p in openedPanel.ToArray())
            if (p.GetType() == t) p.Close();
    }

    public void ClosePanel<T>() where T : BasePanel => ClosePanel(typeof(T));

    /// <summary>The first open panel whose class is exactly <paramref name="t"/>; panels opened this frame are not found yet.</summary>
    public BasePanel? GetPanel(Type t)
    {
        foreach (var p in openedPanel) if (p.GetType() == t) return p;
        return null;
    }

    public T? GetPanel<T>() where T : BasePanel => GetPanel(typeof(T)) as T;

    /// <summary>Drops waiting panels, releases the open ones and empties the lists; objects are left to the scene change.</summary>
    public void Clear()
    {
        waitPanel.Clear();
        foreach (var p in openedPanel.ToArray())
        {
            try { p.ReleasePanel(); }
            catch (Exception ex) { Log.Exception(ex, $"UIManager: {p.GetType().Name}.ReleasePanel"); }
        }
        openedPanel.Clear();
        deletePanel.Clear();
    }
}
