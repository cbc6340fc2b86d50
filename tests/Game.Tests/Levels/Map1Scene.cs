/*
 * Builds the pieces of the first level's mission in code, wires their fields to one another and to
 * the prop scene's interface, and offers short helpers to move the body, shoot the target and read
 * the message line. The computer and the platform are switched off while they are put together, so
 * that their components wake with the fields already set. The constructor ends with one step, and
 * tests start from there. Disposing this object disposes the prop scene under it.
 */
using System.Numerics;
using Nestbreaker.Engine;
using Nestbreaker.Game.Levels;

namespace Nestbreaker.Game.Tests.Levels;

/// <summary>
/// The first level's mission pieces laid out on the prop scene's floor: the key in the west, the
/// computer in the east, the elevator doors in the north with one guard, the platform behind them, and
/// the target with its safe box far down at the bottom of the shaft.
/// </summary>
internal sealed class Map1Scene : IDisposable
{
    public static readonly Vector3 Start = new(0f, 0.9f, 0f);
    public static readonly Vector3 KeyAt = new(-10f, 1f, 0f);
    public static readonly Vector3 ComputerAt = new(10f, 1f, 0f);
    /// <summary>
    /// The height equals that of the standing body, so the distance from the body to the doors is
    /// purely horizontal. A test relies on this to stand exactly 3 units away.
    /// </summary>
    public static readonly Vector3 DoorsAt = new(0f, 0.9f, 12f);
    public static readonly Vector3 PlatformAt = new(0f, 0f, 16f);
    public static readonly Vector3 TargetAt = new(0f, -13f, 30f);
    /// <summary>
    /// With its size of 4 by 3 by 4 the box spans x -2 to 2, y -14 to -11 and z 16 to 20. The
    /// target at z 30 is outside it.
    /// </summary>
    public static readonly Vector3 SafeBoxAt = new(0f, -12.5f, 18f);

    public readonly PropScene Scene;
    public readonly SceneObject Key;
    public readonly Map1Computer Computer;
    public readonly SceneObject KeyInComputer;
    public readonly Map1ElevatorDoors Doors;
    public readonly SceneObject Guard;
    public readonly SceneObject Platform;
    public readonly Map1ElevatorTrigger Elevator;
    public readonly Map1Explosion Target;
    public readonly SceneObject[] Wave1, Wave2;

    public Map1Scene(Vector3? playerAt = null, bool dynamicBody = false)
    {
        // Comes first because the computer below takes its interface from this scene.
        Scene = new PropScene(playerAt ?? Start, dynamicBody);

        Key = PropScene.Volume("Key", KeyAt, new Vector3(1.5f, 2f, 1.5f));
        Key.AddComponent<Map1Key>();

        var computer = PropScene.Volume("Computer", ComputerAt, new Vector3(2f, 2f, 2f));
        computer.SetActive(false);
        // Left active here on purpose: the tests expect it hidden once the constructor is done, so
        // hiding it is the computer's work.
        KeyInComputer = new SceneObject("Key in computer", computer.Transform);
        Computer = computer.AddComponent<Map1Computer>();
        Computer.keyInComputer = KeyInComputer;
        Computer.gameUiManager = Scene.Ui;
        Computer.keyCollectedSound = PropScene.Sound("Key collected", computer.Transform);
        Computer.keyMissingSound = PropScene.Sound("Key missing", computer.Transform);
        Computer.elevatorUnlockedSound = PropScene.Sound("Unlocked", computer.Transform);
        Computer.elevatorLockedSound = PropScene.Sound("Locked", computer.Transform);
        Computer.elevatorUnlockedSoundFx = PropScene.Sound("Unlocked fx", computer.Transform);
        computer.SetActive(true);

        Guard = new SceneObject("Guard");
        Doors = PropScene.Door<Map1ElevatorDoors>(DoorsAt, Guard);

        Platform = new SceneObject("Platform") { Tag = Tags.Terrain };
        Platform.Transform.Position = PlatformAt;
        Platform.SetActive(false);
        Platform.AddComponent<BoxCollider>().Size = new Vector3(3f, 0.3f, 3f);
        var body = Platform.AddComponent<RigidBody>();
        // Kinematic and without gravity, the platform moves only when the elevator moves it and
        // does not fall down the shaft.
        body.IsKinematic = true;
        body.UseGravity = false;
        var rider = new SceneObject("Rider volume", Platform.Transform);
        // As a child, the volume travels with the platform. It reaches from 0.2 to 1.8 above the
        // platform's centre, just clear of the slab's top at 0.15, so a body 1.1 above the centre
        // is inside.
        rider.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        var riderBox = rider.AddComponent<BoxCollider>();
        riderBox.Size = new Vector3(2.8f, 1.6f, 2.8f);
        riderBox.IsTrigger = true;
        Elevator = rider.AddComponent<Map1ElevatorTrigger>();
        Elevator.elevatorPlane = Platform;
        Elevator.elevatorSound = PropScene.Sound("Motor", rider.Transform);
        Elevator.elevatorSound.Loop = true;
        Platform.SetActive(true);

        var target = new SceneObject("Target");
        target.Transform.Position = TargetAt;
        target.AddComponent<BoxCollider>().Size = Vector3.One;
        Wave1 = [Hidden("Fire 1"), Hidden("Fire 2")];
        Wave2 = [Hidden("Smoke 1")];
        var safe = new SceneObject("Safe box");
        safe.Transform.Position = SafeBoxAt;
        var safeBox = safe.AddComponent<BoxCollider>();
        safeBox.Size = new Vector3(4f, 3f, 4f);
        safeBox.IsTrigger = true;
        Target = target.AddComponent<Map1Explosion>();
        Target.explosionParticles = Wave1;
        Target.explosionParticles2 = Wave2;
        Target.sound = PropScene.Sound("Blast", target.Transform);
        Target.zone = safeBox;
        // Lets the pieces wake and start before a test touches them.
        Scene.Step();
    }

    static SceneObject Hidden(string name)
    {
        var o = new SceneObject(name);
        o.SetActive(false);
        return o;
    }

    public void Dispose() => Scene.Dispose();

    /// <summary>Moves the body and lets the physics deliver what it entered and left.</summary>
    public void Go(Vector3 to, int frames = 3)
    {
        Scene.MoveBody(to);
        Scene.Step(frames);
    }

    public void Shoot() => Target.TakeHealth(10f, default, null!);

    /// <summary>
    /// Null while the line is hidden, so text left over from an earlier message is not mistaken for
    /// one on show.
    /// </summary>
    public string? Line => Scene.LineShown ? Scene.Line.TextValue : null;
}
