using System.Numerics;

namespace Nestbreaker.Engine;

/// <summary>
/// The result of a ray or sphere cast, passed by value: the point hit, the surface normal there, the
/// distance travelled along the cast and the collider hit. The default value (all zero, no collider) is a miss.
/// </summary>
public struct RaycastHit
{
    public Vector3 Point;
    public Vector3 Normal;
    public float Distance;
    public Collider? Collider;

    public RaycastHit(Vector3 point, Vector3 normal, float distance, Collider collider)
    {
        Point = point;
        Normal = normal;
        Distance = distance;
        Collider = collider;
    }

    /// <summary>True when something was hit.</summary>
    public readonly bool Hit => Collider is not null;

    /// <summary>The transform of the collider hit, or null for a miss.</summary>
    public readonly Transform? Transform => Collider?._owner?.Transform;

    /// <summary>The rigid body of the collider hit, if it has one.</summary>
    public readonly RigidBody? RigidBody => Collider?.AttachedRigidBody;

    public override readonly string ToString() =>
        Collider is null ? "RaycastHit(miss)" : $"RaycastHit({Collider}, point {Point}, normal {Normal}, distance {Distance})";
}
