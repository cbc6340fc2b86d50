using BenchmarkDotNet.Attributes;

namespace Nestbreaker.Bench.Game;

/// <summary>
/// The player walking the Arena with frames of exactly one physics step (0.02 s): bytes allocated per
/// physics step (the target is 0), the standing player as the baseline.
/// </summary>
[MemoryDiagnoser]
public class ArenaStepBenchmarks : ArenaWalk
{
    protected override double FrameSeconds => 0.02;

    [GlobalSetup]
    public void Setup() => Open();

    [GlobalCleanup]
    public void Cleanup() => Close();

    [Benchmark(Baseline = true)]
    public void StandingStep() => Stand();

    [Benchmark]
    public void WalkingStep() => Walk();
}
