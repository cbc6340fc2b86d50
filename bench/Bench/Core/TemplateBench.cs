/*
 * Measures copying a linked object tree, destroying the copy and running one engine frame. Setup
 * builds the tree once per run, and each operation copies that same template, so the template must
 * stay unchanged between operations.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Nestbreaker.Engine;

namespace Nestbreaker.Bench.Core;

/// <summary>Instantiating (and destroying) a 50-object template with a few components and cross references.</summary>
[MemoryDiagnoser]
public class TemplateBench
{
    [Serializable]
    public sealed class Settings
    {
        public float Speed = 2;
        public float Reach = 3;
    }

    public sealed class Part : Behaviour
    {
        public SceneObject? Target;
        public Part? Next;
        public Settings Tuning = new();
        public List<Transform> Points = new();
        public Vector3 Offset;
        public string Label = "part";
    }

    HeadlessHost _host = null!;
    SceneObject _template = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.ToConsole = false;
        _host = HeadlessHost.ForTests();
        _template = SceneObject.CreateTemplate("Alien");
        Part? previous = null;
        var parent = _template.Transform;
        // With the root, 49 parts make 50 objects. Every seventh part hangs from the root and the
        // others from the part before, giving seven chains of seven: part7 starts a new chain,
        // though its Next is still part6.
        for (int i = 0; i < 49; i++)
        {
            var o = new SceneObject("part" + i, i % 7 == 0 ? _template.Transform : parent);
            var p = o.AddComponent<Part>();
            p.Target = _template;
            p.Next = previous;
            p.Points.Add(o.Transform);
            previous = p;
            parent = o.Transform;
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void InstantiateAndDestroy50()
    {
        var copy = SceneObject.Instantiate(_template);
        SceneObject.Destroy(copy);
        // The frame's own cost is included in the result.
        _host.Frame();
    }
}
