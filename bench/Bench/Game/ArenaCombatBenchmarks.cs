using System.Numerics;
using BenchmarkDotNet.Attributes;
using Nestbreaker.Content.Scenes;
using Nestbreaker.Content.Templates.Aliens;
using Nestbreaker.Engine;
using Nestbreaker.Game.Aliens;
using Nestbreaker.Game.Combat;
using Nestbreaker.Game.Player;
using Nestbreaker.Game.Progression;

namespace Nestbreaker.Bench.Game;

/// <summary>
/// The Arena itself, headless, one physics step a frame: the player template with its gun, the arena's
/// aliens topped up to thirty, chasing through the zones and patrol chains, while the player circles in
/// the west wing and keeps the crosshair on one alien after another (a new one every half second). With
/// <see cref="Firing"/> the simple control mode fires at the alien under the crosshair at the gun's rate (shots make their bullet and effect copies, which remove themselves);
/// without it the aim ray still runs every step but nothing fires. The aliens cannot die and the player
/// cannot lose, so the steady state holds. The per-step method reports bytes allocated per physics step
/// (the target without firing is 0); the minute method runs 60 simulated seconds (3000 steps), which must
/// take at most 1.5 seconds of wall time.
/// </summary>
[MemoryDiagnoser]
public class ArenaCombatBenchmarks
{
    const int AlienCount = 30;

    HeadlessHost _host = null!;
    SceneObject _body = null!;
    PlayerController _player = null!;
    ShootingController _shooting = null!;
    readonly List<Alien> _aliens = new();
    readonly List<Collider?> _colliders = new();
    Transform _eye = null!;
    float _angle;
    int _steps;

    [Params(false, true)]
    public bool Firing;

    /// <summary>Shots fired during the measured runs, to show that the firing runs did fire.</summary>
    public int Shots { get; private set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = HeadlessHost.ForTests(frameSeconds: 0.02);
        RunChoices.CurrentControlMode = Firing ? RunChoices.ControlMode.Simple : RunChoices.ControlMode.Advanced;
        SceneManager.Register(ArenaScene.Name, ArenaScene.Build);
        SceneManager.LoadScene(ArenaScene.Name);
        _host.Frame();

        var controller = RigidbodyFirstPersonController.Instance!;
        controller.Enabled = false; // the bench moves and turns the body itself
        _body = controller.SceneObject;
        _body.GetComponent<RigidBody>()!.IsKinematic = true;
        _player = PlayerController.Instance!;
        _shooting = _player.GetComponent<ShootingController>()!;
        _eye = Camera.Main!.Transform;

        var templates = AlienTemplates.Build();
        int present = SceneObject.FindObjectsOfType<Alien>().Count;
        for (int i = present; i < AlienCount; i++) AlienRing.Place(templates, i, AlienCount);
        _host.Frame();
        _aliens.AddRange(SceneObject.FindObjectsOfType<Alien>());
        foreach (var alien in _aliens)
        {
            alien.spottingRange = 40f;
            alien.SpottedFirstTime = true;
            _colliders.Add(alien.GetComponent<Collider>());
        }
        for (int i = 0; i < 500; i++) Step(); // the steady state: every copy made, every list grown
        Shots = 0;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Console.WriteLine($"// aliens {_aliens.Count}, firing {Firing}, shots in the measured runs {Shots}");
        _host.Dispose();
        RunChoices.CurrentControlMode = RunChoices.ControlMode.Simple;
    }

    [Benchmark(Baseline = true)]
    public void PhysicsStep() => Step();

    [Benchmark(OperationsPerInvoke = 3000)]
    public void SixtySimulatedSeconds()
    {
        for (int i = 0; i < 3000; i++) Step();
    }

    void Step()
    {
        _angle += 0.02f;
        _body.Transform.Position = new Vector3(-8f + MathF.Cos(_angle) * 3f, 0.9f, 4f + MathF.Sin(_angle) * 4f);
        Aim(_steps++ / 25 % _aliens.Count);
        _player.health = 100f;
        _player.currentAmmo = 1f;
        _player.ammoPacks = 5f;
        for (int i = 0; i < _aliens.Count; i++) _aliens[i].health = 1e9f;
        float before = _shooting.fireDelta;
        _host.Frame();
        if (_shooting.fireDelta > before) Shots++;
    }

    /// <summary>Turns the body towards an alien and tilts the view onto the middle of its collider.</summary>
    void Aim(int index)
    {
        var collider = _colliders[index];
        var target = collider.IsAlive() ? collider.Bounds.Center : _aliens[index].Transform.Position;
        var flat = target - _body.Transform.Position;
        flat.Y = 0f;
        if (flat.LengthSquared() < 1e-4f) return;
        _body.Transform.Rotation = Mathf.LookRotation(flat);
        var local = target - _eye.Position;
        float pitch = -MathF.Atan2(local.Y, flat.Length()) * Mathf.Rad2Deg;
        _eye.LocalRotation = Mathf.Euler(pitch, 0f, 0f);
    }
}
