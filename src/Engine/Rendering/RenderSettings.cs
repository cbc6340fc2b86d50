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
    public static Color AmbientColor { get => AmbientColorSlot.Value; set => AmbientColorSlot.Value = value; }
    static readonly StaticSlot<Color> AmbientColorSlot = new(Defaults.Ambient);

    public static bool Fog { get => FogSlot.Value; set => FogSlot.Value = value; }
    static readonly StaticSlot<bool> FogSlot = new(Defaults.Fog);

    public static Color FogColor { get => FogColorSlot.Value; set => FogColorSlot.Value = value; }
    static readonly StaticSlot<Color> FogColorSlot = new(Defaults.FogColor);

    /// <summary>Distance where fog starts (linear fog).</summary>
    public static float FogStart { get => FogStartSlot.Value; set => FogStartSlot.Value = value; }
    static readonly StaticSlot<float> FogStartSlot = new(Defaults.FogStart);

    /// <summary>Distance where fog covers everything.</summary>
    public static float FogEnd { get => FogEndSlot.Value; set => FogEndSlot.Value = value; }
    static readonly StaticSlot<float> FogEndSlot = new(Defaults.FogEnd);

    /// <summary>Sky colour straight up.</summary>
    public static Color SkyZenith { get => SkyZenithSlot.Value; set => SkyZenithSlot.Value = value; }
    static readonly StaticSlot<Color> SkyZenithSlot = new(Defaults.SkyZenith);

    /// <summary>Sky colour at the horizon.</summary>
    public static Color SkyHorizon { get => SkyHorizonSlot.Value; set => SkyHorizonSlot.Value = value; }
    static readonly StaticSlot<Color> SkyHorizonSlot = new(Defaults.SkyHorizon);

    /// <summary>Colour below the horizon.</summary>
    public static Color SkyGround { get => SkyGroundSlot.Value; set => SkyGroundSlot.Value = value; }
    static readonly StaticSlot<Color> SkyGroundSlot = new(Defaults.SkyGround);
}
