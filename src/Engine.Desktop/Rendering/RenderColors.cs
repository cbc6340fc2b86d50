using System.Numerics;

namespace Nestbreaker.Engine.Desktop;

/// <summary>Engine colour to raylib colour and shader vector conversion.</summary>
internal static class RenderColors
{
    public static Raylib_cs.Color ToRaylib(Engine.Color c) => new(B(c.R), B(c.G), B(c.B), B(c.A));

    /// <summary>Red, green and blue as a shader vector.</summary>
    public static Vector3 Rgb(Engine.Color c) => new(c.R, c.G, c.B);

    static byte B(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);
}
