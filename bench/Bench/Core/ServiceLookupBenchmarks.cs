using BenchmarkDotNet.Attributes;
using Nestbreaker.Engine;
using Nestbreaker.Game.Combat;
using Nestbreaker.Game.Player;
using Nestbreaker.Game.Progression;
using Nestbreaker.Game.Ui;

namespace Nestbreaker.Bench.Core;

/// <summary>
/// A service found through the registry, as behaviours read <c>PlayerController.Instance</c> and the
/// like several times a frame, against a class-wide slot holding the reference (how an Instance was
/// kept before the registry): with a level's services registered, and for a service the level lacks.
/// None may allocate.
/// </summary>
[MemoryDiagnoser]
public class ServiceLookupBenchmarks
{
    static readonly StaticSlot<PlayerController?> HeldSlot = new(null);
    HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = HeadlessHost.ForTests();
        var level = new SceneObject("Level");
        HeldSlot.Value = level.AddComponent<PlayerController>();
        level.AddComponent<RigidbodyFirstPersonController>();
        level.AddComponent<WeaponController>();
        level.AddComponent<GameUIManager>();
        level.AddComponent<PanelSettings>();
        _host.Frame();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Baseline = true)]
    public bool SlotHoldingTheReference() => HeldSlot.Value.IsAlive();

    [Benchmark]
    public bool RegisteredService() => PlayerController.Instance.IsAlive();

    [Benchmark]
    public bool ServiceTheLevelLacks() => ShootButton.Instance.IsAlive();
}
