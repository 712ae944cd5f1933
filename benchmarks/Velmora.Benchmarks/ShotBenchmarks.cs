using BenchmarkDotNet.Attributes;
using Velmora.Game.table;

namespace Velmora.Benchmarks;

/// <summary>
/// A full-strength break from the opening rack on the real table, fired and run frame by frame to rest
/// (the whole runtime frame, not only the physics). Tables are racked in batches outside the measured
/// part. The set-up between batches runs much cold code, which holds back the tiered compiler: the
/// frame's methods reach their optimised tier only after about a hundred batches, so the warm-up is that long.
/// </summary>
[WarmupCount(120), IterationCount(15)]
public class ShotBenchmarks
{
    const int Batch = 16;
    List<ShotLab.Prepared> shots = new();

    [IterationSetup]
    public void Rack() => shots = Enumerable.Range(0, Batch)
        .Select(_ => ShotLab.Prepare(new ShotRequest(90, 1, System.Numerics.Vector2.Zero), out string? _)!).ToList();

    [Benchmark(OperationsPerInvoke = Batch)]
    public void BreakToRest()
    {
        foreach (var s in shots) s.Run();
    }
}
