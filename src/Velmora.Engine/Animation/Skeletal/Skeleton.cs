using System.Numerics;

namespace Velmora.Engine.Animation.Skeletal;

/// <summary>A bone's current local pose.</summary>
public struct BonePose
{
    public float X, Y, Rotation, ScaleX, ScaleY;
}

/// <summary>
/// One posed instance of a <see cref="SkeletonData"/>: the bones' local poses, the attachments' opacities
/// and, after <see cref="UpdateWorldTransform"/>, each bone's transform into the skeleton's space.
/// </summary>
public sealed class Skeleton
{
    public Skeleton(SkeletonData data)
    {
        Data = data;
        Bones = new BonePose[data.Bones.Count];
        World = new Matrix3x2[data.Bones.Count];
        AttachmentAlpha = new float[data.Attachments.Count];
        SetToSetupPose();
        UpdateWorldTransform();
    }

    public SkeletonData Data { get; }
    public BonePose[] Bones { get; }
    /// <summary>Bone to skeleton space, per bone; valid after <see cref="UpdateWorldTransform"/>.</summary>
    public Matrix3x2[] World { get; }
    public float[] AttachmentAlpha { get; }

    public void SetToSetupPose()
    {
        for (int i = 0; i < Bones.Length; i++)
        {
            var b = Data.Bones[i];
            Bones[i] = new BonePose { X = b.X, Y = b.Y, Rotation = b.Rotation, ScaleX = b.ScaleX, ScaleY = b.ScaleY };
        }
        for (int i = 0; i < AttachmentAlpha.Length; i++) AttachmentAlpha[i] = Data.Attachments[i].Alpha;
    }

    /// <summary>Composes every bone with its parents: scale, then rotation, then translation, then the parent's transform.</summary>
    public void UpdateWorldTransform()
    {
        for (int i = 0; i < Bones.Length; i++)
        {
            var p = Bones[i];
            var local = Matrix3x2.CreateScale(p.ScaleX, p.ScaleY)
                        * Matrix3x2.CreateRotation(p.Rotation * MathF.PI / 180f)
                        * Matrix3x2.CreateTranslation(p.X, p.Y);
            int parent = Data.Bones[i].Parent;
            World[i] = parent >= 0 && parent < i ? local * World[parent] : local;
        }
    }

    /// <summary>Where a point of bone <paramref name="bone"/>'s space lies in the skeleton's space.</summary>
    public Vector2 ToSkeleton(int bone, Vector2 point) => Vector2.Transform(point, World[bone]);
}
