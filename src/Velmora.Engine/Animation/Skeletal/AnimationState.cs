namespace Velmora.Engine.Animation.Skeletal;

/// <summary>
/// One clip playing on a track. <see cref="TrackTime"/> is the time within the clip; it starts at
/// <see cref="AnimationStart"/> and runs to <see cref="AnimationEnd"/>, where a looping entry goes back to
/// the start and a single play holds its last pose. <see cref="Complete"/> is raised each time the end is
/// reached (once for a single play, once per loop otherwise).
/// </summary>
public sealed class TrackEntry
{
    float start, end, trackTime;
    bool advanced;

    internal TrackEntry(int track, SkeletonClip clip, bool loop)
    {
        Track = track;
        Clip = clip;
        Loop = loop;
        end = clip.Duration;
    }

    public int Track { get; }
    public SkeletonClip Clip { get; }
    public string Name => Clip.Name;
    public bool Loop { get; set; }
    /// <summary>Multiplies the time the entry advances by.</summary>
    public float TimeScale { get; set; } = 1;

    /// <summary>Seconds into the clip where play starts (and a loop restarts). Before the entry first advances, it also moves <see cref="TrackTime"/>.</summary>
    public float AnimationStart
    {
        get => start;
        set
        {
            start = Finite(value);
            if (!advanced) trackTime = start;
        }
    }

    /// <summary>Seconds into the clip where play ends; the clip's duration unless set.</summary>
    public float AnimationEnd { get => end; set => end = Finite(value); }

    /// <summary>The current time within the clip, seconds. Setting it before the end lets a finished single play run again.</summary>
    public float TrackTime
    {
        get => trackTime;
        set
        {
            trackTime = Finite(value);
            if (trackTime < end) IsComplete = false;
        }
    }

    /// <summary>True once a single play has reached its end (and until its time is set back).</summary>
    public bool IsComplete { get; private set; }

    /// <summary>Raised on reaching the end; for a looping entry, on every loop.</summary>
    public event Action<TrackEntry>? Complete;

    static float Finite(float v) => float.IsFinite(v) ? v : 0;

    internal void Advance(float dt)
    {
        advanced = true;
        if (IsComplete || !(dt > 0)) return;
        trackTime += dt * TimeScale;
        if (trackTime < end) return;
        if (!Loop)
        {
            trackTime = end;
            IsComplete = true;
            Raise();
            return;
        }
        float span = end - start;
        if (span <= 0) { trackTime = start; Raise(); return; }
        int wraps = 0;
        while (trackTime >= end && wraps < 1000) { trackTime -= span; wraps++; }
        if (trackTime >= end) trackTime = start;
        Raise();
    }

    void Raise()
    {
        try { Complete?.Invoke(this); }
        catch (Exception ex) { Log.Exception(ex, $"Skeleton clip \"{Name}\": completion callback"); }
    }

    public override string ToString() => $"TrackEntry({Name} {trackTime:0.###}/{start:0.###}-{end:0.###}{(Loop ? " loop" : "")})";
}

/// <summary>
/// Plays clips of one skeleton on numbered tracks. A clip set on a track replaces what played there; tracks
/// are applied in order on top of the setup pose, so a higher track wins on the bones it keys.
/// </summary>
public sealed class AnimationState
{
    readonly List<TrackEntry?> tracks = new();
    TrackEntry?[] stepping = [];

    public AnimationState(SkeletonData data) => Data = data;

    public SkeletonData Data { get; }

    /// <summary>Starts the named clip on <paramref name="track"/> from its beginning; null (with a warning) when there is no such clip.</summary>
    public TrackEntry? SetAnimation(int track, string name, bool loop)
    {
        if (track < 0) { Log.Warning($"Skeleton: track {track} is not a track"); return null; }
        var clip = Data.FindClip(name);
        if (clip == null) { Log.Warning($"Skeleton: no clip named \"{name}\""); return null; }
        while (tracks.Count <= track) tracks.Add(null);
        var entry = new TrackEntry(track, clip, loop);
        tracks[track] = entry;
        return entry;
    }

    public TrackEntry? GetCurrent(int track) => track >= 0 && track < tracks.Count ? tracks[track] : null;

    public void ClearTrack(int track)
    {
        if (track >= 0 && track < tracks.Count) tracks[track] = null;
    }

    public void ClearTracks() => tracks.Clear();

    /// <summary>Advances every track by <paramref name="delta"/> seconds, raising completions.</summary>
    public void Update(float delta)
    {
        // a completion callback may set a new entry: advance only the entries present when the step began
        if (stepping.Length < tracks.Count) stepping = new TrackEntry?[tracks.Count];
        int n = tracks.Count;
        tracks.CopyTo(stepping);
        for (int i = 0; i < n; i++)
        {
            stepping[i]?.Advance(delta);
            stepping[i] = null;
        }
    }

    /// <summary>Poses the skeleton: setup pose, each track's clip at its time, then the bones' world transforms.</summary>
    public void Apply(Skeleton skeleton)
    {
        skeleton.SetToSetupPose();
        for (int i = 0; i < tracks.Count; i++)
            if (tracks[i] is { } e) e.Clip.Apply(skeleton, e.TrackTime);
        skeleton.UpdateWorldTransform();
    }
}
