using Velmora.Engine;
using Velmora.Game.progression;

namespace Velmora.Game.frontend;

/// <summary>
/// Covers a page or tile while its feature is locked (its stored key is not 1). It looks again every
/// frame, so a feature unlocked while the menu is open (a chest, a reward) opens at once.
/// </summary>
public class LockedOverlay : Component
{
    public UnlockableFeature feature;
    /// <summary>The cover shown while locked.</summary>
    public SceneObject? cover;

    public bool IsLocked { get; private set; } = true;

    protected override void OnFirstFrame() => Refresh();

    protected override void OnFrame() => Refresh();

    public void Refresh()
    {
        IsLocked = !FeatureUnlocks.IsUnlocked(feature);
        if (cover != null && cover.ActiveSelf != IsLocked) cover.SetActive(IsLocked);
    }
}
