namespace Nestbreaker.Engine;

/// <summary>The kind of a light.</summary>
public enum LightType
{
    /// <summary>Parallel rays along the object's forward, like the sun; one is used.</summary>
    Directional,
    /// <summary>Light from the object's position that fades to nothing at its range; up to eight are used.</summary>
    Point,
}
