using System.Runtime.CompilerServices;

namespace Velmora.Engine.Rendering;

/// <summary>
/// The shown (active and enabled) renderers and cameras of one runtime, each list in creation order,
/// so a host can draw without walking the scene. Components add and remove themselves as they are
/// shown and hidden.
/// </summary>
public sealed class RenderRegistry
{
    static readonly ConditionalWeakTable<Runtime, RenderRegistry> Table = new();
    static long nextSequence;

    readonly ShownList<MeshRenderer> meshes = new();
    readonly ShownList<SpriteRenderer> sprites = new();
    readonly ShownList<LineRenderer> lines = new();
    readonly ShownList<Camera> cameras = new();

    /// <summary>The registry of a runtime, made on first use.</summary>
    public static RenderRegistry Of(Runtime runtime) => Table.GetValue(runtime, static _ => new RenderRegistry());

    /// <summary>The registry of the current runtime; null when no runtime exists.</summary>
    public static RenderRegistry? Current => Runtime.CurrentOrNull is { } rt ? Of(rt) : null;

    public IReadOnlyList<MeshRenderer> MeshRenderers => meshes.Items;
    public IReadOnlyList<SpriteRenderer> SpriteRenderers => sprites.Items;
    public IReadOnlyList<LineRenderer> LineRenderers => lines.Items;
    public IReadOnlyList<Camera> Cameras => cameras.Items;

    /// <summary>Bumped whenever anything is added or removed.</summary>
    public int Version { get; private set; }

    /// <summary>Fills <paramref name="into"/> with the shown cameras by ascending Depth (creation order on ties).</summary>
    public void GetCamerasByDepth(List<Camera> into)
    {
        into.Clear();
        into.AddRange(cameras.Items);
        // insertion sort: stable and allocation-free for the handful of cameras a scene has
        for (int i = 1; i < into.Count; i++)
        {
            var c = into[i];
            int j = i - 1;
            while (j >= 0 && into[j].Depth > c.Depth) { into[j + 1] = into[j]; j--; }
            into[j + 1] = c;
        }
    }

    internal static long NextSequence() => Interlocked.Increment(ref nextSequence);

    internal void Add(Component c, long seq)
    {
        bool added = c switch
        {
            MeshRenderer m => meshes.Add(m, seq),
            SpriteRenderer s => sprites.Add(s, seq),
            LineRenderer l => lines.Add(l, seq),
            Camera cam => cameras.Add(cam, seq),
            _ => false,
        };
        if (added) Version++;
    }

    internal void Remove(Component c, long seq)
    {
        bool removed = c switch
        {
            MeshRenderer m => meshes.Remove(m, seq),
            SpriteRenderer s => sprites.Remove(s, seq),
            LineRenderer l => lines.Remove(l, seq),
            Camera cam => cameras.Remove(cam, seq),
            _ => false,
        };
        if (removed) Version++;
    }

    /// <summary>Items kept sorted by their creation sequence.</summary>
    sealed class ShownList<T> where T : class
    {
        public readonly List<T> Items = new();
        readonly List<long> seqs = new();

        int Find(long seq)
        {
            int lo = 0, hi = seqs.Count;
            while (lo < hi)
            {
                int mid = (lo + hi) >> 1;
                if (seqs[mid] < seq) lo = mid + 1; else hi = mid;
            }
            return lo;
        }

        public bool Add(T item, long seq)
        {
            int i = Find(seq);
            if (i < seqs.Count && seqs[i] == seq && ReferenceEquals(Items[i], item)) return false;
            seqs.Insert(i, seq);
            Items.Insert(i, item);
            return true;
        }

        public bool Remove(T item, long seq)
        {
            int i = Find(seq);
            if (i < seqs.Count && seqs[i] == seq && ReferenceEquals(Items[i], item))
            {
                seqs.RemoveAt(i);
                Items.RemoveAt(i);
                return true;
            }
            i = Items.IndexOf(item);
            if (i < 0) return false;
            seqs.RemoveAt(i);
            Items.RemoveAt(i);
            return true;
        }
    }
}

/// <summary>Bookkeeping shared by the components that list themselves in a <see cref="RenderRegistry"/>.</summary>
internal struct RegistryEntry
{
    long seq;
    RenderRegistry? registry;

    /// <summary>Called on creation (also of a copy, which must not inherit the original's entry).</summary>
    public void Reset()
    {
        seq = RenderRegistry.NextSequence();
        registry = null;
    }

    public void Show(Component c)
    {
        if (seq == 0) seq = RenderRegistry.NextSequence();
        var rt = Runtime.CurrentOrNull;
        if (rt == null) return;
        var reg = RenderRegistry.Of(rt);
        if (registry != null && registry != reg) registry.Remove(c, seq);
        registry = reg;
        reg.Add(c, seq);
    }

    public void Hide(Component c)
    {
        registry?.Remove(c, seq);
        registry = null;
    }
}
