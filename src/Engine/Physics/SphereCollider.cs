/*
 * Holds a sphere's local centre and radius and turns them into world bounds and a Jitter shape.
 * The setters refuse bad values before calling ShapeChanged, and Bounds and BuildShapes both scale
 * the radius through MaxAbs.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Nestbreaker.Engine;

/// <summary>A sphere collider: centre and radius in local space; the radius scales with the largest axis scale.</summary>
public sealed class SphereCollider : Collider
{
    Vector3 _center;
    float _radius = 0.5f;

    public Vector3 Center
    {
        get => _center;
        set
        {
            if (!Mathf.IsFinite(value)) { Log.Error($"SphereCollider on '{Name}': centre {value} refused (not finite); kept {_center}."); return; }
            _center = value;
            ShapeChanged();
        }
    }

    public float Radius
    {
        get => _radius;
        set
        {
            // NaN fails value > 0, so the negated test refuses it along with zero and negatives;
            // IsFinite stops infinity.
            if (!(value > 0f) || !float.IsFinite(value)) { Log.Error($"SphereCollider on '{Name}': radius {value} refused (must be positive and finite); kept {_radius}."); return; }
            _radius = value;
            ShapeChanged();
        }
    }

    /// <summary>
    /// Signs are dropped so a mirrored axis still gives a positive radius: scale (1, -3, 2) yields
    /// 3, turning radius 0.5 into 1.5.
    /// </summary>
    internal static float MaxAbs(Vector3 s) => MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));

    public override Bounds Bounds
    {
        get
        {
            var t = Transform;
            float r = _radius * MaxAbs(t.LossyScale);
            return new Bounds { Center = t.TransformPoint(_center), Extents = new Vector3(r) };
        }
    }

    internal override bool BuildShapes(Vector3 scale, Vector3 offset, Quaternion rotation, List<RigidBodyShape> into)
    {
        if (!ValidScale(scale, "SphereCollider", this)) return false;
        float r = _radius * MaxAbs(scale);
        // Unlike the radius, the centre scales per axis, and before the rotation because the scale
        // runs along local axes.
        var pos = offset + Vector3.Transform(_center * scale, rotation);
        into.Add(Place(new SphereShape(r), () => new OwnedSphereShape(this, r), pos, rotation));
        return true;
    }
}
