using Velmora.Engine;

namespace Velmora.Game.match;

/// <summary>The multiplier shown at each pocket: the break at ×10, the deal, the clockwise turns.</summary>
public class PotMultiplierManager : Component
{
    public static PotMultiplierManager? Instance;

    public bool isfirstbreak = true;
    public bool isPowerUpActive;

    protected override void OnCreate() { Instance = this; }
    protected override void OnDestroyed() { if (Instance == this) Instance = null; }

    public virtual int GetMultiplierForHole(Transform holeTransform) => 1;
    public virtual void FadeMultiplierForHole(Transform holeTransform) { }
    public virtual void ShuffleAndApplyMultipliers() { }
    public virtual void RotateMultiple(int times, Action? onComplete) => onComplete?.Invoke();
    public virtual void ActivateAll10x() { }
    public virtual void DeactivateAll10x() { }
}
