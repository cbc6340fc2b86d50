namespace Nestbreaker.Engine;

/// <summary>Global quality settings the renderer applies: anisotropic filtering and the texture resolution limit.</summary>
public static class Quality
{
    static AnisotropicFiltering _aniso = AnisotropicFiltering.ForceEnable;
    static int _textureLimit;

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
        Changed = null;
    }
}
