using System.Numerics;

namespace Nestbreaker.Engine.Desktop;

/// <summary>
/// A camera's colour grading folded into <c>c * Scale + luma(c) * FromLuma + Offset</c>, worked out
/// once a frame so the composite spends few operations a pixel. The steps it stands for, in order:
/// exposure (<c>c * e</c>), contrast about mid grey (<c>(c - 0.5) * k + 0.5</c>), saturation
/// (<c>mix(luma, c, s)</c>, with luma weights that sum to 1), then tint (<c>c * t</c>). Every step is
/// affine and luma is linear, so the chain is <c>t * k * e * (s * c + (1 - s) * luma(c)) + t * 0.5 * (1 - k)</c>.
/// </summary>
internal readonly record struct ColorGrading(Vector3 Scale, Vector3 FromLuma, Vector3 Offset)
{
    /// <summary>Perceived brightness weights, as the shaders use them.</summary>
    public static readonly Vector3 Luma = new(0.2126f, 0.7152f, 0.0722f);

    public static readonly ColorGrading Identity = new(Vector3.One, Vector3.Zero, Vector3.Zero);

    public static ColorGrading From(PostProcessSettings pp)
    {
        if (!pp.ColorGrading) return Identity;
        float e = pp.Exposure, k = pp.Contrast, s = pp.Saturation;
        var gain = RenderColors.Rgb(pp.Tint) * (k * e);
        return new ColorGrading(gain * s, gain * (1 - s), RenderColors.Rgb(pp.Tint) * (0.5f * (1 - k)));
    }

    /// <summary>The grading of one colour, as the composite shader works it out.</summary>
    public Vector3 Apply(Vector3 c) => c * Scale + Vector3.Dot(c, Luma) * FromLuma + Offset;
}
