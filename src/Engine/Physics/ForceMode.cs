namespace Nestbreaker.Engine;

/// <summary>How a force vector changes a rigid body's motion.</summary>
public enum ForceMode
{
    /// <summary>A continuous force over the physics step, divided by the mass (newtons).</summary>
    Force = 0,
    /// <summary>A continuous acceleration over the physics step, mass ignored.</summary>
    Acceleration = 5,
    /// <summary>An instant change of momentum, divided by the mass.</summary>
    Impulse = 1,
    /// <summary>An instant change of velocity, mass ignored.</summary>
    VelocityChange = 2,
}
