namespace Nestbreaker.Engine;

/// <summary>Which of the 32 layers collide with which; every pair collides until told otherwise.</summary>
internal sealed class LayerCollisionMatrix
{
    readonly uint[] _collides = new uint[32];

    public LayerCollisionMatrix() => Array.Fill(_collides, ~0u);

    /// <summary>Makes two layers pass through each other (or collide again); layers outside 0-31 are refused with a log line.</summary>
    public void Ignore(int a, int b, bool ignore)
    {
        if (a is < 0 or > 31 || b is < 0 or > 31) { Log.Error($"IgnoreLayerCollision: layers {a} and {b} must be within 0-31."); return; }
        if (ignore) { _collides[a] &= ~(1u << b); _collides[b] &= ~(1u << a); }
        else { _collides[a] |= 1u << b; _collides[b] |= 1u << a; }
    }

    /// <summary>True when bodies on the two layers (each within 0-31) collide.</summary>
    public bool Collide(int a, int b) => (_collides[a] & (1u << b)) != 0;
}
