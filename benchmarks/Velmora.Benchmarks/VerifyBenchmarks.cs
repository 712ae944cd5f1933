using BenchmarkDotNet.Attributes;
using Velmora.Engine.Raylib;
using Velmora.Game.match;
using Velmora.Services.Tournex;

namespace Velmora.Benchmarks;

/// <summary>
/// The platform's check of one score: a whole match record (a bot match of the power-up practice, with
/// its choice) re-played headless through the match scene, from a fresh runtime and platform in a
/// temporary folder to the compared ending.
/// </summary>
[MemoryDiagnoser, WarmupCount(2), IterationCount(8)]
public class VerifyBenchmarks
{
    MatchRecord record = null!;

    [GlobalSetup]
    public void PlayOne()
    {
        var dir = Path.Combine(Path.GetTempPath(), "velmora-bench-" + Guid.NewGuid().ToString("N"));
        var rt = AutoplayCommand.NewRuntime(dir, () => 11L, out var platform, verifier: null);
        using (platform)
        {
            platform.Tournex.SignIn("Bench", "");
            platform.Tournex.StartMatch("practice-power");
            var played = AutoplayMatch.Play(rt, new HeadlessHost(rt).Step, 11);
            if (!played.Finished) throw new InvalidOperationException(played.Error);
            record = MatchRecord.Parse(MatchTape.Record!.ToJson());
            rt.Scenes.LoadNow(AutoplayCommand.IdleScene);
        }
        Directory.Delete(dir, true);
    }

    [Benchmark]
    public bool VerifyOneMatch()
    {
        var verdict = MatchVerification.Run(record);
        if (!verdict.Holds) throw new InvalidOperationException(verdict.Reason);
        return verdict.Holds;
    }
}
