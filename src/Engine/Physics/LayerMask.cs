namespace Nestbreaker.Engine;

/// <summary>Helpers for 32-bit layer masks: bit n set means layer n is included.</summary>
public static class LayerMask
{
    /// <summary>Every layer.</summary>
    public const int All = ~0;

    /// <summary>No layer.</summary>
    public const int None = 0;

    /// <summary>A mask holding the given layers.</summary>
    public static int Of(params ReadOnlySpan<int> layers)
    {
        int mask = 0;
        foreach (int l in layers)
        {
            if (l is < 0 or > 31) { Log.Error($"Layer {l} is out of range 0-31; left out of the mask."); continue; }
            mask |= 1 << l;
        }
        return mask;
    }

    /// <summary>Every layer except the given ones.</summary>
    public static int AllExcept(params ReadOnlySpan<int> layers) => ~Of(layers);

    /// <summary>True when the mask includes the layer.</summary>
    public static bool Includes(int mask, int layer) => layer is >= 0 and <= 31 && (mask & (1 << layer)) != 0;
}
