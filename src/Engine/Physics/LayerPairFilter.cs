using Jitter2.Collision;

namespace Nestbreaker.Engine;

/// <summary>Decides which shape pairs the simulation tests for contact: never triggers, never ignored layer pairs, never a shape put in ahead for a scene not live yet.</summary>
internal sealed class LayerPairFilter(LayerCollisionMatrix layers) : IBroadPhaseFilter
{
    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not IOwnedShape a || proxyB is not IOwnedShape b) return true;
        var ca = a.Owner;
        var cb = b.Owner;
        if (ca.IsTrigger || cb.IsTrigger || ca._system == null || cb._system == null) return false;
        var oa = ca._owner;
        var ob = cb._owner;
        return oa == null || ob == null || layers.Collide(oa.Layer, ob.Layer);
    }
}
