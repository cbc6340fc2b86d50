namespace Nestbreaker.Engine.Interface;

/// <summary>The tints of a selectable widget in each of its states, and how fast it fades between them.</summary>
public struct ColorBlock
{
    public Color Normal, Highlighted, Pressed, Disabled;

    /// <summary>Every tint is multiplied by this (values above 1 brighten).</summary>
    public float ColorMultiplier;

    /// <summary>Seconds of real time a change of tint takes.</summary>
    public float FadeDuration;

    public static ColorBlock Default => new()
    {
        Normal = Color.White,
        Highlighted = new Color(0.96f, 0.96f, 0.96f, 1f),
        Pressed = new Color(0.78f, 0.78f, 0.78f, 1f),
        Disabled = new Color(0.78f, 0.78f, 0.78f, 0.5f),
        ColorMultiplier = 1f,
        FadeDuration = 0.1f,
    };
}
