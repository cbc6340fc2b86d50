namespace Nestbreaker.Engine;

/// <summary>
/// Global quality settings the renderer applies: anisotropic filtering, the texture resolution limit,
/// shadows from the key light, and at the lowest level the lean picture (<see cref="Lowest"/>).
/// <see cref="SetLevel"/> sets them all from a stored quality level.
/// </summary>
public static class Quality
{
    /// <summary>The top quality level, the only one with shadows (post-processing is always on there).</summary>
    public const int TopLevel = 3;

    static readonly StaticSlot<AnisotropicFiltering> AnisoSlot = new(AnisotropicFiltering.ForceEnable);
    static readonly StaticSlot<int> TextureLimitSlot = new(0);
    static readonly StaticSlot<bool> ShadowsSlot = new(false);
    static readonly StaticSlot<Action?> ChangedSlot = new(null);
    static readonly StaticSlot<bool> LowestSlot = new(false);

    /// <summary>Point lights a surface is lit by at the lowest level (the nearest to the camera).</summary>
    public const int LowestPointLights = 2;

    /// <summary>The largest fraction of the window's width and height the world is drawn at on the lowest level.</summary>
    public const float LowestRenderScale = 0.5f;

    /// <summary>
    /// The settings of a quality level: 0 no anisotropic filtering and textures at half resolution;
    /// 1 (the default) anisotropic filtering forced on, textures at half resolution; 2 full resolution;
    /// <see cref="TopLevel"/> and above also shadows. Negative levels count as 0, and 0 is the lean
    /// picture too (<see cref="Lowest"/>).
    /// </summary>
    public static void SetLevel(int level)
    {
        Lowest = level <= 0;
        AnisotropicFiltering = level <= 0 ? AnisotropicFiltering.Disable : AnisotropicFiltering.ForceEnable;
        TextureLimit = level <= 1 ? 1 : 0;
        Shadows = level >= TopLevel;
    }

    /// <summary>
    /// The lean picture of the lowest level, for a machine that draws in software: the world at most at
    /// <see cref="LowestRenderScale"/> of the window (the interface stays sharp), lit by at most
    /// <see cref="LowestPointLights"/> point lights, without the materials' close-up grain.
    /// </summary>
    public static bool Lowest
    {
        get => LowestSlot.Value;
        set
        {
            if (LowestSlot.Value == value) return;
            LowestSlot.Value = value;
            ChangedSlot.Value?.Invoke();
        }
    }

    /// <summary>Most point lights a surface is lit by.</summary>
    public static int PointLights => Lowest ? LowestPointLights : Light.MaxPointLights;

    /// <summary>The largest fraction of the window the world is drawn at, whatever the player's render scale.</summary>
    public static float RenderScaleLimit => Lowest ? LowestRenderScale : 1f;

    /// <summary>The materials' close-up grain.</summary>
    public static bool SurfaceDetail => !Lowest;

    /// <summary>Shadows cast by the scene's key light (the top quality level only).</summary>
    public static bool Shadows
    {
        get => ShadowsSlot.Value;
        set
        {
            if (ShadowsSlot.Value == value) return;
            ShadowsSlot.Value = value;
            ChangedSlot.Value?.Invoke();
        }
    }

    public static AnisotropicFiltering AnisotropicFiltering
    {
        get => AnisoSlot.Value;
        set
        {
            if (AnisoSlot.Value == value) return;
            AnisoSlot.Value = value;
            ChangedSlot.Value?.Invoke();
        }
    }

    /// <summary>Mip levels dropped from every texture: 0 full resolution, 1 half, 2 quarter.</summary>
    public static int TextureLimit
    {
        get => TextureLimitSlot.Value;
        set
        {
            value = Math.Clamp(value, 0, 3);
            if (TextureLimitSlot.Value == value) return;
            TextureLimitSlot.Value = value;
            ChangedSlot.Value?.Invoke();
        }
    }

    /// <summary>Raised when a setting changes, so the renderer can re-apply it.</summary>
    public static event Action? Changed { add => ChangedSlot.Value += value; remove => ChangedSlot.Value -= value; }
}
