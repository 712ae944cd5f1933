using BenchmarkDotNet.Attributes;
using Velmora.Engine;
using Velmora.Game;
using Velmora.Game.table;
using Velmora.Services.Tournex;

namespace Velmora.Benchmarks;

/// <summary>
/// Frames of the real match scene, headless, while the balls of the bot's break roll: the whole runtime
/// frame (panels, table, physics, HUD). Each iteration starts a fresh match and plays it up to the break
/// outside the measured part.
/// </summary>
[MemoryDiagnoser, WarmupCount(5), IterationCount(15)]
public class AutoplayBenchmarks
{
    const int Rolling = 60;
    Runtime rt = null!;

    [IterationSetup]
    public void ToTheBreak()
    {
        rt = new Runtime(new RuntimeOptions { ScreenWidth = 1080, ScreenHeight = 1920 });
        GameSetup.Install(rt);
        MatchRandom.Current = new SeededMatchRandom(1);
        rt.Scenes.LoadNow("game_main");
        var player = new ShotBotPlayer(new ShotBot());
        for (int i = 0; i < 60 * 30; i++)
        {
            rt.Tick(1 / 60.0);
            if (player.AfterFrame()) break;
        }
        for (int i = 0; i < 20; i++) rt.Tick(1 / 60.0);  // the cue strikes (up to 0.2 s), then the impulse
    }

    [Benchmark(OperationsPerInvoke = Rolling)]
    public void MatchFrameWhileRolling()
    {
        for (int i = 0; i < Rolling; i++) rt.Tick(1 / 60.0);
    }
}
