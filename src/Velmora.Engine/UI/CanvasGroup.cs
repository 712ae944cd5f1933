namespace Velmora.Engine.UI;

/// <summary>
/// Fades and gates a UI subtree: <see cref="Alpha"/> multiplies every graphic below, nested groups
/// multiply; with <see cref="BlocksRaycasts"/> off the pointer passes through; with
/// <see cref="Interactable"/> off the controls below still block the pointer but do not react.
/// </summary>
public class CanvasGroup : Component
{
    float alpha = 1f;

    public float Alpha
    {
        get => alpha;
        set
        {
            if (float.IsNaN(value)) { Log.Warning($"CanvasGroup {Name}: alpha NaN ignored"); return; }
            alpha = Math.Clamp(value, 0f, 1f);
        }
    }
    public bool Interactable { get; set; } = true;
    public bool BlocksRaycasts { get; set; } = true;
    /// <summary>When set, groups above this one have no effect on this subtree.</summary>
    public bool IgnoreParentGroups { get; set; }

    /// <summary>True when every enabled group from <paramref name="t"/> up (to one ignoring its parents) allows interaction.</summary>
    public static bool AllowsInteraction(Transform t)
    {
        for (var x = t; x != null; x = x.Parent)
        {
            var comps = x.SceneObject.Components;
            bool stop = false;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not CanvasGroup g || g.IsDestroyed || !g.Enabled) continue;
                if (!g.Interactable) return false;
                if (g.IgnoreParentGroups) stop = true;
            }
            if (stop) break;
        }
        return true;
    }
}
