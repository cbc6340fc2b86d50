namespace Nestbreaker.Engine;

/// <summary>
/// Global quality settings the renderer applies: anisotropic filtering, the texture resolution limit
/// and shadows from the key light. <see cref="SetLevel"/> sets all three from a stored quality level.
/// </summary>
public static class Quality
{
    /// <summary>The top quality level, the only one with shadows (post-processing is always on there).</summary>
    public const int TopLevel = 3;

    static AnisotropicFiltering _aniso = AnisotropicFiltering.ForceEnable;
    static int _textureLimit;
    static bool _shadows;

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
        get => _shadows;
        set
        {
            if (_shadows == value) return;
            _shadows = value;
            Changed?.Invoke();
        }
    }

    public static AnisotropicFiltering AnisotropicFiltering
    {
        get => _aniso;
        set
        {
            if (_aniso == value) return;
            _aniso = value;
            Changed?.Invoke();
        }
    }

    /// <summary>Mip levels dropped from every texture: 0 full resolution, 1 half, 2 quarter.</summary>
    public static int TextureLimit
    {
        get => _textureLimit;
        set
        {
            value = Math.Clamp(value, 0, 3);
            if (_textureLimit == value) return;
            _textureLimit = value;
            Changed?.Invoke();
        }
    }

    /// <summary>Raised when a setting changes, so the renderer can re-apply it.</summary>
    public static event Action? Changed;

    internal static void Reset()
    {
        _aniso = AnisotropicFiltering.ForceEnable;
        _textureLimit = 0;
        _shadows = false;
        Changed = null;
    }
}
