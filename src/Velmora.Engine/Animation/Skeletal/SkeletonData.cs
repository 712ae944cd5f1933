using System.Numerics;
using Velmora.Engine.Rendering;

namespace Velmora.Engine.Animation.Skeletal;

/// <summary>A bone's setup pose: its parent (-1 for a root), position, rotation in degrees and scale, relative to the parent.</summary>
public sealed class BoneData
{
    public string Name { get; init; } = "";
    public int Parent { get; init; } = -1;
    public float X { get; init; }
    public float Y { get; init; }
    public float Rotation { get; init; }
    public float ScaleX { get; init; } = 1;
    public float ScaleY { get; init; } = 1;
}

/// <summary>
/// A picture carried by a bone: a sprite drawn into a rect of <see cref="Width"/> x <see cref="Height"/>
/// centred at (<see cref="X"/>, <see cref="Y"/>) in the bone's space and turned by <see cref="Rotation"/> degrees.
/// </summary>
public sealed class AttachmentData
{
    public string Name { get; init; } = "";
    public int Bone { get; init; }
    public Sprite? Sprite { get; init; }
    public float X { get; init; }
    public float Y { get; init; }
    public float Rotation { get; init; }
    public float Width { get; init; }
    public float Height { get; init; }
    public Color Color { get; init; } = Color.White;
    /// <summary>Opacity in the setup pose; clips may key it.</summary>
    public float Alpha { get; init; } = 1;
}

/// <summary>
/// The shared, read-only description of a skeleton: bones (each after its parent), attachments in draw
/// order (back to front) and named clips. Build it once and give it to any number of skeletons.
/// </summary>
public sealed class SkeletonData
{
    readonly List<BoneData> bones = new();
    readonly List<AttachmentData> attachments = new();
    readonly Dictionary<string, SkeletonClip> clips = new(StringComparer.Ordinal);

    public IReadOnlyList<BoneData> Bones => bones;
    public IReadOnlyList<AttachmentData> Attachments => attachments;
    public IReadOnlyDictionary<string, SkeletonClip> Clips => clips;

    /// <summary>Adds a bone under <paramref name="parent"/> (null for a root); returns its index.</summary>
    public int AddBone(string name, string? parent, float x = 0, float y = 0, float rotation = 0, float scaleX = 1, float scaleY = 1)
    {
        int p = -1;
        if (parent != null && (p = FindBone(parent)) < 0)
            throw new ArgumentException($"Skeleton: bone \"{name}\" names the unknown parent \"{parent}\"");
        if (FindBone(name) >= 0) throw new ArgumentException($"Skeleton: bone \"{name}\" exists already");
        bones.Add(new BoneData { Name = name, Parent = p, X = x, Y = y, Rotation = rotation, ScaleX = scaleX, ScaleY = scaleY });
        return bones.Count - 1;
    }

    /// <summary>Adds an attachment in front of those added before; returns its index.</summary>
    public int AddAttachment(string name, string bone, Sprite? sprite, Vector2 size, Vector2 offset = default, float rotation = 0,
        Color? color = null, float alpha = 1)
    {
        int b = FindBone(bone);
        if (b < 0) throw new ArgumentException($"Skeleton: attachment \"{name}\" names the unknown bone \"{bone}\"");
        attachments.Add(new AttachmentData
        {
            Name = name, Bone = b, Sprite = sprite, X = offset.X, Y = offset.Y, Rotation = rotation,
            Width = size.X, Height = size.Y, Color = color ?? Color.White, Alpha = alpha,
        });
        return attachments.Count - 1;
    }

    /// <summary>Adds (or replaces) a clip under its name.</summary>
    public SkeletonClip AddClip(SkeletonClip clip)
    {
        clips[clip.Name] = clip;
        return clip;
    }

    public SkeletonClip? FindClip(string? name) => name != null && clips.TryGetValue(name, out var c) ? c : null;

    public int FindBone(string name)
    {
        for (int i = 0; i < bones.Count; i++) if (bones[i].Name == name) return i;
        return -1;
    }

    public int FindAttachment(string name)
    {
        for (int i = 0; i < attachments.Count; i++) if (attachments[i].Name == name) return i;
        return -1;
    }
}
