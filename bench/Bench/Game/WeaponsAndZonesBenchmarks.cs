using System.Numerics;
using BenchmarkDotNet.Attributes;
using Nestbreaker.Content.Scenes;
using Nestbreaker.Engine;
using Nestbreaker.Game.Aliens;
using Nestbreaker.Game.Combat;
using Nestbreaker.Game.Player;

namespace Nestbreaker.Bench.Game;

/// <summary>
/// What every chasing alien asks each physics step of the arena's two zones (player in one, alien
/// in the other: the longest path, with every entry point measured), against one bounding-box test;
/// and a frame of the weapons in hand while the minigun shakes and spins, against a frame with the gun at rest.
/// None may allocate.
/// </summary>
[MemoryDiagnoser]
public class WeaponsAndZonesBenchmarks
{
    HeadlessHost _host = null!;
    Alien _alien = null!;
    BoxCollider _box = null!;
    Weapon _gun = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = HeadlessHost.ForTests();
        var body = new SceneObject("Player").AddComponent<RigidbodyFirstPersonController>();
        ArenaZones.AddAlienZones(new SceneObject("Arena"));
        var zones = AlienZone.AlienZones;
        body.Transform.Position = zones[1].zone!.Bounds.Center;
        _alien = new SceneObject("Alien").AddComponent<Alien>();
        _alien.Transform.Position = zones[0].zone!.Bounds.Center;
        _box = zones[0].zone!;

        var mount = new SceneObject("Mount");
        _gun = SceneObject.Instantiate(Content.Data.Registers.Weapons.Weapons[3].prefab!, mount.Transform).GetComponent<Weapon>()!;
        _host.Frames(3);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Baseline = true)]
    public bool OneBoundsTest() => _box.Bounds.Contains(_alien.Transform.Position);

    [Benchmark]
    public AlienZonePoint? AnyNavigationPoint() => AlienZone.GetAnyNavigationPoint(_alien);

    [Benchmark]
    public bool PlayerInSameZone() => AlienZone.PlayerIsInSameZone(_alien);

    [Benchmark]
    public void FrameWithTheGunAtRest() => _host.Frame();

    [Benchmark]
    public void FrameWithTheMinigunShakingAndSpinning()
    {
        _gun.Shake();
        _host.Frame();
    }
}
