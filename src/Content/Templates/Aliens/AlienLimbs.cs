using System.Numerics;
using Nestbreaker.Engine;

namespace Nestbreaker.Content.Templates.Aliens;

/// <summary>Places stretched parts between two points of a joint's space: legs, arms, claws and spines.</summary>
internal static class AlienLimbs
{
    /// <summary>A capsule (rounded) or cone (pointed at <paramref name="to"/>) from one point to another, <paramref name="radius"/> thick.</summary>
    public static SceneObject Between(SceneObject parent, string name, Vector3 from, Vector3 to, float radius, Material material, bool pointed = false)
    {
        var d = to - from;
        float length = MathF.Max(1e-3f, d.Length());
        var o = AlienParts.Joint(parent, name, (from + to) * 0.5f);
        o.Transform.LocalRotation = FromUp(d / length);
        // The capsule mesh is 2 long (with its caps) and the cone 1, both along +Y.
        o.Transform.LocalScale = pointed ? new Vector3(radius * 2f, length, radius * 2f) : new Vector3(radius * 2f, length * 0.5f + radius, radius * 2f);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = pointed ? AlienParts.Cone : AlienParts.Capsule;
        r.Material = material;
        return o;
    }

    /// <summary>The rotation that takes +Y onto <paramref name="direction"/> (a unit vector).</summary>
    public static Quaternion FromUp(Vector3 direction)
    {
        float dot = Math.Clamp(Vector3.Dot(Vector3.UnitY, direction), -1f, 1f);
        if (dot > 0.9999f) return Quaternion.Identity;
        if (dot < -0.9999f) return Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        var axis = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, direction));
        return Quaternion.CreateFromAxisAngle(axis, MathF.Acos(dot));
    }
}
