using System.Numerics;
using Nestbreaker.Engine;
using Nestbreaker.Game.Player;

namespace Nestbreaker.Game.Tests.Player;

/// <summary>
/// A player body on a floor, stepped with 0.02 s frames so that each frame runs exactly one physics
/// step (the step's FixedUpdate, then the simulation, then the frame's Update). The look and walk
/// axes are virtual axes the test sets.
/// </summary>
internal sealed class BodyRig : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly SceneObject Body;
    public readonly RigidBody Rigid;
    public readonly CapsuleCollider Capsule;
    public readonly RigidbodyFirstPersonController Controller;
    public readonly Camera Cam;
    readonly VirtualAxis _h = new("Horizontal"), _v = new("Vertical"), _mx = new("Mouse X"), _my = new("Mouse Y");

    public static readonly PhysicsMaterial ZeroFriction = new("Zero friction", 0f, 0f, PhysicsMaterialCombine.Minimum);

    public BodyRig(Vector3 start, bool floor = true, float frameSeconds = 0.02f)
    {
        Host = HeadlessHost.ForTests(frameSeconds: frameSeconds);
        foreach (var a in new[] { _h, _v, _mx, _my }) VirtualInput.RegisterAxis(a);
        if (floor) Block("Floor", new Vector3(0, -0.5f, 0), new Vector3(200, 1, 200), Quaternion.Identity);

        Body = new SceneObject("Player") { Tag = Tags.Player };
        Body.Transform.Position = start;
        Rigid = Body.AddComponent<RigidBody>();
        Rigid.Mass = 10f;
        Rigid.FreezeRotation = true;
        Capsule = Body.AddComponent<CapsuleCollider>();
        Capsule.Radius = 0.5f;
        Capsule.Height = 1.8f;
        Capsule.Material = ZeroFriction;
        var camObj = new SceneObject("Camera", Body.Transform);
        camObj.Transform.LocalPosition = new Vector3(0, 0.6f, 0);
        Cam = camObj.AddComponent<Camera>();
        Controller = Body.AddComponent<RigidbodyFirstPersonController>();
        Controller.cam = Cam;
        Controller.mouseLook.lockCursor = false;
    }

    /// <summary>A static box.</summary>
    public SceneObject Block(string name, Vector3 position, Vector3 size, Quaternion rotation)
    {
        var o = new SceneObject(name) { Tag = Tags.Terrain };
        o.Transform.Position = position;
        o.Transform.Rotation = rotation;
        o.AddComponent<BoxCollider>().Size = size;
        return o;
    }

    public void Walk(float x, float y)
    {
        _h.Update(x);
        _v.Update(y);
    }

    public void Look(float x, float y)
    {
        _mx.Update(x);
        _my.Update(y);
    }

    /// <summary>Lets the body come to rest on the ground.</summary>
    public void Settle(int frames = 60) => Host.Frames(frames);

    public static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);

    public void Dispose()
    {
        Host.Dispose();
    }
}
