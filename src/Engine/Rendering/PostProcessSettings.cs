namespace Nestbreaker.Engine;

/// <summary>A camera's screen effects: bloom, vignette and colour grading.</summary>
[Serializable]
public sealed class PostProcessSettings
{
    public bool Bloom = true;

    /// <summary>Brightness above which pixels bloom.</summary>
    public float BloomThreshold = 0.75f;

    public float BloomIntensity = 0.8f;

    public bool Vignette = true;

    /// <summary>Darkening at the corners, 0 none to 1 strong.</summary>
    public float VignetteIntensity = 0.35f;

    public bool ColorGrading = true;

    /// <summary>Brightness multiplier before the tone curve.</summary>
    public float Exposure = 1f;

    /// <summary>1 unchanged, above 1 more contrast.</summary>
    public float Contrast = 1.05f;

    /// <summary>1 unchanged, 0 grey.</summary>
    public float Saturation = 1.1f;

    /// <summary>Multiplies the final colour.</summary>
    public Color Tint = Color.White;
}
