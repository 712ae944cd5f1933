using BenchmarkDotNet.Attributes;
using Velmora.Game.table;

namespace Velmora.Benchmarks;

/// <summary>
/// A full-strength break from the opening rack on the real table, fired and run frame by frame to rest
/// (the whole runtime frame, not only the physics). Tables are racked in batches outside the measured
/// part; the warm-up is long enough for the code to reach its optimised tier.
/// </summary>
[WarmupCount(30), IterationCount(15)]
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
