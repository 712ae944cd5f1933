namespace Velmora.Engine.Tests.Animation;

/// <summary>Collects log lines of warning level and above while alive.</summary>
sealed class LogCapture : IDisposable
{
    public readonly List<string> Warnings = new();
    public readonly List<string> Errors = new();
    readonly Action<LogLevel, string> sink;

    public LogCapture()
    {
        sink = (level, message) =>
        {
            if (level == LogLevel.Warning) Warnings.Add(message);
            else if (level == LogLevel.Error) Errors.Add(message);
        };
        Log.AddSink(sink);
    }

    /// <summary>Declares that the test logs errors containing <paramref name="fragment"/> on purpose.</summary>
    public void Expect(string fragment) => Velmora.Tests.StrayErrors.Expect(fragment);

    public void Dispose() => Log.RemoveSink(sink);
}
