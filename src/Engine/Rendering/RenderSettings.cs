namespace Nestbreaker.Engine;

/// <summary>Scene-wide lighting and fog: ambient light and distance fog.</summary>
public static class RenderSettings
{
    /// <summary>Light that reaches every surface from all sides.</summary>
    public static Color AmbientColor { get; set; } = new(0.2f, 0.2f, 0.22f);

    public static bool Fog { get; set; }

    public static Color FogColor { get; set; } = new(0.5f, 0.5f, 0.55f);

    /// <summary>Distance where fog starts (linear fog).</summary>
    public static float FogStart { get; set; } = 10f;

    /// <summary>Distance where fog covers everything.</summary>
    public static float FogEnd { get; set; } = 60f;

    internal static void Reset()
    {
        AmbientColor = new Color(0.2f, 0.2f, 0.22f);
        Fog = false;
        FogColor = new Color(0.5f, 0.5f, 0.55f);
        FogStart = 10f;
        FogEnd = 60f;
    }
}
