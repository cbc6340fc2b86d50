namespace Nestbreaker.Engine;

/// <summary>How long a <see cref="ServiceRegistry"/> entry lasts.</summary>
public enum ServiceLifetime
{
    /// <summary>The entry belongs to the scene its service was in when it registered and goes when that scene unloads.</summary>
    Scene,

    /// <summary>The entry lasts across scene loads, for as long as its service lives (see <see cref="RunService{TSelf}"/>).</summary>
    Run,
}
