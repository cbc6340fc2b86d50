using Jitter2;

namespace Nestbreaker.Engine;

/// <summary>
/// Surface materials in the simulation: before each substep it sets every contact's friction and bounciness from
/// the two colliders' materials (skipped while no collider has one), and keeps bodies' own values in step when a
/// collider's material changes.
/// </summary>
internal sealed class ContactMaterials(World world, ColliderShapes shapes)
{
    int _withMaterial;

    public void ColliderAdded(Collider c)
    {
        if (c.Material != null) _withMaterial++;
    }

    public void ColliderRemoved(Collider c)
    {
        if (c.Material != null) _withMaterial--;
    }

    /// <summary>Called before a listed collider's material becomes <paramref name="next"/>.</summary>
    public void Changing(Collider c, PhysicsMaterial? next)
    {
        if (c.Material != null) _withMaterial--;
        if (next != null) _withMaterial++;
        var b = c._ownBody;
        var m = next ?? PhysicsMaterial.Default;
        if (b != null) { b.Friction = m.Friction; b.Restitution = m.Bounciness; }
        if (c._attached != null && c._attached._colliders.Count > 0 && c._attached._colliders[0] == c && c._attached._body != null)
        {
            c._attached._body.Friction = m.Friction;
            c._attached._body.Restitution = m.Bounciness;
        }
    }

    /// <summary>The simulation's pre-substep hook.</summary>
    public void Apply(TimeStep _)
    {
        if (_withMaterial == 0) return;
        var contacts = world.RawData.ActiveContacts;
        for (int i = 0; i < contacts.Length; i++)
        {
            ref var cd = ref contacts[i];
            if (!shapes.TryGetOwner(cd.Key.Key1, out var a) || !shapes.TryGetOwner(cd.Key.Key2, out var b)) continue;
            var ma = a.EffectiveMaterial;
            var mb = b.EffectiveMaterial;
            cd.Friction = PhysicsMaterial.Combine(ma.Friction, ma.FrictionCombine, mb.Friction, mb.FrictionCombine);
            cd.Restitution = PhysicsMaterial.Combine(ma.Bounciness, ma.BounceCombine, mb.Bounciness, mb.BounceCombine);
        }
    }
}
