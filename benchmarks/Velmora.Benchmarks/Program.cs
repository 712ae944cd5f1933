using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Running;
using Velmora.Engine;
using Velmora.Engine.UI;
using Velmora.Game;

namespace Velmora.Benchmarks;

public static class Program
{
    public static void Main(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
}

/// <summary>One frame of the start scene in the headless host, and the UI draw list the window would draw.</summary>
[MemoryDiagnoser]
public class StartSceneFrame
{
    Runtime rt = null!;
    readonly UiDrawList list = new();

    [GlobalSetup]
    public void Setup()
    {
        rt = new Runtime(new RuntimeOptions { ScreenWidth = 1080, ScreenHeight = 1920 });
        GameSetup.Install(rt);
        rt.Scenes.LoadNow(GameSetup.FirstScene);
        for (int i = 0; i < 120; i++) rt.Tick(1 / 60.0);
    }

    [Benchmark]
    public void Frame() => rt.Tick(1 / 60.0);

    [Benchmark]
    public void FrameAndDrawList()
    {
        rt.Tick(1 / 60.0);
        list.Clear();
        UiRenderer.Build(rt, list);
    }
}
