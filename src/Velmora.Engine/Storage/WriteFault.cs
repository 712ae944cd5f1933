namespace Velmora.Engine.Storage;

/// <summary>What an armed <see cref="WriteFault"/> does to the write it hits.</summary>
public enum WriteFaultKind
{
    /// <summary>The write fails with an <see cref="IOException"/> before its rename; the file keeps its old content and later writes go through.</summary>
    Fail,
    /// <summary>
    /// The process dies at the write's rename: its temporary file is left behind, the file keeps its old content,
    /// and no later write reaches the disk. The writer is not told (a dead process hears nothing).
    /// </summary>
    Kill,
}

/// <summary>
/// A test control of <see cref="DataFolder.WriteAtomic"/>: counts the atomic writes into one folder (and its
/// subfolders) and fails or kills the one numbered <see cref="At"/>. Nothing is armed unless a test arms one,
/// and one at a time; disposing it disarms it.
/// </summary>
public sealed class WriteFault : IDisposable
{
    static readonly object gate = new();
    static WriteFault? armed;

    readonly string folder;
    readonly List<string> written = new();

    WriteFault(string folder, int at, WriteFaultKind kind)
    {
        this.folder = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder)) + Path.DirectorySeparatorChar;
        At = at;
        Kind = kind;
    }

    /// <summary>Arms a fault for the writes into <paramref name="folder"/>: the <paramref name="at"/>-th from now
    /// (1 first) is hit; 0 only counts. Replaces any fault armed before.</summary>
    public static WriteFault Arm(string folder, int at, WriteFaultKind kind = WriteFaultKind.Fail)
    {
        var f = new WriteFault(folder, at, kind);
        lock (gate) armed = f;
        return f;
    }

    /// <summary>A fault that hits nothing and only counts the writes into <paramref name="folder"/>.</summary>
    public static WriteFault Count(string folder) => Arm(folder, 0);

    /// <summary>The number of the write that is hit; 0 for none.</summary>
    public int At { get; }
    public WriteFaultKind Kind { get; }

    /// <summary>Writes into the folder asked for since arming, the one hit and those a kill dropped included.</summary>
    public int Writes { get { lock (gate) return written.Count; } }

    /// <summary>The files of those writes, in order.</summary>
    public IReadOnlyList<string> Written { get { lock (gate) return written.ToArray(); } }

    /// <summary>True once the write numbered <see cref="At"/> has come.</summary>
    public bool Hit => At > 0 && Writes >= At;

    public void Dispose()
    {
        lock (gate) if (ReferenceEquals(armed, this)) armed = null;
    }

    /// <summary>What the write of <paramref name="path"/> must do; <see cref="WriteOutcome.Write"/> when no fault is armed.</summary>
    internal static WriteOutcome Next(string path)
    {
        if (Volatile.Read(ref armed) == null) return WriteOutcome.Write;
        lock (gate)
        {
            var f = armed;
            if (f == null || !Path.GetFullPath(path).StartsWith(f.folder, StringComparison.Ordinal)) return WriteOutcome.Write;
            f.written.Add(path);
            int n = f.written.Count;
            if (f.At <= 0 || n < f.At) return WriteOutcome.Write;
            if (f.Kind == WriteFaultKind.Fail) return n == f.At ? WriteOutcome.Fail : WriteOutcome.Write;
            return n == f.At ? WriteOutcome.DieAtRename : WriteOutcome.Dropped;
        }
    }
}

/// <summary>What <see cref="DataFolder.WriteAtomic"/> does with one write.</summary>
internal enum WriteOutcome
{
    Write,
    Fail,
    DieAtRename,
    Dropped,
}
