using System.Numerics;
using Nestbreaker.Engine.Replays;
using Nestbreaker.Engine.Tests.Physics;

namespace Nestbreaker.Engine.Tests.Replays;

/// <summary>
/// A small scene whose outcome follows its input, its random stream and its physics: a body pushed by the
/// keys and the pad, turned by the mouse, crates dropped at random places on Space or a tap, falling on
/// each other; and a "Warmup" scene of other bodies, played first so that a recording does not start
/// from a fresh process.
/// </summary>
internal static class ReplayScene
{
    public const string Pile = "Pile", Warmup = "Warmup";

    public static void Register()
    {
        SceneManager.Register(Warmup, () =>
        {
            PhysicsScene.Floor();
            for (int i = 0; i < 12; i++)
            {
                var o = new SceneObject("Junk " + i);
                o.Transform.Position = new Vector3(i % 4, 1 + i, i / 4);
                o.AddComponent<RigidBody>();
                o.AddComponent<BoxCollider>();
            }
        });
        SceneManager.Register(Pile, () =>
        {
            PhysicsScene.Floor();
            var rb = PhysicsScene.Player(new Vector3(0, 1, 0));
            rb.SceneObject.AddComponent<Pusher>();
            for (int i = 0; i < 6; i++)
            {
                var o = new SceneObject("Crate " + i);
                o.Transform.Position = new Vector3(2 + i * 0.7f, 0.5f + i * 1.1f, 1.5f);
                o.AddComponent<RigidBody>().Mass = 2f;
                o.AddComponent<BoxCollider>();
            }
        });
    }
}

/// <summary>Drives the scene's body from the input and drops crates from the seeded stream.</summary>
internal sealed class Pusher : Behaviour
{
    public float Heading;
    public int Dropped;
    RigidBody? _body;

    protected override void Start() => _body = GetComponent<RigidBody>();

    protected override void Update()
    {
        Heading += Input.MouseDelta.X * 0.3f + Input.GetAxis("Mouse X");
        bool drop = Input.GetKeyDown(Key.Space);
        foreach (var t in Input.Touches) drop |= t.Phase == TouchPhase.Began;
        if (Input.GetPadButtonDown(PadButton.A)) drop = true;
        foreach (char c in Input.TypedText) if (c == 'x') drop = true;
        if (!drop) return;
        var rnd = Seeds.Stream("test crates");
        var o = new SceneObject("Dropped " + Dropped++);
        o.Transform.Position = new Vector3(rnd.Range(4f), 4f + rnd.NextFloat() * 3f, rnd.Range(4f));
        o.AddComponent<RigidBody>();
        o.AddComponent<BoxCollider>().Size = new Vector3(0.5f + rnd.NextFloat(), 0.5f, 0.5f);
    }

    protected override void FixedUpdate()
    {
        if (_body == null) return;
        var dir = new Vector3(MathF.Sin(Heading * Mathf.Deg2Rad), 0, MathF.Cos(Heading * Mathf.Deg2Rad));
        var push = dir * Input.GetAxisRaw("Vertical") + new Vector3(dir.Z, 0, -dir.X) * Input.GetAxisRaw("Horizontal");
        if (Input.GetMouseButton(0)) push *= 2f;
        _body.AddForce(push * 60f);
    }
}

/// <summary>What the test scene's checkpoints hold: the body, its heading and every crate.</summary>
internal sealed class PileSubject : IReplaySubject
{
    public int Frames;

    /// <summary>Changes the body's heading in the playing run at this frame, to see the playback notice.</summary>
    public int NudgeAtFrame = -1;

    public void FrameSimulated()
    {
        Frames++;
        if (Frames == NudgeAtFrame && SceneObject.FindObjectOfType<Pusher>() is { } p) p.Heading += 0.001f;
    }

    public void WriteCheckpoint(CheckpointValues values)
    {
        if (SceneObject.FindObjectOfType<Pusher>() is { } p)
        {
            values.Add("player", "heading", p.Heading);
            values.Add("player", "position", p.Transform.Position);
        }
        foreach (var rb in SceneObject.FindObjectsOfType<RigidBody>())
            if (rb.SceneObject.Name.StartsWith("Crate", StringComparison.Ordinal) || rb.SceneObject.Name.StartsWith("Dropped", StringComparison.Ordinal))
                values.Add($"crate \"{rb.SceneObject.Name}\"", "position", rb.Position);
    }
}
