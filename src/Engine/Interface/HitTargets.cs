using System.Numerics;

namespace Nestbreaker.Engine.Interface;

/// <summary>The widgets that catch pointer hits, in drawing order as of the last layout pass, and the hit test over them.</summary>
internal sealed class HitTargets
{
    readonly List<HitTarget> _targets = new(128);

    public int Count => _targets.Count;

    public Graphic this[int i] => _targets[i].Graphic;

    public void Add(in HitTarget target) => _targets.Add(target);

    public void Clear() => _targets.Clear();

    /// <summary>The top-most live widget that catches hits at a screen point (inside its mask, if it has one).</summary>
    public Graphic? Raycast(Vector2 screenPoint)
    {
        for (int i = _targets.Count - 1; i >= 0; i--)
        {
            var h = _targets[i];
            var g = h.Graphic;
            if (!g.IsAlive() || !g.IsActiveAndEnabled || !g.RaycastTarget) continue;
            if (h.Clipped && !InsideInclusive(h.Clip, screenPoint)) continue;
            if (g.HitTest(screenPoint)) return g;
        }
        return null;
    }

    static bool InsideInclusive(Rect r, Vector2 p) => p.X >= r.XMin && p.X <= r.XMax && p.Y >= r.YMin && p.Y <= r.YMax;
}
