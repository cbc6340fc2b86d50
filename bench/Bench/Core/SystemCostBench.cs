using BenchmarkDotNet.Attributes;
using Nestbreaker.Engine;

namespace Nestbreaker.Bench.Core;

/// <summary>Cost of an empty frame with each engine system alone, to see what every frame pays before any game code.</summary>
[MemoryDiagnoser]
public class SystemCostBench
{
    [Params("none", "RenderingModule", "AudioSystem", "PhysicsSystem", "all")]
    public string Keep { get; set; } = "all";

    HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.ToConsole = false;
        _host = HeadlessHost.ForTests();
        if (Keep != "all") EngineRuntime.Systems.RemoveAll(s => s.GetType().Name != Keep);
        _host.Frames(10);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void EmptyFrame() => _host.Frame();
}
