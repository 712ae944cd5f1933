using System.Numerics;
using Velmora.Engine.Animation.Skeletal;
using Velmora.Engine.Rendering;
using Velmora.Engine.Timing;

namespace Velmora.Engine.UI.Controls;

/// <summary>
/// Draws a skeleton in the UI: each attachment is a quad with its own sprite, placed by its bone's pose.
/// The skeleton's origin is the rect's pivot, its units are the rect's, scaled by <see cref="SkeletonScale"/>.
/// Every frame (game time) the tracks of <see cref="AnimationState"/> advance and the pose is rebuilt.
/// </summary>
public sealed class SkeletonGraphic : Graphic
{
    SkeletonData? data;

    /// <summary>The skeleton to draw; setting it makes a fresh pose and empty tracks.</summary>
    public SkeletonData? SkeletonData
    {
        get => data;
        set
        {
            data = value;
            Skeleton = value != null ? new Skeleton(value) : null;
            AnimationState = value != null ? new AnimationState(value) : null;
            SetVerticesDirty();
        }
    }

    public Skeleton? Skeleton { get; private set; }
    public AnimationState? AnimationState { get; private set; }

    /// <summary>Skeleton units to rect units.</summary>
    public float SkeletonScale { get; set; } = 1;

    /// <summary>Multiplies the time every track advances by; 0 freezes the pose.</summary>
    public float TimeScale { get; set; } = 1;

    protected internal override void OnFrame() => Step(Time.DeltaTime);

    /// <summary>Advances the tracks by <paramref name="delta"/> seconds and poses the skeleton.</summary>
    public void Step(float delta)
    {
        if (Skeleton == null || AnimationState == null) return;
        AnimationState.Update(delta * TimeScale);
        AnimationState.Apply(Skeleton);
        SetVerticesDirty();
    }

    protected override void OnPopulateMesh(UiMesh mesh, Rect rect)
    {
        var skeleton = Skeleton;
        if (skeleton == null) return;
        var tint = Color;
        var atts = skeleton.Data.Attachments;
        for (int i = 0; i < atts.Count; i++)
        {
            var a = atts[i];
            float alpha = skeleton.AttachmentAlpha[i] * a.Color.A * tint.A;
            if (!(alpha > 0) || a.Width == 0 || a.Height == 0) continue;
            var local = Matrix3x2.CreateRotation(a.Rotation * MathF.PI / 180f) * Matrix3x2.CreateTranslation(a.X, a.Y);
            var m = local * skeleton.World[a.Bone] * Matrix3x2.CreateScale(SkeletonScale);
            float hw = a.Width * 0.5f, hh = a.Height * 0.5f;
            var (u0, v0, u1, v1) = Uvs(a.Sprite);
            var col = new Color(a.Color.R * tint.R, a.Color.G * tint.G, a.Color.B * tint.B, alpha);
            mesh.AddQuad(
                new UiVertex(P(m, -hw, -hh), new Vector2(u0, v1), col),
                new UiVertex(P(m, -hw, hh), new Vector2(u0, v0), col),
                new UiVertex(P(m, hw, hh), new Vector2(u1, v0), col),
                new UiVertex(P(m, hw, -hh), new Vector2(u1, v1), col));
            mesh.SetTexture(mesh.QuadCount - 1, a.Sprite?.Texture);
        }
    }

    static Vector3 P(in Matrix3x2 m, float x, float y)
    {
        var p = Vector2.Transform(new Vector2(x, y), m);
        return new Vector3(p, 0);
    }

    // uvs of the sprite's region; v runs down the texture
    static (float U0, float V0, float U1, float V1) Uvs(Sprite? s)
    {
        if (s == null) return (0, 0, 1, 1);
        float tw = Math.Max(1, s.Texture.Width), th = Math.Max(1, s.Texture.Height);
        var r = s.Rect;
        return (r.X / tw, r.Y / th, (r.X + r.W) / tw, (r.Y + r.H) / th);
    }

    /// <summary>A skeleton lets touches through unless told otherwise.</summary>
    public SkeletonGraphic() => RaycastTarget = false;
}
