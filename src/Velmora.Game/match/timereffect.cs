using Velmora.Engine;

namespace Velmora.Game.match;

/// <summary>The match clock: counts down while the player is free to aim.</summary>
#pragma warning disable CS8981 // the clock keeps its lower-case name
public class timereffect : Component
#pragma warning restore CS8981
{
    public static timereffect? instance;

    public float timeRemaining = 120;
    public bool timerIsRunning;

    protected override void OnCreate() { instance ??= this; }
    protected override void OnDestroyed() { if (instance == this) instance = null; }

    public virtual void pause() => timerIsRunning = false;
    public virtual void Unpause() => timerIsRunning = true;
}
