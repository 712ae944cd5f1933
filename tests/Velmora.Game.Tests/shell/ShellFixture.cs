using Velmora.Engine;
using Velmora.Engine.UI;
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

    /// <summary>Declares that the test logs errors containing <paramref name="fragment"/> on purpose.</summary>
    public void Expect(string fragment) => Velmora.Tests.StrayErrors.Expect(fragment);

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
        ResourceManager.ResetInstance();
        UIManager.ResetInstance();
        ResourceManager.ProcessorCountSource = static () => Environment.ProcessorCount;
    }

    /// <summary>Builds the five layer canvases, an event system and a component that steps the loader and the panels each frame.</summary>
    protected void BuildShellScene()
    {
        int order = 0;
        foreach (var name in new[] { "Background", "Normal", "Popup", "Tutorial", "Tutorial_Up" })
        {
            var o = SceneObject.CreateUI(name);
            o.AddComponent<Canvas>().SortingOrder = order++;
            o.AddComponent<CanvasScaler>().MatchWidthOrHeight = 0.3f;
            o.AddComponent<GraphicRaycaster>();
        }
        new SceneObject("EventSystem").AddComponent<EventSystem>();
        new SceneObject("Main").AddComponent<ShellDriver>();
        ResourceManager.Instance.Init();
        UIManager.Instance.Init();
    }

    /// <summary>Registers a small panel template at a path.</summary>
    protected void RegisterTemplate(string path, int latencyFrames = 1)
    {
        rt.Resources.RegisterTemplate(path, () =>
        {
            var root = SceneObject.CreateUI(path.Replace('/', '_'));
            var info = SceneObject.CreateUI("node_info", root.Transform);
            var label = SceneObject.CreateUI("txt_title", info.Transform).AddComponent<Text>();
            label.Value = "template";
            return root;
        });
        rt.Resources.SetLatency(path, latencyFrames);
    }

    protected void Frame(double dt = 1 / 60.0) => rt.Tick(dt);

    public virtual void Dispose()
    {
        GlobalEvent.Clear();
        log.Dispose();
    }
}

/// <summary>Steps the loader, then the panels, every frame, as the boot component does.</summary>
public sealed class ShellDriver : Component
{
    protected override void OnFrame()
    {
        ResourceManager.Instance.FrameUpdate();
        UIManager.Instance.FrameUpdate();
    }
}
