namespace Nestbreaker.Engine;

/// <summary>
/// Global quality settings the renderer applies: anisotropic filtering, the texture resolution limit
/// and shadows from the key light. <see cref="SetLevel"/> sets all three from a stored quality level.
/// </summary>
public static class Quality
{
    /// <summary>The top quality level, the only one with shadows (post-processing is always on there).</summary>
    public const int TopLevel = 3;

    static readonly StaticSlot<AnisotropicFiltering> AnisoSlot = new(AnisotropicFiltering.ForceEnable);
    static readonly StaticSlot<int> TextureLimitSlot = new(0);
    static readonly StaticSlot<bool> ShadowsSlot = new(false);
    static readonly StaticSlot<Action?> ChangedSlot = new(null);

    /// <summary>
    /// The settings of a quality level: 0 no anisotropic filtering and textures at half resolution;
    /// 1 (the default) anisotropic filtering forced on, textures at half resolution; 2 full resolution;
    /// <see cref="TopLevel"/> and above also shadows. Negative levels count as 0.
    /// </summary>
    public static void SetLevel(int level)
    {
        AnisotropicFiltering = level <= 0 ? AnisotropicFiltering.Disable : AnisotropicFiltering.ForceEnable;
        TextureLimit = level <= 1 ? 1 : 0;
        Shadows = level >= TopLevel;
    }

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
