using Velmora.Engine;
using Velmora.Game.shell;

namespace Velmora.Game.Tests.shell;

/// <summary>Collects log lines while alive.</summary>
public sealed class LogCapture : IDisposable
{
    readonly Action<LogLevel, string> sink;
    public List<(LogLevel Level, string Text)> Lines { get; } = new();

    public LogCapture()
    {
        sink = (l, m) => Lines.Add((l, m));
        Log.AddSink(sink);
    }

    public IEnumerable<string> Errors => Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text);
    public IEnumerable<string> Warnings => Lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Text);

    public void Dispose() => Log.RemoveSink(sink);
}

/// <summary>A fresh runtime and an empty shell (bus, loader, panels) per test.</summary>
public abstract class ShellTest : IDisposable
{
    protected readonly Runtime rt;
    protected readonly LogCapture log = new();

    protected ShellTest(int width = 1080, int height = 1920)
    {
        rt = new Runtime(new RuntimeOptions { ScreenWidth = width, ScreenHeight = height });
        GlobalEvent.Clear();
        GlobalEvent.ShowDebugs = true;
    }

    public virtual void Dispose()
    {
        GlobalEvent.Clear();
        log.Dispose();
    }
}
