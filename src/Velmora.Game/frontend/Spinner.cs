using Velmora.Engine;

namespace Velmora.Game.frontend;

/// <summary>Turns its object steadily, in real time, so it keeps turning whatever the game clock does.</summary>
public sealed class Spinner : Component
{
    public float DegreesPerSecond = -300;

    protected override void OnFrame() =>
        Transform.LocalRotation = Transform.LocalRotation * Rot.Euler(0, 0, DegreesPerSecond * Engine.Timing.Time.UnscaledDeltaTime);
}
