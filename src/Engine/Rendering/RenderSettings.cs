namespace Nestbreaker.Engine;

/// <summary>
/// The atmosphere in effect: ambient light, distance fog and sky colours. The active scene's
/// <see cref="SceneAtmosphere"/> is copied here when it becomes active; writing here changes the
/// picture at once (scenes built outside the build list, such as test rigs, set it directly).
/// </summary>
public static class RenderSettings
{
    static readonly SceneAtmosphere Defaults = new();

    /// <summary>Light that reaches every surface from all sides.</summary>
    public static Color AmbientColor { get; set; } = Defaults.Ambient;

    public static bool Fog { get; set; }

    public static Color FogColor { get; set; } = Defaults.FogColor;

    /// <summary>Distance where fog starts (linear fog).</summary>
    public static float FogStart { get; set; } = Defaults.FogStart;

    /// <summary>Distance where fog covers everything.</summary>
    public static float FogEnd { get; set; } = Defaults.FogEnd;

    /// <summary>Sky colour straight up.</summary>
    public static Color SkyZenith { get; set; } = Defaults.SkyZenith;

    /// <summary>Sky colour at the horizon.</summary>
    public static Color SkyHorizon { get; set; } = Defaults.SkyHorizon;

    /// <summary>Colour below the horizon.</summary>
    public static Color SkyGround { get; set; } = Defaults.SkyGround;

    internal static void Reset() => Defaults.Apply();
}
