/*
 * Scales its object from 1 to 2.5 while fading the child sprite from its starting alpha to zero.
 */
using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Rendering;

namespace Velmora.Game.Content;

/// <summary>A ring that grows and fades out over <see cref="Duration"/> seconds.</summary>
public sealed class TableFlash : Component
{
    public float Duration = 0.6f;
    float age;
    SpriteRenderer? sprite;
    Color start;

    protected override void OnCreate()
    {
        sprite = GetComponentInChildren<SpriteRenderer>();
        start = sprite?.Color ?? Color.White;
    }

    protected override void OnFrame()
    {
        age += Engine.Timing.Time.DeltaTime;
        // The floor avoids dividing by a zero Duration; at 0.3 of 0.6 seconds t is 0.5, giving
        // scale 1.75 and half alpha.
        float t = Math.Clamp(age / Math.Max(0.01f, Duration), 0, 1);
        Transform.LocalScale = Vector3.One * (1 + 1.5f * t);
        if (sprite != null) sprite.Color = start with { A = start.A * (1 - t) };
    }
}
