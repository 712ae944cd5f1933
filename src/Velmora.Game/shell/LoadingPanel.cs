/*
 * Preloads the match templates behind a loading screen and starts the match once they are all in.
 * OpenPanel resets the checklist, registers LoadingStep and starts the loads; each load callback
 * broadcasts its own name, and LoadingStep ticks it off. The last tick closes the panel and then
 * runs the completion action.
 */
using Velmora.Engine;
using Velmora.Engine.Rendering;
using Velmora.Engine.Timing;

namespace Velmora.Game.shell;

/// <summary>
/// Loads the four templates a match needs, counting each one in through "LoadingScene"; when all are
/// in, closes itself and runs its completion action.
/// </summary>
public sealed class LoadingPanel : BasePanel
{
    public static readonly string[] Steps = ["Panel/GamePause", "Panel/GameResult", "Panel/MainPanel", "GameScene"];

    public Action? completeAction;
    public Transform? img_bg;
    public OrderedDictionary<string, bool> dic_step = new(StringComparer.Ordinal);

    public static void NewPanel(Action? completeAction) =>
        UIManager.Instance.NewPanel(UI_CANVAS_TYPE.Tutorial_Up, "panel/LoadingPanel", new LoadingPanel(), [completeAction]);

    /// <summary>The table camera's size for a screen aspect (width ÷ height).</summary>
    public static float OrthographicSizeFor(float aspect) => aspect >= 0.58f ? 80f : 75f;

    public override void InitPanel(SceneObject o)
    {
        gameObject = o;
        lastPassTime = 0;
        var camera = Camera.Main;
        // The cast avoids integer division: 1080 × 1920 gives 0.5625 and size 75, where whole
        // numbers would give 0.
        if (camera != null) camera.OrthographicSize = OrthographicSizeFor((float)Screen.Width / Screen.Height);
        img_bg = FindChild("img_bg");
    }

    public override void OpenPanel(object?[]? args)
    {
        SetActive(img_bg?.SceneObject, true);
        if (args is { Length: > 0 } && args[0] is Action action) completeAction = action;
        dic_step = new OrderedDictionary<string, bool>(StringComparer.Ordinal);
        foreach (var step in Steps) dic_step.Add(step, false);
        // Registered before the loads start, so a load that calls back immediately is still
        // counted.
        GlobalEvent.Register("LoadingScene", LoadingStep);
        loading_step();
    }

    public void loading_step()
    {
        foreach (var step in Steps)
        {
            var name = step;
            // The callback ignores the asset, so a step counts as done whenever its callback runs,
            // whatever was loaded.
            ResourceManager.Instance.Load(name, _ => GlobalEvent.Brocast("LoadingScene", int.MaxValue, [name]), typeof(SceneObject), false);
        }
    }

    public void LoadingStep(object?[]? data)
    {
        var name = data is { Length: > 0 } ? data[0] as string : null;
        // Unknown names are ignored and a repeated name changes nothing, since steps are flagged
        // rather than counted.
        if (name != null && dic_step.ContainsKey(name)) dic_step[name] = true;
        foreach (var done in dic_step.Values)
            if (!done) return;
        // Closing first takes this panel off the open list before the action opens the next one.
        Close();
        completeAction?.Invoke();
    }

    /// <summary>
    /// Close reaches this from inside the "LoadingScene" broadcast, so the removal is queued until
    /// that broadcast ends.
    /// </summary>
    public override void UnRegisterEvent() => GlobalEvent.Unregister("LoadingScene", LoadingStep);

    public override void ReleasePanel() => base.ReleasePanel();
}
