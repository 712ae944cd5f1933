namespace Velmora.Engine.Storage;

/// <summary>One thing the player should hear about a file of theirs: what was wrong and what was kept.</summary>
public sealed record DataNotice(string File, string Text);

/// <summary>
/// What loading found wrong with the files of a data folder, in words for the player. Each store reports
/// here as it sets a file aside or does without it; the window takes the folder's notices once and shows
/// them. Notices are kept per folder, so runtimes on different folders never see each other's.
/// </summary>
public static class DataNotices
{
    /// <summary>Notices kept for folders nobody takes; the oldest go first.</summary>
    const int MaxKept = 200;

    static readonly object gate = new();
    static readonly List<DataNotice> pending = new();

    /// <summary>Reports that <paramref name="file"/> (a full path) was found damaged or unusable; <paramref name="text"/> is one sentence.</summary>
    public static void Report(string file, string text)
    {
        lock (gate)
        {
            if (pending.Count >= MaxKept) pending.RemoveAt(0);
            pending.Add(new DataNotice(Path.GetFullPath(file), text));
        }
    }

    /// <summary>Takes the notices about files in <paramref name="dataDir"/> (and below it), oldest first; a second call gets only newer ones.</summary>
    public static IReadOnlyList<DataNotice> Take(string dataDir)
    {
        var root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(dataDir)) + Path.DirectorySeparatorChar;
        lock (gate)
        {
            var mine = pending.Where(n => n.File.StartsWith(root, StringComparison.Ordinal)).ToList();
            pending.RemoveAll(n => n.File.StartsWith(root, StringComparison.Ordinal));
            return mine;
        }
    }
}
