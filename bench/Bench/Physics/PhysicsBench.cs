using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Jitter2;
using Jitter2.LinearMath;
using Nestbreaker.Engine;
using EnginePhysics = Nestbreaker.Engine.Physics;

namespace Nestbreaker.Bench.Physics;

/// <summary>
/// One physics step of 200 dynamic and 500 static bodies through the engine (transform sync in, step,
/// write-back, trigger pass) against the physics library stepping the same bodies; and 10,000 ray casts and
/// sphere casts through the engine's queries (layer mask, trigger switch, hit record) against the library's
/// own tree queries. The Allocated column is bytes per step or per cast; the set-up also prints both,
/// measured over many steps and casts in steady state.
/// </summary>
[MemoryDiagnoser]
[InProcess] // the bench project's assembly name differs from its file name, which the separate-process runner cannot follow
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class PhysicsBench
{
    const int Casts = 10_000;

    HeadlessHost _host = null!;
    PhysicsSystem _sys = null!;
    World _raw = null!;
    Vector3[] _origins = null!, _dirs = null!;
    JVector[] _jo = null!, _jd = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.ToConsole = false;
        _host = HeadlessHost.ForTests();
        _sys = PhysicsScenes.BuildEngine();
        _raw = PhysicsScenes.BuildRaw();
        (_origins, _dirs) = PhysicsScenes.Rays(Casts);
        _jo = _origins.Select(v => new JVector(v.X, v.Y, v.Z)).ToArray();
        _jd = _dirs.Select(v => new JVector(v.X, v.Y, v.Z)).ToArray();
        for (int i = 0; i < 200; i++) { EngineStep(); RawStep(); } // settle: every body rests on the floor
        ReportAllocations();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        _raw.Dispose();
    }

    void ReportAllocations()
    {
        for (int i = 0; i < 50; i++) { EngineStep(); EngineRaycasts(); EngineSphereCasts(); }
        long a = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 500; i++) EngineStep();
        long b = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 5; i++) EngineRaycasts();
        long c = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 5; i++) EngineSphereCasts();
        long d = GC.GetAllocatedBytesForCurrentThread();
        Console.WriteLine($"// Physics allocations in steady state: {(b - a) / 500.0:F1} bytes per step, " +
                          $"{(c - b) / (5.0 * Casts):F3} bytes per ray cast, {(d - c) / (5.0 * Casts):F3} bytes per sphere cast");
    }

    [Benchmark(Baseline = true), BenchmarkCategory("Step")]
    public void RawStep() => _raw.Step(0.02f, false);

    [Benchmark, BenchmarkCategory("Step")]
    public void EngineStep()
    {
        _sys.Simulate(0.02f);
        _sys.AfterSimulate();
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Casts), BenchmarkCategory("Ray")]
    public int RawRaycasts()
    {
        int hits = 0;
        var tree = _raw.DynamicTree;
        for (int i = 0; i < _jo.Length; i++)
            if (tree.RayCast(_jo[i], _jd[i], 50f, null, null, out _, out _, out _)) hits++;
        return hits;
    }

    [Benchmark(OperationsPerInvoke = Casts), BenchmarkCategory("Ray")]
    public int EngineRaycasts()
    {
        int hits = 0;
        for (int i = 0; i < _origins.Length; i++)
            if (EnginePhysics.Raycast(_origins[i], _dirs[i], out _, 50f, EnginePhysics.AllLayers, QueryTriggerInteraction.Ignore)) hits++;
        return hits;
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Casts), BenchmarkCategory("Sphere")]
    public int RawSphereCasts()
    {
        int hits = 0;
        var tree = _raw.DynamicTree;
        for (int i = 0; i < _jo.Length; i++)
            if (tree.SweepCastSphere(0.4f, in _jo[i], in _jd[i], 50f, null, null, out _, out _, out _, out _, out _)) hits++;
        return hits;
    }

    [Benchmark(OperationsPerInvoke = Casts), BenchmarkCategory("Sphere")]
    public int EngineSphereCasts()
    {
        int hits = 0;
        for (int i = 0; i < _origins.Length; i++)
            if (EnginePhysics.SphereCast(_origins[i], 0.4f, _dirs[i], out _, 50f, EnginePhysics.AllLayers, QueryTriggerInteraction.Ignore)) hits++;
        return hits;
    }
}
