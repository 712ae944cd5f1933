using System.Numerics;
using Velmora.Engine.Rendering;
using Velmora.Engine.Timing;

namespace Velmora.Engine.UI.Controls;

/// <summary>
/// Little lights drawn with one sprite. Twinkling (the default): <see cref="Count"/> sparks at fixed places
/// in the rect grow and fade in turn, for as long as the object is shown. A burst: the sparks fly out from
/// the centre, slow down, shrink and fade over <see cref="Life"/> seconds, once each time the object is shown.
/// Places, directions and phases come from <see cref="Seed"/>, so the same settings draw the same picture.
/// </summary>
public sealed class Sparkles : Graphic
{
    float clock;

    public Sparkles() => RaycastTarget = false;

    public Sprite? Sprite { get; set; }
    public int Count { get; set; } = 12;
    /// <summary>Largest size of a spark, in rect units.</summary>
    public float Size { get; set; } = 40;
    public bool Burst { get; set; }
    /// <summary>Seconds a burst lasts; the twinkle period.</summary>
    public float Life { get; set; } = 1f;
    /// <summary>How far a burst's sparks travel, in rect units.</summary>
    public float Reach { get; set; } = 300;
    public int Seed { get; set; } = 1;

    public override Texture? MainTexture => Sprite?.Texture;

    /// <summary>True while a burst still shows something.</summary>
    public bool IsAlive => !Burst || clock < Life;

    protected internal override void OnShown()
    {
        clock = 0;
        base.OnShown();
    }

    protected internal override void OnFrame() => Step(Time.DeltaTime);

    public void Step(float delta)
    {
        if (Burst && clock >= Life) return;
        clock += delta;
        SetVerticesDirty();
    }

    static float Hash(int seed, int i, int k)
    {
        uint h = (uint)(seed * 73856093) ^ (uint)(i * 19349663) ^ (uint)(k * 83492791);
        h ^= h >> 13; h *= 0x5bd1e995; h ^= h >> 15;
        return (h & 0xFFFFFF) / (float)0x1000000;
    }

    protected override void OnPopulateMesh(UiMesh mesh, Rect rect)
    {
        var c = Color;
        var (u0, v0, u1, v1) = Sprite is { } s
            ? (s.Rect.X / (float)Math.Max(1, s.Texture.Width), s.Rect.Y / (float)Math.Max(1, s.Texture.Height),
               (s.Rect.X + s.Rect.W) / (float)Math.Max(1, s.Texture.Width), (s.Rect.Y + s.Rect.H) / (float)Math.Max(1, s.Texture.Height))
            : (0f, 0f, 1f, 1f);
        float life = Math.Max(0.05f, Life);
        for (int i = 0; i < Count; i++)
        {
            Vector2 p;
            float size, alpha, turn;
            if (Burst)
            {
                float t = clock / life * (0.75f + 0.25f * Hash(Seed, i, 4));
                if (t >= 1) continue;
                float angle = (i + Hash(Seed, i, 1) * 0.8f) / Count * MathF.Tau;
                float reach = Reach * (0.55f + 0.45f * Hash(Seed, i, 2));
                float d = reach * (1 - (1 - t) * (1 - t));
                p = rect.Center + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * d;
                size = Size * (0.5f + 0.5f * Hash(Seed, i, 3)) * (1 - t * 0.7f);
                alpha = 1 - t * t;
                turn = t * 2;
            }
            else
            {
                p = new Vector2(rect.XMin + Hash(Seed, i, 1) * rect.Width, rect.YMin + Hash(Seed, i, 2) * rect.Height);
                float phase = (clock / life + Hash(Seed, i, 3)) % 1f;
                float wave = MathF.Max(0, MathF.Sin(phase * MathF.Tau));
                size = Size * (0.35f + 0.65f * Hash(Seed, i, 4)) * wave;
                alpha = wave;
                turn = phase;
            }
            if (size <= 0.5f || alpha <= 0) continue;
            var col = c with { A = c.A * alpha };
            var r = Matrix3x2.CreateRotation(turn * 0.8f);
            float h = size * 0.5f;
            UiVertex V(float x, float y, float u, float v) => new(new Vector3(p + Vector2.Transform(new Vector2(x, y), r), 0), new Vector2(u, v), col);
            mesh.AddQuad(V(-h, -h, u0, v1), V(-h, h, u0, v0), V(h, h, u1, v0), V(h, -h, u1, v1));
        }
    }
}
