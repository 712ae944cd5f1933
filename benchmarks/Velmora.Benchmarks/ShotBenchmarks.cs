using BenchmarkDotNet.Attributes;
using Velmora.Game.table;

namespace Velmora.Benchmarks;

/// <summary>A full-strength break from the opening rack on the real table, simulated to rest.</summary>
public class ShotBenchmarks
{
    ShotLab.Prepared shot = null!;

    [IterationSetup]
    public void Rack() => shot = ShotLab.Prepare(new ShotRequest(90, 1, System.Numerics.Vector2.Zero), out _)!;

    [Benchmark]
    public ShotLab.Result BreakToRest() => shot.Run();
}
