namespace Velmora.Engine.Tests.Rendering;

/// <summary>Collects warnings and errors written to the log while it lives.</summary>
public sealed class LogCapture : IDisposable
{
    readonly Action<LogLevel, string> sink;
    public List<string> Lines { get; } = new();

    public LogCapture()
    {
        sink = (level, msg) => { if (level >= LogLevel.Warning) lock (Lines) Lines.Add(msg); };
        Log.AddSink(sink);
    }

    public bool Has(string fragment) => Lines.Exists(l => l.Contains(fragment, StringComparison.OrdinalIgnoreCase));

    /// <summary>Declares that the test logs errors containing <paramref name="fragment"/> on purpose.</summary>
    public void Expect(string fragment) => Velmora.Tests.StrayErrors.Expect(fragment);

    public void Dispose() => Log.RemoveSink(sink);
}
