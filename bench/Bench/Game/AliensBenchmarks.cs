using System.Numerics;
using BenchmarkDotNet.Attributes;
using Nestbreaker.Content.Scenes;
using Nestbreaker.Content.Templates.Aliens;
using Nestbreaker.Engine;
using Nestbreaker.Game;
using Nestbreaker.Game.Aliens;
using Nestbreaker.Game.Combat;
using Nestbreaker.Game.Player;

namespace Nestbreaker.Bench.Game;

/// <summary>
/// Thirty aliens chasing the player through the arena's zones and patrol chains, headless, one physics step a
/// frame, the shooting controller casting its aim ray over them each step, with the player circling inside the west wing so that aliens keep walking chains in and dropping
/// them. The baseline is the same floor, zones and player with no aliens, so the ratio is the aliens' cost.
/// The per-step methods report bytes allocated per physics step (the target is 0); the minute methods run 60
/// simulated seconds (3000 steps), which must take at most 1.5 seconds of wall time.
/// </summary>
[MemoryDiagnoser]
public class AliensBenchmarks
{
    const int AlienCount = 30;

    HeadlessHost _host = null!;
    SceneObject _body = null!;
    PlayerController _player = null!;
    float _angle;

    [Params(0, AlienCount)]
    public int Aliens;

    [GlobalSetup]
    public void Setup()
    {
        _host = HeadlessHost.ForTests(frameSeconds: 0.02);
        var root = new SceneObject("Arena");
        var floor = new SceneObject("Floor", root.Transform) { Tag = Tags.Terrain };
        floor.Transform.Position = new Vector3(0f, -0.5f, 4f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(60f, 1f, 60f);

        _body = new SceneObject("Body") { Tag = Tags.Player };
        _body.Transform.Position = new Vector3(-8f, 1f, 4f);
        _body.AddComponent<RigidBody>().IsKinematic = true;
        var capsule = _body.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.5f;
        capsule.Height = 2f;
        _body.AddComponent<RigidbodyFirstPersonController>();
        var playerObject = new SceneObject("Player");
        _player = playerObject.AddComponent<PlayerController>();
        playerObject.AddComponent<ShootingController>(); // casts the aim ray every step (no weapon in hand, so no shots)
        var eye = new SceneObject("Main Camera", _body.Transform) { Tag = Tags.MainCamera };
        eye.Transform.LocalPosition = new Vector3(0f, 0.7f, 0f);
        eye.AddComponent<Camera>();

        ArenaZones.AddAlienZones(root);
        var templates = AlienTemplates.Build();
        for (int i = 0; i < Aliens; i++)
        {
            var alien = AlienRing.Place(templates, i, AlienCount);
            var behaviour = alien.GetComponent<Alien>()!;
            behaviour.spottingRange = 40f;
            behaviour.SpottedFirstTime = true;
        }
        for (int i = 0; i < 500; i++) Step(); // reach the steady state: every copy made, every list grown
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Baseline = true)]
    public void PhysicsStep() => Step();

    [Benchmark(OperationsPerInvoke = 3000)]
    public void SixtySimulatedSeconds()
    {
        for (int i = 0; i < 3000; i++) Step();
    }

    void Step()
    {
        // The player circles inside the west wing and never dies.
        _angle += 0.02f;
        _body.Transform.Position = new Vector3(-8f + MathF.Cos(_angle) * 3f, 1f, 4f + MathF.Sin(_angle) * 4f);
        _body.Transform.Rotation = Mathf.Euler(0f, 60f + 40f * MathF.Sin(_angle * 0.7f), 0f); // sweeping the aim over the aliens
        _player.health = 100f;
        _host.Frame();
    }
}
