namespace Nestbreaker.Engine;

/// <summary>Where the game runs.</summary>
public enum RuntimePlatform
{
    LinuxDesktop,
    Headless,
}
