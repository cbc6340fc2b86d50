using BenchmarkDotNet.Attributes;
using Nestbreaker.Engine;

namespace Nestbreaker.Bench.Rendering;

/// <summary>
/// The renderer's walk over the registered mesh renderers: straight through the engine's registry against
/// the public read-only view the desktop backend uses, side by side.
/// </summary>
[MemoryDiagnoser]
public class RegistryViewBench
{
    [Params(2000)]
    public int Renderers { get; set; }

    HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.ToConsole = false;
        _host = HeadlessHost.ForTests();
        for (int i = 0; i < Renderers; i++) new SceneObject($"R{i}").AddComponent<MeshRenderer>();
        _host.Frames(2);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Baseline = true)]
    public int Registry()
    {
        var list = RenderRegistry.Renderers;
        int n = 0;
        for (int i = 0; i < list.Count; i++) n += list[i].Enabled ? 1 : 0;
        return n;
    }

    [Benchmark]
    public int BackendView()
    {
        var list = RenderBackend.Renderers;
        int n = 0;
        for (int i = 0; i < list.Count; i++) n += list[i].Enabled ? 1 : 0;
        return n;
    }
}
