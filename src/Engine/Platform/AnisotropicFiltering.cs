namespace Nestbreaker.Engine;

/// <summary>Global anisotropic texture filtering mode.</summary>
public enum AnisotropicFiltering
{
    Disable,
    Enable,
    ForceEnable,
}
