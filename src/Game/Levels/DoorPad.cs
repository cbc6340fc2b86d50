using System.Numerics;
using Nestbreaker.Engine;
using Nestbreaker.Game.Player;

namespace Nestbreaker.Game.Levels;

/// <summary>
/// A glowing pad on the floor in front of a door that shows where the door notices the player: the half
/// disc of floor over which the player's body is closer to the door than <see cref="Doors.OpenDistance"/>.
/// It glows red, brighter while the player stands on it, and turns green when the door will open at its
/// next check (its aliens gone, unlocked, the player on the pad); once the door has opened it fades out.
/// Before the first frame it lays itself on the floor on the side of the door where the player is, sized
/// for the player's body. Its pad is a half disc of radius 1 pointing along its own +z.
/// </summary>
public class DoorPad : Behaviour
{
    /// <summary>The door whose reach the pad shows.</summary>
    public Doors? door;

    /// <summary>The pad's picture; its material's colours are set here (the material is the pad's own).</summary>
    public MeshRenderer? pad;

    public Color waitingColor = new(1f, 0.18f, 0.1f, 0.8f);

    public Color openingColor = new(0.25f, 1f, 0.4f, 0.9f);

    /// <summary>Glow of the pad's colour: its strength while the player is off the pad, and on it.</summary>
    public float idleGlow = 0.6f, onPadGlow = 1.4f;

    /// <summary>Seconds the pad takes to fade once the door has opened.</summary>
    public float fadeSeconds = 1.5f;

    /// <summary>Height of the pad above the floor under it.</summary>
    public const float Lift = 0.02f;

    [NonSerialized] float _faded;

    /// <summary>The pad's radius on the floor, set before the first frame.</summary>
    public float Radius { get; private set; }

    /// <summary>The pad shows that the door will open (green).</summary>
    public bool Green { get; private set; }

    protected override void Start()
    {
        var d = door;
        if (!d.IsAlive()) return;
        var body = RigidbodyFirstPersonController.Instance;
        var doorAt = d!.Transform.Position;
        // The door's face is across its local z; the pad lies on the side the player comes from.
        var across = d.Transform.Forward;
        across.Y = 0f;
        across = across.LengthSquared() > 1e-6f ? Vector3.Normalize(across) : Vector3.UnitZ;
        if (body.IsAlive() && Vector3.Dot(body!.Transform.Position - doorAt, across) < 0f) across = -across;

        float floor = FloorUnder(doorAt + across * 1f, doorAt.Y);
        // The body's middle stands half its height above the floor; the door reaches it within 3 units in 3-D.
        float bodyMiddle = floor + HalfHeight(body);
        float dy = doorAt.Y - bodyMiddle;
        float reach = Doors.OpenDistance;
        Radius = dy * dy < reach * reach ? MathF.Sqrt(reach * reach - dy * dy) : 0f;

        Transform.Position = new Vector3(doorAt.X, floor + Lift, doorAt.Z);
        Transform.Rotation = Mathf.LookRotation(across, Vector3.UnitY);
        Transform.LocalScale = new Vector3(Radius, 1f, Radius);
        if (Radius <= 0f)
        {
            Log.Warning($"Door pad of '{d.SceneObject.Path}': the door stands too high above the floor for the player ever to be near; no pad.");
            SceneObject.SetActive(false);
        }
    }

    protected override void Update()
    {
        var d = door;
        var renderer = pad;
        if (!d.IsAlive() || !renderer.IsAlive() || renderer!.Material == null) return;
        Green = d!.WillOpen || d.IsOpened;
        var c = Green ? openingColor : waitingColor;
        float glow = d.PlayerNear || d.IsOpened ? onPadGlow : idleGlow;
        float left = 1f;
        if (d.IsOpened)
        {
            _faded += Time.DeltaTime;
            left = fadeSeconds > 0f ? MathF.Max(0f, 1f - _faded / fadeSeconds) : 0f;
            if (left <= 0f)
            {
                SceneObject.SetActive(false);
                return;
            }
        }
        var m = renderer.Material;
        m.BaseColor = new Color(c.R, c.G, c.B, c.A * left);
        m.EmissiveColor = new Color(c.R * glow * left, c.G * glow * left, c.B * glow * left);
    }

    static float HalfHeight(RigidbodyFirstPersonController? body)
    {
        var capsule = body.IsAlive() ? body!.GetComponent<CapsuleCollider>() : null;
        return capsule != null ? capsule.Height * 0.5f : 0.9f;
    }

    /// <summary>The height of the floor below <paramref name="near"/>, looked for from the door's height down; the door's foot without one.</summary>
    static float FloorUnder(Vector3 near, float doorHeight)
    {
        var from = new Vector3(near.X, doorHeight, near.Z);
        if (Physics.Raycast(from, -Vector3.UnitY, out var hit, 10f, Layers.AlienRayMask & ~(1 << Layers.Player))) return hit.Point.Y;
        return doorHeight - 2f;
    }
}
