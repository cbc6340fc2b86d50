namespace Nestbreaker.Engine;

/// <summary>How a full-screen window covers the monitor.</summary>
public enum FullScreenMode
{
    /// <summary>A window without borders the size of the monitor: alt-tab and other windows stay quick.</summary>
    Borderless = 0,

    /// <summary>The monitor given to the game in its own video mode.</summary>
    Exclusive = 1,
}
