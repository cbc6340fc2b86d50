/*
 * Turns a local centre and size into one physics box, and separately into a world-space bounding
 * box. A setter that is given bad input logs it and keeps the old value; otherwise it stores the
 * value and asks the base class to rebuild. BuildShapes adds its shape to the caller's list, or
 * returns false when the scale is unusable.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Nestbreaker.Engine;

/// <summary>A box collider: centre and size in the object's local space.</summary>
public sealed class BoxCollider : Collider
{
    Vector3 _center;
    Vector3 _size = Vector3.One;

    public Vector3 Center
    {
        get => _center;
        set
        {
            if (!Mathf.IsFinite(value)) { Log.Error($"BoxCollider on '{Name}': centre {value} refused (not finite); kept {_center}."); return; }
            _center = value;
            ShapeChanged();
        }
    }

    /// <summary>Edge lengths in local space; each must be positive.</summary>
    public Vector3 Size
    {
        get => _size;
        set
        {
            if (!Mathf.IsFinite(value) || !(value.X > 0f && value.Y > 0f && value.Z > 0f))
            {
                Log.Error($"BoxCollider on '{Name}': size {value} refused (each edge must be positive and finite); kept {_size}.");
                return;
            }
            _size = value;
            ShapeChanged();
        }
    }

    public override Bounds Bounds => TransformBox(_center, _size * 0.5f, Transform.LocalToWorldMatrix);

    internal override bool BuildShapes(Vector3 scale, Vector3 offset, Quaternion rotation, List<RigidBodyShape> into)
    {
        if (!ValidScale(scale, "BoxCollider", this)) return false;
        // Negative (mirrored) scales still need positive edges: size (1, 2, 1) at scale (-2, 1, 1)
        // gives (2, 2, 1). The centre keeps the sign, so it moves to the mirrored side.
        var size = Vector3.Abs(_size * scale);
        var pos = offset + Vector3.Transform(_center * scale, rotation);
        into.Add(Place(new BoxShape(J(size)), () => new OwnedBoxShape(this, J(size)), pos, rotation));
        return true;
    }
}
