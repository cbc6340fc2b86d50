using BenchmarkDotNet.Attributes;

namespace Nestbreaker.Bench.Game;

/// <summary>
/// The player walking the Arena, one frame of 1/60 s per operation: bytes allocated per frame (the target
/// is 0), the standing player as the baseline, and a simulated minute (3600 frames), which must take at
/// most 1 second of wall time.
/// </summary>
[MemoryDiagnoser]
public class ArenaBenchmarks : ArenaWalk
{
    protected override double FrameSeconds => 1.0 / 60.0;

    [GlobalSetup]
    public void Setup() => Open();

    [GlobalCleanup]
    public void Cleanup() => Close();

    [Benchmark(Baseline = true)]
    public void StandingFrame() => Stand();

    [Benchmark]
    public void WalkingFrame() => Walk();

    [Benchmark(OperationsPerInvoke = 3600)]
    public void WalkingSixtySeconds()
    {
        for (int i = 0; i < 3600; i++) Walk();
    }
}
