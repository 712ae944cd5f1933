namespace Velmora.Engine.Animation.Skeletal;

/// <summary>
/// One key of a timeline: at <see cref="Time"/> the value is (<see cref="A"/>, <see cref="B"/>); the way
/// to the next key follows <see cref="Ease"/>, or holds the value when <see cref="Stepped"/>.
/// </summary>
public readonly record struct SkeletonKey(float Time, float A, float B, Ease Ease = Ease.Linear, bool Stepped = false);

/// <summary>What a timeline drives.</summary>
public enum TimelineKind
{
    /// <summary>Degrees added to the bone's setup rotation.</summary>
    Rotate,
    /// <summary>Units added to the bone's setup position.</summary>
    Translate,
    /// <summary>Factors on the bone's setup scale.</summary>
    Scale,
    /// <summary>An attachment's opacity, 0 to 1.</summary>
    Alpha,
}

/// <summary>Keys of one property of one bone (or attachment), sorted by time.</summary>
public sealed class SkeletonTimeline
{
    readonly List<SkeletonKey> keys = new();

    public SkeletonTimeline(TimelineKind kind, int target) { Kind = kind; Target = target; }

    public TimelineKind Kind { get; }
    /// <summary>The bone index, or the attachment index for <see cref="TimelineKind.Alpha"/>.</summary>
    public int Target { get; }
    public IReadOnlyList<SkeletonKey> Keys => keys;

    public void Add(SkeletonKey key)
    {
        if (!float.IsFinite(key.Time) || key.Time < 0) throw new ArgumentException($"Skeleton key time {key.Time} is not a finite time from 0");
        int i = keys.Count;
        while (i > 0 && keys[i - 1].Time > key.Time) i--;
        keys.Insert(i, key);
    }

    /// <summary>The value at <paramref name="time"/>: the first key's before it, the last key's after it.</summary>
    public (float A, float B) Sample(float time)
    {
        if (keys.Count == 0) return (0, 0);
        if (time <= keys[0].Time) return (keys[0].A, keys[0].B);
        var last = keys[^1];
        if (time >= last.Time) return (last.A, last.B);
        int lo = 0, hi = keys.Count - 1;   // keys[lo].Time < time < keys[hi].Time
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (keys[mid].Time <= time) lo = mid; else hi = mid;
        }
        var k0 = keys[lo];
        var k1 = keys[hi];
        if (k0.Stepped) return (k0.A, k0.B);
        float span = k1.Time - k0.Time;
        float t = span > 0 ? EaseFunctions.Evaluate(k0.Ease, (time - k0.Time) / span) : 1;
        return (k0.A + (k1.A - k0.A) * t, k0.B + (k1.B - k0.B) * t);
    }
}

/// <summary>
/// A named animation of a skeleton: timelines of bone rotation, translation and scale and of attachment
/// opacity. Its duration is its last key's time unless set longer.
/// </summary>
public sealed class SkeletonClip
{
    readonly List<SkeletonTimeline> timelines = new();
    readonly SkeletonData data;
    float duration;

    public SkeletonClip(SkeletonData data, string name)
    {
        this.data = data;
        Name = name;
    }

    public string Name { get; }
    public IReadOnlyList<SkeletonTimeline> Timelines => timelines;

    /// <summary>Seconds; at least the last key's time.</summary>
    public float Duration
    {
        get => duration;
        set => duration = Math.Max(duration, float.IsFinite(value) ? value : 0);
    }

    public SkeletonClip Rotate(string bone, float time, float degrees, Ease ease = Ease.Linear, bool stepped = false) =>
        Key(TimelineKind.Rotate, BoneIndex(bone), new SkeletonKey(time, degrees, 0, ease, stepped));

    public SkeletonClip Translate(string bone, float time, float x, float y, Ease ease = Ease.Linear, bool stepped = false) =>
        Key(TimelineKind.Translate, BoneIndex(bone), new SkeletonKey(time, x, y, ease, stepped));

    public SkeletonClip Scale(string bone, float time, float x, float y, Ease ease = Ease.Linear, bool stepped = false) =>
        Key(TimelineKind.Scale, BoneIndex(bone), new SkeletonKey(time, x, y, ease, stepped));

    public SkeletonClip Alpha(string attachment, float time, float alpha, Ease ease = Ease.Linear, bool stepped = false)
    {
        int a = data.FindAttachment(attachment);
        if (a < 0) throw new ArgumentException($"Skeleton clip \"{Name}\": unknown attachment \"{attachment}\"");
        return Key(TimelineKind.Alpha, a, new SkeletonKey(time, alpha, 0, ease, stepped));
    }

    int BoneIndex(string bone)
    {
        int b = data.FindBone(bone);
        if (b < 0) throw new ArgumentException($"Skeleton clip \"{Name}\": unknown bone \"{bone}\"");
        return b;
    }

    SkeletonClip Key(TimelineKind kind, int target, SkeletonKey key)
    {
        SkeletonTimeline? line = null;
        foreach (var t in timelines) if (t.Kind == kind && t.Target == target) { line = t; break; }
        if (line == null) timelines.Add(line = new SkeletonTimeline(kind, target));
        line.Add(key);
        duration = Math.Max(duration, key.Time);
        return this;
    }

    /// <summary>Poses <paramref name="skeleton"/> at <paramref name="time"/> on top of its setup pose.</summary>
    public void Apply(Skeleton skeleton, float time)
    {
        foreach (var line in timelines)
        {
            var (a, b) = line.Sample(time);
            if (line.Kind == TimelineKind.Alpha)
            {
                if ((uint)line.Target < (uint)skeleton.AttachmentAlpha.Length) skeleton.AttachmentAlpha[line.Target] = a;
                continue;
            }
            if ((uint)line.Target >= (uint)skeleton.Bones.Length) continue;
            ref var bone = ref skeleton.Bones[line.Target];
            var setup = skeleton.Data.Bones[line.Target];
            switch (line.Kind)
            {
                case TimelineKind.Rotate: bone.Rotation = setup.Rotation + a; break;
                case TimelineKind.Translate: bone.X = setup.X + a; bone.Y = setup.Y + b; break;
                case TimelineKind.Scale: bone.ScaleX = setup.ScaleX * a; bone.ScaleY = setup.ScaleY * b; break;
            }
        }
    }
}
