using Velmora.Engine;
using Velmora.Engine.Storage;

namespace Velmora;

/// <summary>
/// The data folder a run writes to: the one asked for, checked writable and locked for this process; or,
/// when it cannot be written (or, in the window, another copy holds it), a fresh private temporary folder
/// that is removed at the end. A command whose folder another copy holds stops with a <see cref="CommandError"/>.
/// </summary>
public sealed class DataSession : IDisposable
{
    DataFolderLock? held;
    bool told;

    /// <summary>The folder this run writes to.</summary>
    public string Dir { get; }
    /// <summary>The folder asked for (--data-dir, VELMORA_DATA_DIR or the per-user one); null when none was.</summary>
    public string? Requested { get; }
    /// <summary>True when <see cref="Dir"/> is a temporary folder removed at the end.</summary>
    public bool Temporary { get; }
    /// <summary>What the player should be told in the window about the folder; null when all is well.</summary>
    public string? Notice { get; }

    DataSession(string dir, string? requested, bool temporary, string? notice, DataFolderLock? held)
    {
        Dir = dir;
        Requested = requested;
        Temporary = temporary;
        Notice = notice;
        this.held = held;
    }

    /// <param name="window">True for play in the window: a folder in use is swapped for a temporary one, not refused.</param>
    /// <param name="temporaryWhenUnnamed">True when a run with neither --data-dir nor VELMORA_DATA_DIR gets a temporary folder.</param>
    public static DataSession Open(CommandLine cl, bool window, bool temporaryWhenUnnamed = false)
    {
        string? requested;
        if (temporaryWhenUnnamed)
        {
            if (!DataFolder.TryResolveGiven(cl.Get("data-dir"), out requested, out var error)) throw new CommandError(error!);
        }
        else
        {
            if (!DataFolder.TryResolve(cl.Get("data-dir"), out var path, out var error)) throw new CommandError(error!);
            requested = path;
        }
        if (requested == null) return Temp(null, null);

        var opened = DataFolder.Open(requested);
        switch (opened.State)
        {
            case DataFolderState.Ready when WhyProgressUnreadable(requested) is { } unreadable:
                // starting from defaults here would save them over the player's progress
                opened.Dispose();
                return Temp(requested,
                    $"Your saved progress ({Prefs.FileName}) cannot be read ({unreadable}), so this session runs on a temporary folder: nothing from it is kept, and the file is left as it is.");
            case DataFolderState.Ready:
                return new DataSession(requested, requested, false, null, opened);
            case DataFolderState.InUse when !window:
                throw new CommandError($"the data folder '{requested}' is in use by another copy of the game; wait for it to end or give another --data-dir");
            case DataFolderState.InUse:
                return Temp(requested,
                    "Another copy of Velmora Pool is using the data folder, so this one plays on a temporary folder: nothing from this session is kept.");
            case DataFolderState.LockUnusable:
                return Temp(requested,
                    $"The data folder cannot be used: {opened.Problem}. This session runs on a temporary folder: nothing from it is kept.");
            default:
                return Temp(requested,
                    $"The data folder cannot be written ({opened.Problem}), so this session runs on a temporary folder: nothing from it is kept.");
        }
    }

    /// <summary>Why the preferences file in <paramref name="dir"/> cannot be read although it may be fine (refused,
    /// a disk error), or null. Damage is not this: the store keeps a damaged file aside itself.</summary>
    static string? WhyProgressUnreadable(string dir) =>
        DataFile.WhyNotOpenable(Path.Combine(dir, Prefs.FileName)) is { Failure: ReadFailure.Denied or ReadFailure.Failed } r ? r.Problem : null;

    static DataSession Temp(string? requested, string? notice)
    {
        string dir;
        try { dir = DataFolder.MakePrivateTemp(); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new CommandError($"no temporary data folder can be made: {ex.Message}");
        }
        var opened = DataFolder.Open(dir);
        return new DataSession(dir, requested, true, notice, opened);
    }

    /// <summary>
    /// Everything the player should be told about their files once the game is set up, as one text for the
    /// window's banner, or null when all is well: the folder's own notice, settings files that could not be
    /// read and what the stores found (taken once: a second call gets only what was found since).
    /// </summary>
    public string? TakeNotices(AppSettings settings)
    {
        var lines = new List<string>();
        if (!told)
        {
            if (Notice != null) lines.Add(Notice);
            lines.AddRange(settings.Problems);
            told = true;
        }
        lines.AddRange(DataNotices.Take(Dir).Select(n => n.Text));
        return lines.Count == 0 ? null : string.Join("\n", lines);
    }

    /// <summary>Logs the notice once (after the log is set up), naming both folders.</summary>
    public void Announce()
    {
        if (Notice == null) return;
        Log.Once("data-folder-notice", LogLevel.Warning, $"{Notice} (data folder: {Requested}; temporary folder: {Dir})");
    }

    public void Dispose()
    {
        held?.Dispose();
        held = null;
        if (!Temporary) return;
        try { Directory.Delete(Dir, true); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
    }
}
