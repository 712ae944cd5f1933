using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Timing;

namespace Velmora.Game.frontend;

/// <summary>Breathes its object's scale gently while shown (the glow behind a reward that can be taken).</summary>
public sealed class Pulse : Component
{
    public float Speed = 3f, Amount = 0.08f;

    protected override void OnFrame()
    {
        float s = 1 + Amount * MathF.Sin((float)Time.GameTime * Speed);
        Transform.LocalScale = new Vector3(s, s, 1);
    }
}
