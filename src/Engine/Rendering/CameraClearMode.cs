namespace Nestbreaker.Engine;

/// <summary>What a camera shows behind everything it draws.</summary>
public enum CameraClearMode
{
    /// <summary>A flat background colour.</summary>
    Color,
    /// <summary>A vertical gradient sky (ground, horizon, zenith colours).</summary>
    Sky,
    /// <summary>Keeps what earlier cameras drew; only depth is cleared.</summary>
    DepthOnly,
}
