using Velmora.Engine;

namespace Velmora.Game.match;

/// <summary>The power-up bar of "verss" matches and the choice of three power-ups when it is full.</summary>
public class PowerUpManager : Component
{
    public static PowerUpManager? instance;

    /// <summary>The choice screen is showing.</summary>
    public bool ispowerupscreenshown;

    protected override void OnCreate() { instance ??= this; }
    protected override void OnDestroyed() { if (instance == this) instance = null; }

    public virtual void AddProgress() { }
    public virtual void ResetProgress() { }
    public virtual void PlayHaptic() { }
}
