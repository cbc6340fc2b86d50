using System.Numerics;

namespace Nestbreaker.Engine.Tests.Physics;

/// <summary>Small scene pieces for the physics tests: a floor, a player-like capsule, event recorders.</summary>
internal static class PhysicsScene
{
    /// <summary>A static box floor whose top face is at <paramref name="top"/>.</summary>
    public static BoxCollider Floor(float top = 0f, float size = 40f, int layer = 0)
    {
        var o = new SceneObject("Floor") { Layer = layer };
        o.Transform.Position = new Vector3(0f, top - 0.5f, 0f);
        var box = o.AddComponent<BoxCollider>();
        box.Size = new Vector3(size, 1f, size);
        return box;
    }

    public static readonly PhysicsMaterial ZeroFriction = new("ZeroFriction", 0f, 0f, PhysicsMaterialCombine.Minimum, PhysicsMaterialCombine.Minimum);

    /// <summary>A body like the player's: capsule of height 2 and radius 0.5, mass 10, rotation frozen, zero friction.</summary>
    public static RigidBody Player(Vector3 position)
    {
        var o = new SceneObject("Player") { Tag = "Player" };
        o.Transform.Position = position;
        var rb = o.AddComponent<RigidBody>();
        rb.Mass = 10f;
        rb.FreezeRotation = true;
        var cap = o.AddComponent<CapsuleCollider>();
        cap.Radius = 0.5f;
        cap.Height = 2f;
        cap.Material = ZeroFriction;
        return rb;
    }
}

/// <summary>Records trigger events delivered to its object.</summary>
internal sealed class TriggerRecorder : Behaviour
{
    public readonly List<string> Events = new();
    public readonly List<Collider> Others = new();

    protected override void OnTriggerEnter(Collider other)
    {
        Events.Add("enter " + other.SceneObject.Name);
        Others.Add(other);
    }

    protected override void OnTriggerExit(Collider other)
    {
        Events.Add("exit " + other.SceneObject.Name);
        Others.Add(other);
    }
}

/// <summary>Moves a kinematic platform towards a height each physics step the way the game's elevators do.</summary>
internal sealed class PlatformDriver : Behaviour
{
    public RigidBody? Body;
    public float TargetY;
    public float Rate = 0.2f;

    protected override void FixedUpdate()
    {
        if (Body == null) return;
        var p = Body.Position;
        float k = Math.Clamp(Rate * Time.FixedDeltaTime, 0f, 1f);
        Body.MovePosition(new Vector3(p.X, p.Y + (TargetY - p.Y) * k, p.Z));
    }
}
