/*
 * Turns a centre, radius, height and axis into one physics capsule and a world-space bounding box.
 * Both results take their dimensions from WorldSize, so the box and the simulated shape follow the
 * same scaling rules. Setters refuse bad values with a log line and otherwise trigger a rebuild
 * through the base class.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Nestbreaker.Engine;

/// <summary>
/// A capsule collider: centre, radius, total height (end to end, caps included) and the axis it lies along
/// (0 = X, 1 = Y, 2 = Z), all in local space.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    Vector3 _center;
    float _radius = 0.5f;
    float _height = 2f;
    int _direction = 1;

    public Vector3 Center
    {
        get => _center;
        set
        {
            if (!Mathf.IsFinite(value)) { Log.Error($"CapsuleCollider on '{Name}': centre {value} refused (not finite); kept {_center}."); return; }
            _center = value;
            ShapeChanged();
        }
    }

    public float Radius
    {
        get => _radius;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value)) { Log.Error($"CapsuleCollider on '{Name}': radius {value} refused (must be positive and finite); kept {_radius}."); return; }
            _radius = value;
            ShapeChanged();
        }
    }

    /// <summary>End-to-end height; a height below twice the radius makes a sphere.</summary>
    public float Height
    {
        get => _height;
        set
        {
            // Only the height itself is checked here; its relation to the radius is settled in
            // WorldSize, so the two can be set in either order.
            if (!(value > 0f) || !float.IsFinite(value)) { Log.Error($"CapsuleCollider on '{Name}': height {value} refused (must be positive and finite); kept {_height}."); return; }
            _height = value;
            ShapeChanged();
        }
    }

    /// <summary>The local axis of the capsule: 0 = X, 1 = Y (default), 2 = Z.</summary>
    public int Direction
    {
        get => _direction;
        set
        {
            if (value is < 0 or > 2) { Log.Error($"CapsuleCollider on '{Name}': direction {value} refused (0, 1 or 2); kept {_direction}."); return; }
            _direction = value;
            ShapeChanged();
        }
    }

    Vector3 Axis => _direction switch { 0 => Vector3.UnitX, 2 => Vector3.UnitZ, _ => Vector3.UnitY };

    static float AxisScale(Vector3 s, int d) => MathF.Abs(d switch { 0 => s.X, 2 => s.Z, _ => s.Y });

    /// <summary>
    /// A capsule's cross-section must stay round, so uneven scale across the axis uses the larger
    /// of the two factors: direction 1 at scale (3, 1, 2) gives 3.
    /// </summary>
    static float RadiusScale(Vector3 s, int d) => d switch
    {
        0 => MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)),
        2 => MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y)),
        _ => MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Z)),
    };

    /// <summary>
    /// Splits the scaled height into the radius and half the straight part between the cap centres.
    /// The defaults at scale 1 give radius 0.5 and half segment 1 - 0.5 = 0.5. At scale (3, 1, 1)
    /// the radius is 1.5, and 1 - 1.5 is clamped to 0, which leaves a sphere.
    /// </summary>
    void WorldSize(Vector3 scale, out float radius, out float halfSegment)
    {
        radius = _radius * RadiusScale(scale, _direction);
        halfSegment = MathF.Max(0f, _height * AxisScale(scale, _direction) * 0.5f - radius);
    }

    public override Bounds Bounds
    {
        get
        {
            var t = Transform;
            WorldSize(t.LossyScale, out float r, out float half);
            var c = t.TransformPoint(_center);
            // The box must enclose a sphere at each end of the segment: the absolute axis times
            // the half length reaches the cap centres, and the radius is then added on every side.
            var a = Vector3.Abs(t.TransformDirection(Axis)) * half;
            return new Bounds { Center = c, Extents = a + new Vector3(r) };
        }
    }

    internal override bool BuildShapes(Vector3 scale, Vector3 offset, Quaternion rotation, List<RigidBodyShape> into)
    {
        if (!ValidScale(scale, "CapsuleCollider", this)) return false;
        WorldSize(scale, out float r, out float half);
        var pos = offset + Vector3.Transform(_center * scale, rotation);
        // The physics capsule lies along its local Y axis.
        var axisTurn = _direction switch
        {
            0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f),
            2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
            _ => Quaternion.Identity,
        };
        // The axis turn acts first, in the capsule's own space, then the collider's rotation. For
        // direction 0 it takes Y to -X, which is as good as +X because both ends are alike.
        var rot = rotation * axisTurn;
        into.Add(Place(new CapsuleShape(r, 2f * half), () => new OwnedCapsuleShape(this, r, 2f * half), pos, rot));
        return true;
    }
}
