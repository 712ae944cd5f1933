using Velmora.Engine;

namespace Velmora;

/// <summary>
/// The data folder a run writes to: the one asked for, checked writable and locked for this process; or,
/// when it cannot be written (or, in the window, another copy holds it), a fresh private temporary folder
/// that is removed at the end. A command whose folder another copy holds stops with a <see cref="CommandError"/>.
/// </summary>
public sealed class DataSession : IDisposable
{
    DataFolderLock? held;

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
            case DataFolderState.Ready:
                return new DataSession(requested, requested, false, null, opened);
            case DataFolderState.InUse when !window:
                throw new CommandError($"the data folder '{requested}' is in use by another copy of the game; wait for it to end or give another --data-dir");
            case DataFolderState.InUse:
                return Temp(requested,
                    "Another copy of Velmora Pool is using the data folder, so this one plays on a temporary folder: nothing from this session is kept.");
            default:
                return Temp(requested,
                    $"The data folder cannot be written ({opened.Problem}), so this session runs on a temporary folder: nothing from it is kept.");
        }
    }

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
