using Jitter2.Collision;

namespace Nestbreaker.Engine;

/// <summary>Decides which shape pairs the simulation tests for contact: never triggers, never ignored layer pairs.</summary>
internal sealed class LayerPairFilter(LayerCollisionMatrix layers) : IBroadPhaseFilter
{
    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not IOwnedShape a || proxyB is not IOwnedShape b) return true;
        var ca = a.Owner;
        var cb = b.Owner;
        if (ca.IsTrigger || cb.IsTrigger) return false;
        var oa = ca._owner;
        var ob = cb._owner;
        return oa == null || ob == null || layers.Collide(oa.Layer, ob.Layer);
    }
}
