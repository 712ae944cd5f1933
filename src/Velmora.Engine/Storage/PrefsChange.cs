namespace Velmora.Engine.Storage;

/// <summary>
/// An open change of the preferences store (<see cref="Prefs.BeginChange"/>): <see cref="Commit"/> keeps it and,
/// for the outermost change, saves it in one write; disposing it uncommitted puts every entry back as it was.
/// </summary>
public sealed class PrefsChange : IDisposable
{
    readonly Prefs prefs;
    bool ended;

    internal PrefsChange(Prefs prefs, Prefs.Snapshot before)
    {
        this.prefs = prefs;
        Before = before;
    }

    internal Prefs.Snapshot Before { get; }

    /// <summary>Keeps the change; the outermost commit saves the store. A second call, or one after disposal, does nothing.</summary>
    public void Commit()
    {
        if (ended) return;
        ended = true;
        prefs.End(this, commit: true);
    }

    /// <summary>Marks the change ended without any effect of its own (a change around it ended first).</summary>
    internal void Abandon() => ended = true;

    /// <summary>Undoes the change unless it was committed.</summary>
    public void Dispose()
    {
        if (ended) return;
        ended = true;
        prefs.End(this, commit: false);
    }
}
