namespace Velmora.Engine.Storage;

/// <summary>Why a file could not be read.</summary>
public enum ReadFailure
{
    None,
    /// <summary>Nothing stands at the path.</summary>
    Missing,
    /// <summary>A folder, a link that leads nowhere, or an entry with nothing in it (an empty file, a device, a pipe).</summary>
    NotAFile,
    /// <summary>Larger than the reader takes; it is not read at all.</summary>
    TooLarge,
    /// <summary>The system refuses to open it (permissions): the file may be fine.</summary>
    Denied,
    /// <summary>Opening or reading it failed for another reason (a disk error).</summary>
    Failed,
}

/// <summary>What stands at a path.</summary>
public enum EntryKind
{
    Missing,
    /// <summary>A regular file with something in it (or a link to one).</summary>
    File,
    /// <summary>An entry of length zero: an empty file, or a device or a pipe, which have no length. It is never opened.</summary>
    Empty,
    Folder,
    /// <summary>A link to nothing, or one that cannot be followed (a loop).</summary>
    BadLink,
    /// <summary>The system refuses to say.</summary>
    Denied,
}

/// <summary>An entry at a path: its kind, its length when it is a file, and in words what is wrong with it.</summary>
public readonly record struct Entry(EntryKind Kind, long Length, string? Problem);

/// <summary>The bytes of a file, or why there are none.</summary>
public readonly record struct FileRead(byte[]? Bytes, ReadFailure Failure, string? Problem)
{
    public bool Ok => Failure == ReadFailure.None;

    /// <summary>The file exists but is not one the reader can take: it is damage, to be kept aside.</summary>
    public bool Damaged => Failure is ReadFailure.NotAFile or ReadFailure.TooLarge;
}

/// <summary>
/// Reads the game's own files safely: only regular files, never more than a limit, and never an entry that
/// could block or run on (a pipe, a device, a link to one). Those have no length, so an entry of length zero
/// is never opened: it holds nothing to read whatever it is.
/// </summary>
public static class DataFile
{
    /// <summary>Opens a file for reading; tests replace it to be refused as a user would be.</summary>
    internal static Func<string, Stream> OpenRead = path => new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);

    /// <summary>The whole of the file at <paramref name="path"/> when it is a regular file of at most <paramref name="maxBytes"/> bytes.</summary>
    public static FileRead Read(string path, long maxBytes)
    {
        var entry = Inspect(path);
        if (FailureOf(entry) is { } failure) return failure;
        long length = entry.Length;
        if (length > maxBytes) return new FileRead(null, ReadFailure.TooLarge, $"it is {Size(length)}, more than the {Size(maxBytes)} it may be");
        try
        {
            using var stream = OpenRead(path);
            var data = new MemoryStream((int)Math.Min(length, maxBytes));
            var buffer = new byte[(int)Math.Clamp(length, 1, 64 * 1024)];
            int n;
            while ((n = stream.Read(buffer, 0, buffer.Length)) > 0)
            {
                if (data.Length + n > maxBytes) return new FileRead(null, ReadFailure.TooLarge, $"it holds more than the {Size(maxBytes)} it may be");
                data.Write(buffer, 0, n);
            }
            return new FileRead(data.ToArray(), ReadFailure.None, null);
        }
        catch (UnauthorizedAccessException) { return new FileRead(null, ReadFailure.Denied, "permission to read it is denied"); }
        catch (FileNotFoundException) { return new FileRead(null, ReadFailure.Missing, "it is not there"); }
        catch (IOException ex) { return new FileRead(null, ReadFailure.Failed, ex.Message); }
    }

    /// <summary>Whether <paramref name="path"/> can be opened for reading, without reading it: null when it can, or is missing.</summary>
    public static FileRead? WhyNotOpenable(string path)
    {
        var entry = Inspect(path);
        if (entry.Kind == EntryKind.Missing) return null;
        if (FailureOf(entry) is { } failure) return failure;
        try
        {
            using (OpenRead(path)) return null;
        }
        catch (UnauthorizedAccessException) { return new FileRead(null, ReadFailure.Denied, "permission to read it is denied"); }
        catch (FileNotFoundException) { return null; }
        catch (IOException ex) { return new FileRead(null, ReadFailure.Failed, ex.Message); }
    }

    static FileRead? FailureOf(Entry entry) => entry.Kind switch
    {
        EntryKind.File => null,
        EntryKind.Missing => new FileRead(null, ReadFailure.Missing, entry.Problem),
        EntryKind.Denied => new FileRead(null, ReadFailure.Denied, entry.Problem),
        _ => new FileRead(null, ReadFailure.NotAFile, entry.Problem),
    };

    /// <summary>What stands at <paramref name="path"/>, a link followed to its end.</summary>
    public static Entry Inspect(string path)
    {
        try
        {
            var info = new FileInfo(path);
            if (Directory.Exists(path)) return new Entry(EntryKind.Folder, 0, "it is a folder");
            if (!info.Exists) return new Entry(EntryKind.Missing, 0, "it is not there");
            if (info.LinkTarget != null)
            {
                var target = info.ResolveLinkTarget(returnFinalTarget: true) as FileInfo;
                if (target is not { Exists: true }) return new Entry(EntryKind.BadLink, 0, "it is a link to nothing");
                info = target;
            }
            if (info.Length == 0) return new Entry(EntryKind.Empty, 0, "it is empty or not a regular file");
            return new Entry(EntryKind.File, info.Length, null);
        }
        catch (UnauthorizedAccessException) { return new Entry(EntryKind.Denied, 0, "permission to look at it is denied"); }
        catch (IOException ex) { return new Entry(EntryKind.BadLink, 0, "it is a link that cannot be followed (" + ex.Message + ")"); }
    }

    static string Size(long bytes) => bytes switch
    {
        >= 1 << 30 => (bytes / (double)(1 << 30)).ToString("0.#", System.Globalization.CultureInfo.InvariantCulture) + " GB",
        >= 1 << 20 => (bytes / (double)(1 << 20)).ToString("0.#", System.Globalization.CultureInfo.InvariantCulture) + " MB",
        >= 1 << 10 => (bytes / 1024.0).ToString("0.#", System.Globalization.CultureInfo.InvariantCulture) + " KB",
        _ => bytes + " bytes",
    };
}
